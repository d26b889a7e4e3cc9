using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace SharedContracts.Serialization;

/// <summary>
/// Reads and writes exceptions as an object whose "_type" holds the full type name, followed by the
/// properties the exception's class adds to the general exception type. Reading builds only the concrete
/// exception types of <see cref="ExceptionAssembly"/>; any other name, and a JSON null, fails with a
/// <see cref="JsonException"/> that says so.
/// </summary>
public sealed class SystemExceptionConverter : JsonConverter<Exception>
{
    // Exceptions are rebuilt with plain settings: names as declared, no converters.
    private static readonly JsonSerializerOptions PlainOptions = new();

    private static readonly HashSet<string> GeneralExceptionProperties =
        typeof(Exception).GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => p.Name).ToHashSet(StringComparer.Ordinal);

    private readonly Dictionary<string, Type> _exceptionTypes;

    public SystemExceptionConverter(Assembly exceptionAssembly)
    {
        ArgumentNullException.ThrowIfNull(exceptionAssembly);
        ExceptionAssembly = exceptionAssembly;
        _exceptionTypes = exceptionAssembly.GetTypes()
            .Where(type => typeof(Exception).IsAssignableFrom(type) && !type.IsAbstract && type.FullName is not null
                && type.GetConstructor(Type.EmptyTypes) is not null)
            .ToDictionary(type => type.FullName!, StringComparer.Ordinal);
    }

    /// <summary>The library in which exception types are looked up.</summary>
    public Assembly ExceptionAssembly { get; }

    // A null body names no exception: reading it must fail, not hand the caller nothing to throw.
    public override bool HandleNull => true;

    public override bool CanConvert(Type typeToConvert) => typeof(Exception).IsAssignableFrom(typeToConvert);

    public override Exception? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            throw new JsonException("The exception is JSON null; it names no exception type.");
        }
        var node = TypeField.ParseObject(ref reader, "serialised exception");
        var typeName = TypeField.Take(node, "serialised exception");
        if (!_exceptionTypes.TryGetValue(typeName, out var exceptionType))
        {
            throw new JsonException($"\"{typeName}\" names no exception type of {ExceptionAssembly.GetName().Name}.");
        }
        if (!typeToConvert.IsAssignableFrom(exceptionType))
        {
            throw new JsonException($"\"{typeName}\" is not a {typeToConvert.FullName}.");
        }
        return (Exception?)node.Deserialize(exceptionType, PlainOptions)
            ?? throw new JsonException($"\"{typeName}\" could not be built.");
    }

    public override void Write(Utf8JsonWriter writer, Exception? value, JsonSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        var type = value.GetType();
        writer.WriteStartObject();
        writer.WriteString(WireJsonOptions.TYPE_FIELD, type.FullName);
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!property.CanRead || property.GetIndexParameters().Length > 0 || GeneralExceptionProperties.Contains(property.Name))
            {
                continue;
            }
            var propertyValue = property.GetValue(value);
            if (propertyValue is null)
            {
                continue;
            }
            writer.WritePropertyName(property.Name);
            JsonSerializer.Serialize(writer, propertyValue, property.PropertyType, options);
        }
        writer.WriteEndObject();
    }
}
