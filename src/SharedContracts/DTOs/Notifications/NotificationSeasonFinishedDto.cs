/*
 * Has the same shape as the season start notification, so a reader must go by the type.
 */
namespace SharedContracts.DTOs.Notifications;

/// <summary>A season ended.</summary>
public class NotificationSeasonFinishedDto : NotificationBroadcastDto
{
    public NotificationSeasonFinishedDto(Guid id, DateTime time, int number, Guid seasonId)
        : base(id, time, number)
    {
        SeasonId = seasonId;
    }

    public Guid SeasonId { get; }
}
