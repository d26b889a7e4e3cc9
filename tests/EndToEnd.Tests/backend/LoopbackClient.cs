using Assets.Scripts.BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Domain.Entities;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure;
using BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Infrastructure.Http;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using Kavel.Localization.Runtime;
using Kavel.Services.Serialization;
using Tidecall.Client.Backend.Auth;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.LocalBackend;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.Backend;

/// <summary>The client's cloud-function stack as the installers will build it, pointed at a running local backend.</summary>
internal static class LoopbackClient
{
    public static CloudFunctionService Create(
        HeadlessHost host,
        LocalBackendHost backend,
        RecordingLogger logger,
        IAuthInstance auth,
        IApplicationStateService state,
        List<string> steps,
        string appVersion = "1.0.0",
        params string[] extraFunctions)
    {
        var runtime = host.Runtime;
        var environment = EnvironmentConfiguration.LoadConfiguration(runtime.Content);
        var shipped = FunctionsAddressMapping.Load(runtime.Content, environment.FunctionsAddressMappingAssetName!);
        var mapping = shipped.WithEnvironment(environment.Environment, backend.BaseAddress.ToString(), backend.FunctionKey);
        mapping.Functions = [.. mapping.Functions, .. extraFunctions.Select(name => new FunctionAdressMapping { FunctionName = name, Version = 4 })];
        var context = new HostedFunctionContext(mapping, environment, new AuthIdTokenHandler(auth), logger,
            new ClientInformationService(new FixedVersion(appVersion)),
            new HttpClientWrapper(logger, new HttpClient(), new SerializationService()),
            new AddressOverrideService(runtime.Preferences, logger, runtime.Application));
        return new CloudFunctionService(context, new Popups(runtime, steps), state, logger, new Reload(state, runtime, steps), runtime.Application);
    }

    private sealed class FixedVersion(string appVersion) : IClientInformationProvider
    {
        private readonly ClientInfo _info = new() { Platform = "Desktop", AppVersion = appVersion };

        public ClientInfo GetClientInfo() => _info;
    }

    private sealed class Keys : ILocalizationManager
    {
        public string GetTranslationForLanguage(string localizationKey, string languageCode) => localizationKey;

        public string GetTranslation(string localizationKey) => localizationKey;

        public void ChangeLanguage(string languageCode) { }
    }

    private sealed class Popups(EngineRuntime runtime, List<string> steps) : ViewManager(new RecordingLogger(), new Keys(), runtime)
    {
        public override Task<bool> ConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey,
            string? confirmButtonLocalizationKey = null, string? declineButtonLocalizationKey = null, ConfirmPopupStyle style = ConfirmPopupStyle.Default)
        {
            steps.Add("popup " + headerLocalizationKey);
            return Task.FromResult(true);
        }
    }

    private sealed class Reload(IApplicationStateService state, EngineRuntime runtime, List<string> steps) : ReloadGameManager(state, runtime)
    {
        public override Task MakeFullReloadAsync()
        {
            steps.Add("reload");
            return Task.CompletedTask;
        }
    }
}

/// <summary>Keeps every log line; exceptions by their type name.</summary>
internal sealed class RecordingLogger : ILogger
{
    private readonly List<string> _lines = [];

    public List<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    public void Log(string message) => Add(message);

    public void LogWarning(string message) => Add(message);

    public void LogError(string message) => Add(message);

    public void LogHandledException(Exception exception) => Add(exception.GetType().Name);

    public void LogUnhandledException(Exception exception) => Add(exception.GetType().Name);

    private void Add(string line)
    {
        lock (_lines)
        {
            _lines.Add(line);
        }
    }
}

/// <summary>Nobody is signed in: calls go without a bearer token.</summary>
internal sealed class NobodySignedIn : IAuthInstance
{
    public IAuthUser? CurrentUser => null;
}

/// <summary>A player signed in with an ID token the backend issued.</summary>
internal sealed class SignedInPlayer(Guid playerId, string idToken) : IAuthInstance, IAuthUser
{
    public IAuthUser? CurrentUser => this;

    public string UserId => playerId.ToString("D");

    public Task<string> GetIdTokenAsync(bool forceRefresh) => Task.FromResult(idToken);
}

/// <summary>The application-state service with its observers, which a test notifies by hand.</summary>
internal sealed class ApplicationState : IApplicationStateService
{
    private readonly List<IApplicationFocusObserver> _focus = [];
    private readonly List<IApplicationQuitObserver> _quit = [];

    public bool IsInitialized { get; private set; }

    public void AddApplicationPauseObserver(IApplicationPauseObserver observer) { }

    public void RemoveApplicationPauseObserver(IApplicationPauseObserver observer) { }

    public void AddApplicationFocusObserver(IApplicationFocusObserver observer) => _focus.Add(observer);

    public void RemoveApplicationFocusObserver(IApplicationFocusObserver observer) => _focus.Remove(observer);

    public void AddApplicationQuitObserver(IApplicationQuitObserver observer) => _quit.Add(observer);

    public void RemoveApplicationQuitObserver(IApplicationQuitObserver observer) => _quit.Remove(observer);

    public Task NotifyOnApplicationPauseAsync(bool pauseStatus) => Task.CompletedTask;

    public async Task NotifyOnApplicationFocusAsync(bool hasFocus)
    {
        foreach (var observer in _focus.ToList())
        {
            await observer.OnApplicationFocus(hasFocus);
        }
    }

    public async Task NotifyOnApplicationQuitAsync()
    {
        foreach (var observer in _quit.ToList())
        {
            await observer.OnApplicationQuit();
        }
    }

    public void Initialize() => IsInitialized = true;

    public void Reset() => IsInitialized = false;
}
