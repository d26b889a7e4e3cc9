/*
 * Runs the home feed's view models and layouts on a headless host, with routing, bars, countdowns
 * and scene loading replaced by recorders. The recorders write to the one journal owned by the
 * screen fixture, so a test can assert the order of calls across them. HomeFixture binds them
 * together with the records of HomeData, then Add builds a layout under the canvas and steps the
 * first frames. After that a test drives the feed with OnMain, Step and RunUntil, and ticks
 * countdowns by hand. Dispose gives the test thread back its own synchronization context.
 */
using BackendAPI.Services_Abstraction.CloudMessage;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Microsoft.Extensions.Time.Testing;
using Tidecall.Client.App;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Tests.Actions;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Scenes;
using Tidecall.Engine.UI;
using TidecallClient.Services;
using TidecallClient.Ui.ViewModels;
using UI.MVVM;
using UI.MVVM.Gameplay.Events;
using UI.MVVM.Layout;

namespace Tidecall.Client.Tests.Screens.Home;

/// <summary>The router with what the tiles ask of it journaled and nothing opened.</summary>
internal class TileRouter(ScreenFixture fixture, ILocalizationManager localization)
    : ViewManager(fixture.Logger, localization, fixture.Host.Runtime.Scenes, BackKey.Get(fixture.Host.Runtime))
{
    /// <summary>
    /// Returns null as if no view came up, so callers go on without one. The flag prints as True or
    /// False, which expected journal texts have to match.
    /// </summary>
    public override Task<TView?> ShowAsync<TView>(BackstackRequestType type, bool hidePreviousView = true) where TView : class
    {
        fixture.Journal.Add($"show {typeof(TView).Name} {type} hide={hidePreviousView}");
        return Task.FromResult<TView?>(null);
    }

    public override Task<TView?> ShowTabViewAsync<TView>(BackstackRequestType type, int tabIndex, bool hidePreviousView = true) where TView : class
    {
        fixture.Journal.Add($"show {typeof(TView).Name} tab {tabIndex} {type} hide={hidePreviousView}");
        return Task.FromResult<TView?>(null);
    }

    /// <summary>
    /// The entry is written before the lookup, so a request for an unregistered view is journaled
    /// too. For a registered view the action is awaited and the view returned without being shown;
    /// otherwise the result is null and the action does not run.
    /// </summary>
    public override async Task<TView?> ExecuteThenShowAsync<TView>(BackstackRequestType type, Func<TView, Task>? preShowAction, bool hidePreviousView = true)
        where TView : class
    {
        fixture.Journal.Add($"prepare and show {typeof(TView).Name} {type} hide={hidePreviousView}");
        // OfType also matches derived views, and the earliest registered match wins.
        if (_registered.OfType<TView>().FirstOrDefault() is not { } view)
        {
            return null;
        }
        if (preShowAction != null)
        {
            await preShowAction(view);
        }
        return view;
    }

    /// <summary>
    /// Takes the same path as ExecuteThenShowAsync, with the tab index in the entry. Whatever the
    /// action journals comes after that entry.
    /// </summary>
    public override async Task<TView?> ExecuteThenShowTabViewAsync<TView>(BackstackRequestType type, int tabIndex, Func<TView, Task>? preShowAction,
        bool hidePreviousView = true) where TView : class
    {
        fixture.Journal.Add($"prepare and show {typeof(TView).Name} tab {tabIndex} {type} hide={hidePreviousView}");
        // A screen a test registered is prepared and handed back, as the real router does; any other is not there.
        if (_registered.OfType<TView>().FirstOrDefault() is not { } view)
        {
            return null;
        }
        if (preShowAction != null)
        {
            await preShowAction(view);
        }
        return view;
    }

    /// <summary>
    /// Views in the order they were registered, searched by type in the two prepare-and-show
    /// methods.
    /// </summary>
    private readonly List<object> _registered = [];

    /// <summary>
    /// The base call keeps the router's own registration working; the list only adds the lookup by
    /// type.
    /// </summary>
    public override void RegisterView<TView>(TView view)
    {
        base.RegisterView(view);
        _registered.Add(view);
    }

    /// <summary>
    /// Only journals, so the views stay as they are after a back request.
    /// </summary>
    public override void GoBack() => fixture.Journal.Add("go back");

    /// <summary>
    /// Journals the message text exactly as the caller passed it, and completes at once.
    /// </summary>
    public override Task ShowContextualMessageAsync(string message)
    {
        fixture.Journal.Add("message " + message);
        return Task.CompletedTask;
    }
}

