/*
 * Builds a working client and the backend it talks to, and takes both down again. Start makes the
 * parts in the order they depend on one another: host, backend, address mapping, sign-in, function
 * context and call service. The private constructor only stores them, so Start is the way to get a
 * rig. Whoever starts one must dispose it, which stops the backend and the host and deletes the
 * saved data.
 */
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
using Tidecall.Engine.Hosting;
using Tidecall.LocalBackend;
using UI.MVVM;

namespace Tidecall.Benchmarks.Backend;

/// <summary>
/// The client's cloud-function call path wired by hand against a local backend on loopback, both in this
/// process, for the backend benchmarks. Logging and translation are silenced so that only the path is measured.
/// </summary>
internal sealed class LoopbackClientRig : IDisposable
{
    private LoopbackClientRig(HeadlessHost host, LocalBackendHost backend, string dataFolder, ILogger logger,
        LocalAuthInstance auth, CloudFunctionService functions, IApplicationStateService state)
    {
        State = state;
        Host = host;
        Backend = backend;
        DataFolder = dataFolder;
        Logger = logger;
        Auth = auth;
        Functions = functions;
    }

    public HeadlessHost Host { get; }

    public LocalBackendHost Backend { get; }

    public string DataFolder { get; }

    public ILogger Logger { get; }

    public LocalAuthInstance Auth { get; }

    public CloudFunctionService Functions { get; }

    public IApplicationStateService State { get; }

    /// <summary>
    /// Starts a backend and a client over it, with the application-state service made from the rig's logger; both
    /// read <paramref name="clock"/> when one is given (the system's otherwise).
    /// </summary>
    public static LoopbackClientRig Start(Func<ILogger, IApplicationStateService> applicationState, TimeProvider? clock = null)
    {
        var host = new HeadlessHost();
        // A new GUID gives each rig a folder of its own, so it starts without earlier saves and
        // Dispose can delete the folder whole without touching another rig's.
        var dataFolder = Path.Combine(Path.GetTempPath(), "tidecall-bench", Guid.NewGuid().ToString("N"));
        var runtime = host.Runtime;
        // Waits for the backend to be up, because the mapping below takes its address and function
        // key from it. A null clock is handed on as it is, while the sign-in below replaces null
        // with the system's clock itself.
        var backend = LocalBackendHost.StartAsync(new LocalBackendOptions { DataFolder = dataFolder, ContentFolder = runtime.Content.ContentRoot },
                configureServices: null, timeProvider: clock)
            .GetAwaiter().GetResult();
        var logger = new Quiet();
        // The caller's factory runs once, and the call service, the reload manager and the State
        // property all share the instance it returns.
        var state = applicationState(logger);
        var environment = EnvironmentConfiguration.LoadConfiguration(runtime.Content);
        var mapping = FunctionsAddressMapping.Load(runtime.Content, environment.FunctionsAddressMappingAssetName!)
            .WithEnvironment(environment.Environment, backend.BaseAddress.ToString(), backend.FunctionKey);
        var overrides = new AddressOverrideService(runtime.Preferences, logger, runtime.Application);
        // The sign-in address is passed as a lambda, so it is worked out when the sign-in asks for
        // it, from the mapping and the overrides as they are then.
        var auth = new LocalAuthInstance(new HttpClient(), () => SignInEndpoint.Of(mapping, environment, overrides), runtime.Preferences, clock ?? TimeProvider.System);
        var context = new HostedFunctionContext(mapping, environment, new AuthIdTokenHandler(auth), logger,
            new ClientInformationService(new DesktopClientInformationProvider(runtime.Application)),
            new HttpClientWrapper(logger, new HttpClient(), new SerializationService()), overrides);
        // The reload manager gets null for three of its dependencies, so the rig suits only calls
        // that do not lead to their use.
        var functions = new CloudFunctionService(context, new ViewManager(logger, new Keys(), runtime.Scenes, BackKey.Get(runtime)), state, logger,
            new ReloadGameManager(null!, null!, state, null!, runtime), runtime.Application);
        return new LoopbackClientRig(host, backend, dataFolder, logger, auth, functions, state);
    }

    public void Dispose()
    {
        // The backend is stopped before its data folder is deleted, so that it is no longer
        // working with files there.
        Backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Host.Dispose();
        Directory.Delete(DataFolder, recursive: true);
    }

    /// <summary>
    /// Internal rather than private because the decoding benchmark also makes one for its own
    /// decoder. Errors are dropped too, so a failure shows only in an exception or a response.
    /// </summary>
    internal sealed class Quiet : ILogger
    {
        public void Log(string message) { }

        public void LogWarning(string message) { }

        public void LogError(string message) { }

        public void LogHandledException(Exception exception) { }

        public void LogUnhandledException(Exception exception) { }
    }

    /// <summary>
    /// Gives each key back as its own translation, so callers get text without any language being
    /// loaded.
    /// </summary>
    private sealed class Keys : ILocalizationManager
    {
        public string GetTranslationForLanguage(string localizationKey, string languageCode) => localizationKey;

        public string GetTranslation(string localizationKey) => localizationKey;

        public void ChangeLanguage(string languageCode) { }
    }
}
