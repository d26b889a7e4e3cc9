/*
 * Adds the id of the ended event to the id, time and number kept by its base classes.
 */
namespace SharedContracts.DTOs.Notifications;

/// <summary>A live event ended.</summary>
public class NotificationEventFinishedDto : NotificationBroadcastDto
{
    public NotificationEventFinishedDto(Guid id, DateTime time, int number, Guid eventId)
        : base(id, time, number)
    {
        EventId = eventId;
    }

    public Guid EventId { get; }
}
