using System.Text.Json.Serialization;
using Kavel.Repository.Client;

namespace BackendAPI.Domain.Entities;

/// <summary>When the current and the previous session started and ended; device-stored under "SessionInfo".</summary>
public class SessionInfo : Item, IDeviceStoreItem
{
    /// <summary>The device-store key of the record.</summary>
    [JsonIgnore]
    public string PlayerPrefsKey => "SessionInfo";

    [JsonIgnore]
    string IDeviceStoreItem.DeviceStoreKey => PlayerPrefsKey;

    [JsonPropertyName("sessionStart")]
    public DateTimeOffset SessionStart { get; set; }

    [JsonPropertyName("sessionEnd")]
    public DateTimeOffset SessionEnd { get; set; }

    [JsonPropertyName("lastSessionStart")]
    public DateTimeOffset LastSessionStart { get; set; }

    [JsonPropertyName("lastSessionEnd")]
    public DateTimeOffset LastSessionEnd { get; set; }

    public override object Clone() => MemberwiseClone();
}
