/*
 * Adds a number to the base id and time; the event, league, season and tour notifications derive
 * from it.
 */
namespace SharedContracts.DTOs.Notifications;

/// <summary>A notification for all players.</summary>
public class NotificationBroadcastDto : NotificationBaseDto
{
    public NotificationBroadcastDto(Guid id, DateTime time, int number)
        : base(id, time)
    {
        Number = number;
    }

    public int Number { get; }
}
