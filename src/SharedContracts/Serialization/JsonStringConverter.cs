using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace SharedContracts.Serialization;

/// <summary>
/// Reads a text property that the sender may also give as a number or a bool (42 becomes "42", true becomes
/// "true"); anything else becomes null. Always writes a JSON string.
/// </summary>
public sealed class JsonStringConverter : JsonConverter<string>
{
    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                if (reader.TryGetInt64(out var integer))
                {
                    return integer.ToString(CultureInfo.InvariantCulture);
                }
                return reader.TryGetDouble(out var number) ? number.ToString(CultureInfo.InvariantCulture) : null;
            case JsonTokenType.True:
                return "true";
            case JsonTokenType.False:
                return "false";
            default:
                reader.Skip();
                return null;
        }
    }

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value);
}
