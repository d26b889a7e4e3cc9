/*
 * Pins down how IsoDateTimeConverter writes and reads a DateTime property. Stamp applies the
 * converter by attribute, and the tests send it through the shared wire options as a one-property
 * JSON object, so the exact text and error message can be compared.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using SharedContracts.Serialization;

namespace Tidecall.Client.Tests.SharedContracts.Serialization;

public class IsoDateTimeConverterTests
{
    private sealed class Stamp
    {
        [JsonConverter(typeof(IsoDateTimeConverter))]
        public DateTime At { get; set; }
    }

    /// <summary>
    /// One tick is 100 nanoseconds: 1,234,560 ticks are 0.123456 s and lose their trailing zero,
    /// while a single tick needs all seven decimals.
    /// </summary>
    public static TheoryData<DateTime, string> Written => new()
    {
        { new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), "2026-01-02T03:04:05Z" },
        { new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(1_234_560), "2026-01-02T03:04:05.123456Z" },
        { new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(1), "2026-01-02T03:04:05.0000001Z" },
    };

    [Theory]
    [MemberData(nameof(Written))]
    public void Writes_utc_with_the_fraction_trimmed_and_z(DateTime value, string text)
    {
        Assert.Equal($"{{\"At\":\"{text}\"}}", JsonSerializer.Serialize(new Stamp { At = value }, WireJsonOptions.Shared));
    }

    /// <summary>
    /// The offset case moves 05:04:05.5 at +02:00 back two hours to 03:04:05.5Z.
    /// </summary>
    [Theory]
    [InlineData("2026-01-02T03:04:05", "2026-01-02T03:04:05Z")]
    [InlineData("2026-01-02T05:04:05.5+02:00", "2026-01-02T03:04:05.5Z")]
    [InlineData("2026-01-02T03:04:05Z", "2026-01-02T03:04:05Z")]
    public void Reads_a_text_without_offset_as_utc_and_converts_offsets_to_utc(string text, string utc)
    {
        var read = JsonSerializer.Deserialize<Stamp>($"{{\"At\":\"{text}\"}}", WireJsonOptions.Shared)!.At;

        Assert.Equal(DateTimeKind.Utc, read.Kind);
        Assert.Equal(utc, read.ToString(IsoDateTimeConverter.DateFormat, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The values are raw JSON, so the quotes belong to the data: "\"\"" is an empty JSON string,
    /// while null and 12 are other token kinds.
    /// </summary>
    [Theory]
    [InlineData("\"\"", "Expected a date string.")]
    [InlineData("null", "Expected a date string.")]
    [InlineData("12", "Expected a date string.")]
    [InlineData("\"yesterday\"", "\"yesterday\" is not a date.")]
    public void Empty_or_unreadable_dates_fail_with_a_json_error(string value, string message)
    {
        var error = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Stamp>($"{{\"At\":{value}}}", WireJsonOptions.Shared));

        Assert.Equal(message, error.Message);
    }
}
