using System.Text.Json.Serialization;

namespace Assets.Scripts.Configs.Region;

/// <summary>The regions on either side of a map transition.</summary>
public class RegionTransitionData
{
    [JsonPropertyName("nextRegion")]
    public int NextRegion { get; set; }

    [JsonPropertyName("previousRegion")]
    public int PreviousRegion { get; set; }
}
