/*
 * Renders the tour screens in a window host and checks both the saved pictures and the state of
 * the views. Each test calls Open, which composes the container, fills its repositories through
 * StoreTheTour and lets a callback put the screen on the canvas. The test then runs a few frames,
 * drives the view or its view model on the main thread, and calls Save before it asserts. Bucket
 * supplies standings, which TourId, Own and the "meadow_millpond" id tie to the stored records, so
 * these must change together. The tests share one xUnit collection and therefore run one after
 * another.
 */
using System.Numerics;
using BackendAPI.Domain.Entities;
using BackendAPI.Services_Abstraction.CloudFunctions;
using BackendAPI.Domain.HttpClientWrapper;
using Kavel.Repository.Client;
using SharedContracts.DTOs;
using SharedContracts.DTOs.Meta;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Screens.Locations.Tours;
using Tidecall.Client.Screens.Store;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Raylib;
using Tidecall.Engine.Raylib.Capture;
using Tidecall.Engine.UI;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.Nested;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services;
using UI.MVVM;
using UI.MVVM.Common.DTOs;
using UI.MVVM.Layout;

namespace Tidecall.EndToEnd.Tests.Window;

/// <summary>
/// The tour screens in a portrait window, composed by the game's own installers over a bucket of twenty anglers
/// answered in place of the backend: the tour tab with the player's row below the view (pinned at the bottom),
/// the results of a placed and of an unplaced player, the congratulations with the player's prize, and the help popup.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class TourScreensWindowTests
{
    /// <summary>
    /// Half the canvas scaler's reference resolution of 1080 by 1920 on both axes, so the layouts
    /// keep their proportions and one window pixel covers two layout units.
    /// </summary>
    private const int Width = 540, Height = 960;
    /// <summary>
    /// Serves both as the id of the stored LiveOpTour and as the tour id in the bucket and in the
    /// player's record; the results test looks the tour up by its string form.
    /// </summary>
    private static readonly Guid TourId = Guid.Parse("6a1f6d1e-0f9b-4c50-9d52-1d2e3f4a5b6c");
    /// <summary>
    /// Marks the player's own entry: the account, progress, inventory and tour record are stored
    /// under this id, and the results test finds the player's place by comparing entries with it.
    /// </summary>
    private static readonly Guid Own = Guid.Parse("0b7c5e2a-91d4-4f0e-8a3b-7c6d5e4f3a2b");
    /// <summary>
    /// Nineteen rivals, who make the bucket of twenty with the player. The position in this list
    /// sets the score, so reordering the names changes who stands where.
    /// </summary>
    private static readonly string[] Names =
    [
        "Mara Lindqvist", "Tomás Ribeiro", "Kenji Arai", "Aoife Byrne", "Declan Byrne", "Lena Vogt", "Rafael Ortega", "Noor Haddad", "Pieter de Wit",
        "Giulia Ferri", "Oskar Nowak", "Amelia Hart", "Jonas Berg", "Ingrid Berg", "Camille Roux", "Mateo Silva", "Hana Novak", "Eli Cohen", "Sami Korhonen",
    ];
    /// <summary>
    /// Parallel to Names by index; a shorter list would make Bucket throw.
    /// </summary>
    private static readonly string[] Countries = ["SE", "PT", "JP", "IE", "IE", "DE", "ES", "JO", "NL", "IT", "PL", "GB", "NO", "NO", "FR", "BR", "CZ", "US", "FI"];

    /// <summary>Twenty anglers; the player with <paramref name="ownScore"/> points, the rivals from 980 down, the last three with none.</summary>
    private static GetTourBucketResponse Bucket(int ownScore) => new(TourId, "meadow_millpond", Guid.NewGuid(),
    [
        .. Names.Select((name, index) => new GetTourBucketResponse.UserRecordView(Guid.NewGuid(), name, Countries[index], index >= 16 ? 0 : 980 - 55 * index,
            4 + index % 12)),
        new GetTourBucketResponse.UserRecordView(Own, "Local Angler", "GB", ownScore, 8),
    ]);

    /// <summary>
    /// AsTask comes first because a ValueTask must not be blocked on before it has completed, while
    /// a Task may be. GetResult then rethrows a failed write's own exception instead of wrapping it
    /// in an AggregateException.
    /// </summary>
    private static void Wait<T>(ValueTask<T> task) => task.AsTask().GetAwaiter().GetResult();

    /// <summary>
    /// Fills the repositories the screens read. Each write is waited for, so all records are in
    /// place when the method returns and Open goes on to build the canvas. The records refer to
    /// each other by id, so an id changed in one place must be changed wherever it is used.
    /// </summary>
    private static void StoreTheTour(InjectionContainer container, DateTimeOffset now)
    {
        var factory = container.Resolve<IRepositoryFactory>();
        var conversion = container.Resolve<IDtoConversionService>();
        var assetMap = factory.RepositoryOf<TidecallClient.Data.Meta.AssetMapping.AssetMapEntry>();
        var items = factory.RepositoryOf<VirtualItemBase>();
        // Coins and gems are needed because the prize references below name them by id, and
        // "fish_perch" because the player's catch does.
        Wait(items.CreateAsync([new VirtualItemCurrency(VirtualItemCurrency.ID_COINS, assetMap), new VirtualItemCurrency(VirtualItemCurrency.ID_GEMS, assetMap),
            new VirtualItemFish(factory.RepositoryOf<Region>(), factory.RepositoryOf<FishUpgradeLevelConfig>(), "fish_perch", TidecallClient.Data.Common.FishRarity.Rare,
                10, 1, 1, 3, 10, 30, assetMap)]));
        // One region with one location: "meadow" is also the region Open builds the scenery for,
        // and "meadow_millpond" the location of the bucket and of the tour record.
        Wait(factory.RepositoryOf<Region>().CreateAsync([conversion.Convert(new RegionDto("meadow", 1, [new LocationDto("meadow_millpond", 1, [])]))!]));
        Wait(factory.RepositoryOf<UserAccountInfo>().CreateAsync([new UserAccountInfo(Own.ToString(), Own.ToString(), "Local Angler", "GB", "EN")]));
        Wait(factory.RepositoryOf<UserProgress>().CreateAsync([conversion.Convert(new UserProgressDto(Guid.NewGuid(), Own, 0, 8, 100, 0, 0))!]));
        Wait(factory.RepositoryOf<InventoryItemBase>().CreateAsync([new InventoryItemEnergy(items, "energy", Own.ToString(), "energy", 10, now)]));
        // Four prize bands that cover places 1 to 20 without gap or overlap. Place 7, for example,
        // falls into the band from 4 to 10 and earns 1000 coins. The help popup's test counts on
        // there being four.
        var rewards = new (int Min, int Max, int Gems, int Coins)[] { (1, 1, 100, 5000), (2, 3, 50, 2500), (4, 10, 0, 1000), (11, 20, 0, 300) };
        // A band with zero gems gets the coin reference alone, so no prize of zero gems is stored:
        // the first two bands carry two items, the last two carry one.
        Wait(factory.RepositoryOf<TourModeConfig>().CreateAsync([new TourModeConfig(rewards.Select(reward => new TourModeConfig.Reward(new MinMax(reward.Min, reward.Max),
            reward.Gems > 0
                ? [new VirtualItemReference(items, reward.Gems, VirtualItemCurrency.ID_GEMS), new VirtualItemReference(items, reward.Coins, VirtualItemCurrency.ID_COINS)]
                : [new VirtualItemReference(items, reward.Coins, VirtualItemCurrency.ID_COINS)])).ToList(), 1, 20)]));
        // The player's part in the tour, tied to it by TourId and holding one catch of the perch
        // stored above.
        Wait(factory.RepositoryOf<UserTourRecord>().CreateAsync([new UserTourRecord("record", Own.ToString(), "bucket", "meadow_millpond", TourId.ToString(),
            [new UserCatchRecord("c1", Own.ToString(), "fish_perch", [], 1, 1, 1, 140, false, 0, "Fish_Perch", factory.RepositoryOf<TidecallClient.Data.Meta.VirtualItems.VirtualItemFish>())])]));
        // The dates are fixed because the results test compares the printed period: six days after
        // March 2 is March 8, hence "March 2-8, 2026".
        var start = new DateTimeOffset(2026, 3, 2, 0, 0, 0, TimeSpan.Zero);
        // Stored under TourId, the key with which the results test fetches it, and already in the
        // finished state, so no test has to wait for an end date to pass.
        Wait(factory.RepositoryOf<LiveOpTour>().CreateAsync([new LiveOpTour(factory.RepositoryOf<LiveOpConfigBase>(), TourId.ToString(), "tour_weekly", start,
            start.AddDays(6), null, LiveOpBase.LiveOpState.Finished)]));
    }

    /// <summary>
    /// Joins the root installer and the screen bars in Open, so that whatever asks the container
    /// for IRewardScreenView gets the inert one below.
    /// </summary>
    private sealed class Composition : Installer
    {
        public override void InstallBindings() => Container.Bind<IRewardScreenView>().FromInstance(new NoRewardScreen());
    }

    /// <summary>The claim is not pressed here: no reward screen is needed.</summary>
    private sealed class NoRewardScreen : IRewardScreenView
    {
        public ObjectContext? LocalContext => null;

        public bool IsVisible() => false;

        /// <summary>
        /// Already completed, so code that awaits the collection of rewards goes on at once instead
        /// of hanging the test.
        /// </summary>
        public Task AwaitRewardsCollectedAsync() => Task.CompletedTask;

        public void CancelRewardSequence()
        {
        }

        public Task ShowAndAwaitRewardsCollectedAsync(RewardScreenData? rewardScreenData) => Task.CompletedTask;

        public void AddViewComponent(IViewComponent viewComponent)
        {
        }

        public void RemoveViewComponent(IViewComponent viewComponent)
        {
        }

        public void Show()
        {
        }

        public void Hide()
        {
        }

        public void InstantShow()
        {
        }

        public void InstantHide()
        {
        }

        public Task ShowAsync() => Task.CompletedTask;

        public Task HideAsync() => Task.CompletedTask;

        public void UpdateView()
        {
        }
    }

    /// <summary>Opens the window with the tour stored; <paramref name="place"/> puts the screens on the canvas before the canvas comes to life.</summary>
    private static (RaylibHost Host, InjectionContainer Container) Open(Action<RaylibHost, Canvas> place)
    {
        // The fixed step makes each frame advance the game by a sixtieth of a second, however fast
        // the machine is. The data root is a new folder for each host, so nothing saved by one run
        // is read by another. The caller gets the host back and has to dispose it.
        var host = new RaylibHost(new RaylibHostOptions
        {
            Sound = false,
            Width = Width,
            Height = Height,
            FixedFrameDelta = 1f / 60f,
            DataRoot = Path.Combine(Path.GetTempPath(), "tidecall-window-tests", Guid.NewGuid().ToString("N")),
        });
        var runtime = host.Runtime;
        ArtContent.Register(runtime.Content);
        // Must come before StoreTheTour, which takes its repositories from this injector's project
        // container.
        var injector = SceneObjectInjector.Install(runtime, () => [new RootInstaller(runtime), new ModalPopupsWindowTests.ScreenBars(), new Composition()]);
        var scene = runtime.Scenes.CreateScene(ContainerInstantiationService.MenuSceneName);
        LocationView.Build(runtime, scene, "meadow");
        // The menu scene's own container, from which the lists make their rows.
        var contextObject = new GameObject("SceneContext");
        contextObject.AddComponent<SceneContext>();
        scene.Add(contextObject);
        // The records are written before place runs and before the canvas joins the scene, so a
        // view that reads the repositories as it wakes finds the tour there.
        StoreTheTour(injector.ProjectContainer, runtime.TimeProvider.GetUtcNow());
        var canvasObject = UIObject.Create("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        place(host, canvas);
        scene.Add(canvasObject);
        return (host, injector.ProjectContainer);
    }

    /// <summary>
    /// Runs the frames first, so that actions handed to the main thread and animations can finish
    /// before the picture is taken; the default of 60 frames is one second of game time.
    /// </summary>
    private static FrameCapture Save(RaylibHost host, string name, int frames = 60)
    {
        var frame = host.RunFrames(frames);
        var path = WindowTestOutput.PathOf(name);
        frame.SavePng(path);
        // A picture of this size in one flat colour compresses to far less than 10,000 bytes, so
        // the limit catches a blank window as well as a failed write.
        Assert.True(new FileInfo(path).Length > 10_000);
        return frame;
    }

    /// <summary>
    /// With 260 points the player stands fifteenth: fourteen rivals, from 980 down to 265, are
    /// ahead, and the next one has 210. That is far enough down for the own row to lie below the
    /// view, which the pinning at the bottom depends on.
    /// </summary>
    [WindowFact]
    public void The_tour_tab_pins_the_players_row_at_the_bottom_while_it_lies_below_the_view()
    {
        TourTabSubView tab = null!;
        var (host, _) = Open((window, canvas) =>
        {
            // The host screen: a header band above the page and the scene below it.
            var header = UIObject.Create<Image>("HostHeader", canvas.Transform).Band(Alignment.UpperCenter, 180f);
            header.Color = Tidecall.Client.Ui.Theme.Theme.Colors.PanelHeader;
            // The inset of 180 equals the height of the header band, so the page begins right
            // under it.
            var page = UIObject.Create("HostScreen", canvas.Transform).GetRectTransform().Fill(0f, 180f, 0f, 200f);
            var backdrop = UIObject.Create<Image>("Backdrop", page).Fill();
            backdrop.Color = Tidecall.Client.Ui.Theme.Theme.Colors.Panel;
            tab = new TourTabLayout().Build(window.Runtime.Content);
            tab.Transform.SetParent(page, worldPositionStays: false);
            tab.GetRectTransform().Fill();
        });
        // The alias ties the host to the test's scope, so the window is closed even when an
        // assertion fails.
        using var window = host;
        // A few frames let the canvas and its views come to life before anything is called on
        // them.
        host.RunFrames(3);

        host.Runtime.RunOnMainThread(() =>
        {
            tab.Show();
            return Task.CompletedTask;
        });
        // No backend answers here: the rows of the bucket are published as the tab's refresh publishes them.
        host.RunFrames(10);
        var published = host.Runtime.RunOnMainThread(() =>
        {
            var model = tab.ViewModelForTests;
            var rows = model.BuildLeaderboardItems(Bucket(260)).ToList();
            // The index counts rows of the list, not places, because there are more rows than
            // anglers, as the item count below shows. Were the own row missing, FindIndex would
            // give -1 and the lookup of rows[own] would throw, which fails the task kept in
            // published.
            int own = rows.FindIndex(row => row is LeaderboardItemRecordOwn);
            model.OwnRecordIndex.SetPropertyValue(own);
            model.OwnTourRecord.SetPropertyValue((LeaderboardItemRecordOwn)rows[own]);
            model.LeaderboardItems.UpdateList(rows);
            return Task.CompletedTask;
        });
        Save(host, "tour-tab.png");

        // Checked first, and only after Save has run the frames, so that an exception thrown while
        // publishing is reported with its text and not as a puzzling row count.
        Assert.True(published.IsCompletedSuccessfully, published.Exception?.ToString());
        Assert.True(tab.Leaderboard.ItemsCount > 20);
        Assert.True(tab.Leaderboard.IsStickyShown && tab.Leaderboard.IsStickyAtBottom);
        Assert.Equal("Local Angler", tab._stickyItem!._name!.Text);
        // The standings end above the pinned row: no row of theirs lies hidden under it.
        var standings = Tidecall.Engine.UI.UIObject.GetRectTransform(tab.Leaderboard).WorldRect;
        var pinned = Tidecall.Engine.UI.UIObject.GetRectTransform(tab._stickyItem).WorldRect;
        // World y grows upwards, so the lower edge of the standings must not lie below the upper
        // edge of the pinned row; half a unit is allowed for rounding.
        Assert.True(standings.YMin >= pinned.YMax - 0.5f, $"The standings {standings} reach under the pinned row {pinned}.");
    }

    [WindowFact]
    public void The_results_tell_a_placed_player_the_place_and_an_unplaced_one_that_none_was_reached()
    {
        // Each case gets its own host, and the using declaration inside the loop closes the first
        // window before the second opens. With 700 points six rivals, from 980 to 705, are ahead,
        // which makes the player 7th. With 0 points the player drops out of the ranking and
        // another text key is expected.
        foreach (var (score, file, key, place) in new[] { (700, "tour-ended-placed.png", "YouveReached", "<b>7th</b>"), (0, "tour-ended-unplaced.png", "NoPlaceReached", "") })
        {
            TourEndedView screen = null!;
            var (host, container) = Open((window, canvas) =>
            {
                screen = new TourEndedLayout().Build(window.Runtime.Content);
                screen.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            });
            using var window = host;
            host.RunFrames(3);

            host.Runtime.RunOnMainThread(() =>
            {
                screen.Show();
                // What a load of the finished tour publishes, in its order, for a bucket the player placed in or not.
                var model = container.Resolve<TourEndedViewModel>();
                var tour = container.Resolve<IRepositoryFactory>().RepositoryOf<LiveOpTour>().Get(TourId.ToString());
                model.Period.SetPropertyValue((tour.StartDate.LocalDateTime, tour.EndDate.LocalDateTime));
                // Anglers without points get no place, so the ranking holds the sixteen rivals who
                // scored and, with 700 points, the player.
                var ranked = Bucket(score).Leaderboard.Where(entry => entry.Score > 0).OrderByDescending(entry => entry.Score).ToList();
                // FindIndex counts from 0 and gives -1 when the player is absent, so adding one
                // turns index 6 into place 7 and an absent player into 0, which means no place.
                model.OwnPosition.SetPropertyValue(ranked.FindIndex(entry => entry.UserId == Own) + 1);
                var factory = container.Resolve<IRepositoryFactory>();
                model.LocationData.SetPropertyValue(LocationHeaders.Build(factory.RepositoryOf<TidecallClient.Data.Meta.AssetMapping.AssetMapEntry>(),
                    factory.RepositoryOf<Region>(), "meadow_millpond", tour.EndDate.LocalDateTime));
                model.ContinueInteractable.SetPropertyValue(true);
                return Task.CompletedTask;
            });
            Save(host, file);

            // The key tells which of the two texts was chosen, whatever the wording of the
            // translation.
            Assert.Equal(key, screen._bodyText!.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey);
            Assert.Contains(place, screen._bodyText.Text);
            Assert.Equal("March 2-8, 2026", screen._period!.Text);
            Assert.True(screen._continueButton!.Interactable);
        }
    }

    /// <summary>
    /// The 7th place that 700 points give falls into the prize band from 4 to 10. The expected
    /// title key ends in 4, the first place of that band, and not in the player's own place.
    /// </summary>
    [WindowFact]
    public void The_congratulations_show_the_players_prize_over_the_final_standings()
    {
        TourCongratsView screen = null!;
        var (host, _) = Open((window, canvas) =>
        {
            screen = new TourCongratsLayout().Build(window.Runtime.Content);
            screen.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        });
        using var window = host;
        host.RunFrames(3);

        host.Runtime.RunOnMainThread(() =>
        {
            // The bucket is handed over before Show, so the screen already has its standings and
            // prize when it appears.
            screen.SetTourBucketInfo(Bucket(700));
            screen.Show();
            return Task.CompletedTask;
        });
        Save(host, "tour-congratulations.png");

        Assert.Equal("TourPrizeTitle_4", screen._ownPrizeView!._title!.GetComponent<Kavel.Localization.Runtime.LocalizedText>()!.LocalizationKey);
        // Sixteen rivals with points and the player make seventeen, the least the list may hold;
        // the three rivals without points are not counted on.
        Assert.True(screen.Leaderboard.ItemsCount >= 17);
    }

    /// <summary>
    /// The prizes come from the TourModeConfig written by StoreTheTour and the location from the
    /// call below; no bucket is involved.
    /// </summary>
    [WindowFact]
    public void The_help_popup_lists_every_prize_under_the_location()
    {
        TourHelpPopupSubView popup = null!;
        var (host, _) = Open((window, canvas) =>
        {
            popup = new TourHelpPopupLayout().Build(window.Runtime.Content);
            popup.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            new ModalPopupsLayout().Build(window.Runtime.Content).Transform.SetParent(canvas.Transform, worldPositionStays: false);
        });
        using var window = host;
        host.RunFrames(3);

        host.Runtime.RunOnMainThread(() =>
        {
            ITourHelpPopupSubView help = popup;
            // The end is set thirty hours after the current time, so the popup is given an end
            // still to come on whatever day the test runs.
            help.OnLocationInfoUpdate(new LocationViewInfo("LocationFlag_Meadow", "Location_MeadowMillpond", "Location_MeadowMillpond_Name", 1, "Region_Meadow_Name",
                DateTime.Now.AddHours(30)));
            help.Show();
            return Task.CompletedTask;
        });
        Save(host, "tour-help.png");

        // One entry for each of the four prize bands, not one for each of the twenty places.
        Assert.Equal(4, popup.Rewards.ItemsCount);
        Assert.True(popup.IsWaitingForButton);
    }
}
