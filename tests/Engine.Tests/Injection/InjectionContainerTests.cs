/*
 * Pins down how InjectionContainer picks a binding, when it creates objects, how it injects them,
 * what it disposes and how it reports failures. A test declares bindings on a Binder, mostly
 * through the Build helpers at the end, then resolves and compares instances, creation order or
 * exception text. The nested types are the services being bound, and several record their
 * creation, calls or disposal so that the test can read them back. Child containers come from
 * BuildContainer, which links them to a parent.
 */
using Tidecall.Engine.Injection;

namespace Tidecall.Engine.Tests.Injection;

public sealed class InjectionContainerTests
{
    // Stand-ins for the client's services.
    public interface ILogProvider
    {
    }

    public sealed class CrashReportLogger : ILogProvider
    {
    }

    public sealed class EngineConsoleLogger : ILogProvider
    {
    }

    public sealed class ErrorPopupLogger : ILogProvider
    {
    }

    public interface ILogger
    {
    }

    /// <summary>
    /// Asks for a list, so the container must gather every matching ILogProvider binding instead of
    /// choosing one. The Disposed flag serves the teardown test.
    /// </summary>
    public sealed class CompositeLogger(IReadOnlyList<ILogProvider> providers) : ILogger, IDisposable
    {
        public IReadOnlyList<ILogProvider> Providers { get; } = providers;

        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    public sealed class EnvironmentConfiguration(bool isDevelopmentEnvironment)
    {
        public bool IsDevelopmentEnvironment { get; } = isDevelopmentEnvironment;
    }

    /// <summary>Binds the loggers the way the root installer does: the popup provider only in development.</summary>
    private sealed class LoggerInstaller(EnvironmentConfiguration configuration) : Installer
    {
        public override void InstallBindings()
        {
            Container.Bind<EnvironmentConfiguration>().FromInstance(configuration).AsSingle().Eager();
            Container.Bind<ILogProvider>().To<CrashReportLogger>().AsSingle().WhenInjectedInto<CompositeLogger>();
            Container.Bind<ILogProvider>().To<EngineConsoleLogger>().AsSingle().WhenInjectedInto<CompositeLogger>();
            // Decided while the bindings are installed, so the composite gets three providers in
            // development and two otherwise, in the order of these calls.
            if (configuration.IsDevelopmentEnvironment)
            {
                Container.Bind<ILogProvider>().To<ErrorPopupLogger>().AsSingle().WhenInjectedInto<CompositeLogger>();
            }
            // One single instance answers for both CompositeLogger and ILogger, which the test
            // checks with Assert.Same.
            Container.BindInterfacesAndSelfTo<CompositeLogger>().AsSingle();
        }
    }

    [Theory]
    [InlineData(true, new[] { typeof(CrashReportLogger), typeof(EngineConsoleLogger), typeof(ErrorPopupLogger) })]
    [InlineData(false, new[] { typeof(CrashReportLogger), typeof(EngineConsoleLogger) })]
    public void The_composite_logger_receives_the_providers_of_its_environment_in_binding_order(bool development, Type[] expected)
    {
        using var container = Build(new LoggerInstaller(new EnvironmentConfiguration(development)));

        var logger = container.Resolve<CompositeLogger>();

        Assert.Equal(expected, logger.Providers.Select(p => p.GetType()));
        Assert.Same(logger, container.Resolve<ILogger>());
        // A direct request has no consumer to match the restriction. The error must say that the
        // binding is restricted, naming who may have it, and not claim that it is missing.
        var error = Assert.Throws<RestrictedBindingException>(() => container.Resolve<ILogProvider>());
        Assert.Contains("ILogProvider", error.Message);
        Assert.Contains("CompositeLogger", error.Message);
    }

    // Stand-ins for the analytics service and its two event contexts, and the two variants of a generic view model.
    public sealed class AttributionContext
    {
    }

    public sealed class AnalyticsServiceContext
    {
    }

    public sealed class AnalyticService(AttributionContext attribution, AnalyticsServiceContext service)
    {
        public AttributionContext Attribution { get; } = attribution;

        public AnalyticsServiceContext Service { get; } = service;
    }

