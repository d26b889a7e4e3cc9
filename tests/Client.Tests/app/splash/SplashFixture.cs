using Actions;
using Assets.Scripts.Configs.LocalGameData;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.App;
using Tidecall.Client.App.Startup;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Tests.App.Startup;
using Tidecall.Client.Tests.Data;
using Tidecall.Engine;
using Tidecall.Engine.Injection;
using Tidecall.Engine.UI;
using UI.MVVM;
using UI.MVVM.Gameplay;
using UI.MVVM.Gameplay.Events;

namespace Tidecall.Client.Tests.App.Splash;

/// <summary>
/// The splash as "Bootstrap" carries it, over a whole start-up of fakes (<see cref="StartUpRunFixture"/>), with
/// stand-ins for the four screens it can open and the router they register with.
/// </summary>
internal sealed class SplashFixture : IDisposable
{
    /// <summary>
    /// Property initialisers have run before this body, so Run and its Runtime already exist. The
    /// stored terms flag decides the kind of launch: true, the default, gives a later launch, and
    /// false a first one that waits for the terms popup.
    /// </summary>
    public SplashFixture(bool termsAccepted = true)
    {
        ArtContent.Register(Runtime.Content);
        Run.Environment.GameSiteAddress = "https://tidecall.example.org/";
        // Waits for the write to finish, so the flag is in the repository before a splash can
        // start.
        Run.Repositories.RepositoryOf<LocalGameData>().CreateAsync(new LocalGameData { TermsOfServiceAccepted = termsAccepted }).AsTask().Wait();
        Router = new ViewManager(Run.Logger, new TableLocalizationManager(), Runtime.Scenes, BackKey.Get(Runtime));
        // The bindings read this fixture's properties when they are installed, so Router has to be
        // set before anything is injected.
        SceneObjectInjector.Install(Runtime, () => [new Bindings(this)]);
    }

    public StartUpRunFixture Run { get; } = new();

    public EngineRuntime Runtime => Run.Runtime;

    public ViewManager Router { get; }

    public RecordingOverrides Overrides { get; } = new();

    /// <summary>Which stand-in screen opened, with its location or tab, in order.</summary>
    public List<string> Opened { get; } = [];

    public SplashScreenView Splash { get; private set; } = null!;

    /// <summary>Puts the splash and the stand-in screens (all of them unless some are left out) into "Bootstrap"; they start at the next frame.</summary>
    public SplashScreenView Show(bool withHome = true)
    {
        var scene = Runtime.Scenes.CreateScene(BootstrapScene.SceneName);
        var canvas = UIObject.Create(BootstrapScene.CanvasName);
        canvas.AddComponent<Canvas>();
        var view = new SplashScreenLayout().Build(Runtime.Content);
        // Added while the view is still outside the scene, ahead of the frame in which the splash
        // starts.
        view.GetComponent<ObjectContext>()!.Installers.Add(new AbsentBars.Installer());
        view.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var screens = new GameObject("Screens");
        if (withHome)
        {
            screens.AddComponent<HomeStandIn>();
        }
        screens.AddComponent<CasualStandIn>();
        screens.AddComponent<EventStandIn>();
        screens.AddComponent<DuelStandIn>();
        scene.Add(screens);
        scene.Add(canvas);
        Splash = view;
        return view;
    }

    /// <summary>
    /// Searches inactive children too, so a popup can be fetched before it is shown. Without a name
    /// the first T in the hierarchy is taken; a name is needed when T is a base type shared by
    /// several popups. First throws when nothing matches.
    /// </summary>
    public T Popup<T>(string? name = null) where T : ViewComponent =>
        Splash.GameObject.GetComponentsInChildren<T>(includeInactive: true).First(popup => name == null || popup.Name == name);

    public void RunUntil(Func<bool> condition, double seconds = 20) => Run.Host.RunUntil(condition, seconds);

    public void Dispose() => Run.Dispose();

