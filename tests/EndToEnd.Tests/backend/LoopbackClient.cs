/*
 * Builds the client's cloud-function stack against a local backend for the end-to-end tests. The
 * constructor reads the shipped configuration from the host, redirects the function addresses to
 * the backend, and ties the sign-in client and the function service together through one token
 * handler. SignInAsync comes before calls that need a player: it fetches a custom token through
 * Functions and exchanges it in Auth. Popups and restarts are replaced by stubs that write to the
 * caller's step list, and RecordingLogger keeps log lines for assertions.
 */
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
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Backend.Auth;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.LocalBackend;
using UI.MVVM;

namespace Tidecall.EndToEnd.Tests.Backend;

/// <summary>
/// The client's cloud-function stack as the installers will build it, with the desktop's sign-in client,
/// pointed at a running local backend. Nobody is signed in until <see cref="SignInAsync"/>.
/// </summary>
internal sealed class LoopbackClient
{
    public LoopbackClient(
        HeadlessHost host,
        LocalBackendHost backend,
        RecordingLogger logger,
        IApplicationStateService state,
        List<string> steps,
        string appVersion = "1.0.0",
        params string[] extraFunctions)
    {
        var runtime = host.Runtime;
        var environment = EnvironmentConfiguration.LoadConfiguration(runtime.Content);
        var shipped = FunctionsAddressMapping.Load(runtime.Content, environment.FunctionsAddressMappingAssetName!);
        // Pairs the shipped function list with the running backend's address and key, so requests
        // built from this mapping go to loopback.
        var mapping = shipped.WithEnvironment(environment.Environment, backend.BaseAddress.ToString(), backend.FunctionKey);
        // Appended to the mapping returned above, which is the one the context receives; with no
        // extra names the list keeps just its shipped entries.
        mapping.Functions = [.. mapping.Functions, .. extraFunctions.Select(name => new FunctionAdressMapping { FunctionName = name, Version = 4 })];
        var overrides = new AddressOverrideService(runtime.Preferences, logger, runtime.Application);
        // The endpoint is passed as a lambda, so it is worked out when Auth asks for it, from the
        // same overrides object the function context uses.
        Auth = new LocalAuthInstance(new HttpClient(), () => SignInEndpoint.Of(mapping, environment, overrides), runtime.Preferences, TimeProvider.System);
        var context = new HostedFunctionContext(mapping, environment, new AuthIdTokenHandler(Auth), logger,
            new ClientInformationService(new FixedVersion(appVersion)),
            new HttpClientWrapper(logger, new HttpClient(), new SerializationService()),
            overrides);
        Functions = new CloudFunctionService(context, new Popups(runtime, steps), state, logger, new Reload(state, runtime, steps), runtime.Application);
    }

    public CloudFunctionService Functions { get; }

    public LocalAuthInstance Auth { get; }

    /// <summary>Signs in with a device id as the game does and returns the player's id.</summary>
    public async Task<Guid> SignInAsync(string deviceId)
    {
        // On a first sign-in this call goes out while Auth has no user, so it relies on the device
        // id alone. The player's id is returned only after the token exchange has finished, so an
        // awaiting caller can go straight on to signed-in calls.
        var token = await Functions.ExecuteFunctionAsync<GetCustomTokenFromDeviceIdRequest, GetCustomTokenFromDeviceIdResponse>(
            CloudApiEndpoints.GetCustomTokenFromDeviceId, new GetCustomTokenFromDeviceIdRequest(deviceId));
        await Auth.SignInWithCustomTokenAsync(token.CustomToken!);
        return token.UserId;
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

    /// <summary>
    /// Accepts every confirmation at once, so a call path that asks the player goes on without
    /// input. The base class gets a logger of its own, which keeps its lines out of the log the
    /// test inspects.
    /// </summary>
    private sealed class Popups(EngineRuntime runtime, List<string> steps) : ViewManager(new RecordingLogger(), new Keys(), runtime.Scenes, BackKey.Get(runtime))
    {
        public override Task<bool> ConfirmWithPopupAsync(string headerLocalizationKey, string bodyLocalizationKey,
            string? confirmButtonLocalizationKey = null, string? declineButtonLocalizationKey = null, ConfirmPopupStyle style = ConfirmPopupStyle.Default)
        {
            steps.Add("popup " + headerLocalizationKey);
            return Task.FromResult(true);
        }
    }

    /// <summary>Records the restarts the call path asks for; it takes no part in the focus handling.</summary>
    private sealed class Reload : ReloadGameManager
    {
        private readonly List<string> _steps;

        public Reload(IApplicationStateService state, EngineRuntime runtime, List<string> steps)
            : base(null!, null!, state, null!, runtime)
        {
            _steps = steps;
            // Disposed at once although the object stays in use: the overridden
            // MakeFullReloadAsync needs nothing but the step list.
            Dispose();
        }

        public override Task MakeFullReloadAsync()
        {
            _steps.Add("reload");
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
            // Copies under the lock that Add takes, so a caller can enumerate the snapshot while
            // other threads go on logging.
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    public void Log(string message) => Add(message);

    public void LogWarning(string message) => Add(message);

    public void LogError(string message) => Add(message);

    /// <summary>
    /// The message is dropped, so a test looks for a logged exception by its type name, such as
    /// "IOException".
    /// </summary>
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
