using System.ComponentModel.DataAnnotations;

namespace SharedContracts.DTOs.Notifications;

/// <summary>A notification for one player and whether its delivery was confirmed.</summary>
public class NotificationPersonalDto : NotificationBaseDto
{
    public NotificationPersonalDto(Guid id, DateTime time, Guid receiver, DeliveryState currentDeliveryState)
        : base(id, time)
    {
        Receiver = receiver;
        CurrentDeliveryState = currentDeliveryState;
    }

    [Required]
    public Guid Receiver { get; }

    public DeliveryState CurrentDeliveryState { get; }
}
