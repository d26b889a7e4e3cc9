/*
 * Mutable record of per-installation state, serialized to JSON under explicit property names and
 * identified in the device store by one fixed key. Because its properties can be changed, Clone
 * builds a separate object, including a separate list of start-up durations.
 */
using System.Text.Json.Serialization;
using Kavel.Repository.Client;

namespace Assets.Scripts.Configs.LocalGameData;

/// <summary>What the device remembers about this installation: consents, install time, device id and start-up times.</summary>
public class LocalGameData : Item, IDeviceStoreItem
{
    /// <summary>
    /// The JSON name is fixed apart from the C# name. Changing the string would leave this property
    /// at false when older data is read; the same holds for the other named properties and their
    /// defaults.
    /// </summary>
    [JsonPropertyName("termsOfServiceAccepted")]
    public bool TermsOfServiceAccepted { get; set; }

    [JsonPropertyName("notificationPermissionsGranted")]
    public NotificationPermissionStatus NotificationPermissionsGranted { get; set; }

    [JsonPropertyName("installTime")]
    public DateTime InstallTime { get; set; }

    [JsonPropertyName("deviceUniqueIdentifier")]
    public string? DeviceUniqueIdentifier { get; set; }

    [JsonPropertyName("payingUser")]
    public bool PayingUser { get; set; }

    /// <summary>The device's advertising-tracking consent state.</summary>
    [JsonPropertyName("att_status")]
    public string? AttStatus { get; set; }

    [JsonPropertyName("applicationVersion")]
    public string? ApplicationVersion { get; set; }

    /// <summary>Measured start-up durations.</summary>
    [JsonPropertyName("loadGameTimeRecords")]
    public List<float>? LoadGameTimeRecords { get; set; }

    /// <summary>When the current start-up began; lives only for this run.</summary>
    [JsonIgnore]
    public long StartLoadGameTimeInMilliseconds { get; set; }

    public string DeviceStoreKey => "LocalGameData";

    /// <summary>
    /// Copies each property by hand, so a new property must be added here or clones lose it. The
    /// list is copied so that adding a duration to the clone leaves the source unchanged; a null
    /// list becomes an empty one in the clone.
    /// </summary>
    public override object Clone() => new LocalGameData
    {
        Id = Id,
        TermsOfServiceAccepted = TermsOfServiceAccepted,
        NotificationPermissionsGranted = NotificationPermissionsGranted,
        InstallTime = InstallTime,
        DeviceUniqueIdentifier = DeviceUniqueIdentifier,
        PayingUser = PayingUser,
        AttStatus = AttStatus,
        ApplicationVersion = ApplicationVersion,
        LoadGameTimeRecords = LoadGameTimeRecords == null ? new List<float>() : new List<float>(LoadGameTimeRecords),
        StartLoadGameTimeInMilliseconds = StartLoadGameTimeInMilliseconds,
    };
}

/// <summary>Whether the player allowed notifications.</summary>
public enum NotificationPermissionStatus
{
    /// <summary>
    /// Being 0, this is the state of a new object and of stored data that lacks the value.
    /// </summary>
    Undetermined = 0,
    Rejected = 1,
    Accepted = 2,
}
