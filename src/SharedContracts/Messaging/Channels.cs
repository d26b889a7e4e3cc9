namespace SharedContracts.Messaging;

/// <summary>Names of the hub channels the backend pushes its messages on.</summary>
public static class Channels
{
    /// <summary>Carries <see cref="CloudMessageNewNotification"/>.</summary>
    public const string NEW_NOTIFICATION = "channel_newNotification";

    /// <summary>Carries <see cref="CloudMessageLiveOpUpdated"/>.</summary>
    public const string LIVE_OP_UPDATED = "channel_liveOpUpdated";
}
