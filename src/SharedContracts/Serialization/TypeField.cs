using System.Text.Json;
using System.Text.Json.Nodes;

namespace SharedContracts.Serialization;

/// <summary>Reading of the objects that name their own type in "_type": family members and serialised exceptions.</summary>
internal static class TypeField
{
    public static JsonObject ParseObject(ref Utf8JsonReader reader, string what)
    {
        var node = JsonNode.Parse(ref reader) as JsonObject ?? throw new JsonException($"A {what} must be a JSON object.");
        try
        {
            // The node model builds its property map lazily and rejects a property named twice when it does.
            _ = node.Count;
        }
        catch (ArgumentException e)
        {
            throw new JsonException($"A {what} holds a property twice: {e.Message}", e);
        }
        return node;
    }

    public static string Take(JsonObject node, string what)
    {
        if (!node.TryGetPropertyValue(WireJsonOptions.TYPE_FIELD, out var typeNode))
        {
            throw new JsonException($"A {what} has no \"{WireJsonOptions.TYPE_FIELD}\" property.");
        }
        if (typeNode is not JsonValue value || !value.TryGetValue<string>(out var typeName))
        {
            throw new JsonException($"The \"{WireJsonOptions.TYPE_FIELD}\" of a {what} is not a text.");
        }
        node.Remove(WireJsonOptions.TYPE_FIELD);
        return typeName;
    }
}
