using System.Reflection;
using System.Runtime.ExceptionServices;
using Autofac;
using Autofac.Builder;
using Autofac.Core;
using Autofac.Core.Activators.Reflection;

namespace Tidecall.Engine.Injection;

/// <summary>
/// A built container: an Autofac lifetime scope holding the bindings of its installers, with the
/// container it was made a child of as parent. A single binding has one instance per container; a
/// child sees its parents' bindings, and its own binding of a contract wins over a parent's. Every
/// object the container builds gets its constructor and its <c>Construct</c> methods injected.
/// Disposing the container disposes its children and every single instance it built, never the ready
/// instances it was handed.
/// </summary>
public sealed class InjectionContainer : IResolver, IDisposable
{
    // The bindings being created on this thread, outermost first, to name the types of a cycle.
    [ThreadStatic]
    private static List<Binding>? t_creating;

    private readonly IReadOnlyList<Binding> _bindings;
    private readonly Dictionary<Type, List<Binding>> _byContract = new();
    private readonly ILifetimeScope _scope;
    private readonly List<InjectionContainer> _children = new();
    private readonly List<Exception> _disposalErrors = new();

    internal InjectionContainer(InjectionContainer? parent, Context? context, IReadOnlyList<Binding> bindings)
    {
        if (parent is { IsDisposed: true })
        {
            throw new ObjectDisposedException(nameof(InjectionContainer), "The parent container was disposed.");
        }
        Parent = parent;
        Context = context;
        var own = new List<Binding>(bindings.Count + 1)
        {
            new([typeof(IResolver), typeof(InjectionContainer)], typeof(InjectionContainer))
            {
                Form = BindingForm.Instance,
                Instance = this,
                IsSingle = true,
            },
        };
        own.AddRange(bindings);
        _bindings = own;
        foreach (var binding in own)
        {
            Validate(binding);
            foreach (var contract in binding.Contracts)
            {
                if (!_byContract.TryGetValue(contract, out var list))
                {
                    _byContract[contract] = list = new List<Binding>();
                }
                list.Add(binding);
            }
        }
        PrepareConstructors(own);
        if (parent == null)
        {
            var builder = new ContainerBuilder();
            Register(builder);
            _scope = builder.Build();
        }
        else
        {
            _scope = parent._scope.BeginLifetimeScope(Register);
            parent._children.Add(this);
        }
    }

    /// <summary>The container this one was made a child of; none for a project-wide or stand-alone container.</summary>
    public InjectionContainer? Parent { get; }

    /// <summary>The outermost container of the chain.</summary>
    public InjectionContainer Root => Parent?.Root ?? this;

    /// <summary>The scene context, per-object context or project context that holds this container, if any.</summary>
    public Context? Context { get; }

    public bool IsDisposed { get; private set; }

    public T Resolve<T>() where T : notnull => (T)Resolve(typeof(T));

    public object Resolve(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        ThrowIfDisposed();
        return ResolveFor(type, consumer: null, _scope);
    }

    public bool TryResolve(Type type, out object? instance)
    {
        ArgumentNullException.ThrowIfNull(type);
        ThrowIfDisposed();
        if (!HasVisibleBinding(type, consumer: null) && !ListShapes.IsList(type, out _))
        {
            instance = null;
            return false;
        }
        instance = ResolveFor(type, consumer: null, _scope);
        return true;
    }

    /// <summary>Every binding of a contract, parents' first, each container's in binding order.</summary>
    public IReadOnlyList<T> ResolveAll<T>() where T : notnull
    {
        ThrowIfDisposed();
        return ResolveList(typeof(T), consumer: null, _scope).Cast<T>().ToList();
    }

    public T Instantiate<T>(params object[] extraArguments) where T : notnull
    {
        ArgumentNullException.ThrowIfNull(extraArguments);
        var extras = extraArguments.Select(argument => new ExtraArgument(
            argument?.GetType() ?? throw new ArgumentException("Extra arguments can not be null.", nameof(extraArguments)),
            argument)).ToArray();
        return (T)Create(typeof(T), extras);
    }

