using Assets.Scripts.BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Domain.Entities;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Infrastructure.Http;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using Kavel.Actions;
using Kavel.Localization.Runtime;
using Kavel.Services.Serialization;
using Microsoft.Extensions.DependencyInjection;
using SharedContracts.DTOs.VirtualItems;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Backend.Auth;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.LocalBackend;
using Tidecall.LocalBackend.Functions;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.Backend;

/// <summary>The client's call path against the real local backend on loopback.</summary>
public sealed class CloudFunctionsOverLoopbackTests : IAsyncLifetime
{
    private const string SlowFunctionName = "SlowForTest";

    private readonly HeadlessHost _host = new();
    private readonly string _backendData = Path.Combine(Path.GetTempPath(), "tidecall-e2e", Guid.NewGuid().ToString("N"));
    private readonly Logger _logger = new();
    private readonly List<string> _steps = [];
    private readonly State _state = new();
    private LocalBackendHost _backend = null!;

    private sealed class Logger : ILogger
    {
        public List<string> Lines { get; } = [];

        public void Log(string message) => Lines.Add(message);

        public void LogWarning(string message) => Lines.Add(message);

        public void LogError(string message) => Lines.Add(message);

        public void LogHandledException(Exception exception) => Lines.Add(exception.GetType().Name);

        public void LogUnhandledException(Exception exception) => Lines.Add(exception.GetType().Name);
    }

    private sealed class Slow : CloudFunction<NegotiateRequest, NegotiateResponse>
    {
        public override string Name => SlowFunctionName;

        public override bool RequiresPlayer => false;

        protected override async Task<NegotiateResponse> ExecuteAsync(NegotiateRequest request, FunctionCall call, CancellationToken cancellation)
        {
            await Task.Delay(TimeSpan.FromSeconds(3), cancellation);
            return new NegotiateResponse("late", null);
        }
    }

    private sealed class Version(string appVersion) : IClientInformationProvider
    {
        private readonly ClientInfo _info = new() { Platform = "Desktop", AppVersion = appVersion };

        public ClientInfo GetClientInfo() => _info;
    }

    private sealed class State : IApplicationStateService
    {
        public bool IsInitialized { get; private set; }

        public void AddApplicationPauseObserver(IApplicationPauseObserver observer) { }

        public void RemoveApplicationPauseObserver(IApplicationPauseObserver observer) { }

        public void AddApplicationFocusObserver(IApplicationFocusObserver observer) { }

        public void RemoveApplicationFocusObserver(IApplicationFocusObserver observer) { }

        public void AddApplicationQuitObserver(IApplicationQuitObserver observer) { }

        public void RemoveApplicationQuitObserver(IApplicationQuitObserver observer) { }

        public Task NotifyOnApplicationPauseAsync(bool pauseStatus) => Task.CompletedTask;

        public Task NotifyOnApplicationFocusAsync(bool hasFocus) => Task.CompletedTask;

        public Task NotifyOnApplicationQuitAsync() => Task.CompletedTask;

        public void Initialize() => IsInitialized = true;

        public void Reset() => IsInitialized = false;
    }

    private sealed class Keys : ILocalizationManager
    {
        public string GetTranslationForLanguage(string localizationKey, string languageCode) => localizationKey;

        public string GetTranslation(string localizationKey) => localizationKey;

        public void ChangeLanguage(string languageCode) { }
    }

