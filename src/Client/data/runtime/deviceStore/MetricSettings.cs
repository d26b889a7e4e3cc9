/*
 * Keeps one display choice as a device-store item; Clone builds a separate instance, so changing
 * the copy leaves the source untouched.
 */
using System.Text.Json.Serialization;
using Kavel.Repository.Client;

namespace Player;

/// <summary>Whether sizes are shown in imperial units.</summary>
public class MetricSettings : Item, IDeviceStoreItem
{
    [JsonPropertyName("useImperialSystem")]
    public bool UseImperialSystem { get; set; }

    public string DeviceStoreKey => "MetricSettings";

    public override object Clone() => new MetricSettings { Id = Id, UseImperialSystem = UseImperialSystem };
}
