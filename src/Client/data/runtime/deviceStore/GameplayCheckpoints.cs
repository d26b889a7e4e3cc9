using Kavel.Repository.Client;
using TidecallClient.Data.Common;

namespace Gameplay.Domain.Model;

/// <summary>Where the player last fished casually (or in an event) and when the game was closed, to resume there.</summary>
public class CasualCheckpointData : Item, IDeviceStoreItem
{
    public string LocationId { get; set; } = string.Empty;

    public DateTime GameClosedTime { get; set; }

    public string? ActiveEventId { get; set; }

    public string DeviceStoreKey => "CasualCheckpointDataV2";

    public override object Clone() => new CasualCheckpointData
    {
        Id = Id,
        LocationId = LocationId,
        GameClosedTime = GameClosedTime,
        ActiveEventId = ActiveEventId,
    };
}

/// <summary>The game mode and location the player last played, for the home tile.</summary>
public class LastPlayedGameData : Item, IDeviceStoreItem
{
    public GameMode GameMode { get; set; }

    public string LocationId { get; set; } = string.Empty;

    public string DeviceStoreKey => "LastPlayedGameDataV2";

    public override object Clone() => new LastPlayedGameData { Id = Id, GameMode = GameMode, LocationId = LocationId };
}

/// <summary>When the duel and event maintenance last ended.</summary>
public class MaintenanceTimerData : Item, IDeviceStoreItem
{
    public DateTime DuelFixedAt { get; set; }

    public DateTime EventFixedAt { get; set; }

    public string DeviceStoreKey => "MaintenanceTimerData";

    public override object Clone() => new MaintenanceTimerData { Id = Id, DuelFixedAt = DuelFixedAt, EventFixedAt = EventFixedAt };
}