    /// <summary>
    /// Needs a context that is reserved for AnalyticService. Its own binding is unrestricted, so
    /// the failure has to come from the parameter.
    /// </summary>
    public sealed class Intruder(AttributionContext attribution)
    {
        public AttributionContext Attribution { get; } = attribution;
    }

    public sealed class DefaultTrueResolver
    {
    }

    public sealed class DefaultFalseResolver
    {
    }

    /// <summary>
    /// The type argument is never used inside. It only makes two closed types, which are bound
    /// separately and restricted to different consumers.
    /// </summary>
    public sealed class EventsViewModel<TResolver>
    {
    }

    public abstract class FeedBase
    {
    }

    /// <summary>
    /// Gets its events through a restriction that names FeedBase, so a restriction to a base class
    /// must also admit the classes derived from it.
    /// </summary>
    public sealed class FeedSubViewModel(EventsViewModel<DefaultTrueResolver> events) : FeedBase
    {
        public EventsViewModel<DefaultTrueResolver> Events { get; } = events;
    }

    /// <summary>
    /// Created by the test with new and handed to Inject, so its dependency can arrive only through
    /// Construct.
    /// </summary>
    public sealed class EventScreenView
    {
        public object? Events { get; private set; }

        public void Construct(EventsViewModel<DefaultFalseResolver> events) => Events = events;
    }

    /// <summary>
    /// Asks for the DefaultTrueResolver variant, which is kept for FeedBase and its subclasses;
    /// this class is neither, so Inject must refuse.
    /// </summary>
    public sealed class MisplacedEventScreenView
    {
        public void Construct(EventsViewModel<DefaultTrueResolver> events)
        {
        }
    }

    /// <summary>
    /// Shared by the test of allowed consumers and the test of refused ones, so a change to a
    /// restriction here affects both.
    /// </summary>
    private static InjectionContainer BuildRestricted() => Build(binder =>
    {
        binder.Bind<AttributionContext>().WhenInjectedInto<AnalyticService>();
        binder.Bind<AnalyticsServiceContext>().WhenInjectedInto<AnalyticService>();
        binder.Bind<AnalyticService>().AsSingle();
        binder.Bind<Intruder>();
        binder.Bind<EventsViewModel<DefaultFalseResolver>>().WhenInjectedInto(typeof(EventScreenView));
        binder.Bind<EventsViewModel<DefaultTrueResolver>>().WhenInjectedInto(typeof(FeedBase));
        binder.Bind<FeedSubViewModel>();
    });

    [Fact]
    public void Restricted_bindings_answer_their_named_consumers_only()
    {
        using var container = BuildRestricted();

        var analytics = container.Resolve<AnalyticService>();
        Assert.NotNull(analytics.Attribution);
        Assert.NotNull(analytics.Service);
        Assert.NotNull(container.Resolve<FeedSubViewModel>().Events);
        var view = new EventScreenView();
        container.Inject(view);
        Assert.IsType<EventsViewModel<DefaultFalseResolver>>(view.Events);
        // TryResolve answers false for the same request that makes Resolve throw in the rows
        // below.
        Assert.False(container.TryResolve(typeof(AttributionContext), out _));
    }

    /// <summary>
    /// Each row pairs a request with the texts its error must contain: the service, the permitted
    /// consumer and the one that asked. When nobody asked on behalf of a type, "asked directly"
    /// takes the consumer's place.
    /// </summary>
    public static TheoryData<Action<InjectionContainer>, string[]> RestrictedRequests => new()
    {
        { c => c.Resolve<AttributionContext>(), ["AttributionContext", "AnalyticService", "asked directly"] },
        { c => c.Resolve<Intruder>(), ["AttributionContext", "AnalyticService", "Intruder"] },
        { c => c.Inject(new MisplacedEventScreenView()), ["EventsViewModel<DefaultTrueResolver>", "FeedBase", "MisplacedEventScreenView"] },
    };

    [Theory]
    [MemberData(nameof(RestrictedRequests))]
    public void A_restricted_binding_asked_by_another_consumer_fails_naming_the_types(
        Action<InjectionContainer> request, string[] named)
    {
        using var container = BuildRestricted();

        var error = Assert.Throws<RestrictedBindingException>(() => request(container));

        foreach (var name in named)
        {
            Assert.Contains(name, error.Message);
        }
    }

