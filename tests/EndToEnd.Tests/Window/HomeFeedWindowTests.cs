using System.Diagnostics;
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend;
using TidecallClient.Ui.SubViews;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The home feed in the portrait window after the real start-up against the local backend.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class HomeFeedWindowTests : IDisposable
{
    private const int Width = 540, Height = 960;
    private readonly string _root = Directory.CreateTempSubdirectory("tidecall-home-").FullName;
    private readonly List<IDisposable> _cleanUp = [];

    public void Dispose()
    {
        foreach (var item in Enumerable.Reverse(_cleanUp))
        {
            item.Dispose();
        }
        Directory.Delete(_root, recursive: true);
    }

    private sealed class Machine : IClientInformationProvider
    {
        public ClientInfo GetClientInfo() => new() { Platform = "Desktop", AppVersion = "1.0.0" };
    }

    private sealed class Stop(LocalBackendHost backend) : IDisposable
    {
        public void Dispose() => backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private Tidecall.Engine.Injection.SceneObjectInjector? _injector;

    private RaylibHost Boot(int height = Height)
    {
        var backend = LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            DataFolder = Path.Combine(_root, "backend"),
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
        }).GetAwaiter().GetResult();
        _cleanUp.Add(new Stop(backend));
        var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Portrait = true,
            Width = Width,
            Height = height,
            FixedFrameDelta = 1f / 60f,
            IsDevelopmentBuild = false,
            DataRoot = Path.Combine(_root, "client"),
        });
        _cleanUp.Add(host);
        var runtime = host.Runtime;
        ArtContent.Register(runtime.Content);
        // The simulated store signs with the key this backend checks, as the desktop program's embedded one does, so prices show.
        var purchaseKey = new Tidecall.Client.Screens.Store.Economy.SimulatedStoreKey(backend.PurchaseKey);
        runtime.Content.Register(Tidecall.Client.Screens.Store.Economy.SimulatedPlatformPurchaseService.KeyResourceName, () => purchaseKey);
        BackendAPI.Infrastructure.CloudFunctions.FunctionsAddressMapping Configure(BackendAPI.Infrastructure.CloudFunctions.FunctionsAddressMapping mapping,
            BackendAPI.Infrastructure.EnvironmentConfiguration environment) =>
            mapping.WithEnvironment(environment.Environment, $"http://127.0.0.1:{backend.BaseAddress.Port}/", backend.FunctionKey);
        _injector = BootstrapScene.Register(runtime, ClientPlatform.Desktop(Configure) with { ClientInformation = _ => new Machine() });
        BootstrapScene.Boot(runtime);
        return host;
    }

    private static FrameCapture DrawUntil(RaylibHost host, Func<bool> condition, int settleFrames = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), "The game never reached the expected state.");
            host.RunFrames(2);
        }
        return host.RunFrames(settleFrames);
    }

    private static HomeScreenView? Home(RaylibHost host) => host.Runtime.FindFirstObjectByType<HomeScreenView>(includeInactive: true);

    private static T Find<T>(RaylibHost host) where T : Tidecall.Engine.Component =>
        host.Runtime.FindFirstObjectByType<T>(includeInactive: true)!;

    /// <summary>The ranked tile of the game modes (the last-played tile holds one of its own).</summary>
    private static RankedModeTileSubView Ranked(RaylibHost host) =>
        Home(host)!.GameObject.GetComponentsInChildren<GameModesSubView>(includeInactive: true).Single()
            .GameObject.GetComponentsInChildren<RankedModeTileSubView>(includeInactive: true).Single();

    private FrameCapture BootToFeed(RaylibHost host)
    {
        DrawUntil(host, () => host.Runtime.FindFirstObjectByType<PrivacyPolicyViewComponent>(includeInactive: true) is { } terms && terms.IsVisible(),
            settleFrames: 1);
        Find<PrivacyPolicyViewComponent>(host)._okButton!.Raise(ButtonBehaviourType.PointerClick);
        return DrawUntil(host, () => Home(host) is { } home && home.IsVisible()
            && home.GameObject.GetComponentsInChildren<RegionTileSubView>().All(tile => tile.IsVisible()), settleFrames: 90);
    }

    /// <summary>
    /// The player's records as they stand at level 12 in a running league at rank 4, fishing a running tour at the
    /// millpond, with a finished tour's full catch list to collect; then the visible screens refresh, as after a reload.
    /// </summary>
    private void SeedProgressed(RaylibHost host)
    {
        var container = _injector!.ProjectContainer;
        var factory = container.Resolve<Kavel.Repository.Client.IRepositoryFactory>();
        var configs = factory.RepositoryOf<TidecallClient.Data.Meta.LiveOps.LiveOpConfigBase>();
        var progress = factory.RepositoryOf<TidecallClient.Data.Runtime.UserProgress>();
        var now = DateTimeOffset.UtcNow;
        var seeded = host.Runtime.RunOnMainThread(async () =>
        {
            var player = progress.GetSingle(_ => true);
            var userId = player.UserId ?? string.Empty;
            await progress.UpdateAsync(new TidecallClient.Data.Runtime.UserProgress(factory.RepositoryOf<TidecallClient.Data.Meta.Region>(),
                factory.RepositoryOf<TidecallClient.Data.Meta.VirtualItems.VirtualItemFish>(),
                factory.RepositoryOf<TidecallClient.Data.Runtime.Inventory.InventoryItemLicense>(), player.Id, userId, 40, 12, 1200, 30, 4));
            var tours = factory.RepositoryOf<TidecallClient.Data.Runtime.LiveOpEvents.LiveOpTour>();
            await tours.CreateAsync(new TidecallClient.Data.Runtime.LiveOpEvents.LiveOpTour(configs, "seed_running_tour", "tour_config",
                now.AddDays(-1), now.AddDays(2).AddHours(5), null, TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase.LiveOpState.InProgress));
            await tours.CreateAsync(new TidecallClient.Data.Runtime.LiveOpEvents.LiveOpTour(configs, "seed_finished_tour", "tour_config",
                now.AddDays(-9), now.AddDays(-2), null, TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase.LiveOpState.Finished));
            var records = factory.RepositoryOf<TidecallClient.Data.Runtime.UserTourRecord>();
            var catches = Enumerable.Range(0, 4).Select(i => new TidecallClient.Data.Runtime.UserCatchRecord("seed_catch_" + i, userId,
                "fish_perch", null, 1.2f, 30f, 1, 20, false, 0f, "Fish_Perch")).ToList();
            await records.CreateAsync(new TidecallClient.Data.Runtime.UserTourRecord("seed_record_running", userId, "bucket",
                "meadow_millpond", "seed_running_tour", []));
            await records.CreateAsync(new TidecallClient.Data.Runtime.UserTourRecord("seed_record_finished", userId, "bucket",
                "fjord_harbour", "seed_finished_tour", catches));
            var leagues = factory.RepositoryOf<TidecallClient.Data.Runtime.LiveOpEvents.LiveOpLeague>();
            foreach (var old in leagues.Get(_ => true).ToList())
            {
                await leagues.DeleteAsync(old.Id);
            }
            await leagues.CreateAsync(new TidecallClient.Data.Runtime.LiveOpEvents.LiveOpLeague(configs, "seed_league", "league_config",
                now.AddDays(-2), now.AddDays(4).AddHours(7), null, TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase.LiveOpState.InProgress));
            var leagueRecords = factory.RepositoryOf<TidecallClient.Data.Runtime.UserLeagueRecord>();
            await leagueRecords.DeleteAsync(_ => true);
            await leagueRecords.CreateAsync(new TidecallClient.Data.Runtime.UserLeagueRecord("seed_league_record", userId, "Angler", 1, 120, 4,
                3, 0, 1, 1000, 12, 7, 0, 0, false, [], 12, "DE"));
            container.Resolve<ViewManager>().UpdateActiveViews();
        });
        DrawUntil(host, () => seeded.IsCompleted, settleFrames: 1);
        seeded.GetAwaiter().GetResult();
    }

    [WindowFact]
    public void A_progressed_player_sees_the_running_league_the_running_tour_a_finished_tour_to_collect_and_two_regions_open()
    {
        var host = Boot();
        BootToFeed(host);

        SeedProgressed(host);
        var frame = DrawUntil(host, () => Ranked(host).Status == FeedTileSubView<LeagueModeSubViewModel>.FeedTileStatus.Active
            && Home(host)!.GameObject.GetComponentsInChildren<TourModeTileSubView>().Count(tile => tile.IsVisible()) == 2, settleFrames: 90);

        var path = WindowTestOutput.PathOf("home-feed-progressed.png");
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, "home-feed-progressed.png was not written.");
        var ranked = Ranked(host);
        Assert.Equal("Rank IV", ranked._rankLabel!.Text);
        Assert.Equal("SP_Rank_4_L", ranked._rankBadgeImage!.Sprite!.Key);
        var regions = Home(host)!.GameObject.GetComponentsInChildren<RegionTileSubView>();
        Assert.Equal([true, true, false, false], regions.Select(region => region._licenseTypeContainer!.ActiveSelf));
    }

    [WindowFact]
    public void A_fresh_start_lands_on_the_home_feed_with_the_ranked_tile_locked_and_the_first_region_open()
    {
        var host = Boot();

        var frame = BootToFeed(host);

        var path = WindowTestOutput.PathOf("home-feed.png");
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, "home-feed.png was not written.");
        var ranked = Ranked(host);
        Assert.Equal(FeedTileSubView<LeagueModeSubViewModel>.FeedTileStatus.Locked, ranked.Status);
        Assert.Equal("10", ranked._unlocksAtPlayerLevelLabel!.Text);
        var regions = Home(host)!.GameObject.GetComponentsInChildren<RegionTileSubView>();
        Assert.Equal(4, regions.Count);
        Assert.True(regions[0]._licenseTypeContainer!.ActiveSelf);
        Assert.All(regions.Skip(1), region => Assert.True(region._unlockLevelContainer!.ActiveSelf));
        Assert.Equal(["6", "14", "22"], regions.Skip(1).Select(region => region._unlockLevelLabel!.Text));
    }

    private static Tidecall.Client.Screens.Home.Offers.FreePackTileSubView FreePack(RaylibHost host) =>
        Home(host)!.GameObject.GetComponentsInChildren<Tidecall.Client.Screens.Home.Offers.FreePackTileSubView>(includeInactive: true).Single();

    /// <summary>Replaces the player's free-pack slots with ones unlocking at the given offsets from now; the tile redraws through the change.</summary>
    private void SeedFreePack(RaylibHost host, params TimeSpan[] offsets)
    {
        var factory = _injector!.ProjectContainer.Resolve<Kavel.Repository.Client.IRepositoryFactory>();
        var clock = _injector.ProjectContainer.Resolve<ITimeSynchronizationService>();
        var seeded = host.Runtime.RunOnMainThread(async () =>
        {
            var packs = factory.RepositoryOf<TidecallClient.Data.Runtime.UserHomeFreePack>();
            var pack = packs.GetSingle(_ => true);
            await packs.UpdateAsync(new TidecallClient.Data.Runtime.UserHomeFreePack(pack.Id, pack.UserId ?? string.Empty,
                offsets.Select(offset => clock.CurrentTimeStamp + (long)offset.TotalMilliseconds), pack.FreePack!));
        });
        DrawUntil(host, () => seeded.IsCompleted, settleFrames: 1);
        seeded.GetAwaiter().GetResult();
    }

    /// <summary>Perch at level 3 with the nine cards its next level needs, so a lure of the first region can be upgraded; then the screens refresh.</summary>
    private void SeedUpgradableLure(RaylibHost host)
    {
        var container = _injector!.ProjectContainer;
        var factory = container.Resolve<Kavel.Repository.Client.IRepositoryFactory>();
        var seeded = host.Runtime.RunOnMainThread(async () =>
        {
            var configs = factory.RepositoryOf<TidecallClient.Data.Meta.VirtualItems.VirtualItemBase>();
            var userId = factory.RepositoryOf<TidecallClient.Data.Runtime.UserProgress>().GetSingle(_ => true).UserId ?? string.Empty;
            var fish = factory.RepositoryOf<TidecallClient.Data.Runtime.Inventory.InventoryItemFish>();
            var cards = factory.RepositoryOf<TidecallClient.Data.Runtime.Inventory.InventoryItemFishCurrency>();
            await fish.DeleteAsync(owned => owned.ConfigId == "fish_perch");
            await fish.CreateAsync(new TidecallClient.Data.Runtime.Inventory.InventoryItemFish(configs,
                factory.RepositoryOf<TidecallClient.Data.Runtime.Inventory.InventoryItemLicense>(), factory.RepositoryOf<TidecallClient.Data.Meta.Region>(),
                "seed_fish_perch", userId, "fish_perch", 3));
            var currency = TidecallClient.Data.Meta.VirtualItems.VirtualItemFish.FishConfigIdToFishCurrencyConfigId("fish_perch");
            await cards.DeleteAsync(owned => owned.ConfigId == currency);
            await cards.CreateAsync(new TidecallClient.Data.Runtime.Inventory.InventoryItemFishCurrency(configs, "seed_cards_perch", userId, currency, 9));
            container.Resolve<ViewManager>().UpdateActiveViews();
        });
        DrawUntil(host, () => seeded.IsCompleted, settleFrames: 1);
        seeded.GetAwaiter().GetResult();
    }

    private static Tidecall.Client.Screens.Home.Badges.BadgeSubView BadgeOf(Tidecall.Engine.Component holder) =>
        holder.GameObject.GetComponentsInChildren<Tidecall.Client.Screens.Home.Badges.BadgeSubView>(includeInactive: true).First();

    [WindowFact]
    public void The_free_pack_tile_reads_collect_now_while_packs_wait_and_counts_down_greyed_once_they_are_taken()
    {
        // A taller window, so the feed shows the offers, the game modes and the first region at once.
        var host = Boot(height: 1440);
        BootToFeed(host);
        var tile = FreePack(host);
        var offer = Home(host)!.GameObject.GetComponentsInChildren<Tidecall.Client.Screens.Home.Offers.OfferTileSubView>(includeInactive: true).Single();
        SeedUpgradableLure(host);
        var region = Home(host)!.GameObject.GetComponentsInChildren<RegionTileSubView>()[0];
        var luresHeader = Home(host)!.GameObject.GetComponentsInChildren<TabHeaderSubView>(includeInactive: true).Single(header => header.Name == "LuresTabHeader");

        var frame = DrawUntil(host, () => tile.IsVisible() && tile._timerLabel!.VisibleText == "COLLECT NOW" && offer.IsVisible() && offer.IsCountingDown
            && BadgeOf(region).IsVisible() && BadgeOf(luresHeader).IsVisible(), settleFrames: 60);
        var path = WindowTestOutput.PathOf("home-offers.png");
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, "home-offers.png was not written.");
        Assert.True(tile._button!.Interactable);
        Assert.Null(tile._bonusImageSecondPack!.Material);
        Assert.Equal("Weekend lure deal", offer._offerNameLabel!.Text);
        Assert.NotEmpty(offer._priceLabel!.Text);
        Assert.StartsWith("Ends in", offer._timerLabel!.VisibleText, StringComparison.Ordinal);

        SeedFreePack(host, TimeSpan.FromHours(3).Add(TimeSpan.FromMinutes(12)), TimeSpan.FromHours(4));
        frame = DrawUntil(host, () => tile._timerLabel!.VisibleText.StartsWith("Collect in", StringComparison.OrdinalIgnoreCase), settleFrames: 60);
        path = WindowTestOutput.PathOf("free-pack-locked.png");
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, "free-pack-locked.png was not written.");
        Assert.False(tile._button!.Interactable);
        Assert.NotNull(tile._bonusImageFirstPack!.Material);
        Assert.True(tile.IsCountingDown);
    }

    /// <summary>The first region's licence raised to Basic level 3, as after two upgrades; then the visible screens refresh.</summary>
    private void SeedFirstRegionLicence(RaylibHost host, int level)
    {
        var container = _injector!.ProjectContainer;
        var factory = container.Resolve<Kavel.Repository.Client.IRepositoryFactory>();
        var seeded = host.Runtime.RunOnMainThread(async () =>
        {
            var config = factory.RepositoryOf<TidecallClient.Data.Meta.VirtualItems.VirtualItemLicense>().Get(license => license.RegionId == "meadow").First();
            var licences = factory.RepositoryOf<TidecallClient.Data.Runtime.Inventory.InventoryItemLicense>();
            var userId = factory.RepositoryOf<TidecallClient.Data.Runtime.UserProgress>().GetSingle(_ => true).UserId ?? string.Empty;
            await licences.DeleteAsync(license => license.ConfigId == config.Id);
            await licences.CreateAsync(new TidecallClient.Data.Runtime.Inventory.InventoryItemLicense(
                factory.RepositoryOf<TidecallClient.Data.Meta.VirtualItems.VirtualItemBase>(), "seed_licence_meadow", userId, config.Id, level, 40,
                TidecallClient.Data.Common.LicenseType.Basic, []));
            container.Resolve<ViewManager>().UpdateActiveViews();
        });
        DrawUntil(host, () => seeded.IsCompleted, settleFrames: 1);
        seeded.GetAwaiter().GetResult();
    }

    /// <summary>A click delivered in a frame, as the event system delivers the player's.</summary>
    private static void Tap(RaylibHost host, UIButton button)
    {
        var tapped = host.Runtime.RunOnMainThread(() =>
        {
            button.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });
        DrawUntil(host, () => tapped.IsCompleted, settleFrames: 1);
    }

    [WindowFact]
    public void The_first_regions_locations_show_two_open_tiles_and_a_grey_one_whose_popup_explains_the_licence_it_needs()
    {
        var host = Boot();
        BootToFeed(host);
        SeedFirstRegionLicence(host, 3);
        SeedUpgradableLure(host);

        Tap(host, Home(host)!.GameObject.GetComponentsInChildren<RegionTileSubView>()[0]._button!);
        var collection = Find<TidecallClient.Ui.Views.LocationCollectionView>(host);
        LocationTileViewHolder? Row(int index) => collection.List.GetHolderIfVisible(index) as LocationTileViewHolder;
        // Perch, of the millpond and the reed bank, has the cards for its next level: those two tiles wear the dot.
        var frame = DrawUntil(host, () => collection.IsVisible() && collection.List.ItemsCount == 5
            && Row(1) is { } millpond && millpond.Tile._badge!.IsVisible(), settleFrames: 90);
        var path = WindowTestOutput.PathOf("location-collection.png");
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, "location-collection.png was not written.");
        var rows = Enumerable.Range(0, 5).Select(index => collection.List.GetHolderIfVisible(index)).OfType<LocationTileViewHolder>().ToList();
        Assert.Equal(5, rows.Count);
        Assert.Equal(["Unlocked", "Locked"], new[] { rows[0], rows[3] }.Select(row => row._headerLabel!.Text));
        Assert.Equal("<b>5</b>/5 fish", rows[1].Tile._licenseLabel!.Text);
        Assert.Equal([true, true, false], new[] { rows[1], rows[2], rows[4] }.Select(row => row.Tile._badge!.IsVisible()));
        var deepLake = rows[4].Tile;
        Assert.Equal("Requires <b>Meadowlands</b> licence level 5", deepLake._licenseLabel!.Text);

        Tap(host, deepLake._tileButton!);
        var popup = Find<LureAndLocationLockedPopupSubView>(host);
        frame = DrawUntil(host, () => popup.IsVisible() && popup.IsWaitingForInput, settleFrames: 60);
        path = WindowTestOutput.PathOf("locked-popup.png");
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, "locked-popup.png was not written.");
        Assert.Equal("5", popup._requiredLicenseLevelLabel!.Text);
        Assert.Equal("3", popup.GameObject.GetComponentInChildren<Tidecall.Client.Screens.Locations.LicenseTileViewComponent>()!._levelLabel!.Text);
    }

    [WindowFact]
    public void The_millpond_tile_opens_its_location_screen_whose_tabs_show_its_fish_and_licence_and_play_opens_casual_fishing()
    {
        var host = Boot();
        BootToFeed(host);
        Tap(host, Home(host)!.GameObject.GetComponentsInChildren<RegionTileSubView>()[0]._button!);
        var collection = Find<TidecallClient.Ui.Views.LocationCollectionView>(host);
        DrawUntil(host, () => collection.IsVisible() && collection.List.ItemsCount > 0, settleFrames: 30);
        Tap(host, ((LocationTileViewHolder)collection.List.GetHolderIfVisible(1)!).Tile._tileButton!);

        var screen = Find<Tidecall.Client.Screens.Locations.LocationInfoView>(host);
        var fishTab = screen.GameObject.GetComponentInChildren<Tidecall.Client.Screens.Locations.FishSpeciesTabSubView>(includeInactive: true)!;
        var frame = DrawUntil(host, () => screen.IsVisible() && fishTab.IsVisible(), settleFrames: 90);
        Save(frame, "location-screen-fish.png");
        Assert.Equal("Millpond", screen._regionName!.Text);

        var licenceTab = screen.GameObject.GetComponentInChildren<UI.MVVM.LocationScreen.LicenseTab.LicenseTabSubView>(includeInactive: true)!;
        var scrolled = host.Runtime.RunOnMainThread(() =>
        {
            screen.ScrollToTab(2);
            return Task.CompletedTask;
        });
        frame = DrawUntil(host, () => scrolled.IsCompleted && licenceTab.IsVisible(), settleFrames: 90);
        Save(frame, "location-screen-licence.png");
        Assert.Equal("Licence", screen._badgeMode!.Text);
        scrolled = host.Runtime.RunOnMainThread(() =>
        {
            screen.ScrollToTab(1);
            return Task.CompletedTask;
        });
        DrawUntil(host, () => scrolled.IsCompleted && fishTab.IsVisible(), settleFrames: 60);

        Tap(host, fishTab._playButton!);
        var casual = Find<UI.MVVM.Gameplay.View.CasualGameplayView>(host);
        frame = DrawUntil(host, () => casual.IsVisible() && !screen.IsVisible(), settleFrames: 120);
        Save(frame, "location-play-casual.png");
    }

    private static void Save(FrameCapture frame, string name)
    {
        var path = WindowTestOutput.PathOf(name);
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, name + " was not written.");
    }

    /// <summary>The device's record of the last successful cast, then the home screen shown anew, as after a casual attempt.</summary>
    private void SeedLastPlayedCasual(RaylibHost host, string locationId)
    {
        var container = _injector!.ProjectContainer;
        var records = container.Resolve<Kavel.Repository.Client.IRepositoryFactory>().RepositoryOf<Gameplay.Domain.Model.LastPlayedGameData>();
        var seeded = host.Runtime.RunOnMainThread(async () =>
        {
            var record = records.GetSingle(_ => true);
            record.GameMode = TidecallClient.Data.Common.GameMode.Casual;
            record.LocationId = locationId;
            await records.UpdateAsync(record);
            Home(host)!.InstantHide();
            await container.Resolve<ViewManager>().ShowTabViewAsync<IHomeScreenView>(BackstackRequestType.SingleInstance, 0, true);
        });
        DrawUntil(host, () => seeded.IsCompleted, settleFrames: 1);
        seeded.GetAwaiter().GetResult();
    }

    [WindowFact]
    public void After_a_casual_attempt_the_feed_leads_with_the_last_played_location_above_the_locked_ranked_and_event_tiles()
    {
        var host = Boot();
        BootToFeed(host);

        SeedLastPlayedCasual(host, "meadow_millpond");
        var casual = Find<CasualModeLastPlayedTile>(host);
        var modes = Home(host)!.GameObject.GetComponentsInChildren<GameModesSubView>(includeInactive: true).Single();
        var events = modes.GameObject.GetComponentsInChildren<EventTileSubView>(includeInactive: true).Single();
        var frame = DrawUntil(host, () => casual.IsVisible() && casual._backgroundImage!._image!.Sprite != null
            && casual._flagImage!.Sprite != null && events.IsVisible(), settleFrames: 90);

        var path = WindowTestOutput.PathOf("home-feed-played.png");
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, "home-feed-played.png was not written.");
        Assert.Equal("Millpond", casual._locationNameLabel!.Text);
        Assert.Equal("Location_MeadowMillpond", casual._backgroundImage!._image!.Sprite!.Key);
        Assert.EndsWith(" fish", casual._licenseLabel!.Text, StringComparison.Ordinal);
        var ranked = modes.GameObject.GetComponentsInChildren<RankedModeTileSubView>().Single();
        Assert.Equal((FeedTileSubView<LeagueModeSubViewModel>.FeedTileStatus.Locked, "10"), (ranked.Status, ranked._unlocksAtPlayerLevelLabel!.Text));
        Assert.Equal("7", events._unlocksAtPlayerLevelLabel!.Text);
        Assert.True(events._greyscaleUIController!.IsGreyscale);
    }

    [WindowFact]
    public void On_its_host_page_the_energy_bar_counts_down_to_the_next_refill()
    {
        var host = Boot();
        BootToFeed(host);
        var container = _injector!.ProjectContainer;
        var factory = container.Resolve<Kavel.Repository.Client.IRepositoryFactory>();
        var inventory = factory.RepositoryOf<TidecallClient.Data.Runtime.Inventory.InventoryItemBase>();
        Tidecall.Tests.Menu.EnergyBarHostView? page = null;
        var shown = host.Runtime.RunOnMainThread(async () =>
        {
            // Twelve left, the current recharge begun a minute ago: the next refill is four minutes away.
            var known = inventory.Get(item => item is TidecallClient.Data.Runtime.Inventory.InventoryItemEnergy)
                .OfType<TidecallClient.Data.Runtime.Inventory.InventoryItemEnergy>().Single();
            await inventory.UpdateAsync(new TidecallClient.Data.Runtime.Inventory.InventoryItemEnergy(
                factory.RepositoryOf<TidecallClient.Data.Meta.VirtualItems.VirtualItemBase>(), known.Id, known.UserId!, known.ConfigId, 12,
                new DateTimeOffset(container.Resolve<ITimeSynchronizationService>().CurrentDateTimeUtc) - TimeSpan.FromMinutes(1)));
            Home(host)!.InstantHide();
            page = container.Resolve<Tidecall.Engine.Injection.ISceneObjectInstantiationService>()
                .Instantiate(new Tidecall.Tests.Menu.EnergyBarHostLayout().Template(host.Runtime.Content), Home(host)!.Transform.Parent!);
        });
        DrawUntil(host, () => shown.IsCompleted, settleFrames: 2);
        shown.GetAwaiter().GetResult();
        var show = host.Runtime.RunOnMainThread(() =>
        {
            page!.InstantShow();
            return Task.CompletedTask;
        });
        var bar = page!.GameObject.GetComponentInChildren<EnergyBarSubView>()!;
        DrawUntil(host, () => show.IsCompleted && bar.IsVisible() && bar.energyBar!._progressPercentage!.Text == "12/30", settleFrames: 1);
        var first = bar.energyRefillTimer!.Text;
        var frame = DrawUntil(host, () => bar.energyRefillTimer.Text != first, settleFrames: 30);

        var path = WindowTestOutput.PathOf("energy-bar.png");
        frame.SavePng(path);
        Assert.True(new FileInfo(path).Length > 10_000, "energy-bar.png was not written.");
        Assert.StartsWith("+1 in 0", first, StringComparison.Ordinal);
        Assert.Matches(@"^\+1 in 0[34]:[0-5][0-9]$", bar.energyRefillTimer.Text);
        Assert.Equal(0.4f, bar.energyBar!._progressFillBar!.FillAmount, 3);
    }
}
