using System.Text.Json.Serialization;
using Kavel.Repository.Client;

namespace BackendAPI.Domain.Entities;

/// <summary>
/// When the player's current and previous sessions started and ended, kept on the device under
/// "SessionInfo". A time never written holds the default value (0001-01-01T00:00:00, offset zero).
/// </summary>
public sealed class SessionInfo : Item, IDeviceStoreItem
{
    /// <summary>The device-store key of the record.</summary>
    [JsonIgnore]
    public string PlayerPrefsKey => "SessionInfo";

    [JsonIgnore]
    string IDeviceStoreItem.DeviceStoreKey => PlayerPrefsKey;

    /// <summary>Start of the current (or most recent) session.</summary>
    [JsonPropertyName("sessionStart")]
    public DateTimeOffset SessionStart { get; set; }

    /// <summary>End of the most recent session.</summary>
    [JsonPropertyName("sessionEnd")]
    public DateTimeOffset SessionEnd { get; set; }

    /// <summary>Start of the session before.</summary>
    [JsonPropertyName("lastSessionStart")]
    public DateTimeOffset LastSessionStart { get; set; }

    /// <summary>End of the session before.</summary>
    [JsonPropertyName("lastSessionEnd")]
    public DateTimeOffset LastSessionEnd { get; set; }

    public override object Clone() => MemberwiseClone();
}
