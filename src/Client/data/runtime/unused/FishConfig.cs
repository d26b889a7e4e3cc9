/*
 * Describes a fish through JSON-named fields, with its unlock level and its weight and length
 * bounds, as an item that can be cloned.
 */
using System.Text.Json.Serialization;
using Kavel.Repository.Client;
using TidecallClient.Data.Common;

namespace Gameplay.Domain.Model;

/// <summary>A fish as an older content format described it.</summary>
public class FishConfig : Item
{
    [JsonPropertyName("name")]
    public string? Name { get; set; }

    [JsonPropertyName("rarity")]
    public FishRarity Rarity { get; set; }

    [JsonPropertyName("region")]
    public int Region { get; set; }

    [JsonPropertyName("initialHealth")]
    public float InitialHealth { get; set; }

    [JsonPropertyName("unlocksAtPlayerLevel")]
    public int UnlocksAtPlayerLvl { get; set; }

    [JsonPropertyName("minWeight")]
    public float MinWeight { get; set; }

    [JsonPropertyName("maxWeight")]
    public float MaxWeight { get; set; }

    /// <summary>
    /// The serializer matches this exact key; under another spelling the property would stay at 0.
    /// </summary>
    [JsonPropertyName("minLenght")]
    public float MinLength { get; set; }

    [JsonPropertyName("maxLength")]
    public float MaxLength { get; set; }

    /// <summary>
    /// The copy is shallow, which suffices for the string and value-type properties declared here.
    /// </summary>
    public override object Clone() => MemberwiseClone();
}
