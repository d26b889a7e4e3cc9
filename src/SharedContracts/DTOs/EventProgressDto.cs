using System.ComponentModel.DataAnnotations;
using SharedContracts.DTOs.Base;
using SharedContracts.Sys.Validators;

namespace SharedContracts.DTOs;

/// <summary>The player's progress in one live event.</summary>
public class EventProgressDto : UserDataDto
{
    public EventProgressDto(Guid id, Guid userId, Guid eventId, string locationId, int points, TimeSpan fishingTime)
        : base(id, userId)
    {
        EventId = eventId;
        LocationId = locationId;
        Points = points;
        FishingTime = fishingTime;
    }

    /// <summary>The live event.</summary>
    [RequiredGuid]
    public Guid EventId { get; }

    /// <summary>The event's location.</summary>
    [Required]
    public string LocationId { get; }

    /// <summary>Points gathered.</summary>
    [Required]
    public int Points { get; }

    /// <summary>Fishing time the player has in the event.</summary>
    public TimeSpan FishingTime { get; }
}
