using BackendAPI.Domain.Logging;
using BackendAPI.Domain.Entities;
using BackendAPI.Infrastructure.Logger;
using BackendAPI.Services;
using BackendAPI.Services.Authentication;
using BackendAPI.Services_Abstraction.Authentication;
using Tidecall.Client.App.Installers;
using Tidecall.Client.Backend.Auth;
using Tidecall.Client.Backend.Logging;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Tests.Backend.Auth;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Injection;
using Tidecall.Client.Screens.Store.Economy;
using Helpers.Challenges;
using Helpers.Challenges.Handlers;
using BackendAPI.Services_Abstraction;
using Tidecall.Client.Services.Notifications;
using UI.MVVM;

namespace Tidecall.Client.Tests.App.Installers;

/// <summary>
/// The project-wide container as the game builds it, over a headless engine, with fakes in place of the
/// platform's sign-in, crash reports and client information.
/// </summary>
public sealed class RootInstallerTests : IDisposable
{
    private readonly List<HeadlessHost> _hosts = [];

    public void Dispose()
    {
        foreach (var host in _hosts)
        {
            host.Dispose();
        }
    }

    private sealed class Machine : IClientInformationProvider
    {
        public ClientInfo GetClientInfo() => new() { Platform = "Test" };
    }

    private static ClientPlatform FakePlatform() => ClientPlatform.Desktop() with
    {
        SignIn = _ => new AuthPlatform(new FakeAuthInstance(), () => DependencyStatus.Available),
        ClientInformation = _ => new Machine(),
    };

    /// <summary>A headless engine (a development build unless said otherwise) whose environment resource says <paramref name="environment"/>.</summary>
    private EngineRuntime Engine(bool developmentBuild = true, string environment = "Local")
    {
        var host = new HeadlessHost(new HeadlessHostOptions { IsDevelopmentBuild = developmentBuild });
        _hosts.Add(host);
        host.Runtime.Content.RegisterText("environment_configuration",
            $$"""{ "Environment": "{{environment}}", "FunctionsAddressMappingAssetName": "functions_address_mapping", "AppBundleId": "org.tidecall.test" }""");
        return host.Runtime;
    }

    private static (SceneObjectInjector Injector, InjectionContainer Container) Build(EngineRuntime runtime)
    {
        var injector = SceneObjectInjector.Install(runtime, () => [new RootInstaller(runtime, FakePlatform())]);
        return (injector, injector.ProjectContainer);
    }

    private static IReadOnlyList<BindingDescription> Bindings(EngineRuntime runtime)
    {
        var binder = new Binder();
        binder.Install(new RootInstaller(runtime, FakePlatform()));
        return binder.Describe();
    }

    [Fact]
    public void Every_binding_resolves_and_a_restricted_one_answers_only_its_consumers()
    {
        var runtime = Engine();
        var (_, container) = Build(runtime);
        var bindings = Bindings(runtime);
        var failures = new List<string>();

        foreach (var binding in bindings)
        {
            var contract = binding.Contracts[0];
            bool shared = bindings.Count(other => other.Contracts.Contains(contract)) > 1;
            try
            {
                if (binding.Consumers.Count > 0)
                {
                    Assert.ThrowsAny<Exception>(() => container.Resolve(contract));
                    continue;
                }
                var resolved = shared
                    ? container.Resolve(typeof(IEnumerable<>).MakeGenericType(contract))
                    : container.Resolve(contract);
                Assert.NotNull(resolved);
            }
            catch (Exception error)
            {
                failures.Add($"{contract.Name} ({binding.Implementation.Name}): {error.GetType().Name}: {error.Message}");
            }
        }

        Assert.Empty(failures);
        Assert.True(bindings.Count > 200, $"Only {bindings.Count} bindings.");
    }

    [Theory]
    [InlineData(true, "Development", 3)]
    [InlineData(false, "Development", 2)]
    [InlineData(true, "Local", 2)]
    [InlineData(true, "Production", 2)]
    public void The_error_popup_joins_the_log_providers_only_in_a_development_environment_of_a_development_build(
        bool developmentBuild, string environment, int providers)
    {
        var runtime = Engine(developmentBuild, environment);
        var bindings = Bindings(runtime);

        var logProviders = bindings.Where(binding => binding.Contracts.Contains(typeof(ILogProvider))).Select(binding => binding.Implementation).ToList();

        Assert.Equal(providers, logProviders.Count);
        Assert.Equal([typeof(CrashReportLogger), typeof(EngineConsoleLogger)], logProviders.Take(2));
        Assert.All(bindings.Where(binding => binding.Contracts.Contains(typeof(ILogProvider))),
            binding => Assert.Equal([typeof(CompositeLogger)], binding.Consumers));
        Assert.IsType<CompositeLogger>(Build(runtime).Container.Resolve<ILogger>());
    }