    [Fact]
    public void A_child_sees_its_parents_bindings_lists_them_parents_first_and_its_own_binding_wins()
    {
        var parentBinder = new Binder();
        parentBinder.Bind<ILogProvider>().To<CrashReportLogger>().AsSingle();
        parentBinder.Bind<ILogger>().To<CompositeLogger>().AsSingle();
        using var parent = parentBinder.Build();
        // Binds the same two services as the parent, so the test can tell a list, which joins both
        // containers, from a single request, where the child's own binding wins.
        var childBinder = new Binder();
        childBinder.Bind<ILogProvider>().To<ErrorPopupLogger>().AsSingle();
        childBinder.Bind<ILogger>().To<CompositeLogger>().AsSingle();
        using var child = childBinder.BuildContainer(parent, context: null);

        Assert.Equal(new[] { typeof(CrashReportLogger), typeof(ErrorPopupLogger) }, child.ResolveAll<ILogProvider>().Select(p => p.GetType()));
        // The child's list holds the parent's own instance; a single of the parent is not built a
        // second time for the child.
        Assert.Same(parent.Resolve<ILogProvider>(), child.ResolveAll<ILogProvider>()[0]);
        // Each composite is filled from the container that bound it: the parent's sees one
        // provider, the child's sees two.
        Assert.Equal(new[] { typeof(CrashReportLogger) }, ((CompositeLogger)parent.Resolve<ILogger>()).Providers.Select(p => p.GetType()));
        Assert.Equal(2, ((CompositeLogger)child.Resolve<ILogger>()).Providers.Count);
        Assert.Same(child, child.Resolve<IResolver>());

        // The parent takes its child down with it. The using declarations then dispose both again,
        // so a second Dispose must be harmless.
        parent.Dispose();
        Assert.True(child.IsDisposed);
    }

    // Stand-ins for creation counting.
    public sealed class Counter
    {
        public List<string> Created { get; } = new();
    }

    public sealed class RankedModeViewModel
    {
        public RankedModeViewModel(Counter counter) => counter.Created.Add(nameof(RankedModeViewModel));
    }

    public sealed class EagerService
    {
        public EagerService(Counter counter) => counter.Created.Add(nameof(EagerService));
    }

    public sealed class LazyService
    {
        public LazyService(Counter counter) => counter.Created.Add(nameof(LazyService));
    }

    public sealed class NeedsLazy
    {
        /// <summary>
        /// The LazyService parameter has to exist before this body runs, so "LazyService" is always
        /// recorded ahead of "NeedsLazy".
        /// </summary>
        public NeedsLazy(Counter counter, LazyService lazy) => counter.Created.Add(nameof(NeedsLazy));
    }

    public sealed class RankedScreen(RankedModeViewModel viewModel)
    {
        public RankedModeViewModel ViewModel { get; } = viewModel;
    }

    public sealed class MatchmakingScreen(RankedModeViewModel viewModel)
    {
        public RankedModeViewModel ViewModel { get; } = viewModel;
    }

    [Fact]
    public void Eager_bindings_are_built_in_binding_order_and_a_transient_eager_one_is_new_for_every_injection()
    {
        var counter = new Counter();
        using var container = Build(binder =>
        {
            binder.Bind<Counter>().FromInstance(counter);
            binder.Bind<LazyService>().AsSingle();
            // Eager on a transient builds one instance during Build, but that instance is not kept
            // for later requests.
            binder.Bind<RankedModeViewModel>().AsTransient().Eager();
            binder.Bind<NeedsLazy>().AsSingle().Eager();
            binder.Bind<EagerService>().AsSingle().Eager();
            binder.Bind<RankedScreen>().AsSingle();
            binder.Bind<MatchmakingScreen>().AsSingle();
        });

        // LazyService is bound second and is not eager. It appears because NeedsLazy requires it,
        // just before NeedsLazy itself.
        Assert.Equal(new[] { "RankedModeViewModel", "LazyService", "NeedsLazy", "EagerService" }, counter.Created);

        var ranked = container.Resolve<RankedScreen>();
        var matchmaking = container.Resolve<MatchmakingScreen>();
        Assert.NotSame(ranked.ViewModel, matchmaking.ViewModel);
        // One from Build and one for each of the two screens make three.
        Assert.Equal(3, counter.Created.Count(name => name == nameof(RankedModeViewModel)));
        Assert.Same(container.Resolve<EagerService>(), container.Resolve<EagerService>());
        Assert.Single(counter.Created, name => name == nameof(EagerService));
    }

