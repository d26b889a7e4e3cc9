using Assets.Scripts.Configs.LocalGameData;
using BackendAPI.Domain.Entities;
using BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Services_Abstraction;
using Kavel.Repository.Client;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Backend.Logging;
using Tidecall.Client.Screens.Home;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Scenes;
using Tidecall.LocalBackend;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// The game booting headless from "Bootstrap" through the real client services against a local backend on
/// loopback. The backend can be stopped and started again on the same port. A watcher joins "MenuV3" whenever it
/// loads and counts each time the game's home screen comes on display; terms are accepted unless said otherwise.
/// </summary>
internal sealed class BootHarness : IAsyncDisposable
{
    private readonly string _root;
    private readonly string _backendData;
    private int _port;

    private readonly bool _ownsBackend;

    private readonly TimeProvider? _clock;

    private BootHarness(string root, BootHarness? samePlayerAs, TimeProvider? clock = null)
    {
        _clock = clock;
        _ownsBackend = samePlayerAs == null;
        _root = root;
        _backendData = Path.Combine(root, "backend");
        var clientRoot = Path.Combine(root, "client");
        if (samePlayerAs != null)
        {
            // The same installation's records (its device id above all) make the same player.
            Backend = samePlayerAs.Backend;
            _port = samePlayerAs._port;
            var preferences = ((Tidecall.Engine.Device.JsonFilePreferenceStore)samePlayerAs.Runtime.Preferences).FilePath;
            var copy = Path.Combine(clientRoot, Path.GetRelativePath(samePlayerAs._root + "/client", preferences));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(preferences, copy);
        }
        Host = new HeadlessHost(new HeadlessHostOptions { DataRoot = clientRoot, IsDevelopmentBuild = false, TimeProvider = clock ?? TimeProvider.System });
        var runtime = Host.Runtime;
        ArtContent.Register(runtime.Content);
        Injector = BootstrapScene.Register(runtime, new ClientPlatform
        {
            SignIn = resolver => ClientPlatform.Desktop(Configure).SignIn(resolver),
            CrashReports = resolver => ClientPlatform.Desktop().CrashReports(resolver),
            ClientInformation = _ => new Machine(),
            ConfigureFunctionsAddress = Configure,
        });
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
        runtime.Log.LineLogged += entry =>
        {
            lock (Lines)
            {
                Lines.Add($"{entry.Level}: {entry.Message}{(entry.Exception != null ? " | " + entry.Exception.GetType().Name + ": " + entry.Exception.Message : "")}");
                if (entry.Exception != null)
                {
                    // The whole failure (inner ones and every stack trace too), so that a test that finds one can say where it came from.
                    Failures.Add($"{entry.Level}: {entry.Message} | {entry.Exception}");
                }
            }
        };
    }

    /// <summary>The game's injector, whose project container holds the client's services.</summary>
    public SceneObjectInjector Injector { get; }

    /// <summary>Every line the engine logged, with the failure's type and message when there was one.</summary>
    public List<string> Lines { get; } = [];

    /// <summary>The full text (type, message and stack trace) of every failure the engine logged; guarded by <see cref="Lines"/>.</summary>
    public List<string> Failures { get; } = [];

