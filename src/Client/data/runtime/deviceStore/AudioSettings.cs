using System.Text.Json.Serialization;
using Kavel.Repository.Client;

namespace Player;

/// <summary>The player's sound settings: vibration, and a volume and an on/off status per audio category.</summary>
public class AudioSettings : Item, IDeviceStoreItem, IEquatable<AudioSettings>
{
    [JsonPropertyName("vibrationOn")]
    public bool VibrationOn { get; set; }

    [JsonPropertyName("categoryVolumes")]
    public Dictionary<string, float>? CategoryVolumes { get; set; }

    [JsonPropertyName("categoryStatus")]
    public Dictionary<string, bool>? CategoryStatus { get; set; }

    public string DeviceStoreKey => "AudioSettings";

    /// <summary>
    /// The volume of a category while it is on, else 0. A category missing from either map is the caller's
    /// error and fails with the map's key-not-found error.
    /// </summary>
    public float this[string category] =>
        (CategoryStatus ?? throw new KeyNotFoundException($"The audio settings hold no status of \"{category}\"."))[category]
            ? (CategoryVolumes ?? throw new KeyNotFoundException($"The audio settings hold no volume of \"{category}\"."))[category]
            : 0f;

    public bool Equals(AudioSettings? other) => other is not null && string.Equals(Id, other.Id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as AudioSettings);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id);

    public override object Clone() => new AudioSettings
    {
        Id = Id,
        VibrationOn = VibrationOn,
        CategoryVolumes = CategoryVolumes == null ? null : new Dictionary<string, float>(CategoryVolumes),
        CategoryStatus = CategoryStatus == null ? null : new Dictionary<string, bool>(CategoryStatus),
    };
}
