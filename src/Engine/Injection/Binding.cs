namespace Tidecall.Engine.Injection;

/// <summary>How a bound object comes to be.</summary>
internal enum BindingForm
{
    /// <summary>The container builds the implementation type, injecting its constructor.</summary>
    Type,

    /// <summary>A ready object is handed out (and never disposed by the container).</summary>
    Instance,

    /// <summary>A function builds the object when it is asked for.</summary>
    Method,

    /// <summary>A placeholder-factory subclass whose <c>Create</c> builds a new injected value.</summary>
    Factory,

    /// <summary>A scene object with one component, created and injected right after the build.</summary>
    SceneObject,
}

/// <summary>One binding of an installer: what answers for which contracts, with its scope and restrictions.</summary>
internal sealed class Binding
{
    public Binding(IReadOnlyList<Type> contracts, Type implementation)
    {
        Contracts = contracts;
        Implementation = implementation;
    }

    public IReadOnlyList<Type> Contracts { get; }

    public Type Implementation { get; set; }

    public BindingForm Form { get; set; } = BindingForm.Type;

    public object? Instance { get; set; }

    public Func<IResolver, object?>? Method { get; set; }

    /// <summary>For factories: the value the factory creates and the types of its run-time arguments.</summary>
    public Type? FactoryValue { get; set; }

    public Type[] FactoryParameters { get; set; } = [];

    public string? SceneObjectName { get; set; }

    /// <summary>Single (one per container) or a new object for each injection.</summary>
    public bool IsSingle { get; set; }

    public bool IsEager { get; set; }

    public object[] Arguments { get; set; } = [];

    /// <summary>Consumer types the binding answers for; empty answers everyone.</summary>
    public Type[] Consumers { get; set; } = [];

    public bool IsVisibleTo(Type? consumer) =>
        Consumers.Length == 0 || (consumer != null && Consumers.Any(allowed => allowed.IsAssignableFrom(consumer)));

    public override string ToString() => TypeNames.Of(Implementation);
}