    /// <summary>Calls the <c>Construct</c> methods of an object that exists already (base class first).</summary>
    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ThrowIfDisposed();
        InjectMethods(target, target.GetType(), _scope);
    }

    /// <summary>
    /// Injects every component of a tree that was not injected yet, parent before child, inactive
    /// objects included. Components beneath a per-object context are injected from that context,
    /// which becomes a child of this container when it is built now.
    /// </summary>
    public void InjectGameObject(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        ThrowIfDisposed();
        foreach (var obj in root.SelfAndDescendants(includeInactive: true).ToList())
        {
            foreach (var component in obj.Components.ToList())
            {
                if (component.Injected || component.IsDestroyed)
                {
                    continue;
                }
                component.Injected = true;
                if (ConstructMethods.Of(component.GetType()).Length > 0)
                {
                    ContextLookup.ContainerFor(obj, _ => this).InjectComponent(component);
                }
            }
        }
    }

    /// <summary>
    /// Disposes the children, then every single instance this container built, last built first. One
    /// that fails to dispose does not keep the others from it; the failures are thrown together at the end.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        IsDisposed = true;
        foreach (var child in _children.ToList())
        {
            try
            {
                child.Dispose();
            }
            catch (AggregateException error)
            {
                _disposalErrors.AddRange(error.InnerExceptions);
            }
        }
        Parent?._children.Remove(this);
        _scope.Dispose();
        if (_disposalErrors.Count > 0)
        {
            throw new AggregateException("Some services failed to dispose.", _disposalErrors);
        }
    }

    internal void InjectComponent(Component component)
    {
        ThrowIfDisposed();
        InjectMethods(component, component.GetType(), _scope);
    }

    /// <summary>Builds a new instance of a type that need not be bound, with extra arguments given by type.</summary>
    internal object Create(Type type, ExtraArgument[] extras)
    {
        ThrowIfDisposed();
        return Create(type, extras, _scope);
    }

    internal void CreateEagerInstances()
    {
        foreach (var binding in _bindings)
        {
            if (binding.Form == BindingForm.SceneObject)
            {
                CreateSceneObject(binding);
            }
            else if (binding.IsEager)
            {
                ResolveBinding(binding, _scope);
            }
        }
        foreach (var binding in _bindings)
        {
            if (binding.IsSingle && binding.Form is BindingForm.Type or BindingForm.Method
                && typeof(IInitializable).IsAssignableFrom(binding.Implementation))
            {
                ((IInitializable)ResolveBinding(binding, _scope)).Initialize();
            }
        }
    }

    internal bool HasVisibleBinding(Type contract, Type? consumer)
    {
        for (var container = this; container != null; container = container.Parent)
        {
            if (container._byContract.TryGetValue(contract, out var list) && list.Any(b => b.IsVisibleTo(consumer)))
            {
                return true;
            }
        }
        return false;
    }

    internal object ResolveFor(Type type, Type? consumer, IComponentContext context)
    {
        if (HasAnyBinding(type))
        {
            return ResolveBinding(FindSingle(type, consumer), context);
        }
        if (ListShapes.IsList(type, out var element))
        {
            return ListShapes.Make(type, element, ResolveList(element, consumer, context));
        }
        if (LazyShape.IsLazy(type, out var target) && HasAnyBinding(target))
        {
            // Resolved on first use from this container's own scope, not from the resolution that built the
            // consumer: that is how two services that need each other are built.
            return LazyShape.Make(target, () => ResolveFor(target, consumer, _scope));
        }
        throw new MissingBindingException(type, consumer);
    }

    private bool HasAnyBinding(Type contract)
    {
        for (var container = this; container != null; container = container.Parent)
        {
            if (container._byContract.ContainsKey(contract))
            {
                return true;
            }
        }
        return false;
    }

    private Binding FindSingle(Type contract, Type? consumer)
    {
        var hidden = new List<Binding>();
        for (var container = this; container != null; container = container.Parent)
        {
            if (!container._byContract.TryGetValue(contract, out var list))
            {
                continue;
            }
            var visible = list.Where(b => b.IsVisibleTo(consumer)).ToList();
            if (visible.Count == 1)
            {
                return visible[0];
            }
            if (visible.Count > 1)
            {
                throw new InjectionException(
                    $"{TypeNames.Of(contract)} has {visible.Count} bindings ({string.Join(", ", visible)})" +
                    $"{TypeNames.AskedBy(consumer)}; ask for a list of them.");
            }
            hidden.AddRange(list);
        }
        throw hidden.Count > 0
            ? new RestrictedBindingException(contract, consumer, hidden.SelectMany(b => b.Consumers).Distinct().ToList())
            : new MissingBindingException(contract, consumer);
    }

    private List<object> ResolveList(Type element, Type? consumer, IComponentContext context)
    {
        var chain = new List<InjectionContainer>();
        for (var container = this; container != null; container = container.Parent)
        {
            chain.Insert(0, container);
        }
        var result = new List<object>();
        foreach (var container in chain)
        {
            if (container._byContract.TryGetValue(element, out var list))
            {
                foreach (var binding in list.Where(b => b.IsVisibleTo(consumer)))
                {
                    result.Add(ResolveBinding(binding, context));
                }
            }
        }
        return result;
    }

    private static object ResolveBinding(Binding binding, IComponentContext context)
    {
        var creating = t_creating ??= new List<Binding>();
        int start = creating.IndexOf(binding);
        if (start >= 0)
        {
            var path = creating.Skip(start).Select(b => b.Implementation).Append(binding.Implementation).ToList();
            throw new DependencyCycleException(path);
        }
        creating.Add(binding);
        try
        {
            return context.ResolveKeyed(binding, typeof(object));
        }
        catch (DependencyResolutionException error)
        {
            throw Unwrap(error, binding.ToString());
        }
        finally
        {
            creating.RemoveAt(creating.Count - 1);
        }
    }

    private object Create(Type type, ExtraArgument[] extras, IComponentContext context)
    {
        if (type.IsAbstract || type.IsInterface)
        {
            throw new InjectionException($"{TypeNames.Of(type)} is abstract and can not be created.");
        }
        var constructor = ConstructorOf(type);
        var parameters = constructor.GetParameters();
        var assignment = ExtraArgument.Assign(parameters, extras, type);
        var arguments = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            arguments[i] = assignment[i] >= 0
                ? extras[assignment[i]].Value
                : Supply(parameters[i], type, context);
        }
        object instance;
        try
        {
            instance = constructor.Invoke(arguments);
        }
        catch (TargetInvocationException error) when (error.InnerException != null)
        {
            throw Unwrap(error.InnerException, TypeNames.Of(type));
        }
        InjectMethods(instance, type, context);
        return instance;
    }

    private void InjectMethods(object target, Type consumer, IComponentContext context)
    {
        foreach (var method in ConstructMethods.Of(target.GetType()))
        {
            var parameters = method.GetParameters();
            var arguments = new object?[parameters.Length];
            for (int i = 0; i < parameters.Length; i++)
            {
                arguments[i] = Supply(parameters[i], consumer, context);
            }
            try
            {
                method.Invoke(target, arguments);
            }
            catch (TargetInvocationException error) when (error.InnerException != null)
            {
                throw Unwrap(error.InnerException, $"{TypeNames.Of(target.GetType())}.Construct");
            }
        }
    }

    /// <summary>The value of one parameter: resolved when bound or a list; its default when it has one and nothing answers.</summary>
    internal object? Supply(ParameterInfo parameter, Type consumer, IComponentContext context) =>
        WillSupply(parameter, consumer)
            ? ResolveFor(parameter.ParameterType, consumer, context)
            : parameter.DefaultValue;

    internal bool WillSupply(ParameterInfo parameter, Type consumer) =>
        !parameter.HasDefaultValue ||
        HasVisibleBinding(parameter.ParameterType, consumer) ||
        ListShapes.IsList(parameter.ParameterType, out _) ||
        (LazyShape.IsLazy(parameter.ParameterType, out var target) && HasVisibleBinding(target, consumer));

    private void CreateSceneObject(Binding binding)
    {
        var owner = Context?.GameObject ?? throw new InjectionException(
            $"{binding} can only be added as a scene object by a container that belongs to a context.");
        var obj = new GameObject(binding.SceneObjectName!);
        obj.AddComponent(binding.Implementation);
        InjectGameObject(obj);
        obj.Transform.SetParent(owner.Transform, worldPositionStays: false);
    }

    private void Register(ContainerBuilder builder)
    {
        foreach (var binding in _bindings)
        {
            switch (binding.Form)
            {
                case BindingForm.Instance:
                    builder.RegisterInstance(binding.Instance!).Keyed(binding, typeof(object)).ExternallyOwned();
                    break;
                case BindingForm.Method:
                    ApplyScope(builder.Register(_ => InvokeMethod(binding)).Keyed(binding, typeof(object)), binding);
                    break;
                case BindingForm.Type:
                case BindingForm.Factory:
                    // The container's own choice of constructor, so that two public constructors of the same
                    // length build as well as one.
                    ApplyScope(builder.RegisterType(binding.Implementation)
                        .UsingConstructor(ConstructorOf(binding.Implementation).GetParameters().Select(p => p.ParameterType).ToArray())
                        .Keyed(binding, typeof(object))
                        .WithParameter(new InjectionParameter(this, binding))
                        .OnActivating(e => OnActivating(binding, e.Instance, e.Context)), binding);
                    break;
            }
        }
    }

    private void OnActivating(Binding binding, object instance, IComponentContext context)
    {
        InjectMethods(instance, binding.Implementation, context);
        if (instance is IContainerFactory factory)
        {
            factory.Attach(this, binding.FactoryParameters);
        }
    }

    private object InvokeMethod(Binding binding)
    {
        var instance = binding.Method!(this) ?? throw new InjectionException(
            $"The method bound for {string.Join(", ", binding.Contracts.Select(TypeNames.Of))} returned nothing.");
        foreach (var contract in binding.Contracts)
        {
            if (!contract.IsInstanceOfType(instance))
            {
                throw new InjectionException(
                    $"The method bound for {TypeNames.Of(contract)} returned a {TypeNames.Of(instance.GetType())}.");
            }
        }
        return instance;
    }

    private void ApplyScope<TData, TStyle>(IRegistrationBuilder<object, TData, TStyle> registration, Binding binding)
    {
        if (binding.IsSingle)
        {
            registration.SingleInstance().OnRelease(Release);
        }
        else
        {
            // Objects made per injection belong to their consumers; holding them until teardown would leak.
            registration.InstancePerDependency().ExternallyOwned();
        }
    }

    private void Release(object instance)
    {
        try
        {
            switch (instance)
            {
                case IDisposable disposable:
                    disposable.Dispose();
                    break;
                case IAsyncDisposable asyncDisposable:
                    DisposeAndWait(asyncDisposable);
                    break;
            }
        }
        catch (Exception error)
        {
            _disposalErrors.Add(error);
        }
    }

    /// <summary>How long the release of a container waits for one asynchronous disposal before it lets it go.</summary>
    internal static readonly TimeSpan AsyncDisposalPatience = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Waits for an asynchronous disposal, run where it can end. A container is released on the main thread,
    /// whose queue does not turn while it waits: a disposal that resumed there (an await on the main thread's
    /// context, such as stopping a live hub connection) would wait for ever and the game would never exit. So
    /// the disposal runs on the thread pool, and one that still does not end in time is let go as a failure.
    /// </summary>
    private static void DisposeAndWait(IAsyncDisposable disposable)
    {
        var disposal = Task.Run(() => disposable.DisposeAsync().AsTask());
        if (!disposal.Wait(AsyncDisposalPatience))
        {
            throw new TimeoutException($"{TypeNames.Of(disposable.GetType())} did not finish disposing within {AsyncDisposalPatience.TotalSeconds:0} s; it was let go.");
        }
        disposal.GetAwaiter().GetResult();
    }

    private static void Validate(Binding binding)
    {
        if (binding.Form is BindingForm.Type or BindingForm.Factory or BindingForm.SceneObject)
        {
            var type = binding.Implementation;
            if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
            {
                throw new InjectionException(
                    $"{TypeNames.Of(type)} can not be created; bind it to an implementation, an instance or a method.");
            }
            var constructor = ConstructorOf(type);
            if (binding.Arguments.Length > 0)
            {
                ExtraArgument.Assign(
                    constructor.GetParameters(),
                    binding.Arguments.Select(a => new ExtraArgument(a.GetType(), a)).ToArray(),
                    type);
            }
        }
        else if (binding.Arguments.Length > 0)
        {
            throw new InjectionException($"Extra constructor arguments need a binding that builds {binding}.");
        }
    }

    /// <summary>The public constructor with the most parameters; of several as long, the first declared.</summary>
    /// <summary>Types whose constructors' invokers were made ahead, once per process.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Prepared = new();

    /// <summary>Below this many new types a container makes their invokers itself, as it is built.</summary>
    private const int PreparedSideBySideFrom = 16;

    /// <summary>
    /// Autofac compiles an invoker for every public constructor of each type it builds by reflection, once per
    /// process, while the container is built, one after another: most of the building of a container of a few hundred
    /// types. The invokers of the types new to this process are made here first, side by side on workers, into that
    /// same cache, and the build then finds them made.
    /// </summary>
    private static void PrepareConstructors(IEnumerable<Binding> bindings)
    {
        var constructors = bindings
            .Where(binding => binding.Form is BindingForm.Type or BindingForm.Factory && Prepared.TryAdd(binding.Implementation, true))
            .SelectMany(binding => binding.Implementation.GetConstructors())
            .ToList();
        if (constructors.Count < PreparedSideBySideFrom)
        {
            return;
        }
        // A constructor Autofac can't make an invoker for fails again in the build, which reports it as it always has.
        var binders = constructors.AsParallel().Select(constructor =>
        {
            try
            {
                return new ConstructorBinder(constructor);
            }
            catch (Exception)
            {
                return null;
            }
        }).ToArray();
        GC.KeepAlive(binders);
    }

    internal static ConstructorInfo ConstructorOf(Type type) =>
        type.GetConstructors().OrderByDescending(c => c.GetParameters().Length).ThenBy(c => c.MetadataToken).FirstOrDefault()
        ?? throw new InjectionException($"{TypeNames.Of(type)} has no public constructor.");

    private static Exception Unwrap(Exception error, string creating)
    {
        var cause = error;
        while (cause is DependencyResolutionException or TargetInvocationException && cause.InnerException != null)
        {
            cause = cause.InnerException;
        }
        if (cause is InjectionException)
        {
            ExceptionDispatchInfo.Capture(cause).Throw();
        }
        return new InjectionException($"Creating {creating} failed: {cause.Message}", cause);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);
}