    // Stand-ins for the binding forms.
    public interface IStore
    {
        string Name { get; }
    }

    public interface IStoreContext
    {
    }

    /// <summary>
    /// Its parameters come from two sources: the name from WithArguments, the counter from the
    /// container's bindings.
    /// </summary>
    public sealed class StoreContext(string storeName, Counter counter) : IStore, IStoreContext
    {
        public string Name { get; } = storeName;

        public Counter Counter { get; } = counter;
    }

    public sealed class AddressMapping(string address)
    {
        public string Address { get; } = address;
    }

    /// <summary>
    /// The id is passed to Factory.Create and the counter is resolved by the container, so one
    /// constructor mixes the caller's values with injected ones.
    /// </summary>
    public sealed class LocationTile(string locationId, Counter counter)
    {
        public string LocationId { get; } = locationId;

        public Counter Counter { get; } = counter;

        public sealed class Factory : PlaceholderFactory<string, LocationTile>
        {
        }
    }

    /// <summary>
    /// Takes all four values from the caller and joins them into one text. Its two neighbouring
    /// string parameters show whether the factory keeps arguments of the same type in order.
    /// </summary>
    public sealed class LicenceItem(int itemType, string locationId, string regionId, float preferredHeight)
    {
        public string Description { get; } = $"{itemType}/{locationId}/{regionId}/{preferredHeight}";

        public sealed class Factory : PlaceholderFactory<int, string, string, float, LicenceItem>
        {
        }
    }

    [Fact]
    public void Every_binding_form_answers_as_bound()
    {
        var counter = new Counter();
        int methodCalls = 0;
        using var container = Build(binder =>
        {
            binder.Bind<Counter>().FromInstance(counter);
            binder.BindInterfacesAndSelfTo<StoreContext>().AsSingle().WithArguments("mainStore");
            binder.Bind<AddressMapping>().FromMethod(r =>
            {
                // Counts the runs of the method: two requests for the single AddressMapping must
                // leave it at 1.
                methodCalls++;
                return new AddressMapping(r.Resolve<IStore>().Name + "/functions");
            }).AsSingle();
            binder.BindFactory<string, LocationTile, LocationTile.Factory>().AsSingle();
            // Bound without AsSingle, so each request gives a new factory, unlike the LocationTile
            // factory above.
            binder.BindFactory<int, string, string, float, LicenceItem, LicenceItem.Factory>();
        });

        var store = container.Resolve<StoreContext>();
        Assert.Equal("mainStore", store.Name);
        Assert.Same(counter, store.Counter);
        Assert.Same(store, container.Resolve<IStore>());
        Assert.Same(store, container.Resolve<IStoreContext>());

        Assert.Equal("mainStore/functions", container.Resolve<AddressMapping>().Address);
        container.Resolve<AddressMapping>();
        Assert.Equal(1, methodCalls);

        var factory = container.Resolve<LocationTile.Factory>();
        Assert.Same(factory, container.Resolve<LocationTile.Factory>());
        // The factory may be single, but what it creates is not: each call makes a tile with its
        // own id.
        var first = factory.Create("lake");
        var second = factory.Create("river");
        Assert.Equal(("lake", "river"), (first.LocationId, second.LocationId));
        Assert.Same(counter, first.Counter);
        Assert.NotSame(container.Resolve<LicenceItem.Factory>(), container.Resolve<LicenceItem.Factory>());
        Assert.Equal("2/lake/north/1.5", container.Resolve<LicenceItem.Factory>().Create(2, "lake", "north", 1.5f).Description);
    }

