/*
 * Fixes the JSON conventions of WireJsonOptions: text forms of values, name matching, what is
 * refused, the nesting limit and the shape of hub messages. Most tests use the shared options; two
 * work on options of their own, to check Configure and Create. The expected strings are the wire
 * contract, so a change that breaks one also changes what the other side receives.
 */
using System.Text.Json;
using SharedContracts.Enums;
using SharedContracts.Messaging;
using SharedContracts.Serialization;

namespace Tidecall.Client.Tests.SharedContracts.Serialization;

public class WireJsonOptionsTests
{
    private static readonly JsonSerializerOptions Options = WireJsonOptions.Shared;

    public static TheoryData<object, string> StandardForms => new()
    {
        { Guid.Parse("0F8FAD5B-D9CB-469F-A165-70867728950E"), "\"0f8fad5b-d9cb-469f-a165-70867728950e\"" },
        { new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc).AddTicks(1_200_000), "\"2026-01-02T03:04:05.12Z\"" },
        { new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Unspecified).AddTicks(1), "\"2026-01-02T03:04:05.0000001\"" },
        { new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.FromHours(2)), "\"2026-01-02T03:04:05+02:00\"" },
        { new TimeSpan(0, 0, 5, 0), "\"00:05:00\"" },
        { -new TimeSpan(1, 2, 3, 4, 500), "\"-1.02:03:04.5000000\"" },
        { FishRarity.Legendary, "3" },
        { RuntimePlatform.Android, "11" },
        { (RuntimePlatform)5, "5" },
        { new Dictionary<int, FishRarity> { [7] = FishRarity.Rare }, "{\"7\":1}" },
        { 1.25m, "1.25" },
        { long.MaxValue, "9223372036854775807" },
        { "é<>&'+\"", "\"\\u00E9\\u003C\\u003E\\u0026\\u0027\\u002B\\u0022\"" },
    };

    [Theory]
    [MemberData(nameof(StandardForms))]
    public void Values_travel_in_their_standard_text_forms_and_read_back_unchanged(object value, string json)
    {
        // The runtime type is passed because value is declared as object. The text check also
        // covers what equality misses: DateTime ignores its kind, and DateTimeOffset compares
        // instants and not offsets.
        Assert.Equal(json, JsonSerializer.Serialize(value, value.GetType(), Options));
        Assert.Equal(value, JsonSerializer.Deserialize(json, value.GetType(), Options));
    }

    /// <summary>
    /// Name and Count start with non-default values, so a property that was never set can be told
    /// from one set to null or zero.
    /// </summary>
    private sealed class Settable
    {
        public string? Name { get; set; } = "default";

        public int Count { get; set; } = 9;

        public FishRarity Rarity { get; set; }

        public string? Absent { get; set; }

        public string ReadOnly => "shown";

        public float Ratio { get; set; }
    }

    [Fact]
    public void Names_are_the_declared_ones_matched_case_sensitively_unknown_ones_skipped_missing_ones_kept()
    {
        // "name" and "RARITY" differ from the declared names only in case and are ignored, so Name
        // keeps "default" and Rarity comes from the value 1. ReadOnly has no setter, so its "x" is
        // dropped.
        var read = JsonSerializer.Deserialize<Settable>("{\"name\":\"lower\",\"RARITY\":2,\"Rarity\":1,\"Extra\":{\"a\":[1]},\"ReadOnly\":\"x\"}", Options)!;

        Assert.Equal(("default", 9, FishRarity.Rare), (read.Name, read.Count, read.Rarity));
        // Writing is not the mirror of reading: the null Absent and the getter-only ReadOnly are
        // both written.
        Assert.Equal("{\"Name\":\"default\",\"Count\":9,\"Rarity\":1,\"Absent\":null,\"ReadOnly\":\"shown\",\"Ratio\":0}",
            JsonSerializer.Serialize(read, Options));
    }

    [Theory]
    [InlineData("{\"Count\":\"3\"}")]
    [InlineData("{\"Rarity\":\"Rare\"}")]
    [InlineData("{\"Ratio\":\"NaN\"}")]
    [InlineData("{\"Count\":3,}")]
    [InlineData("{/* note */\"Count\":3}")]
    [InlineData("{'Count':3}")]
    public void Reading_rejects_quoted_numbers_enumeration_names_trailing_commas_and_comments(string json)
    {
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Settable>(json, Options));
    }

    [Fact]
    public void Non_finite_numbers_cannot_be_written()
    {
        // NaN has no JSON number form, so the writer throws ArgumentException and not
        // JsonException.
        Assert.Throws<ArgumentException>(() => JsonSerializer.Serialize(new Settable { Ratio = float.NaN }, Options));
    }

    [Fact]
    public void Nesting_is_limited_to_sixty_four_levels()
    {
        // Nested(2) gives [[]], so depth equals the number of open arrays at the innermost point.
        static string Nested(int depth) => new string('[', depth) + new string(']', depth);

        // Tests both sides of the limit: 64 levels are read, 65 throw.
        Assert.NotNull(JsonSerializer.Deserialize<JsonElement>(Nested(64), Options).ToString());
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<JsonElement>(Nested(65), Options));
    }

    [Fact]
    public void Configuring_framework_options_replaces_their_web_defaults_with_the_wire_conventions()
    {
        // Web defaults mean camelCase names, case-insensitive matching and numbers accepted from
        // strings. Indentation is added so that Configure has to reset that as well.
        var webOptions = new JsonSerializerOptions(JsonSerializerDefaults.Web) { WriteIndented = true };

        WireJsonOptions.Configure(webOptions);

        var value = new Settable { Name = "n", Rarity = FishRarity.Epic };
        // Identical text proves that indentation and camelCase are gone; the two reads after it
        // prove the same for quoted numbers and case-insensitive names.
        Assert.Equal(JsonSerializer.Serialize(value, Options), JsonSerializer.Serialize(value, webOptions));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Settable>("{\"Count\":\"3\"}", webOptions));
        Assert.Equal("default", JsonSerializer.Deserialize<Settable>("{\"name\":\"x\"}", webOptions)!.Name);
    }

    [Fact]
    public void Shared_options_are_read_only_and_created_options_can_still_be_changed()
    {
        Assert.True(Options.IsReadOnly);
        // Setting a property on locked options throws, so the next line passes only if Create
        // returns an unlocked instance; the last check shows it is separate from the shared one.
        var own = WireJsonOptions.Create();
        own.WriteIndented = true;
        Assert.False(Options.WriteIndented);
    }

    [Fact]
    public void Hub_messages_travel_as_their_own_class_without_type()
    {
        var info = new CloudMessageConnectionInfo("conn-1", true);
        var duel = new CloudMessageRequestDuelConfirmationMessage(Guid.Parse("16fd2706-8baf-433b-82eb-8c7fada847da"));

        Assert.Equal("{\"ConnectionId\":\"conn-1\",\"IsConnected\":true}", JsonSerializer.Serialize(info, Options));
        Assert.Equal("{}", JsonSerializer.Serialize(new CloudMessageLiveOpUpdated(), Options));
        Assert.Equal(duel.DuelId, JsonSerializer.Deserialize<CloudMessageRequestDuelConfirmationMessage>(JsonSerializer.Serialize(duel, Options), Options)!.DuelId);
        // The keys come in the reverse of the order in which they are written, so reading must
        // match by name and not by position.
        var read = JsonSerializer.Deserialize<CloudMessageConnectionInfo>("{\"IsConnected\":true,\"ConnectionId\":\"c\"}", Options)!;
        Assert.Equal(("c", true), (read.ConnectionId, read.IsConnected));
        Assert.Equal("text", JsonSerializer.Deserialize<CloudMessageNewNotification>("{\"NotificationType\":\"text\"}", Options)!.NotificationType);
        // The channel names are compared as literals because they are contract text too: changing
        // a constant's value must fail here.
        Assert.Equal(("channel_newNotification", "channel_liveOpUpdated"), (Channels.NEW_NOTIFICATION, Channels.LIVE_OP_UPDATED));
    }
}
