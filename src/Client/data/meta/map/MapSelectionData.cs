using System.Text.Json.Serialization;
using Kavel.Repository.Client;

namespace Configs.Region;

/// <summary>Which region the map shows and which location is selected in each region; kept on the device.</summary>
public class MapSelectionData : Item, IDeviceStoreItem
{
    /// <summary>The number of the region the map shows.</summary>
    [JsonPropertyName("selectedRegionNumber")]
    public int SelectedRegionNumber { get; set; }

    /// <summary>Per region number, the index of the location selected within that region.</summary>
    [JsonPropertyName("selectedLocations")]
    public Dictionary<int, int>? SelectedLocationPerRegion { get; set; }

    public string DeviceStoreKey => "MapSelectionData";

    public override object Clone() => new MapSelectionData
    {
        Id = Id,
        SelectedRegionNumber = SelectedRegionNumber,
        SelectedLocationPerRegion = SelectedLocationPerRegion == null ? null : new Dictionary<int, int>(SelectedLocationPerRegion),
    };
}