/// <summary>Countdowns that journal their end time and what is done with them; the test ticks them.</summary>
internal sealed class RecordingTimers(Journal journal) : ITimerService
{
    /// <summary>
    /// Countdowns in the order they were created; a test picks one from here to tick or finish it.
    /// </summary>
    public List<Countdown> Made { get; } = [];

    /// <summary>
    /// Makes a countdown that is not yet running; the caller still has to call Start, which adds
    /// its own entry.
    /// </summary>
    public ICountdownTimer CreateCountdown(DateTime endDate, TimeSpan? updateFrequency = null, Action<TimeSpan>? updateCallback = null,
        Action? finishedCallback = null)
    {
        // A missing update callback becomes an empty one, so Tick can call it without a check. A
        // missing finish callback stays null and Finish skips it.
        var countdown = new Countdown(journal, endDate, updateCallback ?? (_ => { }), finishedCallback);
        Made.Add(countdown);
        // The round-trip format shows the date's kind as well, with a trailing Z for UTC. With no
        // frequency given the entry says "every 1s"; thirty seconds gives "every 30s".
        journal.Add($"countdown to {endDate:O} every {updateFrequency?.TotalSeconds ?? 1}s");
        return countdown;
    }

    /// <summary>
    /// No time passes in here by itself: the callbacks run only when a test calls Tick or Finish.
    /// </summary>
    internal sealed class Countdown(Journal journal, DateTime endDate, Action<TimeSpan> tick, Action? finished = null) : ICountdownTimer
    {
        public DateTime EndDate => endDate;

        /// <summary>
        /// Zero until the first Tick, and not worked out from EndDate.
        /// </summary>
        public TimeSpan RemainingTime { get; private set; }

        /// <summary>
        /// Stays false even after Finish, so the end reaches the code under test only through the
        /// finish callback.
        /// </summary>
        public bool IsCompleted => false;

        public bool IsRunning { get; private set; }

        /// <summary>
        /// The property is set before the callback runs, so a handler that reads RemainingTime sees
        /// the value it was passed. It works whether or not the countdown was started.
        /// </summary>
        public void Tick(TimeSpan remaining)
        {
            RemainingTime = remaining;
            tick(remaining);
        }

        /// <summary>Reaches the end: the finish handler runs, as the timer service runs it at the deadline.</summary>
        public void Finish() => finished?.Invoke();

        public void Start()
        {
            IsRunning = true;
            journal.Add("countdown start");
        }

        public void Stop()
        {
            IsRunning = false;
            journal.Add("countdown stop");
        }

        /// <summary>
        /// Writes its own entry rather than a stop, so a test can tell a disposed countdown from a
        /// stopped one.
        /// </summary>
        public void Dispose()
        {
            IsRunning = false;
            journal.Add("countdown dispose");
        }
    }
}

/// <summary>The scene loading as the home screen and the tour tile call it.</summary>
internal sealed class RecordingScenes(Journal journal) : IGameSceneManager
{
    /// <summary>
    /// Loads nothing and returns a finished task, so the caller's next step follows without waiting
    /// for frames.
    /// </summary>
    public Task LoadLocationSceneAsync(string locationId)
    {
        journal.Add("load location " + locationId);
        return Task.CompletedTask;
    }

    public Task UnloadLocationAndGameLogicScenesAsync()
    {
        journal.Add("unload location and GameLogic");
        return Task.CompletedTask;
    }

    /// <summary>
    /// The loads and unloads from here on throw at the call itself, before there is a task to
    /// await, so code that strays outside the two journaled calls shows up at once.
    /// </summary>
    public Task LoadSceneAdditiveAsync(string sceneName) => throw new NotSupportedException();

    public Task<SceneLoadHandle> LoadSceneAdditiveAsync(string sceneName, bool activateOnLoad) => throw new NotSupportedException();

    public Task LoadSceneAdditiveAndActivateAsync(string sceneName) => throw new NotSupportedException();

