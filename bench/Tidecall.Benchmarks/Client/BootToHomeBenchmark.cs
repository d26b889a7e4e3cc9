using BenchmarkDotNet.Attributes;
using BackendAPI.Domain.Entities;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Services_Abstraction;
using Tidecall.Client.App;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Art;
using Tidecall.Client.Screens.Home;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Scenes;
using Tidecall.Engine.UIKit;
using Tidecall.LocalBackend;
using UI.MVVM;

namespace Tidecall.Benchmarks.Client;

/// <summary>
/// The whole start-up, headless against the local backend on loopback: from loading "Bootstrap" (the container,
/// the splash, sign-in, the three start requests, the hub, the records) to the router's request for the home
/// screen. The terms are accepted as soon as they are asked for; every iteration is a new installation.
/// </summary>
[MedianColumn]
public class BootToHomeBenchmark
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tidecall-bench-boot", Guid.NewGuid().ToString("N"));
    private LocalBackendHost _backend = null!;
    private HeadlessHost _host = null!;
    private int _iteration;

    /// <summary>Set when the router opened the home screen of the current iteration.</summary>
    internal static bool HomeRequested { get; set; }

    [GlobalSetup]
    public void StartBackend() => _backend = LocalBackendHost.StartAsync(new LocalBackendOptions
    {
        DataFolder = Path.Combine(_root, "backend"),
        ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
    }).GetAwaiter().GetResult();

    [GlobalCleanup]
    public void StopBackend()
    {
        _backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_root, recursive: true);
    }

    [IterationSetup]
    public void NewInstallation()
    {
        HomeRequested = false;
        _host = new HeadlessHost(new HeadlessHostOptions { DataRoot = Path.Combine(_root, "client" + _iteration++), IsDevelopmentBuild = false });
        var runtime = _host.Runtime;
        ArtContent.Register(runtime.Content);
        FunctionsAddressMapping Configure(FunctionsAddressMapping mapping, EnvironmentConfiguration environment) =>
            mapping.WithEnvironment(environment.Environment, _backend.BaseAddress.ToString(), _backend.FunctionKey);
        BootstrapScene.Register(runtime, ClientPlatform.Desktop(Configure) with { ClientInformation = _ => new Machine() });
        runtime.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == GameSceneManager.MenuSceneName)
            {
                var home = new GameObject("StandInHomeScreen");
                home.AddComponent<StandInHomeScreen>();
                scene.Add(home);
            }
        };
    }

    [IterationCleanup]
    public void Close() => _host.Dispose();

    [Benchmark]
    public void BootToHomeRequest()
    {
        var runtime = _host.Runtime;
        BootstrapScene.Boot(runtime);
        bool accepted = false;
        _host.RunUntil(() =>
        {
            if (!accepted && runtime.FindFirstObjectByType<PrivacyPolicyViewComponent>(includeInactive: true) is { } terms && terms.IsVisible())
            {
                terms._okButton!.Raise(ButtonBehaviourType.PointerClick);
                accepted = true;
            }
            return HomeRequested;
        }, timeoutSeconds: 30);
    }

    private sealed class Machine : IClientInformationProvider
    {
        public ClientInfo GetClientInfo() => new() { Platform = "Desktop", AppVersion = "1.0.0" };
    }

    /// <summary>Stands in for the home screen: registers with the router and notes that it was opened.</summary>
    private sealed class StandInHomeScreen : Behaviour, IHomeScreenView
    {
        private ViewManager _router = null!;
        private bool _visible;

        public void Construct(ViewManager router) => _router = router;

        protected override void Start() => _router.RegisterView<IHomeScreenView>(this);

        public ObjectContext? LocalContext => null;

        public bool IsVisible() => _visible;

        public void SetActiveTab(int tabIndex)
        {
        }

        public int GetActiveTabIndex() => 0;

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

        private void Open()
        {
            _visible = true;
            HomeRequested = true;
        }
    }
}
