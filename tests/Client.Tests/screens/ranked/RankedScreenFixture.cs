/*
 * Stands up the ranked screen for tests without a real router, scene loader, energy popup or
 * server. The fixture builds the real view models over one store and a recorded backend, binds
 * them into the screen's container and replaces what leads out of the screen with doubles that
 * write one line per call to a shared journal. A test seeds the Store, calls AddScreen, drives the
 * screen through OnMain and Step and reads the outcome with Steps. Construction order matters,
 * because the host must exist before the view models and the bindings look those up later.
 */
using Configs.Analytics;
using InGameMessages;
using Kavel.Actions;
using Microsoft.Extensions.Time.Testing;
using Player;
using Tidecall.Client.App;
using Tidecall.Client.Art;
using Tidecall.Client.Tests.Actions;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Screens.Gameplay;
using Tidecall.Client.Tests.Ui.Framework;
using Tidecall.Engine;
using Tidecall.Engine.Scenes;
using Tidecall.Engine.UI;
using TidecallClient.Data.Runtime;
using TidecallClient.Services.Implementations;
using UI.MVVM;
using UI.MVVM.RankedModeScreen.SubViewModels;
using UI.MVVM.RankedModeScreen.Views;

namespace Tidecall.Client.Tests.Screens.Ranked;

/// <summary>The scenes as the ranked screen loads and unloads them, journalled; an additive scene stays listed until unloaded.</summary>
internal sealed class JournalScenes(EngineRuntime runtime, Journal journal) : IGameSceneManager
{
    /// <summary>
    /// Scenes loaded additively and not yet unloaded, which is what AllScenes reports.
    /// </summary>
    private readonly List<Scene> _loaded = [];

    /// <summary>
    /// Loading calls the ranked screen is not expected to make throw, so a new dependency on one
    /// shows up as a failing test instead of passing unnoticed.
    /// </summary>
    public Task LoadLocationSceneAsync(string locationId) => throw new NotSupportedException();

    public Task UnloadLocationAndGameLogicScenesAsync()
    {
        journal.Add("unload location and game logic");
        return Task.CompletedTask;
    }

    public Task LoadSceneAdditiveAsync(string sceneName)
    {
        journal.Add("load " + sceneName);
        // Creates a real, empty scene in the runtime under the requested name, so callers looking
        // through AllScenes find a usable one.
        _loaded.Add(runtime.Scenes.CreateScene(sceneName));
        return Task.CompletedTask;
    }

    public Task<SceneLoadHandle> LoadSceneAdditiveAsync(string sceneName, bool activateOnLoad) => throw new NotSupportedException();

    public Task LoadSceneAdditiveAndActivateAsync(string sceneName) => throw new NotSupportedException();

    public Task LoadSceneSingleAsync(string sceneName) => throw new NotSupportedException();

    public Task UnloadSceneAsync(Scene scene) => throw new NotSupportedException();

    public Task UnloadSceneAsync(string sceneName)
    {
        journal.Add("unload " + sceneName);
        // Removes all entries of that name. A name that was not loaded is still journalled and
        // changes nothing.
        _loaded.RemoveAll(scene => scene.Name == sceneName);
        return Task.CompletedTask;
    }

    public Scene? GetActiveScene() => null;

    public IEnumerable<Scene> AllScenes() => _loaded;

    public void RegisterSceneHandle(Scene scene, SceneLoadHandle handle)
    {
    }
}

/// <summary>The router as the ranked screen drives it: shows and popups journalled and answered at once.</summary>
internal sealed class RankedRouter(ScreenFixture fixture) : ViewManager(fixture.Logger, new TableLocalizationManager(), fixture.Host.Runtime.Scenes, BackKey.Get(fixture.Host.Runtime))
{
    /// <summary>
    /// The class constraint is repeated because in an override the compiler would otherwise read
    /// TView? as a nullable value type. Null is returned in place of a view, so callers get nothing
    /// to work on and the journal line is the only effect.
    /// </summary>
    public override Task<TView?> ShowAsync<TView>(BackstackRequestType backstackRequestType, bool hidePreviousView = true) where TView : class
    {
        fixture.Journal.Add($"show {typeof(TView).Name} {backstackRequestType} hide={hidePreviousView}");
        return Task.FromResult<TView?>(null);
    }