    public Task LoadSceneSingleAsync(string sceneName) => throw new NotSupportedException();

    public Task UnloadSceneAsync(Scene scene) => throw new NotSupportedException();

    public Task UnloadSceneAsync(string sceneName) => throw new NotSupportedException();

    /// <summary>
    /// No scene is ever active or listed here, whatever was journaled as loaded.
    /// </summary>
    public Scene? GetActiveScene() => null;

    public IEnumerable<Scene> AllScenes() => [];

    public void RegisterSceneHandle(Scene scene, SceneLoadHandle handle)
    {
    }
}

/// <summary>Bars that journal what the home screen and the tiles ask of them.</summary>
internal sealed class JournalBars : INavigationView, ITopBarController
{
    /// <summary>
    /// One object serves as both navigation view and top bar, so the visibility calls share this
    /// prefix, as in "bars Show", while navigation calls write "navigation" in front.
    /// </summary>
    private readonly string _name = "bars";

    /// <summary>Where the bars write; the fixture hands them its journal.</summary>
    internal Journal journal = new();

    public ObjectContext? LocalContext => null;

    /// <summary>
    /// Stays true after Hide; the journal, not this value, tells what was asked of the bars.
    /// </summary>
    public bool IsVisible() => true;

    public void AddViewComponent(IViewComponent viewComponent)
    {
    }

    public void RemoveViewComponent(IViewComponent viewComponent)
    {
    }

    public void Show() => journal.Add(_name + " Show");

    public void Hide() => journal.Add(_name + " Hide");

    public void InstantShow() => journal.Add(_name + " InstantShow");

    public void InstantHide() => journal.Add(_name + " InstantHide");

    /// <summary>
    /// The awaitable show and hide finish at once and leave no entry, unlike Show and Hide.
    /// </summary>
    public Task ShowAsync() => Task.CompletedTask;

    public Task HideAsync() => Task.CompletedTask;

    public void UpdateView()
    {
    }

    public void AnimatedHide() => journal.Add(_name + " AnimatedHide");

    public void NavigateToShop() => journal.Add("navigation NavigateToShop");

    public void EnableSafeButton() => journal.Add("navigation EnableSafeButton");

    public void DisableSafeButton() => journal.Add("navigation DisableSafeButton");

    /// <summary>
    /// The type's name is added to the entry, which tells this overload from the one without
    /// arguments.
    /// </summary>
    public void DisableSafeButton(Type viewTypeToActivate) => journal.Add("navigation DisableSafeButton " + viewTypeToActivate.Name);

    public void NavigateToFeedScreen() => journal.Add("navigation NavigateToFeedScreen");

    public void RegisterNavigationScreen(IView view) => journal.Add("navigation RegisterNavigationScreen");
}