    // A language action that offers its two dependencies in both orders.
    public sealed class LanguageSwitch
    {
        /// <summary>
        /// Both constructors have two parameters and the container can fill either, so neither
        /// length nor missing services can decide. Order records which one ran. Swapping the two
        /// declarations would change the result the test expects.
        /// </summary>
        public LanguageSwitch(Counter counter, AddressMapping mapping)
        {
            Counter = counter;
            Mapping = mapping;
            Order = "counter first";
        }

        public LanguageSwitch(AddressMapping mapping, Counter counter)
        {
            Counter = counter;
            Mapping = mapping;
            Order = "mapping first";
        }

        public Counter Counter { get; }

        public AddressMapping Mapping { get; }

        public string Order { get; }
    }

    [Fact]
    public void Of_two_constructors_of_one_length_the_first_declared_is_used_whether_bound_or_created()
    {
        var counter = new Counter();
        using var container = Build(binder =>
        {
            binder.Bind<Counter>().FromInstance(counter);
            binder.Bind<AddressMapping>().FromInstance(new AddressMapping("local"));
            binder.Bind<LanguageSwitch>().AsTransient();
        });

        var bound = container.Resolve<LanguageSwitch>();
        // Instantiate creates an object without going through the type's binding, and must settle
        // on the same constructor as Resolve does.
        var created = container.Instantiate<LanguageSwitch>();

        Assert.Equal(("counter first", "counter first"), (bound.Order, created.Order));
        Assert.Same(counter, bound.Counter);
        Assert.Equal("local", bound.Mapping.Address);
    }

    // Stand-ins for teardown.
    public sealed class Disposable : IDisposable
    {
        /// <summary>
        /// A count instead of a flag, so that a second disposal of the same object would show.
        /// </summary>
        public int Disposals { get; private set; }

        public void Dispose() => Disposals++;
    }

    /// <summary>
    /// Passes its disposal on to a probe the test holds, which shows that a single made by
    /// FromMethod is disposed as well.
    /// </summary>
    public sealed class SingleDisposable(Disposable probe) : IDisposable
    {
        public void Dispose() => probe.Dispose();
    }

    public sealed class TransientDisposable : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void Disposing_a_container_disposes_the_singles_it_built_and_neither_ready_instances_nor_transients()
    {
        var ready = new Disposable();
        var probe = new Disposable();
        var container = Build(binder =>
        {
            // This instance was made by the caller and stays the caller's: its count must still be
            // 0 after the container is gone.
            binder.Bind<Disposable>().FromInstance(ready);
            binder.Bind<SingleDisposable>().FromMethod(_ => new SingleDisposable(probe)).AsSingle();
            // The empty list fills the constructor's IReadOnlyList parameter, so no provider has
            // to be bound.
            binder.Bind<CompositeLogger>().AsSingle().WithArguments(new List<ILogProvider>());
            binder.Bind<TransientDisposable>();
        });
        // Singles that are not eager exist only once requested, so both are resolved before
        // Dispose to give it something to release.
        var logger = container.Resolve<CompositeLogger>();
        container.Resolve<SingleDisposable>();
        var transient = container.Resolve<TransientDisposable>();

        container.Dispose();

        Assert.True(logger.Disposed);
        Assert.Equal(1, probe.Disposals);
        Assert.Equal(0, ready.Disposals);
        Assert.False(transient.Disposed);
        // Even a single that was already built is no longer handed out after disposal.
        Assert.Throws<ObjectDisposedException>(() => container.Resolve<CompositeLogger>());
    }

    /// <summary>A service whose disposal resumes on the context it was started from, as a hub connection's stop does.</summary>
    public sealed class ResumesWhereItStarted : IAsyncDisposable
    {
        public bool Disposed { get; private set; }

        /// <summary>
        /// Task.Yield captures the SynchronizationContext current at the call and posts the
        /// remainder to it. Disposed therefore turns true only if that context runs its posts, or
        /// if none was current.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            await Task.Yield();
            Disposed = true;
        }
    }

    /// <summary>The game's main thread while it tears down: posts to it wait for a turn that does not come.</summary>
    private sealed class StalledMainThread : SynchronizationContext
    {
        public int Posts { get; private set; }

        /// <summary>
        /// Counts the callback and drops it, so whatever was waiting to resume here never does.
        /// </summary>
        public override void Post(SendOrPostCallback d, object? state) => Posts++;
    }