    /// <summary>The full texts of the logged failures, one after the other, for an assertion's message.</summary>
    public string FailureReport()
    {
        lock (Lines)
        {
            return Failures.Count == 0 ? "No failure was logged." : string.Join("\n\n", Failures);
        }
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public LocalBackendHost? Backend { get; private set; }

    /// <summary>How many times the home screen came on display with the menu scene whole, and on which tab last.</summary>
    public int HomeRequests { get; private set; }

    public int HomeTab { get; private set; } = -1;

    /// <summary>How many times "Bootstrap" was loaded: once per boot and once per full reload.</summary>
    public int BootstrapLoads { get; private set; }

    /// <summary>The splash's widget of the given type, once the splash exists.</summary>
    public T? Popup<T>(string? name = null) where T : Tidecall.Engine.Component =>
        Splash?.GameObject.GetComponentsInChildren<T>(includeInactive: true).FirstOrDefault(popup => name == null || popup.Name == name);

    /// <summary>Whether the splash's widget of the given type (and name) is visible or showing.</summary>
    public bool IsShown<T>(string? name = null) where T : ViewComponent => Popup<T>(name) is { } popup && popup.IsVisible();

    /// <summary>A second installation of the same player as <paramref name="other"/>, on its backend, reading <paramref name="clock"/> when given.</summary>
    public static BootHarness SamePlayerAs(BootHarness other, TimeProvider? clock = null) =>
        new(Path.Combine(Path.GetTempPath(), "tidecall-boot", Guid.NewGuid().ToString("N")), other, clock);

    /// <summary>
    /// A fresh installation; with <paramref name="clock"/>, the game and its backend both read that clock, with
    /// <paramref name="backendClock"/> only the backend reads it.
    /// </summary>
    public static Task<BootHarness> StartAsync(bool startBackend = true, TimeProvider? clock = null, TimeProvider? backendClock = null)
    {
        IsolateTheTestsFlow();
        return StartFreshAsync(startBackend, clock, backendClock);
    }

    private static readonly AsyncLocal<bool> s_isolated = new();

    /// <summary>
    /// The game's message bus and audio facade are process-wide, and the tests' games run side by side in one
    /// process: each test gets a bus and a facade of its own, shared by the games it starts (its frames run in its
    /// flow). Set here, in a method that is not asynchronous, so that the test's own flow keeps them.
    /// </summary>
    private static void IsolateTheTestsFlow()
    {
        if (s_isolated.Value)
        {
            return;
        }
        s_isolated.Value = true;
        InGameMessages.MessageManager.UseIsolatedBus();
        Helpers.Audio.AudioManager.UseIsolatedState();
    }

    private static async Task<BootHarness> StartFreshAsync(bool startBackend, TimeProvider? clock, TimeProvider? backendClock)
    {
        var harness = new BootHarness(Path.Combine(Path.GetTempPath(), "tidecall-boot", Guid.NewGuid().ToString("N")), null, clock) { BackendClock = backendClock ?? clock };
        if (startBackend)
        {
            await harness.StartBackendAsync();
        }
        else
        {
            // A port nobody listens on yet, kept for a backend started later.
            harness._port = FreePort();
        }
        return harness;
    }

    /// <summary>The backend's clock; the system's unless a test gives its own.</summary>
    public TimeProvider? BackendClock { get; private init; }

    public async Task StartBackendAsync()
    {
        Backend = await LocalBackendHost.StartAsync(new LocalBackendOptions
        {
            DataFolder = _backendData,
            ContentFolder = Runtime.Content.ContentRoot,
            Port = _port,
        }, configureServices: null, timeProvider: BackendClock);
        _port = Backend.BaseAddress.Port;
    }

    public async Task StopBackendAsync()
    {
        if (Backend != null)
        {
            await Backend.DisposeAsync();
            Backend = null;
        }
    }

    public void Boot() => BootstrapScene.Boot(Runtime);

    /// <summary>Waits for the terms popup and presses its Accept button, as a player on a first launch does.</summary>
    public void AcceptTerms()
    {
        RunUntil(() => IsShown<PrivacyPolicyViewComponent>());
        Popup<PrivacyPolicyViewComponent>()!._okButton!.Raise(Tidecall.Engine.UIKit.ButtonBehaviourType.PointerClick);
    }

    /// <summary>Boots, accepts the terms and waits until the router has opened the home screen (the menu scene whole, see <see cref="HomeRequests"/>).</summary>
    public void BootToHome(double seconds = 30)
    {
        Boot();
        AcceptTerms();
        RunUntil(() => HomeRequests > 0, seconds);
    }

    /// <summary>The menu scene, when loaded, has built every screen it builds after its first one.</summary>
    public bool MenuIsWhole => Runtime.FindFirstObjectByType<Tidecall.Client.App.MenuScreensBuiltLater>() is not { IsWhole: false };

    /// <summary>The live splash, once "Bootstrap" has been built.</summary>
    public SplashScreenView? Splash =>
        Runtime.FindFirstObjectByType<SplashScreenView>(includeInactive: true) is { IsDestroyed: false } splash ? splash : null;

    /// <summary>
    /// Steps frames until the condition holds; on a time-out the failure carries the last lines of the log and, when
    /// given, what <paramref name="describe"/> says of the game's state at that moment.
    /// </summary>
    public void RunUntil(Func<bool> condition, double seconds = 30, Func<string>? describe = null)
    {
        try
        {
            Host.RunUntil(condition, seconds);
        }
        catch (TimeoutException timeout)
        {
            List<string> last;
            lock (Lines)
            {
                last = Lines.TakeLast(30).ToList();
            }
            var state = describe is null ? "" : " State: " + describe() + ".";
            throw new TimeoutException(timeout.Message + state + " The log ended with:\n" + string.Join("\n", last), timeout);
        }
    }

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        if (_ownsBackend)
        {
            await StopBackendAsync();
        }
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Ends this game and its backend and lays what they stored under <paramref name="dataRoot"/> as the desktop
    /// program keeps it there: the preferences (the device id, the accepted terms) and the backend's folder.
    /// </summary>
    public async Task HandOverToDesktopAsync(string dataRoot)
    {
        var preferences = ((Tidecall.Engine.Device.JsonFilePreferenceStore)Runtime.Preferences).FilePath;
        Host.Dispose();
        await StopBackendAsync();
        var paths = new Tidecall.Engine.Device.DataPaths(dataRoot);
        foreach (var file in Directory.EnumerateFiles(Path.GetDirectoryName(preferences)!))
        {
            File.Copy(file, Path.Combine(paths.Preferences, Path.GetFileName(file)));
        }
        foreach (var file in Directory.EnumerateFiles(_backendData, "*", SearchOption.AllDirectories).Where(file => !file.EndsWith(".lock", StringComparison.Ordinal)))
        {
            var copy = Path.Combine(dataRoot, "backend", Path.GetRelativePath(_backendData, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    private FunctionsAddressMapping Configure(FunctionsAddressMapping mapping, BackendAPI.Infrastructure.EnvironmentConfiguration environment) =>
        mapping.WithEnvironment(environment.Environment, $"http://127.0.0.1:{_port}/", Backend?.FunctionKey ?? "no-backend-yet");

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name == BootstrapScene.SceneName)
        {
            BootstrapLoads++;
        }
        if (scene.Name != GameSceneManager.MenuSceneName)
        {
            return;
        }
        var watch = new GameObject("HomeScreenWatch");
        watch.AddComponent<HomeScreenWatch>().Harness = this;
        scene.Add(watch);
    }

    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    private sealed class Machine : IClientInformationProvider
    {
        public ClientInfo GetClientInfo() => new() { Platform = "Desktop", AppVersion = "1.0.0" };
    }

    /// <summary>The home screen of the menu scene, once it is built.</summary>
    public HomeScreenView? Home =>
        Runtime.FindFirstObjectByType<HomeScreenView>(includeInactive: true) is { IsDestroyed: false } home ? home : null;

    /// <summary>
    /// Counts the frames at which the game's home screen turns from hidden to on display with the menu scene whole (its
    /// screens built after the first one there too), so that a test that goes on from there finds each screen in the scene.
    /// </summary>
    internal sealed class HomeScreenWatch : Behaviour
    {
        private bool _wasVisible;

        public BootHarness? Harness { get; set; }

        protected override void Update()
        {
            var home = GameObject.Scene?.RootObjects.Select(root => root.GetComponentInChildren<HomeScreenView>(includeInactive: true))
                .FirstOrDefault(found => found != null);
            bool visible = home != null && home.IsVisible() && Harness is { MenuIsWhole: true };
            if (visible && !_wasVisible && Harness != null)
            {
                Harness.HomeRequests++;
                Harness.HomeTab = home!.GetActiveTabIndex();
            }
            _wasVisible = visible;
        }
    }
}
