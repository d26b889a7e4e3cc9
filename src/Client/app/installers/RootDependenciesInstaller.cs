/*
 * Registers the base services of the client in one container, from engine access and HTTP to
 * sign-in, logging, analytics and cloud functions. Some values are read while the bindings are
 * being installed, namely the environment configuration and the attribution settings, so a failure
 * there stops the installation. The rest are factories or type bindings that run on resolution and
 * may depend on bindings added further down. The environment is kept in a field that the logger
 * set-up and the cloud function set-up share, so it has to be loaded before the logger is bound.
 */
using Assets.Scripts.BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Domain.CloudFunctions;
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Infrastructure.Http;
using BackendAPI.Infrastructure.Logger;
using BackendAPI.Infrastructure;
using BackendAPI.Services.Authentication;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction.Authentication;
using BackendAPI.Services_Abstraction.CloudFunctions;
using BackendAPI.Services_Abstraction;
using Kavel.Localization.Runtime;
using Kavel.Services.Serialization;
using Tidecall.Client.Backend.Auth;
using Tidecall.Client.Backend.Logging;
using Tidecall.Client.Services.Analytics;
using Tidecall.Engine.Content;
using Tidecall.Engine.Device;
using Tidecall.Engine.Injection;
using Tidecall.Engine.Scenes;
using Tidecall.Engine.Tasks;
using Tidecall.Engine;

namespace Tidecall.Client.App.Installers;

/// <summary>
/// The services everything else stands on: the engine's device services, serialization, HTTP, localization,
/// sign-in, time, the environment, logging, attribution, the application state, client information,
/// analytics, the address override and the cloud functions.
/// </summary>
public sealed class RootDependenciesInstaller(EngineRuntime runtime, ClientPlatform? platform = null) : Installer
{
    /// <summary>The name of the scene object that forwards the engine's application events.</summary>
    public const string ApplicationStateProxyName = "ApplicationStateEngineProxy";

    /// <summary>
    /// Null until BindEnvironmentConfiguration runs; BindILogger reads it directly during
    /// installation, and the address mapping factory reads it later, on resolution.
    /// </summary>
    private EnvironmentConfiguration _environment = null!;

    /// <summary>
    /// The order matters where a step reads a value at once: BindEnvironmentConfiguration must come
    /// before BindILogger, which would otherwise dereference a null environment. Factories are
    /// looser, since they look up their dependencies only when they run.
    /// </summary>
    public override void InstallBindings()
    {
        BindEngineServices();
        Container.BindInterfacesAndSelfTo<SerializationService>().AsSingle().Eager();
        // Made by the container, so that a full reload disposes it with the container.
        Container.Bind<HttpClient>().FromMethod(_ => new HttpClient()).AsSingle();
        // Has no eager mark, unlike the serialization service above.
        Container.BindInterfacesAndSelfTo<HttpClientWrapper>().AsSingle();
        // The engine's own manager: a soft reload's new container finds the one the earlier container used.
        Container.Bind<ILocalizationManager>().FromMethod(_ =>
        {
            // The engine is handed over before the instance is asked for, and both calls use the
            // runtime given to this installer.
            LocalizationManager.UseEngine(runtime);
            return LocalizationManager.InstanceIn(runtime);
        }).AsSingle();
        // The platform's sign-in factory runs on resolution, not here. The desktop one resolves
        // the environment, the address override service and the HttpClient, two of which are bound
        // further down, so resolving AuthPlatform in the middle of the installation would fail.
        Container.Bind<AuthPlatform>().FromMethod(resolver => resolver.Resolve<ClientPlatform>().SignIn(resolver)).AsSingle();
        // Taken from the single AuthPlatform, so code that injects the instance and code that
        // injects the platform work with the same sign-in state.
        Container.Bind<IAuthInstance>().FromMethod(resolver => resolver.Resolve<AuthPlatform>().DefaultInstance).AsSingle();
        // The platform chooses the reporter; on the desktop it is the one that writes into the log
        // folder.
        Container.BindInterfacesAndSelfTo<CrashReporter>().FromMethod(resolver => resolver.Resolve<ClientPlatform>().CrashReports(resolver)).AsSingle();
        Container.BindInterfacesAndSelfTo<AuthPlatformService>().AsSingle().Eager();
        Container.BindInterfacesAndSelfTo<ServerTimeSynchronizationService>().AsSingle();
        BindEnvironmentConfiguration();
        BindILogger();
        BindAttributionSettings();
        BindApplicationStateService();
        BindAuthenticationService();
        BindClientInformationService();
        BindAnalyticsService();
        Container.BindInterfacesAndSelfTo<AddressOverrideService>().AsSingle().Eager();
        BindCloudFunctionService();
    }

    /// <summary>The engine's device services, which the engine of a platform would hand out by itself.</summary>
    private void BindEngineServices()
    {
        // These bindings expose objects the runtime already holds, so injected classes can ask for
        // the one service they use instead of the whole runtime. EngineRuntime itself is not bound
        // in this class and must already be known to the container when a factory runs.
        Container.Bind<ContentStore>().FromMethod(resolver => resolver.Resolve<EngineRuntime>().Content).AsSingle();
        Container.Bind<IPreferenceStore>().FromMethod(resolver => resolver.Resolve<EngineRuntime>().Preferences).AsSingle();
        Container.Bind<EngineLog>().FromMethod(resolver => resolver.Resolve<EngineRuntime>().Log).AsSingle();
        Container.Bind<Application>().FromMethod(resolver => resolver.Resolve<EngineRuntime>().Application).AsSingle();
        Container.Bind<DataPaths>().FromMethod(resolver => resolver.Resolve<EngineRuntime>().DataPaths).AsSingle();
        Container.Bind<TimeProvider>().FromMethod(resolver => resolver.Resolve<EngineRuntime>().TimeProvider).AsSingle();
        Container.Bind<IHaptics>().FromMethod(resolver => resolver.Resolve<EngineRuntime>().Haptics).AsSingle();
        Container.Bind<SceneManager>().FromMethod(resolver => resolver.Resolve<EngineRuntime>().Scenes).AsSingle();
        Container.Bind<FrameScheduler>().FromMethod(resolver => resolver.Resolve<EngineRuntime>().Frames).AsSingle();
        Container.Bind<MainThreadSynchronizationContext>().FromMethod(resolver => resolver.Resolve<EngineRuntime>().MainThread).AsSingle();
    }