    public override Task<bool> ConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey,
        string? confirmButtonLocalizationKey = null, string? declineButtonLocalizationKey = null, ConfirmPopupStyle style = ConfirmPopupStyle.Default)
    {
        // A missing decline key is written as "-", so a popup with one button reads popup
        // LeagueEnded/LeagueEndedDescription/Ok/-/Default.
        fixture.Journal.Add($"popup {headerLocalizationKey}/{bodyLocalizationKey}/{confirmButtonLocalizationKey}/{declineButtonLocalizationKey ?? "-"}/{style}");
        // Answers as if the player had confirmed at once, so code waiting on the popup carries on
        // without a further step.
        return Task.FromResult(true);
    }

    public override void GoBack() => fixture.Journal.Add("back");
}

/// <summary>The energy popup, journalled in place of being shown.</summary>
internal sealed class JournalResourcesPopup : InsufficientResourcesPopupView
{
    /// <summary>
    /// Set after AddComponent, which takes no constructor arguments. Until then calls are silently
    /// ignored by the null check below.
    /// </summary>
    internal Journal? journal;

    public override Task ShowPopupAsync(InsufficientResourcesPopupViewModel.ResourceType resourceType)
    {
        journal?.Add("insufficient " + resourceType);
        return Task.CompletedTask;
    }
}

