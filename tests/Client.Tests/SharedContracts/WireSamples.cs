/*
 * Creates test values for wire types by reflection and sends them through JSON. Value is the
 * centre: it picks a simple value by type or hands over to Array, List, Dictionary or Record, and
 * these call Value again one level deeper. A counter shared by the whole build keeps values apart,
 * while the depth, passed as an argument, stops recursive types. RoundTrip returns both texts so
 * that a caller can compare them.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using SharedContracts.Serialization;

namespace Tidecall.Client.Tests.SharedContracts;

/// <summary>
/// Builds wire records through their one constructor with a distinct, non-default value in every
/// member, nested records and lists included, so that a member lost or altered on the way through
/// JSON shows up as a difference. Family bases are filled with their first concrete member.
/// </summary>
internal sealed class WireSamples
{
    /// <summary>
    /// From this depth on, lists and dictionaries stay empty and optional nested records become
    /// null.
    /// </summary>
    private const int MaxDepth = 4;
    private int _counter;

    /// <summary>
    /// Starts a new instance, and so a new counter, for each call; building the same type twice
    /// gives the same numbers.
    /// </summary>
    public static object Build(Type type) => new WireSamples().Value(type, depth: 0);

    /// <summary>Writes a sample of the type, reads it back and writes what was read.</summary>
    public static (string Written, string Rewritten) RoundTrip(Type type)
    {
        // The requested type is passed along, not the sample's runtime type, so a family base is
        // written and read as the base.
        var written = JsonSerializer.Serialize(Build(type), type, WireJsonOptions.Shared);
        var read = JsonSerializer.Deserialize(written, type, WireJsonOptions.Shared);
        return (written, JsonSerializer.Serialize(read, type, WireJsonOptions.Shared));
    }

    /// <summary>
    /// The order of checks matters: simple types come first, and whatever matches nothing is
    /// treated as a record.
    /// </summary>
    private object Value(Type type, int depth)
    {
        // Nullable value types are unwrapped and filled, so a nullable int gets a number and not
        // null.
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        // Counts on each call, containers included. For a list of int built first, the list takes
        // 1 and its element 2, giving 1002.
        var next = ++_counter;
        if (underlying == typeof(string)) return "text-" + next;
        if (underlying == typeof(int)) return 1000 + next;
        // Starts above the int range, so a member narrowed to 32 bits would show.
        if (underlying == typeof(long)) return 5_000_000_000L + next;
        if (underlying == typeof(float)) return next + 0.5f;
        if (underlying == typeof(decimal)) return next + 0.25m;
        // The only non-default bool, so bools are the one simple type here whose values do not
        // differ from each other.
        if (underlying == typeof(bool)) return true;
        if (underlying == typeof(Guid)) return new Guid(next, 0x1234, 0x5678, 1, 2, 3, 4, 5, 6, 7, 8);
        if (underlying == typeof(DateTime)) return new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc).AddSeconds(next);
        if (underlying == typeof(DateTimeOffset)) return new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.FromHours(2)).AddSeconds(next);
        if (underlying == typeof(TimeSpan)) return TimeSpan.FromMinutes(90) + TimeSpan.FromSeconds(next);
        // A string survives as object: it is read back as a JsonElement, which writes the same
        // text again.
        if (underlying == typeof(object)) return "any-" + next;
        if (underlying.IsEnum) return LastValue(underlying);
        if (underlying.IsArray) return Array(underlying.GetElementType()!, depth);
        if (underlying.IsGenericType && IsDictionary(underlying)) return Dictionary(underlying, depth);
        if (underlying.IsGenericType && IsList(underlying)) return List(underlying, depth);
        return Record(underlying, depth);
    }

    /// <summary>
    /// Enum.GetValues sorts by unsigned value, so this is the highest one, and not the default as
    /// long as the enumeration has a non-zero value.
    /// </summary>
    private static object LastValue(Type enumType)
    {
        var values = Enum.GetValues(enumType);
        return values.GetValue(values.Length - 1)!;
    }

    /// <summary>
    /// GetGenericTypeDefinition throws for a non-generic type, so callers check IsGenericType
    /// first; the same holds for IsList.
    /// </summary>
    private static bool IsDictionary(Type type) =>
        type.GetGenericTypeDefinition() is var definition
        && (definition == typeof(Dictionary<,>) || definition == typeof(IReadOnlyDictionary<,>) || definition == typeof(IDictionary<,>));

    private static bool IsList(Type type) =>
        type.GetGenericTypeDefinition() is var definition
        && (definition == typeof(List<>) || definition == typeof(IReadOnlyList<>) || definition == typeof(IList<>)
            || definition == typeof(IEnumerable<>) || definition == typeof(IReadOnlyCollection<>));

    private object Array(Type elementType, int depth)
    {
        // Two elements with different numbers, so a changed order would show.
        var array = System.Array.CreateInstance(elementType, 2);
        array.SetValue(Value(elementType, depth + 1), 0);
        array.SetValue(Value(elementType, depth + 1), 1);
        return array;
    }

    private object List(Type listType, int depth)
    {
        var elementType = listType.GetGenericArguments()[0];
        // A List of the element type fits each of the accepted interfaces, which could not be
        // created themselves.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        if (depth < MaxDepth)
        {
            list.Add(Value(elementType, depth + 1));
        }
        return list;
    }

    private object Dictionary(Type dictionaryType, int depth)
    {
        var arguments = dictionaryType.GetGenericArguments();
        var dictionary = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(arguments))!;
        if (depth < MaxDepth)
        {
            // Arguments are evaluated from left to right, so the key takes the lower number.
            dictionary.Add(Value(arguments[0], depth + 1), Value(arguments[1], depth + 1));
        }
        return dictionary;
    }

    private object Record(Type type, int depth)
    {
        var concrete = Concrete(type);
        var constructors = concrete.GetConstructors(BindingFlags.Public | BindingFlags.Instance);
        // With several constructors there would be no clear choice of which to fill, so the build
        // stops with the type's name.
        if (constructors.Length != 1)
        {
            throw new InvalidOperationException($"{concrete.FullName} has {constructors.Length} public constructors; a wire record has one.");
        }
        var parameters = constructors[0].GetParameters();
        if (parameters.Length == 0)
        {
            var record = constructors[0].Invoke(null);
            // A parameterless constructor leaves members at their defaults, so writable properties
            // are filled one by one.
            foreach (var property in concrete.GetProperties().Where(p => p.CanWrite))
            {
                property.SetValue(record, Value(property.PropertyType, depth + 1));
            }
            return record;
        }
        // Past the depth limit an optional nested record stays empty, which ends recursive trees.
        return constructors[0].Invoke(parameters
            .Select(parameter => depth >= MaxDepth && IsOptionalReference(parameter) ? null : Value(parameter.ParameterType, depth + 1))
            .ToArray());
    }

    /// <summary>
    /// Value types are left out because Value can fill them without going deeper. A reference not
    /// marked nullable is still built past the limit, so a required member never becomes null.
    /// </summary>
    private static bool IsOptionalReference(ParameterInfo parameter) =>
        !parameter.ParameterType.IsValueType
        && new NullabilityInfoContext().Create(parameter).WriteState == NullabilityState.Nullable;

    private static Type Concrete(Type type)
    {
        // Families are looked up before the abstract check, because a family base may be abstract
        // and is replaced by its first member.
        var family = WireJsonOptions.Families.FirstOrDefault(f => f.Base == type);
        if (family != null)
        {
            return family.Members.FirstOrDefault()
                ?? throw new InvalidOperationException($"The family of {type.Name} has no members.");
        }
        if (type.IsAbstract)
        {
            throw new InvalidOperationException($"{type.FullName} is abstract and heads no family.");
        }
        return type;
    }
}
