/*
 * Carries one subregion's values between JSON and the client, with the attribute strings, not the
 * C# property names, deciding which JSON fields are read and written.
 */
using System.Text.Json.Serialization;

namespace Configs.Region;

/// <summary>A subregion of the map as the map's content describes it.</summary>
public class SubregionData : ICloneable
{
    [JsonPropertyName("orderNumber")]
    public int OrderNumber { get; set; }

    [JsonPropertyName("name")]
    public string? Name { get; set; }

    [JsonPropertyName("subRegionLocalizationKey")]
    public string? SubRegionLocalizationKey { get; set; }

    [JsonPropertyName("unlocksAtPlayerLevel")]
    public int UnlocksAtPlayerLevel { get; set; }

    [JsonPropertyName("isUnlocked")]
    public bool IsUnlocked { get; set; }

    /// <summary>
    /// Copies property by property, so one added to the class but not here would silently hold its
    /// default in each copy.
    /// </summary>
    public object Clone() => new SubregionData
    {
        OrderNumber = OrderNumber,
        Name = Name,
        SubRegionLocalizationKey = SubRegionLocalizationKey,
        UnlocksAtPlayerLevel = UnlocksAtPlayerLevel,
        IsUnlocked = IsUnlocked,
    };
}
