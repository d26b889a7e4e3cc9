/*
 * Checks how an asset map entry is read from JSON and written back through the serialization
 * service. The server id may arrive as text, a number or a boolean, and it ends up as a string
 * that serves as both key and id. Writing uses a fixed set of property names, and cloning hands
 * back the same instance.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kavel.Services.Serialization;
using TidecallClient.Data.Meta.AssetMapping;

namespace Tidecall.Client.Tests.Data.Meta.AssetMapping;

public class AssetMapEntryTests
{
    private readonly SerializationService _serialization = new();

    /// <summary>
    /// The value is pasted raw into the JSON, so the escaped quotes make the first row a JSON
    /// string, while 1024 and true go in as a bare number and boolean.
    /// </summary>
    [Theory]
    [InlineData("\"fish_pike\"", "fish_pike")]
    [InlineData("1024", "1024")]
    [InlineData("true", "true")]
    public void Server_id_given_as_text_or_number_becomes_key_and_id(string serverId, string key)
    {
        var entry = _serialization.Deserialize<AssetMapEntry>(
            $"{{\"ServerId\":{serverId},\"AddressableKey\":\"P_pike\",\"LocalizationKey\":\"fish_pike_name\",\"DiscountPercentage\":20,\"ShowBadge\":true}}")!;

        Assert.Equal((key, key), (entry.Key, entry.Id));
        Assert.Equal(("P_pike", "fish_pike_name", null, 20, true),
            (entry.AddressableKey, entry.LocalizationKey, entry.TitleLocalizationKey, entry.DiscountPercentage, entry.ShowBadge));
    }

    [Fact]
    public void Entry_is_written_under_its_declared_names_and_shared_by_every_reader()
    {
        var entry = new AssetMapEntry("offer_1", "P_offer", "offer_name", "offer_title", null, false);

        var written = JsonNode.Parse(_serialization.Serialize(entry))!.AsObject();

        // Ordinal order puts capitals before lower case, which is why "id" comes last.
        Assert.Equal(["AddressableKey", "DiscountPercentage", "LocalizationKey", "ServerId", "ShowBadge", "TitleLocalizationKey", "Type", "id"],
            written.Select(p => p.Key).Order(StringComparer.Ordinal));
        Assert.Equal(JsonValueKind.String, written["ServerId"]!.GetValueKind());
        Assert.Same(entry, entry.Clone());
    }

    /// <summary>
    /// The two required keys default to empty strings, while the optional values stay null so that
    /// absence can be told from a set value.
    /// </summary>
    [Fact]
    public void Empty_entry_has_empty_keys_and_nothing_else()
    {
        var entry = new AssetMapEntry();

        Assert.Equal(("", "", null, null, null, null),
            (entry.Key, entry.AddressableKey, entry.LocalizationKey, entry.TitleLocalizationKey, entry.DiscountPercentage, entry.ShowBadge));
    }
}