    [Fact]
    public void List_consumers_receive_their_providers_and_handlers_in_binding_order()
    {
        var runtime = Engine();
        var bindings = Bindings(runtime);
        List<Type> Of<T>() => bindings.Where(binding => binding.Contracts.Contains(typeof(T))).Select(binding => binding.Implementation).ToList();

        Assert.Equal([typeof(DeviceIdAuthenticationProvider), typeof(GoogleAuthenticationProvider)], Of<IAuthenticationProvider>());
        Assert.Equal([typeof(AttributionContext), typeof(AnalyticsServiceContext)], Of<IAnalyticsContext>());
        Assert.Equal(
        [
            typeof(DuelFinishedNotificationHandler), typeof(LeagueStartedNotificationHandler), typeof(LeagueFinishedNotificationHandler),
            typeof(SeasonStartedNotificationHandler), typeof(SeasonFinishedNotificationHandler), typeof(TourFinishedNotificationHandler),
            typeof(EventFinishedNotificationHandler),
        ], Of<IServerNotificationConsumerHandler>());
        var handlers = Of<ChallengeDescriptionTokensHandler>();
        Assert.Equal(18, handlers.Count);
        Assert.Equal(["FishNameHandler", "RarityHandler", "RegionHandler", "LocationHandler", "PlayModeHandler", "CatchBonusHandler",
            "ProLicenseHandler", "ItemTypeHandler", "RankedMatchHandler", "CurrencyHandler", "PackNameHandler", "CollectableTypeHandler",
            "PerkTypeHandler", "PowerupTypeHandler", "FishAdvantageHandler", "PointsAdvantageHandler", "StarsHandler", "StreakHandler"],
            handlers.Select(handler => handler.Name));

        var container = Build(runtime).Container;
        Assert.Equal(2, container.ResolveAll<IAuthenticationProvider>().Count);
        Assert.Equal(7, container.ResolveAll<IServerNotificationConsumerHandler>().Count);
    }

    [Fact]
    public void The_analytics_contexts_reach_the_analytics_service_alone()
    {
        var container = Build(Engine()).Container;

        Assert.NotNull(container.Resolve<AnalyticService>());
        Assert.ThrowsAny<Exception>(() => container.Resolve<IAnalyticsContext>());
        Assert.Empty(container.ResolveAll<IAnalyticsContext>());
        Assert.ThrowsAny<Exception>(() => container.Resolve<AttributionContext>());
    }

    [Fact]
    public void The_eager_singles_are_built_with_the_container_and_the_application_state_proxy_object_is_created()
    {
        var runtime = Engine();
        var (injector, container) = Build(runtime);
        var bindings = Bindings(runtime);

        var eager = bindings.Where(binding => binding.IsEager && binding.IsSingle).ToList();
        Assert.Contains(eager, binding => binding.Implementation == typeof(ChallengeDescriptionTokenReplacer));
        Assert.Contains(eager, binding => binding.Implementation == typeof(AttributionSettings));
        Assert.DoesNotContain(bindings, binding => binding.Implementation == typeof(ViewManager) && binding.IsEager);
        foreach (var binding in eager.Where(binding => binding.Consumers.Count == 0
                     && bindings.Count(other => other.Contracts.Contains(binding.Contracts[0])) == 1))
        {
            Assert.Same(container.Resolve(binding.Contracts[0]), container.Resolve(binding.Contracts[0]));
        }

        var proxy = injector.ProjectContext!.GameObject.GetComponentInChildren<ApplicationStateEngineProxy>(includeInactive: true);
        Assert.NotNull(proxy);
        Assert.Equal(RootDependenciesInstaller.ApplicationStateProxyName, proxy.GameObject.Name);
        Assert.Equal("mainStore", container.Resolve<KavelStoreContext>().StoreName);
    }

    [Fact]
    public void The_attribution_settings_are_read_from_the_build_and_a_missing_resource_stops_the_build()
    {
        var runtime = Engine();
        var settings = Build(runtime).Container.Resolve<AttributionSettings>();
        Assert.Equal("", settings.DevKey);
        Assert.False(settings.IsDebug);
        runtime.Content.RegisterText("attribution_with_key", """{ "DevKey": "k-secret-42", "AppId": "id", "IsDebug": true }""");
        var keyed = AttributionSettings.LoadSettings(runtime.Content, "attribution_with_key");
        Assert.Equal("k-secret-42", keyed.DevKey);
        Assert.DoesNotContain("k-secret-42", keyed.ToString(), StringComparison.Ordinal);

        var error = Assert.Throws<ArgumentException>(() => AttributionSettings.LoadSettings(runtime.Content, "no_such_settings"));
        Assert.StartsWith("The attribution settings failed to load from no_such_settings", error.Message);
    }
}
