namespace BackendAPI.Infrastructure.HubCloudMessage.CloudMessageListneres
{
    /// <summary>The channels of the hub besides those of the shared contracts, by the client method they invoke.</summary>
    public static class HubChannelNames
    {
        public static string HubChannelRequestDuelConfirmation => "channel_requestDuelConfirmation";

        public static string HubChannelUserDuelStateUpdated => "channel_userDuelStateUpdated";

        public static string HubChannelActiveLiveOpStarted => "channel_liveopstarted";

        public static string HubChannelActiveLiveOpEnded => "channel_liveopended";

        public static string HubChannelUpcomingLiveOpStarted => "channel_liveopupcomingstarted";

        public static string HubChannelUpcomingLiveOpEnded => "channel_liveopupcomingended";

        public static string HubChannelEventTicketsRefillStarted => "channel_eventTicketsRefillTimerStarted";

        public static string HubChannelEventTicketsRefillEnded => "channel_eventTicketsRefillTimerEnded";

        public static string HubChannelEventTicketsRefillFull => "channel_eventTicketsRefillTimerFull";

        public static string HubChannelUpdateMissingFishData => "update_missing_fish_data";
    }
}

namespace BackendAPI.Infrastructure.HubCloudMessage
{
    /// <summary>The hub methods: six the client may invoke on the server, and the one the server calls on connect.</summary>
    public static class HubRpcMethodNames
    {
        public static string JoinGroup => "JoinGroup";

        public static string LeaveGroup => "LeaveGroup";

        public static string SendToConnection => "SendToConnection";

        public static string SendToGroup => "SendToGroup";

        public static string SendToUser => "SendToUser";

        public static string Broadcast => "Broadcast";

        public static string NewConnectionInfo => "NewConnectionInfo";
    }
}
