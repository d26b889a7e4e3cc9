namespace Tidecall.Client.Ui.Components.Notifications;

/// <summary>How many notifications a reminder item yields and how far apart.</summary>
public enum NotificationRecurringType
{
    None = 0,
    Daily = 1,
    Weekly = 2,
    Monthly = 3,
}

/// <summary>The channels the game's notifications are shown in.</summary>
public enum NotificationChannels
{
    GeneralChannel = 0,
    AlertChannel = 1,
    OfferChannel = 2,
}

/// <summary>
/// A reminder as authored in content: localization keys of its title and body, its icons, its channel and when it
/// arrives (a time of day, from the install time or from <see cref="ReoccursAt"/>, or a delay for a one-off).
/// </summary>
public class BaseNotification
{
    /// <summary>Stem of the custom ids: the i-th notification of a recurring item is "CustomId_i".</summary>
    public string? CustomId;

    public string? Title;

    public string? Body;

    public string? Subtitle;

    public string? SmallIcon;

    public string? LargeIcon;

    public NotificationRecurringType RecurringType;

    /// <summary>Takes the time of day from the installation's first start instead of <see cref="ReoccursAt"/>.</summary>
    public bool UseInstallTime;

    /// <summary>Time of day, exactly "HH:mm:ss" on the 24-hour clock.</summary>
    public string? ReoccursAt;

    /// <summary>Delay of a one-off notification in seconds; at least 5 are waited.</summary>
    public int ShouldArriveAfterSeconds;

    public NotificationChannels Group;

    public string? Data;
}

/// <summary>A content key with its notification item, for authoring.</summary>
[Serializable]
public class NotificationMapping
{
    public string? NotificationName;

    public BaseNotification? NotificationObject;
}

/// <summary>The content keys of the notification items.</summary>
public static class NotificationNames
{
    public static readonly string DailyNotification = "Addressable_Notification_Daily";
    public static readonly string EveningNotification = "Addressable_Notification_Evening";
    public static readonly string EventViewOpenedNotification = "Addressable_Notification_EventViewOpened";
    public static readonly string RegionViewOpenedNotification = "Addressable_Notification_RegionViewOpened";
}
