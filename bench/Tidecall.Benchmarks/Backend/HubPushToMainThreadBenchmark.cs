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
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Services.Serialization;
using SharedContracts.Messaging;
using SharedContracts.Requests;
using SharedContracts.Responses;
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
        var logger = new Quiet();
        var environment = EnvironmentConfiguration.LoadConfiguration(runtime.Content);
        var mapping = FunctionsAddressMapping.Load(runtime.Content, environment.FunctionsAddressMappingAssetName!)
            .WithEnvironment(environment.Environment, _backend.BaseAddress.ToString(), _backend.FunctionKey);
        var overrides = new AddressOverrideService(runtime.Preferences, logger, runtime.Application);
        var auth = new LocalAuthInstance(new HttpClient(), () => SignInEndpoint.Of(mapping, environment, overrides), runtime.Preferences, TimeProvider.System);
        var context = new HostedFunctionContext(mapping, environment, new AuthIdTokenHandler(auth), logger,
            new ClientInformationService(new DesktopClientInformationProvider(runtime.Application)),
            new HttpClientWrapper(logger, new HttpClient(), new SerializationService()), overrides);
        var state = new EngineApplicationStateService(logger);
        var functions = new CloudFunctionService(context, new ViewManager(logger, new Keys(), runtime), state, logger,
            new ReloadGameManager(null!, null!, state, null!, runtime), runtime.Application);
        var signIn = _host.Run(() => functions.ExecuteFunctionAsync<GetCustomTokenFromDeviceIdRequest, GetCustomTokenFromDeviceIdResponse>(
            CloudApiEndpoints.GetCustomTokenFromDeviceId, new GetCustomTokenFromDeviceIdRequest("benchmark-device")));
        _host.Run(() => auth.SignInWithCustomTokenAsync(signIn.CustomToken!));
        _player = signIn.UserId;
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