    private sealed class Popups(EngineRuntime runtime, List<string> steps) : ViewManager(new Logger(), new Keys(), runtime)
    {
        public override Task<bool> ConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey,
            string? confirmButtonLocalizationKey = null, string? declineButtonLocalizationKey = null, ConfirmPopupStyle style = ConfirmPopupStyle.Default)
        {
            steps.Add("popup " + headerLocalizationKey);
            return Task.FromResult(true);
        }
    }

    private sealed class Reload(IApplicationStateService state, EngineRuntime runtime, List<string> steps)
        : ReloadGameManager(null!, null!, state, null!, runtime)
    {
        public override Task MakeFullReloadAsync()
        {
            steps.Add("reload");
            return Task.CompletedTask;
        }
    }

    public async Task InitializeAsync() =>
        _backend = await LocalBackendHost.StartAsync(
            new LocalBackendOptions { DataFolder = _backendData, ContentFolder = _host.Runtime.Content.ContentRoot },
            services => services.AddSingleton<ICloudFunction, Slow>(), timeProvider: null);

    public async Task DisposeAsync()
    {
        await _backend.DisposeAsync();
        _host.Dispose();
        Directory.Delete(_backendData, recursive: true);
    }

    /// <summary>The client's stack as the installers will build it, pointed at the running backend.</summary>
    private CloudFunctionService Client(string appVersion = "1.0.0")
    {
        var runtime = _host.Runtime;
        var environment = EnvironmentConfiguration.LoadConfiguration(runtime.Content);
        var shipped = FunctionsAddressMapping.Load(runtime.Content, environment.FunctionsAddressMappingAssetName!);
        var mapping = shipped.WithEnvironment(environment.Environment, _backend.BaseAddress.ToString(), _backend.FunctionKey);
        mapping.Functions = [.. mapping.Functions, new FunctionAdressMapping { FunctionName = SlowFunctionName, Version = 4 }];
        var context = new HostedFunctionContext(mapping, environment, new AuthIdTokenHandler(new LocalAuthInstance(new HttpClient(), () => null, runtime.Preferences, TimeProvider.System)), _logger,
            new ClientInformationService(new Version(appVersion)),
            new HttpClientWrapper(_logger, new HttpClient(), new SerializationService()),
            new AddressOverrideService(runtime.Preferences, _logger, runtime.Application));
        return new CloudFunctionService(context, new Popups(runtime, _steps), _state, _logger, new Reload(_state, runtime, _steps), runtime.Application);
    }

    [Fact]
    public void GetAnonymousData_makes_a_round_trip_with_the_whole_configuration()
    {
        var client = Client();
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        var data = _host.Run(() => client.ExecuteFunctionAsync<GetAnonymousDataRequest, GetAnonymousDataResponse>(
            CloudApiEndpoints.GetAnonymousData, new GetAnonymousDataRequest("Desktop", "1.0.0")));

        Assert.InRange(data.ServerTime, before - 1000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1000);
        Assert.Equal(4, data.Regions.Count);
        Assert.Equal(36, data.VirtualItems.OfType<VirtualItemFishDto>().Count());
        Assert.Equal("mainStore", data.MainStore.Name);
        Assert.Equal(29, data.PlayerLevelUpConfig.Count);
        Assert.NotEmpty(data.LiveOps);
        Assert.Contains("Executing GetAnonymousData", _logger.Lines);
        Assert.DoesNotContain(_logger.Lines, line => line.Contains(_backend.FunctionKey));
    }

    [Fact]
    public void An_outdated_client_is_forced_to_update_once_the_game_has_started()
    {
        var outdated = Client(appVersion: "0.9.0");
        var request = new GetAnonymousDataRequest("Desktop", "0.9.0");

        _host.Run(() => Assert.ThrowsAsync<UpdateRequiredException>(() =>
            outdated.ExecuteFunctionAsync<GetAnonymousDataRequest, GetAnonymousDataResponse>(CloudApiEndpoints.GetAnonymousData, request)));
        Assert.Empty(_steps);

        _state.Initialize();
        _host.Run(() => Assert.ThrowsAsync<UpdateRequiredException>(() =>
            outdated.ExecuteFunctionAsync<GetAnonymousDataRequest, GetAnonymousDataResponse>(CloudApiEndpoints.GetAnonymousData, request)));
        Assert.Equal(["popup Update_Required", "reload"], _steps);
    }

    [Fact]
    public void A_call_that_outlasts_its_time_limit_fails_with_the_function_name()
    {
        var client = Client();

        var failure = _host.Run(() => Assert.ThrowsAsync<TimeoutException>(() =>
            client.ExecuteFunctionAsync<NegotiateRequest, NegotiateResponse>(SlowFunctionName, new NegotiateRequest(), timeoutInSeconds: 1)));

        Assert.Equal(SlowFunctionName, failure.Message);
    }
}
