using Assets.Scripts.BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Domain.Entities;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Infrastructure.Http;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using BenchmarkDotNet.Attributes;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Services.Serialization;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Backend.Auth;
using Tidecall.Engine.Hosting;
using Tidecall.LocalBackend;
using UI.MVVM;

namespace Tidecall.Benchmarks.Backend;

/// <summary>
/// One "GetAnonymousData" call through the client's whole call path (cloud-function service, hosted context,
/// HTTP wrapper, gzip decoding) against the local backend on loopback, both in this process.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GetAnonymousDataRoundTripBenchmark
{
    private HeadlessHost _host = null!;
    private LocalBackendHost _backend = null!;
    private CloudFunctionService _client = null!;
    private string _dataFolder = null!;
    private readonly GetAnonymousDataRequest _request = new("Desktop", "1.0.0");

    private sealed class Quiet : ILogger
    {
        public void Log(string message) { }

        public void LogWarning(string message) { }

        public void LogError(string message) { }

        public void LogHandledException(Exception exception) { }

        public void LogUnhandledException(Exception exception) { }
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
        var logger = new Quiet();
        var environment = EnvironmentConfiguration.LoadConfiguration(runtime.Content);
        var mapping = FunctionsAddressMapping.Load(runtime.Content, environment.FunctionsAddressMappingAssetName!)
            .WithEnvironment(environment.Environment, _backend.BaseAddress.ToString(), _backend.FunctionKey);
        var context = new HostedFunctionContext(mapping, environment, new AuthIdTokenHandler(new LocalAuthInstance(new HttpClient(), () => null, runtime.Preferences, TimeProvider.System)), logger,
            new ClientInformationService(new DesktopClientInformationProvider(runtime.Application)),
            new HttpClientWrapper(logger, new HttpClient(), new SerializationService()),
            new AddressOverrideService(runtime.Preferences, logger, runtime.Application));
        var state = new Started();
        _client = new CloudFunctionService(context, new ViewManager(logger, new Keys(), runtime), state, logger,
            new ReloadGameManager(null!, null!, state, null!, runtime), runtime.Application);
        GetAnonymousData().GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _host.Dispose();
        Directory.Delete(_dataFolder, recursive: true);
    }

    [Benchmark]
    public Task<GetAnonymousDataResponse> GetAnonymousData() =>
        _client.ExecuteFunctionAsync<GetAnonymousDataRequest, GetAnonymousDataResponse>(CloudApiEndpoints.GetAnonymousData, _request);
}
