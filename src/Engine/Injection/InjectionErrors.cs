namespace Tidecall.Engine.Injection;

/// <summary>A binding or an injection that can not be carried out; the message names the types involved.</summary>
public class InjectionException : Exception
{
    public InjectionException(string message)
        : base(message)
    {
    }

    public InjectionException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>A type was asked for that no container up the chain binds.</summary>
public sealed class MissingBindingException(Type contract, Type? consumer)
    : InjectionException($"There is no binding for {TypeNames.Of(contract)}{TypeNames.AskedBy(consumer)}.")
{
    public Type Contract { get; } = contract;

    public Type? Consumer { get; } = consumer;
}

/// <summary>A binding restricted to named consumers was asked for by another one.</summary>
public sealed class RestrictedBindingException(Type contract, Type? consumer, IReadOnlyList<Type> allowedConsumers)
    : InjectionException(
        $"{TypeNames.Of(contract)} is bound only for {string.Join(", ", allowedConsumers.Select(TypeNames.Of))}" +
        $"{TypeNames.AskedBy(consumer)}, which is not one of them.")
{
    public Type Contract { get; } = contract;

    public Type? Consumer { get; } = consumer;

    public IReadOnlyList<Type> AllowedConsumers { get; } = allowedConsumers;
}

/// <summary>Creating a type needs, through its dependencies, the type itself.</summary>
public sealed class DependencyCycleException(IReadOnlyList<Type> path)
    : InjectionException($"Dependency cycle: {string.Join(" -> ", path.Select(TypeNames.Of))}.")
{
    /// <summary>The types being created, from the first one of the cycle back to it.</summary>
    public IReadOnlyList<Type> Path { get; } = path;
}

/// <summary>Readable type names for the messages of the injection layer (generic arguments spelled out).</summary>
internal static class TypeNames
{
    public static string Of(Type type)
    {
        if (type.IsArray)
        {
            return Of(type.GetElementType()!) + "[]";
        }
        if (!type.IsGenericType)
        {
            return type.Name;
        }
        var name = type.Name;
        int tick = name.IndexOf('`', StringComparison.Ordinal);
        if (tick >= 0)
        {
            name = name[..tick];
        }
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(Of))}>";
    }

    public static string AskedBy(Type? consumer) => consumer == null ? " (asked directly)" : $" (asked by {Of(consumer)})";
}