    private void BindEnvironmentConfiguration()
    {
        // With a platform, its LoadEnvironment prefers the host's own configuration and falls back
        // to the build's resources; without one, the resources are read directly.
        _environment = platform?.LoadEnvironment(runtime) ?? EnvironmentConfiguration.LoadConfiguration(runtime.Content);
        // The same object goes to the container and stays in the field, so injected classes and
        // this installer see one configuration.
        Container.Bind<EnvironmentConfiguration>().FromInstance(_environment).AsSingle().Eager();
    }

    /// <summary>
    /// The crash reports and the engine console, and in a development environment of a development build
    /// the error popup as well: stack traces never reach a player's screen.
    /// </summary>
    private void BindILogger()
    {
        // Log providers are visible only to CompositeLogger, so other classes log through the
        // composite and not through a single provider.
        Container.Bind<ILogProvider>().To<CrashReportLogger>().AsSingle().WhenInjectedInto<CompositeLogger>();
        Container.Bind<ILogProvider>().To<EngineConsoleLogger>().AsSingle().WhenInjectedInto<CompositeLogger>();
        // Both conditions must hold: a development environment in a release build gets two
        // providers, and a development build in that environment gets three.
        if (_environment.IsDevelopmentEnvironment && runtime.Application.IsDevelopmentBuild)
        {
            Container.Bind<ILogProvider>().To<ErrorPopupLogger>().AsSingle().WhenInjectedInto<CompositeLogger>();
        }
        Container.BindInterfacesAndSelfTo<CompositeLogger>().AsSingle();
    }

    /// <summary>
    /// Read during installation, so a missing resource or invalid JSON throws an ArgumentException
    /// here and not at first use.
    /// </summary>
    private void BindAttributionSettings() =>
        Container.Bind<AttributionSettings>().FromInstance(AttributionSettings.LoadSettings(runtime.Content)).AsSingle().Eager();

    private void BindApplicationStateService()
    {
        Container.Bind<IApplicationStateService>().To<EngineApplicationStateService>().AsSingle().Eager();
        // Adds the named scene object beside the service, since application events reach the
        // client through it.
        Container.AddSceneObject<ApplicationStateEngineProxy>(ApplicationStateProxyName);
    }

    private void BindAuthenticationService()
    {
        // Both ways of signing in share one contract, so a consumer can take them as a set.
        Container.Bind<IAuthenticationProvider>().To<DeviceIdAuthenticationProvider>().AsSingle();
        Container.Bind<IAuthenticationProvider>().To<GoogleAuthenticationProvider>().AsSingle();
        Container.Bind<IAuthenticationService>().To<AuthenticationService>().AsSingle().Eager();
        Container.Bind<IUserService>().To<UserService>().AsSingle().Eager();
        Container.Bind<IAuthenticationContext>().To<AuthenticationContext>().AsSingle();
    }

    private void BindClientInformationService()
    {
        // The platform supplies the provider, and only the client information service can inject
        // it; others go through IClientInfoService.
        Container.Bind<IClientInformationProvider>()
            .FromMethod(resolver => resolver.Resolve<ClientPlatform>().ClientInformation(resolver))
            .AsSingle().WhenInjectedInto<IClientInfoService>();
        Container.Bind<IClientInfoService>().To<ClientInformationService>().AsSingle();
    }

    private void BindAnalyticsService()
    {
        // Two contexts under one contract, both meant for AnalyticService alone. They are
        // transient, so they are not shared, while the service that holds them is single.
        Container.Bind<IAnalyticsContext>().To<AttributionContext>().AsTransient().WhenInjectedInto<AnalyticService>();
        Container.Bind<IAnalyticsContext>().To<AnalyticsServiceContext>().AsTransient().WhenInjectedInto<AnalyticService>();
        Container.BindInterfacesAndSelfTo<AnalyticService>().AsSingle();
    }

    private void BindCloudFunctionService()
    {
        // The chain runs from CloudFunctionService to HostedFunctionContext, which takes the token
        // handler and the address mapping. Each link is restricted to its consumer.
        Container.Bind<IJWTTokenHandler>().To<AuthIdTokenHandler>().AsSingle().WhenInjectedInto<HostedFunctionContext>();
        // Loaded on resolution, and fails with an InvalidOperationException if the environment
        // names no mapping. The desktop sign-in loads its own mapping through the same method, so
        // the platform's address adjustment runs for each load and should give both the same
        // backend.
        Container.Bind<FunctionsAddressMapping>()
            .FromMethod(resolver => resolver.Resolve<ClientPlatform>().LoadFunctionsAddressMapping(runtime, _environment))
            .AsSingle().WhenInjectedInto<HostedFunctionContext>();
        Container.Bind<ICloudFunctionContext>().To<HostedFunctionContext>().AsSingle().WhenInjectedInto<CloudFunctionService>();
        Container.BindInterfacesAndSelfTo<CloudFunctionService>().AsSingle();
    }
}