    private sealed class Bindings(SplashFixture fixture) : Installer
    {
        public override void InstallBindings()
        {
            var run = fixture.Run;
            Container.Bind<ILogger>().FromInstance(run.Logger);
            Container.Bind<IAnalyticService>().FromInstance(run.Analytics);
            Container.Bind<ViewManager>().FromInstance(fixture.Router);
            Container.Bind<ITimeSynchronizationService>().FromInstance(run.Clock);
            Container.Bind<ILocalizationManager>().FromInstance(new TableLocalizationManager());
            Container.Bind<IRepositoryFactory>().FromInstance(run.Repositories);
            Container.Bind<IGameSceneManager>().FromInstance(run.Scenes);
            Container.Bind<GameInitializationManager>().FromInstance(run.Manager);
            Container.Bind<IUserService>().FromInstance(run.Users);
            Container.Bind<ILoadGameTimeService>().FromInstance(run.LoadTimes);
            Container.Bind<IAddressOverrideService>().FromInstance(fixture.Overrides);
            Container.Bind<Tidecall.Engine.Device.Application>().FromInstance(fixture.Runtime.Application);
            Container.Bind<EnvironmentConfiguration>().FromInstance(run.Environment);
            Container.Bind<List<string>>().FromInstance(fixture.Opened);
            // The actions are transient, so each request gets a new one, while the view model
            // below is single and its state is shared by whoever resolves it from this container.
            Container.Bind<AcceptTermsOfServiceAction>().To<AcceptTermsOfServiceAction>().AsTransient();
            Container.Bind<UpdateUiToSceneAnimationDataAction>().To<UpdateUiToSceneAnimationDataAction>().AsTransient();
            Container.Bind<UpdatePlayModeInfoDataAction>().To<UpdatePlayModeInfoDataAction>().AsTransient();
            Container.Bind<GetEventProgressByEventIdAction>().To<GetEventProgressByEventIdAction>().AsTransient();
            Container.Bind<SplashScreenViewModel>().To<SplashScreenViewModel>().AsSingle();
        }
    }
}

/// <summary>
/// Reports that no override is set, ignores attempts to set one, and counts the clears so that a
/// test can check which failures cause one.
/// </summary>
internal sealed class RecordingOverrides : IAddressOverrideService
{
    public int Clears { get; private set; }

    public void SetBaseAddressOverride(string? baseAddress)
    {
    }

    public void ClearBaseAddressOverride() => Clears++;

    public string? GetBaseAddressOverride() => null;

    public bool HasOverride() => false;
}

/// <summary>A screen that registers with the router and notes each time it is shown.</summary>
internal abstract class StandInScreen : Behaviour, IView
{
    private bool _visible;

    protected ViewManager Router { get; private set; } = null!;

    protected List<string> Opened { get; private set; } = null!;

    /// <summary>
    /// The part of the noted line that follows the screen name. It is read at the moment of
    /// opening, so SetLocationId or SetActiveTab must come before the show call, and it survives
    /// Hide.
    /// </summary>
    protected string Detail { get; set; } = "";

    /// <summary>
    /// Has to run before Start, because the derived screens use Router there and it is null until
    /// now.
    /// </summary>
    public void Construct(ViewManager router, List<string> opened)
    {
        Router = router;
        Opened = opened;
    }

    protected abstract string ScreenName { get; }

    public ObjectContext? LocalContext => null;

    public bool IsVisible() => _visible;

    public void AddViewComponent(IViewComponent viewComponent)
    {
    }

    public void RemoveViewComponent(IViewComponent viewComponent)
    {
    }

    public void Show() => Open();

    public void Hide() => _visible = false;

    public void InstantShow() => Open();

    public void InstantHide() => _visible = false;

    /// <summary>
    /// Completes synchronously, so an awaiting caller continues with the screen already visible and
    /// noted.
    /// </summary>
    public Task ShowAsync()
    {
        Open();
        return Task.CompletedTask;
    }

    public Task HideAsync()
    {
        _visible = false;
        return Task.CompletedTask;
    }

    public void UpdateView()
    {
    }

    public void SetLocationId(string locationId) => Detail = locationId;

    /// <summary>
    /// The three ways of showing all end here. Each call adds a line even if the screen is already
    /// visible, so a double opening shows up in a test. Home with Detail "tab 0" gives "home tab
    /// 0"; with an empty Detail the trailing space is trimmed and "home" remains.
    /// </summary>
    private void Open()
    {
        _visible = true;
        Opened.Add($"{ScreenName} {Detail}".TrimEnd());
    }
}

internal sealed class HomeStandIn : StandInScreen, IHomeScreenView
{
    protected override string ScreenName => "home";

    protected override void Start() => Router.RegisterView<IHomeScreenView>(this);

    public void SetActiveTab(int tabIndex) => Detail = "tab " + tabIndex;

    /// <summary>
    /// Stays 0 whatever SetActiveTab was given; the chosen tab goes only into the noted line.
    /// </summary>
    public int GetActiveTabIndex() => 0;
}

internal sealed class CasualStandIn : StandInScreen, ICasualGameplayView
{
    protected override string ScreenName => "casual";

    protected override void Start() => Router.RegisterView<ICasualGameplayView>(this);
}

internal sealed class EventStandIn : StandInScreen, IEventGameplayView
{
    protected override string ScreenName => "event";

    protected override void Start() => Router.RegisterView<IEventGameplayView>(this);
}

internal sealed class DuelStandIn : StandInScreen, IDuelGamelayView
{
    protected override string ScreenName => "duel";

    protected override void Start() => Router.RegisterView<IDuelGamelayView>(this);
}
