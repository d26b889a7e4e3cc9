/*
 * Checks that JsonStringConverter turns JSON scalars into text and drops objects and arrays. Row
 * puts a plain property after the converted one, which shows whether the reader stopped at the
 * right place.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using SharedContracts.Serialization;

namespace Tidecall.Client.Tests.SharedContracts.Serialization;

public class JsonStringConverterTests
{
    private sealed class Row
    {
        /// <summary>
        /// Starts as "unset", so a null after reading proves that null was assigned and the
        /// property was not just skipped.
        /// </summary>
        [JsonConverter(typeof(JsonStringConverter))]
        public string? Key { get; set; } = "unset";

        public string? After { get; set; }
    }

    /// <summary>
    /// 1e300 comes back as 1E+300, so such a number is reformatted and its source text is not kept.
    /// </summary>
    [Theory]
    [InlineData("\"pike\"", "pike")]
    [InlineData("42", "42")]
    [InlineData("-9223372036854775808", "-9223372036854775808")]
    [InlineData("1.5", "1.5")]
    [InlineData("1e300", "1E+300")]
    [InlineData("true", "true")]
    [InlineData("false", "false")]
    [InlineData("null", null)]
    [InlineData("{\"a\":[1,{\"b\":2}]}", null)]
    [InlineData("[1,2]", null)]
    public void Text_numbers_and_bools_become_text_and_anything_else_none_without_losing_the_next_property(string value, string? expected)
    {
        var row = JsonSerializer.Deserialize<Row>($"{{\"Key\":{value},\"After\":\"next\"}}", WireJsonOptions.Shared)!;

        Assert.Equal(expected, row.Key);
        Assert.Equal("next", row.After);
    }

    [Fact]
    public void Key_is_always_written_as_a_json_string()
    {
        Assert.Equal("{\"Key\":\"42\",\"After\":null}", JsonSerializer.Serialize(new Row { Key = "42" }, WireJsonOptions.Shared));
    }
}
