using SharedContracts.Sys;

namespace SharedContracts.DTOs.Notifications;

/// <summary>Base of the server notifications; the family travels with "_type".</summary>
[SerializableToChildren]
public class NotificationBaseDto
{
    public NotificationBaseDto(Guid id, DateTime time)
    {
        Id = id;
        Time = time;
    }

    public Guid Id { get; }

    public DateTime Time { get; }

    /// <summary>Whether the delivery of a personal notification was confirmed.</summary>
    public enum DeliveryState
    {
        NotConfirmed = 0,
        Confirmed = 1,
    }
}
