using Assets.Scripts.BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Domain.Entities;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Infrastructure.Http;
using BackendAPI.Infrastructure.HubCloudMessage;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using BenchmarkDotNet.Attributes;
using Kavel.Localization.Runtime;
using Kavel.Services.Serialization;
using SharedContracts.Messaging;
using Tidecall.Client.Backend.Auth;
using Tidecall.Engine.Hosting;
using Tidecall.LocalBackend;
using UI.MVVM;

namespace Tidecall.Benchmarks.Backend;

/// <summary>
/// One message pushed by the local backend on "channel_newNotification" until its listener has run on the
/// client's main thread: the hub's send, the web socket on loopback, the hub client's reading, the post to
/// the main thread and the frame that runs it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HubPushToMainThreadBenchmark
{
    private readonly CloudMessageNewNotification _message = new("Benchmark");
    private HeadlessHost _host = null!;
    private LocalBackendHost _backend = null!;
    private HubMessageService _hub = null!;
    private string _dataFolder = null!;
    private Guid _player;
    private int _received;

    private sealed class Quiet : ILogger
    {
        public void Log(string message) { }

        public void LogWarning(string message) { }

        public void LogError(string message) { }

        public void LogHandledException(Exception exception) { }

        public void LogUnhandledException(Exception exception) { }
    }

    private sealed class SignedIn(Guid playerId, string idToken) : IAuthInstance, IAuthUser
    {
        public IAuthUser? CurrentUser => this;

        public string UserId => playerId.ToString("D");

        public Task<string> GetIdTokenAsync(bool forceRefresh) => Task.FromResult(idToken);
    }

    private sealed class Started : IApplicationStateService
    {
        public bool IsInitialized => true;

        public void AddApplicationPauseObserver(IApplicationPauseObserver observer) { }

        public void RemoveApplicationPauseObserver(IApplicationPauseObserver observer) { }

        public void AddApplicationFocusObserver(IApplicationFocusObserver observer) { }

        public void RemoveApplicationFocusObserver(IApplicationFocusObserver observer) { }

        public void AddApplicationQuitObserver(IApplicationQuitObserver observer) { }

        public void RemoveApplicationQuitObserver(IApplicationQuitObserver observer) { }

        public Task NotifyOnApplicationPauseAsync(bool pauseStatus) => Task.CompletedTask;

        public Task NotifyOnApplicationFocusAsync(bool hasFocus) => Task.CompletedTask;

        public Task NotifyOnApplicationQuitAsync() => Task.CompletedTask;

        public void Initialize() { }

        public void Reset() { }
    }

    private sealed class Keys : ILocalizationManager
    {
        public string GetTranslationForLanguage(string localizationKey, string languageCode) => localizationKey;

        public string GetTranslation(string localizationKey) => localizationKey;

        public void ChangeLanguage(string languageCode) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _dataFolder = Path.Combine(Path.GetTempPath(), "tidecall-bench", Guid.NewGuid().ToString("N"));
        var runtime = _host.Runtime;
        _backend = LocalBackendHost.StartAsync(new LocalBackendOptions { DataFolder = _dataFolder, ContentFolder = runtime.Content.ContentRoot })
            .GetAwaiter().GetResult();
        _player = _backend.Players.FindOrCreateByDeviceId("benchmark-device").PlayerId;
        var logger = new Quiet();
        var environment = EnvironmentConfiguration.LoadConfiguration(runtime.Content);
        var mapping = FunctionsAddressMapping.Load(runtime.Content, environment.FunctionsAddressMappingAssetName!)
            .WithEnvironment(environment.Environment, _backend.BaseAddress.ToString(), _backend.FunctionKey);
        var signedIn = new SignedIn(_player, _backend.Tokens.Issue(_player, TimeSpan.FromHours(1)));
        var context = new HostedFunctionContext(mapping, environment, new AuthIdTokenHandler(signedIn), logger,
            new ClientInformationService(new DesktopClientInformationProvider(runtime.Application)),
            new HttpClientWrapper(logger, new HttpClient(), new SerializationService()),
            new AddressOverrideService(runtime.Preferences, logger, runtime.Application));
        var state = new Started();
        var functions = new CloudFunctionService(context, new ViewManager(logger, new Keys(), runtime), state, logger,
            new ReloadGameManager(state, runtime), runtime.Application);
        _hub = new HubMessageService(functions, state, logger, runtime);
        _hub.Subscribe<CloudMessageNewNotification>(Channels.NEW_NOTIFICATION, _ => _received++);
        _host.Run(() => _hub.InitAsync(null));
        _host.RunUntil(() => _hub.ConnectionInfoTask.IsCompleted);
        PushToMainThread();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Run(() => _hub.DisposeAsync().AsTask());
        _backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _host.Dispose();
        Directory.Delete(_dataFolder, recursive: true);
    }

    [Benchmark]
    public void PushToMainThread()
    {
        var expected = _received + 1;
        _backend.Hub.SendToPlayerAsync(_player, Channels.NEW_NOTIFICATION, _message).GetAwaiter().GetResult();
        _host.RunUntil(() => _received == expected);
    }
}
