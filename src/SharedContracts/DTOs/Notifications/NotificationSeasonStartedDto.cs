/*
 * Adds a season id to the broadcast values; the inherited Id belongs to the notification, not to
 * the season.
 */
namespace SharedContracts.DTOs.Notifications;

/// <summary>A season began.</summary>
public class NotificationSeasonStartedDto : NotificationBroadcastDto
{
    public NotificationSeasonStartedDto(Guid id, DateTime time, int number, Guid seasonId)
        : base(id, time, number)
    {
        SeasonId = seasonId;
    }

    public Guid SeasonId { get; }
}
