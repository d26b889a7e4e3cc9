namespace Tidecall.Engine.Injection;

/// <summary>
/// Collects the bindings of one container while its installers run, in binding order. Eager bindings
/// are created in that order right after the container is built, and list injection hands out every
/// binding of a contract in that order.
/// </summary>
public sealed class Binder
{
    private readonly List<Binding> _bindings = new();

    internal IReadOnlyList<Binding> Bindings => _bindings;

    /// <summary>What each binding answers for, in binding order; scene objects created at the build are left out.</summary>
    public IReadOnlyList<BindingDescription> Describe() =>
        _bindings.Where(binding => binding.Form != BindingForm.SceneObject)
            .Select(binding => new BindingDescription(binding.Contracts, binding.Implementation, binding.Consumers,
                binding.IsSingle, binding.IsEager, binding.Form == BindingForm.Factory))
            .ToList();

    /// <summary>The names of the scene objects the build creates, in binding order.</summary>
    public IReadOnlyList<(string Name, Type Component)> SceneObjects =>
        _bindings.Where(binding => binding.Form == BindingForm.SceneObject)
            .Select(binding => (binding.SceneObjectName!, binding.Implementation))
            .ToList();

    /// <summary>Binds a contract; it answers with the contract type itself unless <c>To</c>, an instance or a method says otherwise.</summary>
    public BindingBuilder<TContract> Bind<TContract>() where TContract : notnull =>
        new(Add(new Binding([typeof(TContract)], typeof(TContract))));

    /// <summary>One binding that answers for the class and for every interface it implements.</summary>
    public BindingBuilder<T> BindInterfacesAndSelfTo<T>() where T : notnull =>
        new(Add(new Binding(SelfAndInterfaces(typeof(T)), typeof(T))));

    /// <summary>Binds a factory whose <c>Create()</c> builds a new injected <typeparamref name="TValue"/>.</summary>
    public FactoryBindingBuilder BindFactory<TValue, TFactory>()
        where TValue : notnull
        where TFactory : PlaceholderFactory<TValue> =>
        AddFactory(typeof(TFactory), typeof(TValue));

    /// <summary>Binds a factory whose <c>Create(arg)</c> builds a new injected <typeparamref name="TValue"/> from the argument.</summary>
    public FactoryBindingBuilder BindFactory<T1, TValue, TFactory>()
        where TValue : notnull
        where TFactory : PlaceholderFactory<T1, TValue> =>
        AddFactory(typeof(TFactory), typeof(TValue), typeof(T1));

    public FactoryBindingBuilder BindFactory<T1, T2, TValue, TFactory>()
        where TValue : notnull
        where TFactory : PlaceholderFactory<T1, T2, TValue> =>
        AddFactory(typeof(TFactory), typeof(TValue), typeof(T1), typeof(T2));

    public FactoryBindingBuilder BindFactory<T1, T2, T3, TValue, TFactory>()
        where TValue : notnull
        where TFactory : PlaceholderFactory<T1, T2, T3, TValue> =>
        AddFactory(typeof(TFactory), typeof(TValue), typeof(T1), typeof(T2), typeof(T3));

    public FactoryBindingBuilder BindFactory<T1, T2, T3, T4, TValue, TFactory>()
        where TValue : notnull
        where TFactory : PlaceholderFactory<T1, T2, T3, T4, TValue> =>
        AddFactory(typeof(TFactory), typeof(TValue), typeof(T1), typeof(T2), typeof(T3), typeof(T4));

    /// <summary>
    /// Creates, right after the build and in binding order, a scene object named <paramref name="name"/>
    /// carrying <typeparamref name="TComponent"/>, injected from this container and placed under the
    /// object of the container's context (so it lives and dies with that context).
    /// </summary>
    public void AddSceneObject<TComponent>(string name) where TComponent : Component, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Add(new Binding([], typeof(TComponent)) { Form = BindingForm.SceneObject, SceneObjectName = name });
    }

    public void Install<TInstaller>() where TInstaller : Installer, new() => Install(new TInstaller());

    /// <summary>Runs an installer's <see cref="Installer.InstallBindings"/> into these bindings.</summary>
    public void Install(Installer installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        installer.Run(this);
    }

    /// <summary>Builds a stand-alone container from the bindings and creates its eager instances.</summary>
    public InjectionContainer Build()
    {
        var container = BuildContainer(parent: null, context: null);
        try
        {
            container.CreateEagerInstances();
        }
        catch
        {
            container.Dispose();
            throw;
        }
        return container;
    }

    internal InjectionContainer BuildContainer(InjectionContainer? parent, Context? context) =>
        new(parent, context, _bindings);

    /// <summary>Binds a ready object (a component of a scene object) as itself and its interfaces.</summary>
    internal void BindInstanceAsSelfAndInterfaces(object instance) =>
        Add(new Binding(SelfAndInterfaces(instance.GetType()), instance.GetType())
        {
            Form = BindingForm.Instance,
            Instance = instance,
            IsSingle = true,
        });

    internal void BindInstance(object instance, params Type[] contracts) =>
        Add(new Binding(contracts, instance.GetType()) { Form = BindingForm.Instance, Instance = instance, IsSingle = true });

    private FactoryBindingBuilder AddFactory(Type factory, Type value, params Type[] parameters) =>
        new(Add(new Binding([factory], factory)
        {
            Form = BindingForm.Factory,
            FactoryValue = value,
            FactoryParameters = parameters,
        }));

    private Binding Add(Binding binding)
    {
        _bindings.Add(binding);
        return binding;
    }

    private static Type[] SelfAndInterfaces(Type type) => [type, .. type.GetInterfaces()];
}

