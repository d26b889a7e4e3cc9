using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace SharedContracts.Serialization;

/// <summary>
/// Reads and writes a value declared with the family base <typeparamref name="T"/>: the value is written as
/// its concrete class followed by "_type", and read back as the member that "_type" names. Only the members
/// given at construction can be chosen, so a text can never make the reader build any other type.
/// </summary>
public sealed class ChildConverter<T> : JsonConverter<T>
    where T : class
{
    private readonly Dictionary<string, Type> _membersByName;

    public ChildConverter(IReadOnlyList<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var type in types)
        {
            if (type == typeof(T) || !typeof(T).IsAssignableFrom(type))
            {
                throw new ArgumentException($"{type.FullName} is not a member of the {typeof(T).Name} family.", nameof(types));
            }
        }
        Types = types;
        _membersByName = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in types)
        {
            _membersByName.TryAdd(type.Name, type);
        }
    }

    /// <summary>The member classes, in the library's order.</summary>
    public IReadOnlyList<Type> Types { get; }

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var node = TypeField.ParseObject(ref reader, typeof(T).Name);
        var typeName = TypeField.Take(node, typeof(T).Name);
        if (!_membersByName.TryGetValue(typeName, out var memberType))
        {
            throw new JsonException(
                $"No member of the {typeof(T).Name} family is named \"{typeName}\"; known members: {string.Join(", ", _membersByName.Keys)}.");
        }
        return (T?)node.Deserialize(memberType, options);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        var type = value.GetType();
        // Writing the base itself here would ask this converter again and never end.
        if (!_membersByName.TryGetValue(type.Name, out var known) || known != type)
        {
            throw new JsonException(
                $"{type.FullName} is not a member of the {typeof(T).Name} family and cannot be written with \"{WireJsonOptions.TYPE_FIELD}\".");
        }
        var node = JsonSerializer.SerializeToNode(value, type, options) as JsonObject
            ?? throw new JsonException($"{type.FullName} was not written as a JSON object.");
        node[WireJsonOptions.TYPE_FIELD] = type.Name;
        node.WriteTo(writer, options);
    }
}
