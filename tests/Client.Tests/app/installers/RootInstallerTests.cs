/*
 * Checks what the root installer and its parts bind, and that the resulting container can build
 * it. Two views are used side by side: Bindings describes the registrations as data, while Build
 * installs a real project container to resolve from. Each starts from an engine made by Engine,
 * whose build kind and environment text steer some of the bindings. Tests compare order, counts,
 * lifetimes and consumer restrictions in the description, then resolve or inject to see that the
 * container honours them. The hosts made on the way are kept in one list and disposed after each
 * test.
 */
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
using UI.MVVM.Gameplay.Events;
using UI.MVVM.RankedModeScreen.SubViewModels;
using Tidecall.Client.Screens.Home;
using Tidecall.Client.Ui.Components;

namespace Tidecall.Client.Tests.App.Installers;

/// <summary>
/// The project-wide container as the game builds it, over a headless engine, with fakes in place of the
/// platform's sign-in, crash reports and client information.
/// </summary>
public sealed class RootInstallerTests : IDisposable
{
    /// <summary>
    /// A test may start more than one engine, so Engine adds each host here and Dispose releases
    /// them together.
    /// </summary>
    private readonly List<HeadlessHost> _hosts = [];

    // The whole container routes the process-wide audio facade to its engine: this class's engines get a facade of their own.
    private readonly IDisposable _audio = Helpers.Audio.AudioManager.UseIsolatedState();

    public void Dispose()
    {
        _audio.Dispose();
        foreach (var host in _hosts)
        {
            host.Dispose();
        }
    }

    private sealed class Machine : IClientInformationProvider
    {
        public ClientInfo GetClientInfo() => new() { Platform = "Test" };
    }

