using System.Buffers;
using System.Reflection;
using System.Text;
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
    private static readonly byte[] TypeFieldUtf8 = Encoding.UTF8.GetBytes(WireJsonOptions.TYPE_FIELD);

    private readonly Dictionary<string, Type> _membersByName;

    /// <summary>The members by their UTF-8 names, the first of each name only, in the library's order, each with its reader.</summary>
    private readonly (byte[] Name, Type Type, MemberReader Read)[] _members;

    /// <summary>Per member, the end of its written object: "_type" with the class name, and the closing brace.</summary>
    private readonly Dictionary<Type, byte[]> _typeTails;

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
        var readAs = typeof(ChildConverter<T>).GetMethod(nameof(ReadAs), BindingFlags.NonPublic | BindingFlags.Static)!;
        _members = types.Where((type, index) => types.Take(index).All(earlier => earlier.Name != type.Name))
            .Select(type => (Encoding.UTF8.GetBytes(type.Name), type, readAs.MakeGenericMethod(type).CreateDelegate<MemberReader>()))
            .ToArray();
        _typeTails = types.ToDictionary(type => type, type => Encoding.UTF8.GetBytes($"\"{WireJsonOptions.TYPE_FIELD}\":\"{type.Name}\"}}"));
    }

    /// <summary>The member classes, in the library's order.</summary>
    public IReadOnlyList<Type> Types { get; }

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"A {typeof(T).Name} must be a JSON object.");
        }
        // The serialiser hands a converter the whole value, so a copy of the reader can look ahead for
        // "_type" wherever it stands; the member is then read once, straight from the text, by its own
        // converter, and "_type" is one more property it does not know and skips.
        return (T?)FindMember(reader)(ref reader, options);
    }

    private delegate object? MemberReader(ref Utf8JsonReader reader, JsonSerializerOptions options);

    /// <summary>
    /// Reads a <typeparamref name="TMember"/> with the converter the options give it. Asking the converter
    /// rather than the serialiser spares the serialiser's own pass over the value to find where it ends.
    /// </summary>
    private static object? ReadAs<TMember>(ref Utf8JsonReader reader, JsonSerializerOptions options) =>
        ((JsonConverter<TMember>)options.GetTypeInfo(typeof(TMember)).Converter).Read(ref reader, typeof(TMember), options);

    /// <summary>The reader of the member that the "_type" of the object at <paramref name="reader"/> names, found on a copy of the reader.</summary>
    private MemberReader FindMember(Utf8JsonReader reader)
    {
        var depth = reader.CurrentDepth;
        MemberReader? found = null;
        while (reader.Read() && reader.CurrentDepth > depth)
        {
            if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != depth + 1)
            {
                continue;
            }
            if (!reader.ValueTextEquals(TypeFieldUtf8))
            {
                // Read from a stream, the reader is never on its final block, though the whole value is in it.
                if (!reader.Read() || !reader.TrySkip())
                {
                    throw new JsonException($"A {typeof(T).Name} ends before its last property.");
                }
                continue;
            }
            if (found != null)
            {
                throw new JsonException($"A {typeof(T).Name} holds a property twice: \"{WireJsonOptions.TYPE_FIELD}\".");
            }
            reader.Read();
            if (reader.TokenType != JsonTokenType.String)
            {
                throw new JsonException($"The \"{WireJsonOptions.TYPE_FIELD}\" of a {typeof(T).Name} is not a text.");
            }
            found = MemberNamed(ref reader);
        }
        return found ?? throw new JsonException($"A {typeof(T).Name} has no \"{WireJsonOptions.TYPE_FIELD}\" property.");
    }

    private MemberReader MemberNamed(ref Utf8JsonReader reader)
    {
        foreach (var (name, _, read) in _members)
        {
            if (reader.ValueTextEquals(name))
            {
                return read;
            }
        }
        throw new JsonException(
            $"No member of the {typeof(T).Name} family is named \"{reader.GetString()}\"; known members: {string.Join(", ", _membersByName.Keys)}.");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        var type = value.GetType();
        // Writing the base itself here would ask this converter again and never end.
        if (!_membersByName.TryGetValue(type.Name, out var known) || known != type || !_typeTails.TryGetValue(type, out var tail))
        {
            throw new JsonException(
                $"{type.FullName} is not a member of the {typeof(T).Name} family and cannot be written with \"{WireJsonOptions.TYPE_FIELD}\".");
        }
        if (writer.Options.Indented)
        {
            var node = JsonSerializer.SerializeToNode(value, type, options) as JsonObject
                ?? throw new JsonException($"{type.FullName} was not written as a JSON object.");
            node[WireJsonOptions.TYPE_FIELD] = type.Name;
            node.WriteTo(writer, options);
            return;
        }
        // The member as its own class, with "_type" spliced in as its last property: the same text as through
        // the node model, without building one.
        var own = JsonSerializer.SerializeToUtf8Bytes(value, options.GetTypeInfo(type));
        if (own.Length < 2 || own[0] != (byte)'{' || own[^1] != (byte)'}')
        {
            throw new JsonException($"{type.FullName} was not written as a JSON object.");
        }
        var length = own.Length - 1 + (own.Length > 2 ? 1 : 0) + tail.Length;
        var rented = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            var text = rented.AsSpan(0, length);
            own.AsSpan(0, own.Length - 1).CopyTo(text);
            var at = own.Length - 1;
            if (own.Length > 2)
            {
                text[at++] = (byte)',';
            }
            tail.CopyTo(text[at..]);
            writer.WriteRawValue(text, skipInputValidation: true);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }
}