/// <summary>
/// The ranked screen built from its layout over one action fixture's store and recorded backend: the screen's own
/// ranked view model, the ladder and hall-of-fame view models, journalled scenes, router and energy popup.
/// </summary>
internal sealed class RankedScreenFixture : IDisposable
{
    /// <summary>
    /// The fixed present of these tests: the ranked view model's clock starts here and seeded dates
    /// are counted from it.
    /// </summary>
    public static readonly DateTimeOffset Now = new(2026, 12, 27, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Initialisers run in the order they are written, so the isolated message bus is in place
    /// before Store and Logger below are created. It is released last in Dispose for the same
    /// reason.
    /// </summary>
    private readonly IDisposable _bus = MessageManager.UseIsolatedBus();

    public RankedScreenFixture()
    {
        Store.Put(new AnalyticEventLocalData { Id = "analytics" });
        // The host comes first because the scenes and the ladder take parts of its runtime, yet
        // the container needs those very objects. The lambda resolves the circle by reading the
        // properties when it runs, not when it is passed. It must therefore not run before this
        // constructor has filled them, or it would bind null.
        Screens = new ScreenFixture(binder =>
        {
            binder.Bind<RankedModeViewModel>().FromInstance(ViewModel!);
            binder.Bind<RankedModePlayTabSubViewModel>().FromInstance(Ladder!);
            binder.Bind<RankedModeHallOfFameTabSubViewModel>().FromInstance(HallOfFame!);
            binder.Bind<IGameSceneManager>().FromInstance(Scenes!);
            binder.Bind<LoadAllUserDataAction>().FromInstance(Store.Reload());
            binder.Bind<DefaultTrueLifeCycleStatusResolver>().To<DefaultTrueLifeCycleStatusResolver>().AsTransient();
            binder.Bind<TabHeaderSubViewModel<DefaultTrueLifeCycleStatusResolver>>().To<TabHeaderSubViewModel<DefaultTrueLifeCycleStatusResolver>>()
                .AsTransient();
            binder.BindInterfacesAndSelfTo<Tidecall.Engine.Injection.ContainerInstantiationService>().AsSingle();
        }, fixture => new RankedRouter(fixture));
        Scenes = new JournalScenes(Screens.Host.Runtime, Screens.Journal);
        // Takes the fake clock set to Now, so league times are judged against the seeded dates and
        // not the machine's time.
        ViewModel = new RankedModeViewModel(Store.Factory, Logger, new RecordingHub(), Scenes, new CancelDuelAction(Store.Backend),
            new GetActiveDuelAction(Store.Backend, Store.Factory, Store.Conversion), new RequestDuelAction(Store.Backend),
            new ConfirmDuelAction(Store.Backend), new UpdateUiToSceneAnimationDataAction(Store.Factory),
            new UpdatePlayModeInfoDataAction(Store.Factory), new FakeTimeProvider(Now));
        // The view models are created with new, so the second stage of their setup, which hands
        // over analytics and logger, is called by hand here and for the two below.
        ViewModel.Construct(new NoAnalytics(), Logger);
        Ladder = new RankedModePlayTabSubViewModel(Store.Factory,
            new CollectRankedModeRewardAction(Store.Backend, Store.Factory, Store.Reload(), Store.Conversion), Screens.Host.Runtime.Frames);
        Ladder.Construct(new NoAnalytics(), Logger);
        // One service over the stored flags, shared by the hall-of-fame action and its view model.
        var flags = new FlagInfoService(Store.Of<FlagInfo>());
        HallOfFame = new RankedModeHallOfFameTabSubViewModel(Store.Factory,
            new GetHallOfFameDataAction(Store.Backend, Store.Factory, Store.Conversion, flags), new UpdatePlayModeInfoDataAction(Store.Factory), flags);
        HallOfFame.Construct(new NoAnalytics(), Logger);
        // Pictures are registered with the content before AddScreen builds a layout from it.
        ArtContent.Register(Screens.Content);
        // A fixed portrait size makes layout results, such as the centring of a row, repeatable.
        // It is set before the canvas is created.
        Screens.Host.Runtime.SetScreenSize(1080, 1920);
        Screens.Scene.Add(new GameObject("SceneContext")).AddComponent<Tidecall.Engine.Injection.SceneContext>();
        var canvas = UIObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        Screens.Scene.Add(canvas);
        Canvas = canvas;
    }

    public ActionFixture Store { get; } = new();

    /// <summary>
    /// Receives what the three view models log. The host has a recorder of its own, Screens.Logger,
    /// and that is where the tests look for the screen's lines and handled exceptions.
    /// </summary>
    public RecordingLogger Logger { get; } = new();

    public ScreenFixture Screens { get; }

    public Journal Journal => Screens.Journal;

    public JournalScenes Scenes { get; }

    public RankedModeViewModel ViewModel { get; }

    public RankedModePlayTabSubViewModel Ladder { get; }

    public RankedModeHallOfFameTabSubViewModel HallOfFame { get; }

    public GameObject Canvas { get; }

    /// <summary>Builds the ranked screen under the canvas with a journalled energy popup and lets it start.</summary>
    public RankedModeView AddScreen()
    {
        var view = new RankedModeLayout().Build(Screens.Content);
        var popup = new GameObject("EnergyPopup").AddComponent<JournalResourcesPopup>();
        popup.journal = Journal;
        // The popup is replaced before the view is put under the canvas and stepped, so the screen
        // starts with the journalling one already in place.
        view.insufficientResourcesPopup = popup;
        view.Transform.SetParent(Canvas.Transform, worldPositionStays: false);
        // Start-up happens within frames, so the view is not ready for use until these have run.
        Step(2);
        return view;
    }

    /// <summary>Runs <paramref name="work"/> in a frame on the main thread and steps until it is done.</summary>
    public void OnMain(Func<Task> work)
    {
        var done = Screens.Host.Runtime.RunOnMainThread(work);
        // The frames that complete the work are stepped from this thread, so it has to step until
        // the task is done; blocking on the task straight away would leave nothing to finish it.
        Screens.Host.RunUntil(() => done.IsCompleted, timeoutSeconds: 30);
        // Rethrows a failure of the work as its original exception, not wrapped in an
        // AggregateException, so a failed action fails the test.
        done.GetAwaiter().GetResult();
        // Gives bindings and follow-up work triggered by the action a few frames to take effect.
        Step(3);
    }

    /// <summary>
    /// Frames are a sixtieth of a second long, so Step(30) advances half a second.
    /// </summary>
    public void Step(int frames = 1) => Screens.Host.Step(1f / 60f, frames);

    /// <summary>The journal since the last call without the analytics' screen events.</summary>
    public List<string> Steps() => Journal.Take().Where(line => !line.StartsWith("ui_screen_", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The two tab view models let go of the store before it is disposed, and the screen goes
    /// before the store it reads from.
    /// </summary>
    public void Dispose()
    {
        Ladder.UnsubscribeFromDataChanges();
        HallOfFame.UnsubscribeFromDataChanges();
        Screens.Dispose();
        Store.Dispose();
        _bus.Dispose();
    }
}
