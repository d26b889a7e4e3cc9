/*
 * Starts the game in a window, brings the player's records into a wanted state and checks the home
 * feed and the screens reached from it, by label and by saved picture. A test boots the game and
 * calls BootToFeed, which accepts the terms and waits for the feed. The Seed methods then replace
 * repository records on the main thread; they follow the boot because they edit records that the
 * start-up has made. Since data and animation arrive over several frames, a test waits with
 * DrawUntil for a visible condition before it saves a frame and reads labels.
 */
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction;
using Tidecall.Client.App;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.EndToEnd.Tests.App;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UIKit;
using TidecallClient.Ui.SubViews;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>The home feed in the portrait window after the real start-up against the local backend.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class HomeFeedWindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so a test gets a game of its own and Dispose
    /// ends it before the next one starts.
    /// </summary>
    private readonly WindowGame _game = new("tidecall-home-", settleFrames: 60);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Null as long as the start-up has not created the view, which is why BootToFeed tests for it;
    /// later callers rely on the feed having been reached.
    /// </summary>
    private static HomeScreenView? Home(RaylibHost host) => host.Runtime.FindFirstObjectByType<HomeScreenView>(includeInactive: true);

    /// <summary>The ranked tile of the game modes (the last-played tile holds one of its own).</summary>
    private static RankedModeTileSubView Ranked(RaylibHost host) =>
        Home(host)!.GameObject.GetComponentsInChildren<GameModesSubView>(includeInactive: true).Single()
            .GameObject.GetComponentsInChildren<RankedModeTileSubView>(includeInactive: true).Single();

    private FrameCapture BootToFeed(RaylibHost host)
    {
        // The terms come before the feed and have to be accepted; the pattern guards the frames in
        // which their view does not exist yet. One settling frame is enough because the next step
        // is a click, not a picture.
        _game.DrawUntil(() => host.Runtime.FindFirstObjectByType<PrivacyPolicyViewComponent>(includeInactive: true) is { } terms && terms.IsVisible(),
            settleFrames: 1);
        _game.Find<PrivacyPolicyViewComponent>()._okButton!.Raise(ButtonBehaviourType.PointerClick);
        // Waits for the region tiles too, because tests pick them by index right after this.
        return _game.DrawUntil(() => Home(host) is { } home && home.IsVisible()
            && home.GameObject.GetComponentsInChildren<RegionTileSubView>().All(tile => tile.IsVisible()), settleFrames: 90);
    }

    /// <summary>
    /// The player's records as they stand at level 12 in a running league at rank 4, fishing a running tour at the
    /// millpond, with a finished tour's full catch list to collect; then the visible screens refresh, as after a reload.
    /// </summary>
    private void SeedProgressed(RaylibHost host)
    {
        var container = _game.Injector.ProjectContainer;
        var factory = container.Resolve<Kavel.Repository.Client.IRepositoryFactory>();
        var configs = factory.RepositoryOf<TidecallClient.Data.Meta.LiveOps.LiveOpConfigBase>();
        var progress = factory.RepositoryOf<TidecallClient.Data.Runtime.UserProgress>();
        // Taken once, so the start and end times below are offsets from the same instant.
        var now = DateTimeOffset.UtcNow;
        _game.OnMainThread(async () =>
        {
            var player = progress.GetSingle(_ => true);
            var userId = player.UserId ?? string.Empty;
            // Keeps the record's id and user id, so the update replaces the progress made at
            // start-up. Level 12 is past the 10 that the ranked tile asks for and the 6 of the
            // second region, but short of the 14 and 22 of the other two, which is why two regions
            // open.
            await progress.UpdateAsync(new TidecallClient.Data.Runtime.UserProgress(factory.RepositoryOf<TidecallClient.Data.Meta.Region>(),
                factory.RepositoryOf<TidecallClient.Data.Meta.VirtualItems.VirtualItemFish>(),
                factory.RepositoryOf<TidecallClient.Data.Runtime.Inventory.InventoryItemLicense>(), player.Id, userId, 40, 12, 1200, 30, 4));
            var tours = factory.RepositoryOf<TidecallClient.Data.Runtime.LiveOpEvents.LiveOpTour>();
            // The game data's own tours run on a weekly schedule: whichever runs this week makes way for the seeded ones.
            foreach (var old in tours.Get(_ => true).ToList())
            {
                // The loop goes through a copy made by ToList, since deleting while reading the
                // live records could disturb it.
                await tours.DeleteAsync(old.Id);
            }
            await tours.CreateAsync(new TidecallClient.Data.Runtime.LiveOpEvents.LiveOpTour(configs, "seed_running_tour", "tour_config",
                now.AddDays(-1), now.AddDays(2).AddHours(5), null, TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase.LiveOpState.InProgress));
            // Ended two days ago. Together with the running tour it accounts for the two tour
            // tiles that the test waits for.
            await tours.CreateAsync(new TidecallClient.Data.Runtime.LiveOpEvents.LiveOpTour(configs, "seed_finished_tour", "tour_config",
                now.AddDays(-9), now.AddDays(-2), null, TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase.LiveOpState.Finished));
            var records = factory.RepositoryOf<TidecallClient.Data.Runtime.UserTourRecord>();
            var catches = Enumerable.Range(0, 4).Select(i => new TidecallClient.Data.Runtime.UserCatchRecord("seed_catch_" + i, userId,
                "fish_perch", null, 1.2f, 30f, 1, 20, false, 0f, "Fish_Perch")).ToList();
            // The record ties the player to a tour by the tour's id, so it names the tour created
            // above. The running one starts with no catches; the finished one carries the four
            // made above.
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
            // Clears the league records first, so the seeded one is the only one left to be found.
            await leagueRecords.DeleteAsync(_ => true);
            await leagueRecords.CreateAsync(new TidecallClient.Data.Runtime.UserLeagueRecord("seed_league_record", userId, "Angler", 1, 120, 4,
                3, 0, 1, 1000, 12, 7, 0, 0, false, [], 12, "DE"));
            // Comes last, so the views refresh with tours, catches and league in place together.
            container.Resolve<ViewManager>().UpdateActiveViews();
        });
    }

    [WindowFact]
    public void A_progressed_player_sees_the_running_league_the_running_tour_a_finished_tour_to_collect_and_two_regions_open()
    {
        var host = _game.Boot(storeKey: true);
        BootToFeed(host);

        SeedProgressed(host);
        // Looks the tiles up again at each check instead of holding on to them, so it does not
        // matter whether the refresh rebuilt them.
        var frame = _game.DrawUntil(() => Ranked(host).Status == FeedTileSubView<LeagueModeSubViewModel>.FeedTileStatus.Active
            && Home(host)!.GameObject.GetComponentsInChildren<TourModeTileSubView>().Count(tile => tile.IsVisible()) == 2, settleFrames: 90);

        WindowGame.Save(frame, "home-feed-progressed.png");
        var ranked = Ranked(host);
        // The seeded rank 4 shows up twice, as a Roman numeral here and in the key of the badge's
        // sprite.
        Assert.Equal("Rank IV", ranked._rankLabel!.Text);
        Assert.Equal("SP_Rank_4_L", ranked._rankBadgeImage!.Sprite!.Key);
        var regions = Home(host)!.GameObject.GetComponentsInChildren<RegionTileSubView>();
        Assert.Equal([true, true, false, false], regions.Select(region => region._licenseTypeContainer!.ActiveSelf));
    }

    [WindowFact]
    public void A_fresh_start_lands_on_the_home_feed_with_the_ranked_tile_locked_and_the_first_region_open()
    {
        var host = _game.Boot(storeKey: true);

        // Nothing is seeded, so the values are those of a new player: the ranked tile names level
        // 10, and the regions after the first name 6, 14 and 22.
        var frame = BootToFeed(host);

        WindowGame.Save(frame, "home-feed.png");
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
        var factory = _game.Injector.ProjectContainer.Resolve<Kavel.Repository.Client.IRepositoryFactory>();
        // The game's own clock and not the system's, because a test may boot with a clock set to
        // another day.
        var clock = _game.Injector.ProjectContainer.Resolve<ITimeSynchronizationService>();
        _game.OnMainThread(async () =>
        {
            var packs = factory.RepositoryOf<TidecallClient.Data.Runtime.UserHomeFreePack>();
            var pack = packs.GetSingle(_ => true);
            // Offsets become millisecond timestamps: 3 hours 12 minutes adds 11,520,000 to the
            // current one. The id and the pack itself are kept, so only the slots change.
            await packs.UpdateAsync(new TidecallClient.Data.Runtime.UserHomeFreePack(pack.Id, pack.UserId ?? string.Empty,
                offsets.Select(offset => clock.CurrentTimeStamp + (long)offset.TotalMilliseconds), pack.FreePack!));
        });
    }

    /// <summary>Perch at level 3 with the nine cards its next level needs, so a lure of the first region can be upgraded; then the screens refresh.</summary>
    private void SeedUpgradableLure(RaylibHost host)
    {
        var container = _game.Injector.ProjectContainer;
        var factory = container.Resolve<Kavel.Repository.Client.IRepositoryFactory>();
        _game.OnMainThread(async () =>
        {
            var configs = factory.RepositoryOf<TidecallClient.Data.Meta.VirtualItems.VirtualItemBase>();
            var userId = factory.RepositoryOf<TidecallClient.Data.Runtime.UserProgress>().GetSingle(_ => true).UserId ?? string.Empty;
            var fish = factory.RepositoryOf<TidecallClient.Data.Runtime.Inventory.InventoryItemFish>();
            var cards = factory.RepositoryOf<TidecallClient.Data.Runtime.Inventory.InventoryItemFishCurrency>();
            // Deletes any perch the player already has before adding the seeded one, so that one
            // record is left for that config id.
            await fish.DeleteAsync(owned => owned.ConfigId == "fish_perch");
            await fish.CreateAsync(new TidecallClient.Data.Runtime.Inventory.InventoryItemFish(configs,
                factory.RepositoryOf<TidecallClient.Data.Runtime.Inventory.InventoryItemLicense>(), factory.RepositoryOf<TidecallClient.Data.Meta.Region>(),
                "seed_fish_perch", userId, "fish_perch", 3));
            // Asks the game for the id of the perch's cards instead of spelling it out, so that
            // fish and cards match.
            var currency = TidecallClient.Data.Meta.VirtualItems.VirtualItemFish.FishConfigIdToFishCurrencyConfigId("fish_perch");
            await cards.DeleteAsync(owned => owned.ConfigId == currency);
            await cards.CreateAsync(new TidecallClient.Data.Runtime.Inventory.InventoryItemFishCurrency(configs, "seed_cards_perch", userId, currency, 9));
            container.Resolve<ViewManager>().UpdateActiveViews();
        });
    }

    /// <summary>
    /// Includes hidden badges, so it finds one that has yet to appear and a wait on it can go on.
    /// With several below the holder it takes the first.
    /// </summary>
    private static Tidecall.Client.Screens.Home.Badges.BadgeSubView BadgeOf(Tidecall.Engine.Component holder) =>
        holder.GameObject.GetComponentsInChildren<Tidecall.Client.Screens.Home.Badges.BadgeSubView>(includeInactive: true).First();

    [WindowFact]
    public void The_free_pack_tile_reads_collect_now_while_packs_wait_and_counts_down_greyed_once_they_are_taken()
    {
        // A taller window, so the feed shows the offers, the game modes and the first region at once; a Saturday, when
        // the weekend deal runs.
        var clock = new SaturdayClock();
        // Backend and client share one clock, so they agree on the day.
        var host = _game.Boot(height: 1440, storeKey: true, backendClock: clock, clock: clock);
        BootToFeed(host);
        var tile = FreePack(host);
        var offer = Home(host)!.GameObject.GetComponentsInChildren<Tidecall.Client.Screens.Home.Offers.OfferTileSubView>(includeInactive: true).Single();
        SeedUpgradableLure(host);
        var region = Home(host)!.GameObject.GetComponentsInChildren<RegionTileSubView>()[0];
        var luresHeader = Home(host)!.GameObject.GetComponentsInChildren<TabHeaderSubView>(includeInactive: true).Single(header => header.Name == "LuresTabHeader");

        // One condition covers the tile, the offer and both badges, since the picture is meant to
        // show them at the same time.
        var frame = _game.DrawUntil(() => tile.IsVisible() && tile._timerLabel!.VisibleText == "COLLECT NOW" && offer.IsVisible() && offer.IsCountingDown
            && BadgeOf(region).IsVisible() && BadgeOf(luresHeader).IsVisible(), settleFrames: 60);
        WindowGame.Save(frame, "home-offers.png");
        Assert.True(tile._button!.Interactable);
        // No material means the image is drawn in its normal colours; the locked state below
        // expects one to be set.
        Assert.Null(tile._bonusImageSecondPack!.Material);
        Assert.Equal("Weekend lure deal", offer._offerNameLabel!.Text);
        Assert.NotEmpty(offer._priceLabel!.Text);
        Assert.StartsWith("Ends in", offer._timerLabel!.VisibleText, StringComparison.Ordinal);

        // Both slots lie in the future, so no pack is waiting and the tile has to turn from
        // offering to counting down.
        SeedFreePack(host, TimeSpan.FromHours(3).Add(TimeSpan.FromMinutes(12)), TimeSpan.FromHours(4));
        frame = _game.DrawUntil(() => tile._timerLabel!.VisibleText.StartsWith("Collect in", StringComparison.OrdinalIgnoreCase), settleFrames: 60);
        WindowGame.Save(frame, "free-pack-locked.png");
        Assert.False(tile._button!.Interactable);
        Assert.NotNull(tile._bonusImageFirstPack!.Material);
        Assert.True(tile.IsCountingDown);

        // The offer's title was composed in English; a change of language composes it again.
        var menu = Tidecall.Engine.Injection.SceneContext.Find(Home(host)!.GameObject.Scene!)!.Container!;
        // The view model comes from the container of the feed's scene, found on the line above,
        // not from the project container that the seeding uses.
        _game.OnMainThread(() => menu.Resolve<UI.MVVM.PlayerCardScreen.PlayerCardSelectLanguageSubViewModel>().ChangeLanguageAsync("DE"));
        // No assertion follows, as the wait itself holds the condition: it is met once the title
        // reads in German.
        _game.DrawUntil(() => offer._offerNameLabel!.Text == "Köder-Angebot zum Wochenende", settleFrames: 2);
    }

    /// <summary>The first region's licence raised to Basic level 3, as after two upgrades; then the visible screens refresh.</summary>
    private void SeedFirstRegionLicence(RaylibHost host, int level)
    {
        var container = _game.Injector.ProjectContainer;
        var factory = container.Resolve<Kavel.Repository.Client.IRepositoryFactory>();
        _game.OnMainThread(async () =>
        {
            // The licence config is found by its region, and its id then links the player's record
            // to it.
            var config = factory.RepositoryOf<TidecallClient.Data.Meta.VirtualItems.VirtualItemLicense>().Get(license => license.RegionId == "meadow").First();
            var licences = factory.RepositoryOf<TidecallClient.Data.Runtime.Inventory.InventoryItemLicense>();
            var userId = factory.RepositoryOf<TidecallClient.Data.Runtime.UserProgress>().GetSingle(_ => true).UserId ?? string.Empty;
            // The old record under that id goes first, so the seeded level is the one in force.
            await licences.DeleteAsync(license => license.ConfigId == config.Id);
            await licences.CreateAsync(new TidecallClient.Data.Runtime.Inventory.InventoryItemLicense(
                factory.RepositoryOf<TidecallClient.Data.Meta.VirtualItems.VirtualItemBase>(), "seed_licence_meadow", userId, config.Id, level, 40,
                TidecallClient.Data.Common.LicenseType.Basic, []));
            container.Resolve<ViewManager>().UpdateActiveViews();
        });
    }

    /// <summary>A click delivered in a frame, as the event system delivers the player's.</summary>
    private void Tap(RaylibHost host, UIButton button)
    {
        // The click runs on the main thread, so frames are drawn until its task is complete;
        // without them a caller could go on before the click was handled.
        var tapped = host.Runtime.RunOnMainThread(() =>
        {
            button.Raise(ButtonBehaviourType.PointerClick);
            return Task.CompletedTask;
        });
        _game.DrawUntil(() => tapped.IsCompleted, settleFrames: 1);
    }

    [WindowFact]
    public void The_first_regions_locations_show_two_open_tiles_and_a_grey_one_whose_popup_explains_the_licence_it_needs()
    {
        var host = _game.Boot(storeKey: true);
        BootToFeed(host);
        // Level 3 is below the 5 that the last location asks for, so a locked tile remains to be
        // tapped.
        SeedFirstRegionLicence(host, 3);
        SeedUpgradableLure(host);

        Tap(host, Home(host)!.GameObject.GetComponentsInChildren<RegionTileSubView>()[0]._button!);
        var collection = _game.Find<TidecallClient.Ui.Views.LocationCollectionView>();
        // Gives null when the row is out of view or has another kind of holder, so the wait below
        // can test it without a cast that throws.
        LocationTileViewHolder? Row(int index) => collection.List.GetHolderIfVisible(index) as LocationTileViewHolder;
        // Perch, of the millpond and the reed bank, has the cards for its next level: those two tiles wear the dot.
        var frame = _game.DrawUntil(() => collection.IsVisible() && collection.List.ItemsCount == 5
            && Row(1) is { } millpond && millpond.Tile._badge!.IsVisible(), settleFrames: 90);
        WindowGame.Save(frame, "location-collection.png");
        // Five holders at once mean the whole list is in view. Rows 0 and 3 carry the headings
        // Unlocked and Locked, with two open locations between them and the locked one last, at
        // row 4.
        var rows = Enumerable.Range(0, 5).Select(index => collection.List.GetHolderIfVisible(index)).OfType<LocationTileViewHolder>().ToList();
        Assert.Equal(5, rows.Count);
        Assert.Equal(["Unlocked", "Locked"], new[] { rows[0], rows[3] }.Select(row => row._headerLabel!.Text));
        Assert.Equal("<b>5</b>/5 fish", rows[1].Tile._licenseLabel!.Text);
        Assert.Equal([true, true, false], new[] { rows[1], rows[2], rows[4] }.Select(row => row.Tile._badge!.IsVisible()));
        var deepLake = rows[4].Tile;
        Assert.Equal("Requires <b>Meadowlands</b> licence level 5", deepLake._licenseLabel!.Text);

        Tap(host, deepLake._tileButton!);
        var popup = _game.Find<LureAndLocationLockedPopupSubView>();
        // Being visible is not enough: the popup also has to be waiting for input before its
        // picture is taken and its labels are read.
        frame = _game.DrawUntil(() => popup.IsVisible() && popup.IsWaitingForInput, settleFrames: 60);
        WindowGame.Save(frame, "locked-popup.png");
        // The popup shows the required and the present level together: 5 is what the location asks
        // for, and 3 is what was seeded.
        Assert.Equal("5", popup._requiredLicenseLevelLabel!.Text);
        Assert.Equal("3", popup.GameObject.GetComponentInChildren<Tidecall.Client.Screens.Locations.LicenseTileViewComponent>()!._levelLabel!.Text);
    }

    [WindowFact]
    public void The_millpond_tile_opens_its_location_screen_whose_tabs_show_its_fish_and_licence_and_play_opens_casual_fishing()
    {
        var host = _game.Boot(storeKey: true);
        BootToFeed(host);
        Tap(host, Home(host)!.GameObject.GetComponentsInChildren<RegionTileSubView>()[0]._button!);
        var collection = _game.Find<TidecallClient.Ui.Views.LocationCollectionView>();
        _game.DrawUntil(() => collection.IsVisible() && collection.List.ItemsCount > 0, settleFrames: 30);
        // Row 0 is a heading, so index 1 is the first location, the millpond. The cast relies on
        // the wait above having put the rows in the list.
        Tap(host, ((LocationTileViewHolder)collection.List.GetHolderIfVisible(1)!).Tile._tileButton!);

        var screen = _game.Find<Tidecall.Client.Screens.Locations.LocationInfoView>();
        // Inactive objects are included in the search, because the tab may not be shown yet when
        // the screen opens.
        var fishTab = screen.GameObject.GetComponentInChildren<Tidecall.Client.Screens.Locations.FishSpeciesTabSubView>(includeInactive: true)!;
        var frame = _game.DrawUntil(() => screen.IsVisible() && fishTab.IsVisible(), settleFrames: 90);
        WindowGame.Save(frame, "location-screen-fish.png");
        Assert.Equal("Millpond", screen._regionName!.Text);

        var licenceTab = screen.GameObject.GetComponentInChildren<UI.MVVM.LocationScreen.LicenseTab.LicenseTabSubView>(includeInactive: true)!;
        // Tab 2 is the licence and tab 1 the fish, as the waits after the two scrolls show.
        var scrolled = host.Runtime.RunOnMainThread(() =>
        {
            screen.ScrollToTab(2);
            return Task.CompletedTask;
        });
        frame = _game.DrawUntil(() => scrolled.IsCompleted && licenceTab.IsVisible(), settleFrames: 90);
        WindowGame.Save(frame, "location-screen-licence.png");
        Assert.Equal("Licence", screen._badgeMode!.Text);
        // Goes back because the play button tapped next belongs to the fish tab.
        scrolled = host.Runtime.RunOnMainThread(() =>
        {
            screen.ScrollToTab(1);
            return Task.CompletedTask;
        });
        _game.DrawUntil(() => scrolled.IsCompleted && fishTab.IsVisible(), settleFrames: 60);

        Tap(host, fishTab._playButton!);
        var casual = _game.Find<UI.MVVM.Gameplay.View.CasualGameplayView>();
        // Waits for the location screen to go as well, so the picture does not catch both views.
        frame = _game.DrawUntil(() => casual.IsVisible() && !screen.IsVisible(), settleFrames: 120);
        WindowGame.Save(frame, "location-play-casual.png");
    }

    /// <summary>The device's record of the last successful cast, then the home screen shown anew, as after a casual attempt.</summary>
    private void SeedLastPlayedCasual(RaylibHost host, string locationId)
    {
        var container = _game.Injector.ProjectContainer;
        var records = container.Resolve<Kavel.Repository.Client.IRepositoryFactory>().RepositoryOf<Gameplay.Domain.Model.LastPlayedGameData>();
        _game.OnMainThread(async () =>
        {
            // Changes the record that is already there, so it must exist before this runs.
            var record = records.GetSingle(_ => true);
            record.GameMode = TidecallClient.Data.Common.GameMode.Casual;
            record.LocationId = locationId;
            await records.UpdateAsync(record);
            // Hides the feed first, so that the call below has to show it again with the new
            // record in place.
            Home(host)!.InstantHide();
            await container.Resolve<ViewManager>().ShowTabViewAsync<IHomeScreenView>(BackstackRequestType.SingleInstance, 0, true);
        });
    }

    [WindowFact]
    public void After_a_casual_attempt_the_feed_leads_with_the_last_played_location_above_the_locked_ranked_and_event_tiles()
    {
        var host = _game.Boot(storeKey: true);
        BootToFeed(host);

        SeedLastPlayedCasual(host, "meadow_millpond");
        var casual = _game.Find<CasualModeLastPlayedTile>();
        var modes = Home(host)!.GameObject.GetComponentsInChildren<GameModesSubView>(includeInactive: true).Single();
        var events = modes.GameObject.GetComponentsInChildren<EventTileSubView>(includeInactive: true).Single();
        // Includes the sprites in the wait, since a tile can be visible before its pictures are
        // set, and a sprite's key is read below.
        var frame = _game.DrawUntil(() => casual.IsVisible() && casual._backgroundImage!._image!.Sprite != null
            && casual._flagImage!.Sprite != null && events.IsVisible(), settleFrames: 90);

        WindowGame.Save(frame, "home-feed-played.png");
        Assert.Equal("Millpond", casual._locationNameLabel!.Text);
        Assert.Equal("Location_MeadowMillpond", casual._backgroundImage!._image!.Sprite!.Key);
        // Only the ending is checked, so the test does not depend on the number of fish.
        Assert.EndsWith(" fish", casual._licenseLabel!.Text, StringComparison.Ordinal);
        var ranked = modes.GameObject.GetComponentsInChildren<RankedModeTileSubView>().Single();
        Assert.Equal((FeedTileSubView<LeagueModeSubViewModel>.FeedTileStatus.Locked, "10"), (ranked.Status, ranked._unlocksAtPlayerLevelLabel!.Text));
        Assert.Equal("7", events._unlocksAtPlayerLevelLabel!.Text);
        Assert.True(events._greyscaleUIController!.IsGreyscale);
    }

    [WindowFact]
    public void On_its_host_page_the_energy_bar_counts_down_to_the_next_refill()
    {
        var host = _game.Boot(storeKey: true);
        BootToFeed(host);
        var container = _game.Injector.ProjectContainer;
        var factory = container.Resolve<Kavel.Repository.Client.IRepositoryFactory>();
        var inventory = factory.RepositoryOf<TidecallClient.Data.Runtime.Inventory.InventoryItemBase>();
        // Assigned inside the main-thread work and read only after that has run.
        Tidecall.Tests.Menu.EnergyBarHostView? page = null;
        _game.OnMainThread(async () =>
        {
            // Twelve left, the current recharge begun a minute ago: the next refill is four minutes away.
            var known = inventory.Get(item => item is TidecallClient.Data.Runtime.Inventory.InventoryItemEnergy)
                .OfType<TidecallClient.Data.Runtime.Inventory.InventoryItemEnergy>().Single();
            // The start of the recharge is set on the game's clock, one minute back. With 12 of 30
            // left, the bar has to read 12/30 and be filled to 12 / 30 = 0.4.
            await inventory.UpdateAsync(new TidecallClient.Data.Runtime.Inventory.InventoryItemEnergy(
                factory.RepositoryOf<TidecallClient.Data.Meta.VirtualItems.VirtualItemBase>(), known.Id, known.UserId!, known.ConfigId, 12,
                new DateTimeOffset(container.Resolve<ITimeSynchronizationService>().CurrentDateTimeUtc) - TimeSpan.FromMinutes(1)));
            Home(host)!.InstantHide();
            page = container.Resolve<Tidecall.Engine.Injection.ISceneObjectInstantiationService>()
                .Instantiate(new Tidecall.Tests.Menu.EnergyBarHostLayout().Template(host.Runtime.Content), Home(host)!.Transform.Parent!);
        }, settleFrames: 2);
        var show = host.Runtime.RunOnMainThread(() =>
        {
            page!.InstantShow();
            return Task.CompletedTask;
        });
        var bar = page!.GameObject.GetComponentInChildren<EnergyBarSubView>()!;
        _game.DrawUntil(() => show.IsCompleted && bar.IsVisible() && bar.energyBar!._progressPercentage!.Text == "12/30", settleFrames: 1);
        var first = bar.energyRefillTimer!.Text;
        // Waits for the text to differ from the first reading, which proves that the countdown
        // moves and does not merely appear.
        var frame = _game.DrawUntil(() => bar.energyRefillTimer.Text != first, settleFrames: 30);

        WindowGame.Save(frame, "energy-bar.png");
        Assert.StartsWith("+1 in 0", first, StringComparison.Ordinal);
        // Allows 03:00 to 04:59. With four minutes to go at the seeding, the seconds spent on
        // drawing bring the timer from 04:00 to 03:59 or a little lower, and both fit.
        Assert.Matches(@"^\+1 in 0[34]:[0-5][0-9]$", bar.energyRefillTimer.Text);
        Assert.Equal(0.4f, bar.energyBar!._progressFillBar!.FillAmount, 3);
    }
}
