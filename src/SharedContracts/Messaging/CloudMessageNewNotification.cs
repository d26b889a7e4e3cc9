namespace SharedContracts.Messaging;

/// <summary>New notifications are waiting for the player.</summary>
public class CloudMessageNewNotification : CloudMessageBase
{
    public CloudMessageNewNotification(string notificationType)
    {
        NotificationType = notificationType;
    }

    public string NotificationType { get; set; }
}
