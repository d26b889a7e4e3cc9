using SharedContracts.Enums;

namespace SharedContracts.Requests;

/// <summary>Reports a cast; the backend decides the catch.</summary>
public class CastRequest
{
    public CastRequest(
        List<string>? equippedPowerUpConfigIds,
        string? locationId,
        GameMode gameMode,
        Guid? eventId)
    {
        EquippedPowerUpConfigIds = equippedPowerUpConfigIds;
        LocationId = locationId;
        GameMode = gameMode;
        EventId = eventId;
    }

    /// <summary>Configuration ids of the power-ups active for this cast.</summary>
    public List<string>? EquippedPowerUpConfigIds { get; }

    /// <summary>The fishing location.</summary>
    public string? LocationId { get; }

    /// <summary>The mode being played.</summary>
    public GameMode GameMode { get; }

    /// <summary>The running global live event, whatever the mode; null when there is none.</summary>
    public Guid? EventId { get; }
}
