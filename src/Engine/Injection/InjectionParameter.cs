using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Autofac;
using Autofac.Core;

namespace Tidecall.Engine.Injection;

/// <summary>
/// Supplies every constructor parameter of one binding's implementation when Autofac builds it: the
/// binding's extra arguments first, then the bindings of the owning container that answer this
/// consumer (restricted ones included when it is named), lists of every binding of a contract.
/// </summary>
internal sealed class InjectionParameter(InjectionContainer owner, Binding binding) : Parameter
{
    private readonly ConcurrentDictionary<MemberInfo, int[]> _assignments = new();

    public override bool CanSupplyValue(
        ParameterInfo pi, IComponentContext context, [NotNullWhen(true)] out Func<object?>? valueProvider)
    {
        if (binding.Arguments.Length > 0)
        {
            var assignment = _assignments.GetOrAdd(pi.Member, member => ExtraArgument.Assign(
                ((MethodBase)member).GetParameters(),
                binding.Arguments.Select(a => new ExtraArgument(a.GetType(), a)).ToArray(),
                binding.Implementation,
                requireAll: false));
            int index = assignment[pi.Position];
            if (index >= 0)
            {
                var value = binding.Arguments[index];
                valueProvider = () => value;
                return true;
            }
        }
        if (!owner.WillSupply(pi, binding.Implementation))
        {
            valueProvider = null;
            return false;
        }
        valueProvider = () => owner.ResolveFor(pi.ParameterType, binding.Implementation, context);
        return true;
    }
}

/// <summary>A run-time argument handed to a constructor by its type (declared by a factory, or the value's own).</summary>
internal readonly record struct ExtraArgument(Type Type, object? Value)
{
    /// <summary>
    /// For each parameter, the index of the extra argument it takes, or -1. Arguments are taken in
    /// order, each by the first free parameter of a matching type.
    /// </summary>
    public static int[] Assign(ParameterInfo[] parameters, ExtraArgument[] extras, Type owner, bool requireAll = true)
    {
        var assignment = new int[parameters.Length];
        Array.Fill(assignment, -1);
        for (int e = 0; e < extras.Length; e++)
        {
            int slot = Array.FindIndex(parameters, p =>
                assignment[p.Position] < 0 && p.ParameterType.IsAssignableFrom(extras[e].Type));
            if (slot >= 0)
            {
                assignment[slot] = e;
            }
            else if (requireAll)
            {
                throw new InjectionException(
                    $"{TypeNames.Of(owner)} has no free constructor parameter for the extra argument of type " +
                    $"{TypeNames.Of(extras[e].Type)}.");
            }
        }
        return assignment;
    }
}

/// <summary>The collection types a parameter may take to receive every binding of a contract.</summary>
internal static class ListShapes
{
    private static readonly Type[] s_interfaces =
    [
        typeof(IEnumerable<>), typeof(IReadOnlyList<>), typeof(IReadOnlyCollection<>), typeof(IList<>),
        typeof(ICollection<>), typeof(List<>),
    ];

    public static bool IsList(Type type, [NotNullWhen(true)] out Type? element)
    {
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            element = type.GetElementType()!;
            return true;
        }
        if (type.IsGenericType && s_interfaces.Contains(type.GetGenericTypeDefinition()))
        {
            element = type.GetGenericArguments()[0];
            return true;
        }
        element = null;
        return false;
    }

    public static object Make(Type type, Type element, List<object> items)
    {
        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }
            return array;
        }
        var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        foreach (var item in items)
        {
            list.Add(item);
        }
        return list;
    }
}

/// <summary>A parameter of type <see cref="Lazy{T}"/>: the binding of <c>T</c>, resolved when the value is first read.</summary>
internal static class LazyShape
{
    private static readonly MethodInfo s_make = typeof(LazyShape).GetMethod(nameof(MakeTyped), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static bool IsLazy(Type type, [NotNullWhen(true)] out Type? target)
    {
        target = type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Lazy<>) ? type.GetGenericArguments()[0] : null;
        return target != null;
    }

    public static object Make(Type target, Func<object> resolve) => s_make.MakeGenericMethod(target).Invoke(null, [resolve])!;

    private static Lazy<T> MakeTyped<T>(Func<object> resolve) => new(() => (T)resolve(), LazyThreadSafetyMode.ExecutionAndPublication);
}

/// <summary>Finds the <c>Construct</c> methods of a type, base class first; an override is called once.</summary>
internal static class ConstructMethods
{
    public const string Name = "Construct";

    private static readonly ConcurrentDictionary<Type, MethodInfo[]> s_plans = new();

    public static MethodInfo[] Of(Type type) => s_plans.GetOrAdd(type, Find);

    private static MethodInfo[] Find(Type type)
    {
        var chain = new List<Type>();
        for (var current = type; current != null && current != typeof(object); current = current.BaseType)
        {
            chain.Insert(0, current);
        }
        var result = new List<MethodInfo>();
        foreach (var declaring in chain)
        {
            var declared = declaring
                .GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(m => m.Name == Name && m.GetBaseDefinition() == m)
                .ToList();
            if (declared.Count > 1 || declared.Any(m => m.IsGenericMethodDefinition))
            {
                throw new InjectionException(
                    $"{TypeNames.Of(declaring)} declares {declared.Count} Construct methods; an injected class declares one, not generic.");
            }
            result.AddRange(declared);
        }
        return result.ToArray();
    }
}

/// <summary>A placeholder factory that learns its container when the container builds it.</summary>
internal interface IContainerFactory
{
    void Attach(InjectionContainer container, Type[] parameters);
}
