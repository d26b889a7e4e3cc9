using System.Text.Json.Serialization;
using Kavel.Repository.Client;
using SharedContracts.Serialization;

namespace TidecallClient.Data.Meta.AssetMapping;

/// <summary>
/// Links a backend id to the client's content and localization keys. The entry's id is its <see cref="Key"/>.
/// Never changes after construction, so it is shared by every reader.
/// </summary>
public class AssetMapEntry : Item, IMemoryItem
{
    public AssetMapEntry()
    {
        Key = string.Empty;
        AddressableKey = string.Empty;
    }

    [JsonConstructor]
    public AssetMapEntry(string key, string addressableKey, string? localizationKey, string? titleLocalizationKey, int? discountPercentage, bool? showBadge)
    {
        Key = key;
        AddressableKey = addressableKey;
        LocalizationKey = localizationKey;
        TitleLocalizationKey = titleLocalizationKey;
        DiscountPercentage = discountPercentage;
        ShowBadge = showBadge;
        Id = key;
    }

    /// <summary>The backend id the entry is for; a number in the resource is taken as its decimal text.</summary>
    [JsonPropertyName("ServerId")]
    [JsonConverter(typeof(JsonStringConverter))]
    public string Key { get; }

    /// <summary>Key of the client content (picture, model).</summary>
    [JsonPropertyName("AddressableKey")]
    public string AddressableKey { get; }

    /// <summary>Localization key of the name.</summary>
    [JsonPropertyName("LocalizationKey")]
    public string? LocalizationKey { get; }

    /// <summary>Localization key of a title (offers).</summary>
    [JsonPropertyName("TitleLocalizationKey")]
    public string? TitleLocalizationKey { get; }

    /// <summary>Discount shown on an offer.</summary>
    [JsonPropertyName("DiscountPercentage")]
    public int? DiscountPercentage { get; }

    /// <summary>Whether an offer shows a badge.</summary>
    [JsonPropertyName("ShowBadge")]
    public bool? ShowBadge { get; }

    public override object Clone() => this;
}