/// <summary>One binding as its installer made it: its contracts, what answers, the consumers it is restricted to, its scope and creation.</summary>
public sealed record BindingDescription(IReadOnlyList<Type> Contracts, Type Implementation, IReadOnlyList<Type> Consumers,
    bool IsSingle, bool IsEager, bool IsFactory);

/// <summary>Sets the form, scope, creation and restriction of one binding.</summary>
public sealed class BindingBuilder<TContract> where TContract : notnull
{
    private readonly Binding _binding;

    internal BindingBuilder(Binding binding) => _binding = binding;

    /// <summary>The contract answers with <typeparamref name="TImplementation"/>, built by the container.</summary>
    public BindingBuilder<TContract> To<TImplementation>() where TImplementation : TContract
    {
        _binding.Implementation = typeof(TImplementation);
        _binding.Form = BindingForm.Type;
        return this;
    }

    /// <summary>Hands out a ready object; the container never disposes it.</summary>
    public BindingBuilder<TContract> FromInstance(TContract instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        _binding.Form = BindingForm.Instance;
        _binding.Instance = instance;
        _binding.Implementation = instance.GetType();
        _binding.IsSingle = true;
        return this;
    }

    /// <summary>A function builds the object when it is asked for (once, for a single binding).</summary>
    public BindingBuilder<TContract> FromMethod(Func<IResolver, TContract> method)
    {
        ArgumentNullException.ThrowIfNull(method);
        _binding.Form = BindingForm.Method;
        _binding.Method = resolver => method(resolver);
        return this;
    }

    /// <summary>One instance per container, shared by every consumer.</summary>
    public BindingBuilder<TContract> AsSingle()
    {
        _binding.IsSingle = true;
        return this;
    }

    /// <summary>A new instance for every injection (also the scope when none is given).</summary>
    public BindingBuilder<TContract> AsTransient()
    {
        _binding.IsSingle = _binding.Form == BindingForm.Instance;
        return this;
    }

    /// <summary>Built when the container is built, in binding order; a transient binding gets one instance then too.</summary>
    public BindingBuilder<TContract> Eager()
    {
        _binding.IsEager = true;
        return this;
    }

    /// <summary>Extra constructor arguments, each given to the first parameter of its type.</summary>
    public BindingBuilder<TContract> WithArguments(params object[] arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        if (arguments.Any(argument => argument is null))
        {
            throw new ArgumentException("Extra constructor arguments can not be null.", nameof(arguments));
        }
        _binding.Arguments = arguments;
        return this;
    }

    public BindingBuilder<TContract> WhenInjectedInto<TConsumer>() => WhenInjectedInto(typeof(TConsumer));

    /// <summary>The binding answers only consumers that are (or derive from, or implement) one of these types.</summary>
    public BindingBuilder<TContract> WhenInjectedInto(params Type[] consumers)
    {
        ArgumentNullException.ThrowIfNull(consumers);
        _binding.Consumers = [.. _binding.Consumers, .. consumers];
        return this;
    }
}

/// <summary>Sets the scope and restriction of a factory binding (a new factory per injection unless single).</summary>
public sealed class FactoryBindingBuilder
{
    private readonly Binding _binding;

    internal FactoryBindingBuilder(Binding binding) => _binding = binding;

    public FactoryBindingBuilder AsSingle()
    {
        _binding.IsSingle = true;
        return this;
    }

    public FactoryBindingBuilder AsTransient()
    {
        _binding.IsSingle = false;
        return this;
    }

    public FactoryBindingBuilder WhenInjectedInto(params Type[] consumers)
    {
        ArgumentNullException.ThrowIfNull(consumers);
        _binding.Consumers = [.. _binding.Consumers, .. consumers];
        return this;
    }
}
