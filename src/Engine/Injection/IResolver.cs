namespace Tidecall.Engine.Injection;

/// <summary>Resolves services from a dependency-injection container.</summary>
public interface IResolver
{
    T Resolve<T>() where T : notnull;

    object Resolve(Type type);

    bool TryResolve(Type type, out object? instance);

    /// <summary>Builds a new instance of a type that need not be bound, injecting its constructor.</summary>
    T Instantiate<T>(params object[] extraArguments) where T : notnull;
}