    /// <summary>
    /// Starts from the desktop platform and replaces just two of its factories; the rest stays as
    /// on a desktop. Being a record copy, the result can be varied again by a test using another
    /// with expression.
    /// </summary>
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
        // Registered before any installer runs, since the environment is read from this resource
        // while the container is built. The text must name a known environment. The doubled dollar
        // sign leaves single braces as plain JSON and fills in only the part in double braces.
        host.Runtime.Content.RegisterText("environment_configuration",
            $$"""{ "Environment": "{{environment}}", "FunctionsAddressMappingAssetName": "functions_address_mapping", "AppBundleId": "org.tidecall.test" }""");
        return host.Runtime;
    }

    /// <summary>
    /// Installs the injector on the runtime with the root installer as its only project installer.
    /// Eager singles are created in this call, so a binding among them that cannot be built fails
    /// here and not at the first Resolve.
    /// </summary>
    private static (SceneObjectInjector Injector, InjectionContainer Container) Build(EngineRuntime runtime)
    {
        var injector = SceneObjectInjector.Install(runtime, () => [new RootInstaller(runtime, FakePlatform())]);
        return (injector, injector.ProjectContainer);
    }

    /// <summary>
    /// Uses a binder and an installer of its own, so the description is independent of any
    /// container built from the same runtime. The list keeps binding order, which several tests
    /// compare directly.
    /// </summary>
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
        // Failures are gathered and asserted once at the end, so a single run names each binding
        // that does not resolve.
        var failures = new List<string>();

        foreach (var binding in bindings)
        {
            // The first contract stands for the whole binding; further contracts of the same
            // binding are not resolved here.
            var contract = binding.Contracts[0];
            // True when several bindings offer the same contract. A plain Resolve would then have
            // no single answer, so the sequence of that contract is asked for instead.
            bool shared = bindings.Count(other => other.Contracts.Contains(contract)) > 1;
            try
            {
                // A binding with named consumers must refuse a direct request. If it answers, the
                // failed assertion is itself an exception, lands in the catch below and is listed
                // with the others.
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
        // Without a floor, an installer that bound nothing would pass, since the loop would have
        // nothing to try.
        Assert.True(bindings.Count > 200, $"Only {bindings.Count} bindings.");
    }

    /// <summary>
    /// The popup needs both conditions. The first row meets both and gives three providers; the
    /// second lacks the development build, and the last two lack the environment, leaving the two
    /// basic ones.
    /// </summary>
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
        // The basic two come first whatever the case, so the popup, when present, is the third.
        Assert.Equal([typeof(CrashReportLogger), typeof(EngineConsoleLogger)], logProviders.Take(2));
        // Each provider is kept for the composite logger, so other code reaches them through
        // ILogger and not one by one.
        Assert.All(bindings.Where(binding => binding.Contracts.Contains(typeof(ILogProvider))),
            binding => Assert.Equal([typeof(CompositeLogger)], binding.Consumers));
        Assert.IsType<CompositeLogger>(Build(runtime).Container.Resolve<ILogger>());
    }

    [Fact]
    public void List_consumers_receive_their_providers_and_handlers_in_binding_order()
    {
        var runtime = Engine();
        var bindings = Bindings(runtime);
        // Lists the implementations bound to a contract in the order they were bound, which is the
        // order a consumer taking a list is said to receive.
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
        // The count is checked before the names so that a handler added or lost is reported as a
        // number first. Names are compared in order, so moving a binding fails as well.
        Assert.Equal(18, handlers.Count);
        Assert.Equal(["FishNameHandler", "RarityHandler", "RegionHandler", "LocationHandler", "PlayModeHandler", "CatchBonusHandler",
            "ProLicenseHandler", "ItemTypeHandler", "RankedMatchHandler", "CurrencyHandler", "PackNameHandler", "CollectableTypeHandler",
            "PerkTypeHandler", "PowerupTypeHandler", "FishAdvantageHandler", "PointsAdvantageHandler", "StarsHandler", "StreakHandler"],
            handlers.Select(handler => handler.Name));

        // The description says what was bound; this part shows that the container can also create
        // those two providers and seven handlers.
        var container = Build(runtime).Container;
        Assert.Equal(2, container.ResolveAll<IAuthenticationProvider>().Count);
        Assert.Equal(7, container.ResolveAll<IServerNotificationConsumerHandler>().Count);
    }

    /// <summary>
    /// Two ways of asking differ for a restricted contract: Resolve throws, while ResolveAll
    /// answers with an empty list. Asking for AttributionContext by its own type is refused too, so
    /// the restriction cannot be passed by naming the class.
    /// </summary>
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
        // Counts calls of the sign-in factory. The check for 1 comes before anything is resolved,
        // so that call can only stem from building the container.
        int signIns = 0;
        var platform = FakePlatform() with
        {
            SignIn = _ =>
            {
                signIns++;
                return new AuthPlatform(new FakeAuthInstance(), () => DependencyStatus.Available);
            },
        };
        var injector = SceneObjectInjector.Install(runtime, () => [new RootInstaller(runtime, platform)]);
        var container = injector.ProjectContainer;
        // The sign-in platform is asked for by the eager sign-in service alone: building the container built it.
        Assert.Equal(1, signIns);
        // Describes the bindings with another fake platform, so the counter above is not touched.
        var bindings = Bindings(runtime);

        var eager = bindings.Where(binding => binding.IsEager && binding.IsSingle).ToList();
        Assert.Contains(eager, binding => binding.Implementation == typeof(ChallengeDescriptionTokenReplacer));
        Assert.Contains(eager, binding => binding.Implementation == typeof(AttributionSettings));
        // The router must not be created with the container; it is left to the first request.
        Assert.DoesNotContain(bindings, binding => binding.Implementation == typeof(ViewManager) && binding.IsEager);
        // Leaves out restricted bindings, which refuse a direct request, and contracts bound more
        // than once, which have no single answer. For the rest, two requests must give the same
        // object.
        foreach (var binding in eager.Where(binding => binding.Consumers.Count == 0
                     && bindings.Count(other => other.Contracts.Contains(binding.Contracts[0])) == 1))
        {
            Assert.Same(container.Resolve(binding.Contracts[0]), container.Resolve(binding.Contracts[0]));
        }

        // The proxy is looked for below the project context's object, with inactive objects
        // included, so it is found whether or not it is switched on.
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
        // The settings' text form must not carry the key, so that printing or logging the object
        // does not reveal it.
        Assert.DoesNotContain("k-secret-42", keyed.ToString(), StringComparison.Ordinal);

        // The message has to begin with the name of the resource that was asked for, which is what
        // tells a maintainer which file is absent from the build.
        var error = Assert.Throws<ArgumentException>(() => AttributionSettings.LoadSettings(runtime.Content, "no_such_settings"));
        Assert.StartsWith("The attribution settings failed to load from no_such_settings", error.Message);
    }

    [Fact]
    public void A_host_that_read_the_environment_itself_hands_the_container_that_same_configuration()
    {
        var runtime = Engine(environment: "Development");
        // The host says Qa while the engine's resource says Development, so the resolved value
        // shows which source was used.
        var hosts = new BackendAPI.Infrastructure.EnvironmentConfiguration { Environment = BackendAPI.Infrastructure.EnvironmentType.Qa,
            FunctionsAddressMappingAssetName = "functions_address_mapping" };
        int reads = 0;
        var platform = FakePlatform() with { Environment = _ => { reads++; return hosts; } };
        var container = SceneObjectInjector.Install(runtime, () => [new RootInstaller(runtime, platform)]).ProjectContainer;

        Assert.Same(hosts, container.Resolve<BackendAPI.Infrastructure.EnvironmentConfiguration>());
        // One read for the whole container: consumers share the host's object instead of asking
        // the platform again.
        Assert.Equal(1, reads);
        // Without the host's, the build's own resource is read.
        Assert.Equal(BackendAPI.Infrastructure.EnvironmentType.Development,
            Build(Engine(environment: "Development")).Container.Resolve<BackendAPI.Infrastructure.EnvironmentConfiguration>().Environment);
    }

    /// <summary>What one installer binds, by scope and creation, as the game's binding table counts it.</summary>
    private sealed record Counts(int SingleEager, int SingleLazy, int Transient, int TransientEager, int Factory)
    {
        /// <summary>
        /// Puts each binding in exactly one group. Factories are taken out first, whatever their
        /// scope, and the others split by single or not and eager or not, so the five numbers add
        /// up to the length of the list. As a record, Counts compares by value.
        /// </summary>
        public static Counts Of(IReadOnlyList<BindingDescription> bindings) => new(
            bindings.Count(b => !b.IsFactory && b.IsSingle && b.IsEager),
            bindings.Count(b => !b.IsFactory && b.IsSingle && !b.IsEager),
            bindings.Count(b => !b.IsFactory && !b.IsSingle && !b.IsEager),
            bindings.Count(b => !b.IsFactory && !b.IsSingle && b.IsEager),
            bindings.Count(b => b.IsFactory));

        /// <summary>
        /// Returns a new Counts with signed differences added; a group not named stays as it is.
        /// The test below can so keep the table's numbers visible and state each deviation beside
        /// its reason.
        /// </summary>
        public Counts Plus(int singleEager = 0, int singleLazy = 0, int transient = 0, int transientEager = 0, int factory = 0) =>
            new(SingleEager + singleEager, SingleLazy + singleLazy, Transient + transient, TransientEager + transientEager, Factory + factory);
    }

    /// <summary>
    /// Describes one installer on its own, so a changed count points to that installer and not to
    /// the whole root.
    /// </summary>
    private static IReadOnlyList<BindingDescription> BindingsOf(Installer installer)
    {
        var binder = new Binder();
        binder.Install(installer);
        return binder.Describe();
    }

    [Fact]
    public void Each_installer_binds_the_tables_counts_save_the_desktops_stand_ins_and_the_screens_still_to_come()
    {
        // The environment is fixed because bindings can depend on it: a development build gets a
        // third log provider under Development but not under Local, the default of Engine.
        var runtime = Engine(environment: "Development");

        // The engine's device services (content, preferences, log, application, data folders, time, haptics), the
        // hosted sign-in with its default instance, and the crash reporter stand in for what a device platform hands out;
        // the engine's scenes, frame scheduler and main thread are handed out to the services that need only them (+3).
        Assert.Equal(new Counts(8, 18, 2, 0, 0).Plus(singleLazy: 10 + 3), Counts.Of(BindingsOf(new RootDependenciesInstaller(runtime))));
        // The repositories, with the master-slave repositories the repository installer brings in: all single.
        var repositories = BindingsOf(new Repository.RepositoryInstaller());
        // 125 bindings in all. Only the sum is checked here, so swapping one repository for
        // another would pass.
        Assert.Equal(117 + 8, repositories.Count);
        Assert.All(repositories, binding => Assert.True(binding.IsSingle));
        // The support desk, the attribution platform and the simulated platform store stand in for the device's own.
        Assert.Equal(new Counts(30, 3, 0, 0, 0).Plus(singleLazy: 3), Counts.Of(BindingsOf(new ServiceInstaller())));
        // Adding the differences: eager singles 22 - 1 = 21, lazy singles 47 + 4 = 51, transients
        // 68 + 0 = 68, eager transients unchanged at 4, and factories 4 - 4 = 0. The four
        // factories move to the lazy singles and are not lost from the total.
        Assert.Equal(new Counts(22, 47, 68, 4, 4).Plus(
                // The matchmaking screen takes the ranked view model: it has no view model of its own.
                singleEager: -1,
                // The licence screen is the location screen's licence tab and has no view model of its own (-1); the fish
                // tab's view model is one per page instead of one for all (-1); the four factories are plain single
                // classes (+4); the crate popup's page is shared (+1); the router is handed the runtime's back key (+1).
                singleLazy: -1 - 1 + 4 + 1 + 1,
                // A season-pass reward's view model is made by its factory only, as it needs its slot (-1); the fish
                // tab's view models (+1).
                transient: -1 + 1,
                factory: -4),
            Counts.Of(BindingsOf(new UiInstaller())));
        Assert.Equal(new Counts(3, 18, 0, 0, 0), Counts.Of(BindingsOf(new GameplayInstaller())));
    }

    [Fact]
    public void Every_restricted_binding_answers_its_named_consumers()
    {
        var runtime = Engine();
        var container = Build(runtime).Container;
        // Turns each restricted binding into a line such as "GameModesSubViewModel for
        // GameModesSubView", with several consumers joined by commas. The list below is compared
        // in binding order, so both a reordered binding and a reordered consumer show up.
        var restricted = Bindings(runtime).Where(binding => binding.Consumers.Count > 0)
            .Select(binding => NameOf(binding.Implementation) + " for " + string.Join(", ", binding.Consumers.Select(type => type.Name)));

        Assert.Equal(
        [
            "CrashReportLogger for CompositeLogger",
            "EngineConsoleLogger for CompositeLogger",
            "IClientInformationProvider for IClientInfoService",
            "AttributionContext for AnalyticService",
            "AnalyticsServiceContext for AnalyticService",
            "AuthIdTokenHandler for HostedFunctionContext",
            "FunctionsAddressMapping for HostedFunctionContext",
            "HostedFunctionContext for CloudFunctionService",
            "GameModesSubViewModel for GameModesSubView",
            "EventsViewModel<DefaultFalseLifeCycleStatusResolver> for EventScreenView, EventWelcomeInfoSubView, PurchaseFishingTimePopupSubView",
            "EventsViewModel<DefaultTrueLifeCycleStatusResolver> for EventTileSubView, FeedSubViewModel, EventInfoSubView, EventTileGameplaySubView",
            "TourTabSubViewModel<TourTabViewLifecycleResolver> for TourTabSubView",
            "TabHeaderSubViewModel<DefaultTrueLifeCycleStatusResolver> for TabHeaderSubView",
            "TabHeaderSubViewModel<TourTabViewLifecycleResolver> for TourTabHeaderSubView",
        ], restricted);
        // The consumers the container builds itself receive what is kept for them.
        Assert.IsType<CompositeLogger>(container.Resolve<ILogger>());
        Assert.NotNull(container.Resolve<IClientInfoService>().GetClientInfo());
        Assert.NotNull(container.Resolve<AnalyticService>());
        // This request runs through two restrictions: the service gets the function context kept
        // for it, and that context gets the token handler and address mapping kept for it in turn.
        // A non-empty address shows that the chain was completed.
        Assert.False(string.IsNullOrEmpty(container.Resolve<CloudFunctionService>().GetServerAddress()));
    }

    /// <summary>
    /// Gives the type arguments by short name, as in "&lt;DefaultTrueLifeCycleStatusResolver&gt;",
    /// and an empty text for a type that is not generic. Without them the two variants of
    /// EventsViewModel would read the same.
    /// </summary>
    private static string Arguments(Type type) =>
        type.IsGenericType ? "<" + string.Join(",", type.GetGenericArguments().Select(argument => argument.Name)) + ">" : "";

    /// <summary>
    /// Reflection names a generic type with a backtick and its number of arguments, such as
    /// "EventsViewModel`1". The name is cut at the backtick and the arguments are written out
    /// instead.
    /// </summary>
    private static string NameOf(Type type) => type.IsGenericType ? type.Name[..type.Name.IndexOf('`')] + Arguments(type) : type.Name;

    /// <summary>
    /// Deriving from FeedSubViewModel, a named consumer of the active variant, is what lets the
    /// probe receive it. The property exposes the injected object so that the test can check its
    /// type and identity.
    /// </summary>
    private sealed class FeedProbe(EventsViewModel<DefaultTrueLifeCycleStatusResolver> events) : FeedSubViewModel
    {
        public object Events { get; } = events;
    }

    /// <summary>The event screen, asking for the active variant on top of its own.</summary>
    private sealed class ActiveEventScreenProbe : EventScreenView
    {
        /// <summary>
        /// The body is empty because only the parameter counts: it makes the injector look for the
        /// active variant on behalf of an event screen, which is not among that variant's
        /// consumers.
        /// </summary>
        public void Construct(EventsViewModel<DefaultTrueLifeCycleStatusResolver> events)
        {
        }
    }

    /// <summary>
    /// Supplies the navigation and top bars that the menu scene would otherwise provide. One
    /// recording object answers both contracts.
    /// </summary>
    private sealed class Bars : Installer
    {
        public override void InstallBindings()
        {
            var bars = new Tidecall.Client.Tests.Screens.Gameplay.RecordingBars();
            Container.Bind<INavigationView>().FromInstance(bars);
            Container.Bind<ITopBarController>().FromInstance(bars);
        }
    }

    [Fact]
    public void The_feed_receives_the_active_events_view_model_and_the_event_screen_only_the_inactive_one_each_its_own()
    {
        var runtime = Engine();
        var (injector, container) = Build(runtime);
        var scene = runtime.Scenes.CreateScene("MenuV3");
        // The bars are added to the scene's context before the scene's container is asked for, so
        // that container can offer them to the screens injected from it.
        scene.Add(new GameObject("SceneContext")).AddComponent<SceneContext>().Installers.Add(new Bars());
        var menu = injector.Registry.GetContainerForScene(scene);

        var feed = container.Instantiate<FeedProbe>();
        Assert.IsType<EventsViewModel<DefaultTrueLifeCycleStatusResolver>>(feed.Events);
        // A second probe gets a different view model, so feeds do not share state through it.
        Assert.NotSame(feed.Events, container.Instantiate<FeedProbe>().Events);
        // The same type is refused when asked for directly, since such a request comes from none
        // of the named consumers.
        Assert.ThrowsAny<Exception>(() => container.Resolve<EventsViewModel<DefaultTrueLifeCycleStatusResolver>>());
        var screen = new GameObject("EventScreen");
        screen.AddComponent<EventScreenView>();
        // Passing without an exception is the check here: the event screen gets the inactive
        // variant kept for it. The probe below differs by one Construct method and must throw.
        menu.InjectGameObject(screen);
        var active = new GameObject("ActiveEventScreen");
        active.AddComponent<ActiveEventScreenProbe>();
        Assert.ThrowsAny<Exception>(() => menu.InjectGameObject(active));
    }

    /// <summary>
    /// Eager but not single is an unusual pair: one instance is made along with the container, yet
    /// it is not kept as the shared answer. Two requests therefore give two objects, and a consumer
    /// cannot expect to see state set through another's.
    /// </summary>
    [Fact]
    public void Every_injection_of_the_ranked_view_model_gets_a_new_one_and_one_is_built_with_the_container()
    {
        var runtime = Engine();
        var container = Build(runtime).Container;

        // Assert.Single also requires that the view model is bound exactly once, so the two flags
        // checked next describe the only binding there is.
        var ranked = Assert.Single(Bindings(runtime), binding => binding.Implementation == typeof(RankedModeViewModel));
        Assert.True(ranked.IsEager);
        Assert.False(ranked.IsSingle);
        Assert.NotSame(container.Resolve<RankedModeViewModel>(), container.Resolve<RankedModeViewModel>());
    }
}
