/*
 * Passes id, time and number on to the broadcast base and keeps only the tour id itself.
 */
namespace SharedContracts.DTOs.Notifications;

/// <summary>A tour ended.</summary>
public class NotificationTourFinishedDto : NotificationBroadcastDto
{
    public NotificationTourFinishedDto(Guid id, DateTime time, int number, Guid tourId)
        : base(id, time, number)
    {
        TourId = tourId;
    }

    public Guid TourId { get; }
}