/// <summary>
/// The feed's views over <see cref="HomeData"/>: the journaling router, bars, countdowns and scenes, a table of
/// translations, a fake clock at <see cref="HomeData.Now"/>, and the tiles' view models as the game binds them.
/// </summary>
internal sealed class HomeFixture : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the test's own context
    /// before the constructor replaces it. Dispose puts it back.
    /// </summary>
    private readonly SynchronizationContext? _testContext = SynchronizationContext.Current;
    /// <summary>
    /// Kept in a field because the bars are needed to create Screen but receive Screen's journal
    /// only afterwards.
    /// </summary>
    private readonly JournalBars _bars;

    /// <param name="bind">Bindings a test adds to the screens' container.</param>
    /// <param name="events">The event tiles' view model a test brings; one over <see cref="Home"/>'s records for each tile when none.</param>
    /// <param name="realTimeOnClock">Whether the host's real-time waits follow <see cref="Clock"/> rather than the wall clock.</param>
    public HomeFixture(Action<Binder>? bind = null, Func<EventsViewModel<DefaultTrueLifeCycleStatusResolver>>? events = null,
        bool realTimeOnClock = false)
    {
        // Of the seeded locations only m1 gets a translated name here, "Millpond". The texts keep
        // their placeholders, such as #VALUE#, for the code under test to fill in.
        Localization.Add("Unlocks_At_Player_Level", "Unlocks at player level #VALUE#").Add("Maintenance_In_Progress", "Maintenance in progress")
            .Add("Starts_In", "Starts in #TIME#").Add("Ends_In", "Ends in #TIME#").Add("Fixed_In", "Back in #TIME#")
            .Add("Rank_Number", "Rank #NUMBER#").Add("Region_Number", "Region #NUMBER#").Add("Tour_At_Location", "Tour at #VALUE#")
            .Add("Location_m1_Name", "Millpond");
        _bars = new JournalBars();
        // The callback reads Timers and Journal, which need Screen to be assigned, so it relies on
        // running after this constructor call has returned. Home, Clock, Localization and
        // FreePacks come from initializers and exist already.
        Screen = new ScreenFixture(binder =>
        {
            binder.Bind<IRepositoryFactory>().FromInstance(Home.Factory);
            // The direct bindings name the same repository instances that Home.Factory returns, so
            // a view model sees the same records whichever way it asks.
            binder.Bind<IRepository<TidecallClient.Data.Runtime.LiveOpEvents.LiveOpTour>>().FromInstance(Home.Tours);
            binder.Bind<IRepository<TidecallClient.Data.Runtime.UserTourRecord>>().FromInstance(Home.TourRecords);
            binder.Bind<IRepository<TidecallClient.Data.Meta.Region>>().FromInstance(Home.Data.Regions);
            binder.Bind<IRepository<TidecallClient.Data.Meta.AssetMapping.AssetMapEntry>>().FromInstance(Home.Data.AssetMap);
            binder.Bind<IRepository<TidecallClient.Data.Runtime.UserProgress>>().FromInstance(Home.Progress);
            binder.Bind<IRepository<TidecallClient.Data.Runtime.Inventory.InventoryItemLicense>>().FromInstance(Home.Data.Licenses);
            binder.Bind<ITimerService>().FromInstance(Timers!);
            binder.Bind<IGameSceneManager>().FromInstance(new RecordingScenes(Journal));
            binder.Bind<ICloudMessageService>().FromInstance(new RecordingHub());
            binder.Bind<TimeProvider>().FromInstance(Clock);
            binder.Bind<CancelDuelAction>().FromInstance(new CancelDuelAction(new RecordingCloudFunctions()));
            binder.Bind<UpdatePlayModeInfoDataAction>().FromInstance(new UpdatePlayModeInfoDataAction(Home.Factory));
            binder.Bind<UpdateUiToSceneAnimationDataAction>().FromInstance(new UpdateUiToSceneAnimationDataAction(Home.Factory));
            // Tiles that can occur several times in the feed are transient, so each has its own
            // state. The screen, the feed and the game-modes container are bound as single and
            // shared.
            binder.Bind<LeagueModeSubViewModel>().To<LeagueModeSubViewModel>().AsTransient();
            binder.Bind<TourModeSubViewModel>().To<TourModeSubViewModel>().AsTransient();
            binder.Bind<RegionSubViewModel>().To<RegionSubViewModel>().AsTransient();
            // The method runs when a tile is resolved, so FreePackAction can be set after the
            // fixture is built but before that tile is added. The fallback action has null
            // dependencies and is only there to fill the parameter; a test that claims a pack
            // brings its own.
            binder.Bind<Tidecall.Client.Screens.Home.Offers.FreePackTileSubViewModel>().FromMethod(resolver =>
                new Tidecall.Client.Screens.Home.Offers.FreePackTileSubViewModel(FreePacks,
                    resolver.Resolve<BackendAPI.Services_Abstraction.ITimeSynchronizationService>(),
                    FreePackAction ?? new GiveHomeFreePackAction(null!, FreePacks, null!, null!))).AsTransient();
            binder.Bind<Tidecall.Client.Screens.Home.Offers.OfferSubViewModel>().FromMethod(_ =>
                new Tidecall.Client.Screens.Home.Offers.OfferSubViewModel(Home.Factory, LurePackInfo)).AsTransient();
            binder.Bind<Tidecall.Client.Screens.Store.Purchase.IProcessPurchaseView>().FromInstance(Runner);
            binder.Bind<HomeScreenViewModel>().To<HomeScreenViewModel>().AsSingle();
            binder.Bind<FeedSubViewModel>().To<FeedSubViewModel>().AsSingle();
            binder.Bind<DefaultTrueLifeCycleStatusResolver>().To<DefaultTrueLifeCycleStatusResolver>().AsTransient();
            binder.Bind<TabHeaderSubViewModel<DefaultTrueLifeCycleStatusResolver>>().To<TabHeaderSubViewModel<DefaultTrueLifeCycleStatusResolver>>().AsTransient();
            binder.Bind<GameModesSubViewModel>().To<GameModesSubViewModel>().AsSingle();
            binder.Bind<RewardsFeedContainerSubViewModel>().To<RewardsFeedContainerSubViewModel>().AsSingle();
            binder.Bind<FeedContainerSubViewModel>().To<FeedContainerSubViewModel>().AsTransient();
            binder.Bind<LastPlayedTileSubViewModel>().To<LastPlayedTileSubViewModel>().AsSingle();
            binder.Bind<LocationTileSubViewModel>().To<LocationTileSubViewModel>().AsTransient();
            // Each resolve asks the test's function anew, and falls back to a model over Home's
            // records when there is no function or it returns null.
            binder.Bind<EventsViewModel<DefaultTrueLifeCycleStatusResolver>>().FromMethod(_ => events?.Invoke() ?? EventTileModel()).AsTransient();
            // Runs last, after the fixture's own bindings have been made.
            bind?.Invoke(binder);
        }, fixture => new TileRouter(fixture, Localization), realTimeOnClock ? new HeadlessHostOptions { TimeProvider = Clock } : null, _bars,
            Localization);
        // Needs Journal, which goes through Screen, so it cannot be created any earlier.
        Timers = new RecordingTimers(Journal);
        Labels = new LocalizationManager(Screen.Host.Runtime.Content, Screen.Host.Runtime.Preferences, Screen.Host.Runtime.Log);
        // Until this line the bars write to a journal of their own that no test reads; from here
        // their entries join the shared one.
        _bars.journal = Journal;
        // Add builds layouts from this content, so the art has to be registered before the first
        // one.
        Tidecall.Client.Art.ArtContent.Register(Screen.Content);
        Screen.Host.Runtime.SetScreenSize(1080, 1920);
        // The canvas is not in a scene yet; the first Add puts it there together with its view.
        Canvas = UIObject.Create("Canvas");
        Canvas.AddComponent<Canvas>();
        // From here on, awaits on the test's thread post their continuations to the host's main
        // thread, so they need stepped frames to go on.
        SynchronizationContext.SetSynchronizationContext(Screen.Host.Runtime.MainThread);
    }

    public HomeData Home { get; } = new();

    /// <summary>An event tile's view model over the records of <see cref="Home"/>, its clock the fixture's.</summary>
    private EventsViewModel<DefaultTrueLifeCycleStatusResolver> EventTileModel()
    {
        var factory = Home.Factory;
        // User event progress and live events have no repository of their own in HomeData, so the
        // factory makes empty ones. A test adds events by asking Home.Factory for the same
        // repositories.
        var model = new EventsViewModel<DefaultTrueLifeCycleStatusResolver>(new DefaultTrueLifeCycleStatusResolver(),
            factory.RepositoryOf<TidecallClient.Data.Runtime.UserEventProgress>(), factory.RepositoryOf<TidecallClient.Data.Runtime.LiveOpEvents.LiveOpEvent>(),
            Home.Data.Regions, Home.Data.AssetMap, Home.Unlocks, Home.Progress, Screen.Logger, new EventLevelProgressionService(),
            new GetLurePackProductInfoAction(factory), new UpdatePlayModeInfoDataAction(factory), new UpdateUiToSceneAnimationDataAction(factory),
            new RecordingCloudFunctions(), null!, null!, Clock);
        // The model is created with new, so analytics and the logger are handed over by hand
        // before anyone uses it.
        model.Construct(new Tidecall.Client.Tests.Fishing.Machine.RecordingAnalytics(), Screen.Logger);
        return model;
    }

    /// <summary>
    /// The translation table for the router and the screen fixture; labels in built layouts use
    /// Labels instead.
    /// </summary>
    public TableLocalizationManager Localization { get; } = new();

    /// <summary>The game's texts as the labels show them, in English.</summary>
    public LocalizationManager Labels { get; private set; } = null!;

    /// <summary>
    /// Stands still until a test advances it, so remaining times are exact.
    /// </summary>
    public FakeTimeProvider Clock { get; } = new(HomeData.Now);

    /// <summary>The free-pack tile's records: one pack, its slots unlocking an hour from the fixture's start.</summary>
    internal Tidecall.Client.Tests.Fishing.Machine.MemoryRepositories FreePacks { get; } = FreePackRecords();

    /// <summary>The lure-pack details the offer tile asks for.</summary>
    internal Offers.RecordingLurePackInfoAction LurePackInfo { get; } = new();

    /// <summary>The purchase runner the offer tile buys through.</summary>
    internal Tidecall.Client.Tests.Screens.Locations.Licences.RecordingRunner Runner { get; } = new();

    /// <summary>The free-pack claim a test brings; one that is never called when none.</summary>
    internal GiveHomeFreePackAction? FreePackAction { get; set; }

    private static Tidecall.Client.Tests.Fishing.Machine.MemoryRepositories FreePackRecords()
    {
        var repositories = new Tidecall.Client.Tests.Fishing.Machine.MemoryRepositories();
        // The time is stored in Unix milliseconds: 13:00 UTC on 27 December 2026 is 1798376400000.
        // Advancing Clock by one hour reaches it exactly.
        repositories.Store(new TidecallClient.Data.Runtime.UserHomeFreePack("pack", "u1", [HomeData.Now.AddHours(1).ToUnixTimeMilliseconds()], null!));
        return repositories;
    }

    public RecordingTimers Timers { get; } = null!;

    public ScreenFixture Screen { get; }

    public Journal Journal => Screen.Journal;

    public GameObject Canvas { get; }

    /// <summary>Builds the layout under the canvas and brings it to life; the first frames start it.</summary>
    public TView Add<TView>(ViewLayout<TView> layout) where TView : Displayable, new()
    {
        // Labels receive their manager before any frame runs, so it is there when they start.
        // Inactive ones are included because a test may show them later.
        var view = layout.Build(Screen.Content);
        foreach (var label in view.GameObject.GetComponentsInChildren<LocalizedText>(includeInactive: true))
        {
            label.Manager = Labels;
        }
        // Keeps the local placement the layout gave the view instead of recomputing it from its
        // world position.
        view.Transform.SetParent(Canvas.Transform, worldPositionStays: false);
        // Only the first Add puts the canvas in the scene; later views join a canvas that is
        // already there.
        if (Canvas.Scene == null)
        {
            Screen.Scene.Add(Canvas);
        }
        Step(2);
        return view;
    }

    /// <summary>Runs <paramref name="work"/> in a frame on the main thread, as the game's own calls run, and steps until it is done.</summary>
    public void OnMain(Action work)
    {
        // The work is synchronous, so the task is complete once it has returned or thrown. The
        // host runs it in a frame, which is why frames are stepped below rather than the task
        // being waited on, which would block the thread that steps them.
        var done = Screen.Host.Runtime.RunOnMainThread(() =>
        {
            work();
            return Task.CompletedTask;
        });
        RunUntil(() => done.IsCompleted);
        // Rethrows an exception from the work with its own type, not wrapped in an
        // AggregateException, so it surfaces in the test.
        done.GetAwaiter().GetResult();
        // Three more frames give follow-up work, such as posted continuations, a chance to run
        // before the test asserts.
        Step(3);
    }

    /// <summary>
    /// A frame lasts a sixtieth of a second, so Step(3) moves the host on by 0.05 seconds. Clock is
    /// not advanced here.
    /// </summary>
    public void Step(int frames = 1) => Screen.Host.Step(1f / 60f, frames);

    /// <summary>
    /// The limit of 30 seconds keeps a condition that never comes true from hanging the test run.
    /// </summary>
    public void RunUntil(Func<bool> condition) => Screen.Host.RunUntil(condition, timeoutSeconds: 30);

    public void Dispose()
    {
        // The context is restored before the host goes away, so later awaits in the test no longer
        // post to its main thread.
        SynchronizationContext.SetSynchronizationContext(_testContext);
        Screen.Dispose();
    }
}
