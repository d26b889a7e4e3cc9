namespace Tidecall.Engine.Injection;

/// <summary>
/// Base of the placeholder factories a consumer declares (<c>public sealed class Factory : PlaceholderFactory&lt;int, Tile&gt; { }</c>)
/// and binds with <see cref="Binder.BindFactory{T1, TValue, TFactory}"/>: <c>Create</c> builds a new
/// <typeparamref name="TValue"/>, injected from the factory's container, its constructor taking the
/// run-time arguments by type. A subclass may override <c>Create</c> to build the value differently.
/// </summary>
public abstract class PlaceholderFactoryBase<TValue> : IContainerFactory where TValue : notnull
{
    private InjectionContainer? _container;
    private Type[] _parameters = [];

    void IContainerFactory.Attach(InjectionContainer container, Type[] parameters)
    {
        _container = container;
        _parameters = parameters;
    }

    /// <summary>Builds a new injected value from the run-time arguments.</summary>
    protected TValue CreateInternal(params object?[] arguments)
    {
        if (_container == null)
        {
            throw new InvalidOperationException(
                $"{TypeNames.Of(GetType())} was not made by a container; bind it with BindFactory.");
        }
        var extras = new ExtraArgument[arguments.Length];
        for (int i = 0; i < arguments.Length; i++)
        {
            extras[i] = new ExtraArgument(_parameters[i], arguments[i]);
        }
        return (TValue)_container.Create(typeof(TValue), extras);
    }
}

public class PlaceholderFactory<TValue> : PlaceholderFactoryBase<TValue> where TValue : notnull
{
    public virtual TValue Create() => CreateInternal();
}

public class PlaceholderFactory<T1, TValue> : PlaceholderFactoryBase<TValue> where TValue : notnull
{
    public virtual TValue Create(T1 param1) => CreateInternal(param1);
}

public class PlaceholderFactory<T1, T2, TValue> : PlaceholderFactoryBase<TValue> where TValue : notnull
{
    public virtual TValue Create(T1 param1, T2 param2) => CreateInternal(param1, param2);
}

public class PlaceholderFactory<T1, T2, T3, TValue> : PlaceholderFactoryBase<TValue> where TValue : notnull
{
    public virtual TValue Create(T1 param1, T2 param2, T3 param3) => CreateInternal(param1, param2, param3);
}

public class PlaceholderFactory<T1, T2, T3, T4, TValue> : PlaceholderFactoryBase<TValue> where TValue : notnull
{
    public virtual TValue Create(T1 param1, T2 param2, T3 param3, T4 param4) =>
        CreateInternal(param1, param2, param3, param4);
}
