using BackendAPI.Infrastructure.CloudFunctions;
using BackendAPI.Infrastructure;
using BackendAPI.Services.Authentication;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using Tidecall.Client.Backend.Auth;
using Tidecall.Client.Backend.Logging;
using Tidecall.Engine.Device;
using Tidecall.Engine.Injection;
using Tidecall.Engine;

namespace Tidecall.Client.App.Installers;

/// <summary>
/// The services a device platform gives the client, and this desktop's stand-ins for them: the sign-in
/// service (the local backend's, over HTTP), the crash reporter (reports in the log folder) and the client
/// information of this machine. Tests hand in fakes.
/// </summary>
public sealed record ClientPlatform
{
    /// <summary>The hosted sign-in; the desktop's talks to the sign-in service of the backend the functions go to.</summary>
    public required Func<IResolver, AuthPlatform> SignIn { get; init; }

    public required Func<IResolver, CrashReporter> CrashReports { get; init; }

    public required Func<IResolver, IClientInformationProvider> ClientInformation { get; init; }

    /// <summary>
    /// The build's environment configuration, where the host reads it itself (once, for its own use and the client's);
    /// none: the installation reads it from the build's resources.
    /// </summary>
    public Func<EngineRuntime, EnvironmentConfiguration>? Environment { get; init; }

    /// <summary>The build's environment configuration: the host's, else read from the runtime's resources.</summary>
    public EnvironmentConfiguration LoadEnvironment(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Environment?.Invoke(runtime) ?? EnvironmentConfiguration.LoadConfiguration(runtime.Content);
    }

    /// <summary>Adjusts the functions address mapping read from the build (an embedded backend's address and key, say).</summary>
    public Func<FunctionsAddressMapping, EnvironmentConfiguration, FunctionsAddressMapping>? ConfigureFunctionsAddress { get; init; }

    /// <summary>This desktop's stand-ins.</summary>
    public static ClientPlatform Desktop(Func<FunctionsAddressMapping, EnvironmentConfiguration, FunctionsAddressMapping>? configureFunctionsAddress = null)
    {
        ClientPlatform platform = null!;
        platform = new ClientPlatform
        {
            ConfigureFunctionsAddress = configureFunctionsAddress,
            SignIn = resolver =>
            {
                var environment = resolver.Resolve<EnvironmentConfiguration>();
                var mapping = platform.LoadFunctionsAddressMapping(resolver.Resolve<EngineRuntime>(), environment);
                var overrides = resolver.Resolve<IAddressOverrideService>();
                var runtime = resolver.Resolve<EngineRuntime>();
                return AuthPlatform.Local(new LocalAuthInstance(resolver.Resolve<HttpClient>(),
                    () => SignInEndpoint.Of(mapping, environment, overrides), runtime.Preferences, runtime.TimeProvider));
            },
            CrashReports = resolver => CrashReporter.InLogFolder(resolver.Resolve<EngineRuntime>()),
            ClientInformation = resolver => new DesktopClientInformationProvider(resolver.Resolve<Application>()),
        };
        return platform;
    }

    /// <summary>The build's mapping named by the environment configuration, adjusted for this platform.</summary>
    public FunctionsAddressMapping LoadFunctionsAddressMapping(EngineRuntime runtime, EnvironmentConfiguration environment)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(environment);
        var name = environment.FunctionsAddressMappingAssetName
            ?? throw new InvalidOperationException("The environment configuration names no functions address mapping.");
        var mapping = FunctionsAddressMapping.Load(runtime.Content, name);
        return ConfigureFunctionsAddress?.Invoke(mapping, environment) ?? mapping;
    }
}
