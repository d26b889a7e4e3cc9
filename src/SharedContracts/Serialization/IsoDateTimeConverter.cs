using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace SharedContracts.Serialization;

/// <summary>
/// Date-times as ISO 8601 text in UTC: up to seven fraction digits without trailing zeros, then "Z". A text
/// without an offset is read as UTC. Attach it to a property where that form is wanted; the shared options
/// do not use it.
/// </summary>
public sealed class IsoDateTimeConverter : JsonConverter<DateTime>
{
    public const string DateFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFFFK";

    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        if (string.IsNullOrEmpty(text))
        {
            throw new JsonException("Expected a date string.");
        }
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var value))
        {
            throw new JsonException($"\"{text}\" is not a date.");
        }
        return value;
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToUniversalTime().ToString(DateFormat, CultureInfo.InvariantCulture));
}
