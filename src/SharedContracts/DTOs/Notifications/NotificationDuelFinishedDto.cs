/*
 * Identifies the finished duel; it derives from the personal notification, so it also carries a
 * receiver and a delivery state.
 */
namespace SharedContracts.DTOs.Notifications;

/// <summary>The player's duel ended.</summary>
public class NotificationDuelFinishedDto : NotificationPersonalDto
{
    public NotificationDuelFinishedDto(Guid id, DateTime time, Guid receiver, DeliveryState currentDeliveryState, Guid duelId)
        : base(id, time, receiver, currentDeliveryState)
    {
        DuelId = duelId;
    }

    public Guid DuelId { get; }
}