    [Fact]
    public void An_asynchronous_disposal_that_resumes_on_its_context_ends_though_the_container_is_released_on_a_thread_that_does_not_turn()
    {
        var container = Build(binder => binder.Bind<ResumesWhereItStarted>().AsSingle());
        var service = container.Resolve<ResumesWhereItStarted>();
        var stalled = new StalledMainThread();
        var previous = SynchronizationContext.Current;

        // Released on a thread of its own, so that a disposal that waited on the stalled context fails the test
        // rather than stopping the run.
        var release = Task.Factory.StartNew(() =>
        {
            // The current context belongs to the thread, so it is set inside the task. LongRunning
            // gives the task a thread of its own under the default scheduler, which keeps the
            // stalled context off the pool threads.
            SynchronizationContext.SetSynchronizationContext(stalled);
            container.Dispose();
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        Assert.True(release.Wait(TimeSpan.FromSeconds(60)), "The release waited for a disposal that resumes on the stalled thread.");
        release.GetAwaiter().GetResult();
        Assert.True(service.Disposed);
        // Disposed is true with no post made, so DisposeAsync must have run where the stalled
        // context was not current.
        Assert.Equal(0, stalled.Posts);
        Assert.Same(previous, SynchronizationContext.Current);
    }

    // Stand-ins for method injection and cycles.
    public abstract class ViewModelBase
    {
        public List<string> Calls { get; } = new();

        public Counter? BaseCounter { get; private set; }

        /// <summary>
        /// Private and declared on the base class, so the container has to search each level of the
        /// hierarchy. It must run before the derived Construct, which may then rely on what the
        /// base has set.
        /// </summary>
        private void Construct(Counter counter)
        {
            BaseCounter = counter;
            Calls.Add("base");
        }
    }

    public sealed class HomeViewModel : ViewModelBase
    {
        public IStore? Store { get; private set; }

        public void Construct(IStore store)
        {
            Store = store;
            Calls.Add("derived");
        }
    }

    /// <summary>
    /// The first step of a loop: A needs B and B needs C through constructors, and C needs A
    /// through its Construct method.
    /// </summary>
    public sealed class CycleA(CycleB b)
    {
        public CycleB B { get; } = b;
    }

    public sealed class CycleB(CycleC c)
    {
        public CycleC C { get; } = c;
    }

    public sealed class CycleC
    {
        /// <summary>
        /// Closes the loop through method injection, so cycle detection has to cover Construct
        /// parameters as well as constructor ones.
        /// </summary>
        public void Construct(CycleA a)
        {
        }
    }

    // A call path and the reload that the call path starts, each needing the other.
    public sealed class CallPath(Lazy<Reload> reload)
    {
        public Lazy<Reload> Reload { get; } = reload;
    }

    /// <summary>
    /// Needs CallPath directly, so the loop is broken on one side only, by the Lazy that CallPath
    /// takes.
    /// </summary>
    public sealed class Reload(CallPath callPath)
    {
        public CallPath CallPath { get; } = callPath;
    }

    public sealed class LazyMissing(Lazy<IStore> store)
    {
        public Lazy<IStore> Store { get; } = store;
    }

    [Fact]
    public void A_lazy_parameter_breaks_a_cycle_and_gives_the_same_single_instance_on_first_read()
    {
        using var container = Build(b =>
        {
            b.Bind<CallPath>().AsSingle();
            b.Bind<Reload>().AsSingle();
        });

        var callPath = container.Resolve<CallPath>();

        // Resolving CallPath must not build Reload; if it did, Reload would ask for a CallPath
        // that is still being made.
        Assert.False(callPath.Reload.IsValueCreated);
        Assert.Same(container.Resolve<Reload>(), callPath.Reload.Value);
        Assert.Same(callPath, callPath.Reload.Value.CallPath);
        // Lazy postpones creation but not the check for a binding: the error comes without anyone
        // reading Store.Value.
        Assert.Throws<MissingBindingException>(() => Build(b => b.Bind<LazyMissing>()).Resolve<LazyMissing>());
    }

    public sealed class NeedsMissing(IStore store)
    {
        public IStore Store { get; } = store;
    }

    /// <summary>
    /// Takes one provider, not a list, so two matching bindings leave the container no valid choice
    /// and it must fail.
    /// </summary>
    public sealed class Ambiguous(ILogProvider provider)
    {
        public ILogProvider Provider { get; } = provider;
    }

    /// <summary>
    /// The default value makes the dependency optional: it is filled when IStore is bound and stays
    /// null otherwise.
    /// </summary>
    public sealed class Optional(IStore? store = null)
    {
        public IStore? Store { get; } = store;
    }

    [Fact]
    public void Created_objects_get_their_construct_methods_called_base_class_first()
    {
        var counter = new Counter();
        using var container = Build(binder =>
        {
            binder.Bind<Counter>().FromInstance(counter);
            binder.Bind<IStore>().To<StoreContext>().AsSingle().WithArguments("mainStore");
            binder.Bind<HomeViewModel>().AsSingle();
        });

        var bound = container.Resolve<HomeViewModel>();
        // Optional has no binding at all, yet Instantiate still fills its parameter from the
        // container, with the same store that HomeViewModel received.
        var unbound = container.Instantiate<Optional>();

        Assert.Equal(new[] { "base", "derived" }, bound.Calls);
        Assert.Same(counter, bound.BaseCounter);
        Assert.Equal("mainStore", bound.Store!.Name);
        Assert.Same(bound.Store, unbound.Store);
        Assert.Null(Build(_ => { }).Instantiate<Optional>().Store);
    }

    /// <summary>
    /// Each row gives the bindings, the type to request, the exact exception type and the texts its
    /// message must hold. The cycle row expects the whole path, starting and ending with the
    /// requested type.
    /// </summary>
    public static TheoryData<Action<Binder>, Type, Type, string[]> Failures => new()
    {
        {
            b => b.Bind<NeedsMissing>(), typeof(NeedsMissing), typeof(MissingBindingException), ["IStore", "NeedsMissing"]
        },
        {
            b => { b.Bind<CycleA>().AsSingle(); b.Bind<CycleB>(); b.Bind<CycleC>().AsSingle(); },
            typeof(CycleA), typeof(DependencyCycleException), ["CycleA -> CycleB -> CycleC -> CycleA"]
        },
        {
            b => { b.Bind<ILogProvider>().To<CrashReportLogger>(); b.Bind<ILogProvider>().To<EngineConsoleLogger>(); b.Bind<Ambiguous>(); },
            typeof(Ambiguous), typeof(InjectionException), ["ILogProvider", "CrashReportLogger", "EngineConsoleLogger", "Ambiguous"]
        },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Resolution_failures_name_the_types(Action<Binder> install, Type requested, Type errorType, string[] named)
    {
        using var container = Build(install);

        var error = Assert.ThrowsAny<InjectionException>(() => container.Resolve(requested));

        // ThrowsAny also accepts subclasses, so the exact type is checked separately: an ambiguous
        // request must give InjectionException itself and not one of the more specific errors.
        Assert.IsType(errorType, error);
        foreach (var name in named)
        {
            Assert.Contains(name, error.Message);
        }
        // A failed creation leaves the container usable: the next request fails the same way.
        Assert.IsType(errorType, Assert.ThrowsAny<InjectionException>(() => container.Resolve(requested)));
    }

    [Fact]
    public void Installation_errors_name_the_binding()
    {
        // An interface bound without To has nothing that can be created, and this is reported by
        // Build before anything is requested.
        var abstractSelf = Assert.Throws<InjectionException>(() => Build(b => b.Bind<IStore>()));
        Assert.Contains("IStore", abstractSelf.Message);
        // CycleC has no constructor parameter and its Construct takes a CycleA, so the 3 fits
        // nowhere. The message names the argument by its runtime type, Int32.
        var unusedArgument = Assert.Throws<InjectionException>(() => Build(b => b.Bind<CycleC>().WithArguments(3)));
        Assert.Contains("CycleC", unusedArgument.Message);
        Assert.Contains("Int32", unusedArgument.Message);
        // Without Eager this missing service would show up on the first request; Eager brings the
        // failure forward to Build.
        var failedEager = Assert.ThrowsAny<InjectionException>(() => Build(b => b.Bind<NeedsMissing>().AsSingle().Eager()));
        Assert.Contains("IStore", failedEager.Message);
    }

    // Stand-ins for a container of many types new to the process, whose constructors are prepared side by side: each
    // case has types of its own (TCase), so that each is the first to build them.
    public sealed class Linked<TCase, T>(Counter counter)
    {
        /// <summary>
        /// T serves only to make each closed type distinct, while the counter proves that the
        /// instance was really injected.
        /// </summary>
        public Counter Counter { get; } = counter;
    }

    /// <summary>
    /// Both constructors take one parameter that the container can supply, so only declaration
    /// order decides. Chosen reads "Counter" after the first and "Linked" after the second.
    /// </summary>
    public sealed class TwoWays<TCase>
    {
        public TwoWays(Counter counter) => Chosen = nameof(Counter);

        public TwoWays(Linked<TCase, TwoWays<TCase>> linked) => Chosen = nameof(Linked<TCase, int>);

        public string Chosen { get; }
    }

    /// <summary>
    /// Used only as a type argument, like AsChild below, to keep the closed types of the two runs
    /// apart.
    /// </summary>
    public sealed class AsRoot;

    public sealed class AsChild;

    [Fact]
    public void A_container_of_many_new_types_builds_each_with_the_constructor_it_always_chose()
    {
        ManyNewTypes<AsRoot>(asChild: false);
        ManyNewTypes<AsChild>(asChild: true);
    }

    /// <summary>
    /// Binds nineteen closed Linked types and TwoWays, then resolves each. For a child, Counter is
    /// bound in the parent alone, so every constructor must reach up to it; for a root, the same
    /// binder supplies it.
    /// </summary>
    private static void ManyNewTypes<TCase>(bool asChild)
    {
        var counter = new Counter();
        using var parent = Build(b => b.Bind<Counter>().FromInstance(counter));
        var binder = new Binder();
        var types = new List<Type>();
        // Binds one closed type and notes it in the list, so the loop below checks exactly the
        // types that were bound here.
        void Linked<T>()
        {
            binder.Bind<Linked<TCase, T>>().AsSingle();
            types.Add(typeof(Linked<TCase, T>));
        }
        Linked<byte>(); Linked<sbyte>(); Linked<short>(); Linked<ushort>(); Linked<int>(); Linked<uint>(); Linked<long>();
        Linked<ulong>(); Linked<float>(); Linked<double>(); Linked<decimal>(); Linked<char>(); Linked<bool>(); Linked<string>();
        Linked<object>(); Linked<Guid>(); Linked<DateTime>(); Linked<TimeSpan>(); Linked<TwoWays<TCase>>();
        binder.Bind<TwoWays<TCase>>().AsSingle();
        if (!asChild)
        {
            binder.Bind<Counter>().FromInstance(counter);
        }
        using var container = asChild ? binder.BuildContainer(parent, context: null) : binder.Build();

        foreach (var type in types)
        {
            var made = container.Resolve(type);
            Assert.IsType(type, made);
            // The types are known only at run time here, so the property is read by reflection.
            // Getting the same counter shows that it came from the binding, in the parent or in
            // the container itself.
            Assert.Same(counter, type.GetProperty("Counter")!.GetValue(made));
        }
        // Of two constructors of one length the first declared is chosen, as ever.
        Assert.Equal(nameof(Counter), container.Resolve<TwoWays<TCase>>().Chosen);
    }

    /// <summary>
    /// The installers share one binder and run in the order given, so a binding from an earlier
    /// installer precedes those of later ones wherever binding order counts.
    /// </summary>
    private static InjectionContainer Build(params Installer[] installers)
    {
        var binder = new Binder();
        foreach (var installer in installers)
        {
            binder.Install(installer);
        }
        return binder.Build();
    }

    /// <summary>
    /// Chosen when a test passes a lambda. Errors thrown by the lambda or by Build reach the caller
    /// unchanged, which the installation tests rely on.
    /// </summary>
    private static InjectionContainer Build(Action<Binder> install)
    {
        var binder = new Binder();
        install(binder);
        return binder.Build();
    }
}
