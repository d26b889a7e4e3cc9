namespace SharedContracts.Requests;

/// <summary>Confirms that notifications were received.</summary>
public class ConfirmNotificationDeliveryRequest
{
    public ConfirmNotificationDeliveryRequest(List<Guid>? notificationIds)
    {
        NotificationIds = notificationIds;
    }

    /// <summary>Notifications the client has received.</summary>
    public List<Guid>? NotificationIds { get; }
}
