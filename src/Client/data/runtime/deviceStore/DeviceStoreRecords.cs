using System.Text.Json.Serialization;
using Kavel.Repository.Client;
using TidecallClient.Data.Meta.GameConfig;

namespace TidecallClient.Data.Runtime.DeviceStore;

/// <summary>The graphics preset the player or the benchmark chose, stored whole.</summary>
public class GraphicsSettings : Item, IDeviceStoreItem
{
    public GraphicsConfiguration? CurrentConfig { get; set; }

    public string DeviceStoreKey => "GraphicsSettings";

    public override object Clone() => this;
}

/// <summary>An equipped power-up; its id is the power-up's configuration id.</summary>
public class EquippedPowerUp : Item, IDeviceStoreItem
{
    public EquippedPowerUp()
    {
    }

    [JsonConstructor]
    public EquippedPowerUp(string id)
    {
        Id = id;
    }

    [JsonIgnore]
    public string DeviceStoreKey => "EquippedPowerUp";

    public override object Clone() => this;
}

/// <summary>A challenge the player has already seen; its id is the challenge's.</summary>
public class LocalChallengeData : Item, IDeviceStoreItem
{
    public LocalChallengeData()
    {
    }

    [JsonConstructor]
    public LocalChallengeData(string id)
    {
        Id = id;
    }

    [JsonIgnore]
    public string DeviceStoreKey => "LocalChallengeData";

    public override object Clone() => this;
}
