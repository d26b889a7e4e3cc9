/*
 * Checks the full restart of the game and the reaction to losing and regaining focus, on a
 * headless runtime with recording fakes. Loading the bootstrap scene wakes the splash, which asks
 * the injector for the project container; that runs the installer, which adds one set of services
 * to _runs, so the length of _runs is the number of start-ups. The hub, the container and the
 * splash all write to the shared _steps list, which is how the order of a teardown can be
 * asserted. Each test loads the bootstrap scene first, because _runs is empty until then.
 */
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using BackendAPI.Services_Abstraction.CloudMessage;
using InGameMessages;
using Kavel.Actions;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Tests.Backend;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Scenes;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Tests.Backend.Application;

public sealed class ReloadGameManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the isolated bus is in place before the host is
    /// created.
    /// </summary>
    private readonly IDisposable _bus = MessageManager.UseIsolatedBus();
    private readonly HeadlessHost _host = new();
    private readonly RecordingLogger _logger = new();
    private readonly List<string> _steps = [];
    private readonly List<Run> _runs = [];
    private readonly SceneObjectInjector _injector;

    public ReloadGameManagerTests()
    {
        // The factory makes a new installer for each call, and each installation adds its own Run,
        // so the services of the old and the new start-up can be told apart after a restart.
        _injector = SceneObjectInjector.Install(_host.Runtime, () => [new RunInstaller(this)]);
        // A stand-in for the start-up's first scene: its splash stays across loads and asks for the
        // project-wide container, which builds the run's services.
        _host.Runtime.SceneCatalog.Register(ReloadGameManager.BootstrapSceneName,
            scene => scene.CreateObject("Splash").AddComponent<Splash>().Steps = _steps);
        // MenuV3 and Lake exist so that a restart has other scenes to clear away: one still
        // loading, one fully loaded.
        _host.Runtime.SceneCatalog.Register("MenuV3", scene => scene.CreateObject("Menu"));
        _host.Runtime.SceneCatalog.Register("Lake", scene => scene.CreateObject("Shore"));
    }

    public void Dispose()
    {
        // Disposal reverses the order of creation: whatever the host runs while it shuts down
        // still happens on the isolated bus.
        _host.Dispose();
        _bus.Dispose();
    }

    /// <summary>The services one start-up builds, recording what happens to them.</summary>
    private sealed class Run
    {
        public required EngineApplicationStateService State { get; init; }

        public required RecordingHub Hub { get; init; }

        public required Clock Clock { get; init; }

        public RecordingAnalytic Analytics { get; } = new();

        public CountingReload Reload { get; } = new();
    }

    private sealed class RunInstaller(ReloadGameManagerTests test) : Installer
    {
        public override void InstallBindings()
        {
            // The services are created here and bound as instances, so the test inspects the very
            // objects the container hands out.
            var run = new Run
            {
                State = new EngineApplicationStateService(test._logger),
                Hub = new RecordingHub { Disposing = () => test._steps.Add("hub disposed") },
                Clock = new Clock(test._steps),
            };
            test._runs.Add(run);
            Container.Bind<IApplicationStateService>().FromInstance(run.State);
            Container.Bind<ICloudMessageService>().FromInstance(run.Hub);
            Container.Bind<IAnalyticService>().FromInstance(run.Analytics);
            Container.Bind<LoadAllUserDataAction>().FromInstance(run.Reload);
            Container.Bind<Clock>().FromInstance(run.Clock);
            // No test or fake asks for this type. It is bound eagerly so that an instance exists
            // for the container to dispose; without one, "container disposed" would be missing
            // from the steps.
            Container.BindInterfacesAndSelfTo<DisposedWithContainer>().AsSingle().Eager();
            // The manager has to exist without being resolved: the focus loss test reaches it
            // through the application state service alone.
            Container.BindInterfacesAndSelfTo<ReloadGameManager>().AsSingle().Eager();
        }
    }

    /// <summary>A single instance of the run that the container disposes (as the server clock is).</summary>
    private sealed class DisposedWithContainer(Clock clock) : IDisposable
    {
        /// <summary>
        /// The clock is bound as a ready-made instance, while this object is created by the
        /// container, so its disposal marks the moment the container itself goes.
        /// </summary>
        public void Dispose() => clock.Stop();
    }

    private sealed class Clock(List<string> steps)
    {
        public bool Stopped { get; private set; }

        public void Stop()
        {
            Stopped = true;
            steps.Add("container disposed");
        }
    }

    private sealed class Splash : Behaviour
    {
        /// <summary>
        /// Set by the scene's builder after AddComponent has returned, so Awake, which writes to
        /// it, must run later than the builder.
        /// </summary>
        public List<string> Steps = null!;

        protected override void Awake()
        {
            // Being kept across loads, the splash outlives an ordinary scene change. A restart
            // therefore has to destroy it explicitly, or two of them would be left in the survivor
            // scene.
            Runtime.Scenes.KeepAcrossLoads(GameObject);
            // Reading the property is what builds the container; the value is not needed. It comes
            // before the step is recorded, so once "bootstrap started" appears the new Run is
            // already in _runs.
            _ = ((SceneObjectInjector)Runtime.Injector!).ProjectContainer;
            Steps.Add("bootstrap started");
        }

        protected override void OnDestroy() => Steps.Add("splash destroyed");
    }

    private sealed class RecordingAnalytic : IAnalyticService
    {
        public List<(AnalyticEvent Event, bool UserProperties)> Sent { get; } = [];

        /// <summary>
        /// Throws so that any use of the data service fails the test instead of passing unnoticed.
        /// </summary>
        public IAnalyticsDataService AnalyticsDataService => throw new NotSupportedException();

        public void SendEvent(AnalyticEvent eventToSend, bool sendUserProperties) => Sent.Add((eventToSend, sendUserProperties));
    }

    /// <summary>A full reload that only counts its runs; the next one may be held open by the test.</summary>
    private sealed class CountingReload() : LoadAllUserDataAction(null!, null!, null!, null!, null!, null!, null!)
    {
        public List<bool> Calls { get; } = [];

        public Exception? Failure { get; set; }

        /// <summary>Holds the next run open until the test completes it (with a failure when it sets one).</summary>
        public TaskCompletionSource? Hold { get; set; }

        /// <summary>
        /// The call is recorded before a task is returned, so a test can wait on the number of
        /// calls while the reload is still open. A held run takes precedence over Failure.
        /// </summary>
        public override Task ExecuteAsync(bool updateViews)
        {
            Calls.Add(updateViews);
            if (Hold is { } hold)
            {
                // Cleared before it is handed out, so it holds one run; a later call completes at
                // once, or fails with Failure, unless the test sets a new one.
                Hold = null;
                return hold.Task;
            }
            return Failure != null ? Task.FromException(Failure) : Task.CompletedTask;
        }
    }

    /// <summary>
    /// Steps the host until the load has ended, so that the scene's objects are awake when a test
    /// goes on.
    /// </summary>
    private Scene Load(string name, LoadSceneMode mode)
    {
        var handle = _host.Runtime.Scenes.LoadSceneAsync(name, mode);
        _host.RunUntil(() => handle.IsDone, 5);
        return handle.Scene!;
    }

    /// <summary>The scene's input blocker, as the screens raise it while a reward is collected.</summary>
    private UIBlocker NewBlocker()
    {
        var obj = UIObject.Create("Blocker");
        var blocker = obj.AddComponent<UIBlocker>();
        // The canvas group is assigned by hand, before the object enters a scene, because no scene
        // data fills the field here.
        blocker._blockerCanvasGroup = obj.AddComponent<CanvasGroup>();
        _host.Runtime.Scenes.CreateScene("Blocker").Add(obj);
        return blocker;
    }

    /// <summary>Regains focus with the reload held open: the blocker must stay up until the reload has ended.</summary>
    private Task RegainFocusWhileTheBlockerIsUp(Run run, UIBlocker blocker, out TaskCompletionSource reload)
    {
        // The argument is not an on/off switch: after this call the blocker is up, as the
        // assertion below requires.
        blocker.ActivateBlocker(false);
        var hold = reload = new TaskCompletionSource();
        run.Reload.Hold = hold;
        // Taken first so that the helper can be used repeatedly: on the second regain it is 1 and
        // the wait is for the second call.
        int before = run.Reload.Calls.Count;
        // Started without waiting for it, since the task cannot end while the reload is held open.
        var regain = _host.Runtime.RunOnMainThread(() => run.State.NotifyOnApplicationFocusAsync(true));
        _host.RunUntil(() => run.Reload.Calls.Count == before + 1, 30);
        // Extra frames give a blocker that is lowered too early the time to show it.
        _host.Step(2);
        Assert.True(blocker.IsUIBlockerOn, "The blocker was lowered before the reload ended.");
        return regain;
    }

    /// <summary>
    /// Resolved anew on each read, so after a restart it gives the manager of the new container and
    /// not the old one.
    /// </summary>
    private ReloadGameManager Manager => _injector.ProjectContainer.Resolve<ReloadGameManager>();

    [Fact]
    public void A_soft_reload_tears_down_the_run_and_starts_again_from_bootstrap_alone()
    {
        var bootstrap = Load(ReloadGameManager.BootstrapSceneName, LoadSceneMode.Single);
        var lake = Load("Lake", LoadSceneMode.Additive);
        // Stops short of activation, which leaves a load pending for the teardown to cancel.
        var menu = _host.Runtime.Scenes.LoadSceneAsync("MenuV3", LoadSceneMode.Additive, activateOnLoad: false);
        _host.RunUntil(() => menu.Status == SceneLoadStatus.WaitingForActivation, 5);
        var first = _runs.Single();
        // Without this the later check that the state is no longer initialised would pass without
        // any teardown.
        first.State.Initialize();
        var oldBus = MessageManager.Instance;
        var heard = new List<string>();
        oldBus.RegisterListener(() => heard.Add("old listener"), "Cast");
        var manager = Manager;
        // The first start has already recorded "bootstrap started"; clearing leaves the steps of
        // the restart alone.
        _steps.Clear();

        _host.Run(() => manager.MakeFullReloadAsync());
        // The reload's task is not relied on to cover the new start, so the test also waits for
        // the second Run and its bootstrap step.
        _host.RunUntil(() => _runs.Count == 2 && _steps.Contains("bootstrap started"), 5);

        // The order is the rule: the hub closes while its container still exists, the container
        // goes before the surviving objects, and all of it precedes the new start.
        Assert.Equal(["hub disposed", "container disposed", "splash destroyed", "bootstrap started"], _steps);
        Assert.False(first.State.IsInitialized);
        Assert.Equal(1, first.Hub.Disposals);
        Assert.True(first.Clock.Stopped);
        Assert.NotSame(oldBus, MessageManager.Instance);
        // The listener was registered on the old bus, so a broadcast on the new one must not reach
        // it.
        MessageManager.Instance.BroadcastMessage("Cast");
        Assert.Empty(heard);
        Assert.True(menu.Task.IsCanceled);
        Assert.True(bootstrap.IsUnloaded);
        Assert.True(lake.IsUnloaded);
        Assert.Equal([ReloadGameManager.BootstrapSceneName], _host.Runtime.Scenes.LoadedScenes.Select(scene => scene.Name));
        // The name alone would also match a bootstrap scene that had been left loaded, so the
        // instance is compared too.
        Assert.NotSame(bootstrap, _host.Runtime.Scenes.LoadedScenes.Single());
        Assert.Single(_host.Runtime.Scenes.SurvivorScene.RootObjects, root => root.Name == "Splash");
        Assert.NotSame(manager, Manager);
        Assert.Equal(0, _runs[1].Hub.Disposals);
    }

    [Fact]
    public void Reloads_asked_for_while_one_runs_join_it_and_restart_the_game_once()
    {
        Load(ReloadGameManager.BootstrapSceneName, LoadSceneMode.Single);
        var manager = Manager;
        _steps.Clear();

        // All three requests are made in one main-thread call, so the second and third arrive
        // while the first is under way.
        _host.Run(() => Task.WhenAll(manager.MakeFullReloadAsync(), manager.MakeFullReloadAsync(), manager.MakeFullReloadAsync()));
        _host.RunUntil(() => _steps.Contains("bootstrap started"), 5);
        // A second restart would need further frames to appear, so a few are run before counting.
        _host.Step(3);

        Assert.Equal(1, _runs[0].Hub.Disposals);
        Assert.Equal(1, _steps.Count(step => step == "bootstrap started"));
        // One Run from the first load and one from the single restart.
        Assert.Equal(2, _runs.Count);
    }

    [Fact]
    public void Focus_loss_reports_a_pause_and_every_regain_reloads_all_player_data_then_lowers_the_blocker()
    {
        Load(ReloadGameManager.BootstrapSceneName, LoadSceneMode.Single);
        var run = _runs.Single();
        run.State.Initialize();
        var blocker = NewBlocker();

        _host.Run(() => run.State.NotifyOnApplicationFocusAsync(false));
        var (pause, userProperties) = Assert.Single(run.Analytics.Sent);
        Assert.Equal("on_application_pause", pause.EventName);
        Assert.Empty(pause.GetEventData());
        Assert.False(userProperties);
        Assert.Empty(run.Reload.Calls);

        // Two rounds show that a regain reloads each time, and not just after the first loss of
        // focus.
        for (int regain = 1; regain <= 2; regain++)
        {
            var focus = RegainFocusWhileTheBlockerIsUp(run, blocker, out var reload);
            reload.SetResult();
            _host.RunUntil(() => focus.IsCompleted, 30);
            Assert.False(blocker.IsUIBlockerOn, $"Regain {regain} left the blocker up.");
        }
        Assert.Equal([true, true], run.Reload.Calls);
        // Still the one pause event from the loss of focus: regaining it sends nothing.
        Assert.Single(run.Analytics.Sent);
    }

    [Fact]
    public void A_failed_focus_reload_lowers_the_blocker_and_faults_the_focus_task()
    {
        Load(ReloadGameManager.BootstrapSceneName, LoadSceneMode.Single);
        var run = _runs.Single();
        var manager = Manager;
        var blocker = NewBlocker();
        blocker.ActivateBlocker(false);
        var failure = new TimeoutException("StartGame");
        var hold = new TaskCompletionSource();
        run.Reload.Hold = hold;

        // Goes to the manager directly, as the state service has not been initialised in this
        // test.
        var focus = _host.Runtime.RunOnMainThread(() => manager.OnApplicationFocus(true));
        _host.RunUntil(() => run.Reload.Calls.Count == 1, 30);
        Assert.True(blocker.IsUIBlockerOn);
        hold.SetException(failure);
        _host.RunUntil(() => focus.IsCompleted, 30);

        // GetResult rethrows the task's own exception without wrapping it in an
        // AggregateException, so the very instance can be compared.
        Assert.Same(failure, Assert.Throws<TimeoutException>(() => focus.GetAwaiter().GetResult()));
        Assert.False(blocker.IsUIBlockerOn);
    }

    [Fact]
    public void A_failed_focus_reload_faults_the_focus_task_and_after_the_teardown_focus_reaches_nobody()
    {
        Load(ReloadGameManager.BootstrapSceneName, LoadSceneMode.Single);
        var run = _runs.Single();
        var manager = Manager;
        // Failure makes the reload return an already faulted task, where the test above faults one
        // that was pending.
        run.Reload.Failure = new TimeoutException("StartGame");

        Assert.Same(run.Reload.Failure, Assert.Throws<TimeoutException>(() => _host.Run(() => manager.OnApplicationFocus(true))));

        // Initialised so that the restart has something to tear down; the notifications below go
        // to this old state service.
        run.State.Initialize();
        _host.Run(() => manager.MakeFullReloadAsync());
        _host.Run(async () =>
        {
            await run.State.NotifyOnApplicationFocusAsync(false);
            await run.State.NotifyOnApplicationFocusAsync(true);
        });
        Assert.Empty(run.Analytics.Sent);
        // The one call is the direct one made before the restart, so neither notification added
        // another.
        Assert.Single(run.Reload.Calls);
    }
}
