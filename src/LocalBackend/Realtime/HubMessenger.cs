using Microsoft.AspNetCore.SignalR;
using SharedContracts.Messaging;

namespace Tidecall.LocalBackend.Realtime;

/// <summary>
/// How the backend's own rules push a message to the players' hub connections: the channel is the name
/// of the client method invoked, the message its one argument.
/// </summary>
public sealed class HubMessenger
{
    private readonly IHubContext<GameHub> _hub;

    internal HubMessenger(IHubContext<GameHub> hub)
    {
        _hub = hub;
    }

    /// <summary>Sends to every connection of one player; a player without a connection receives nothing.</summary>
    public Task SendToPlayerAsync<T>(Guid playerId, string channelName, T message, CancellationToken cancellation = default)
        where T : CloudMessageBase
    {
        ArgumentException.ThrowIfNullOrEmpty(channelName);
        ArgumentNullException.ThrowIfNull(message);
        return _hub.Clients.User(playerId.ToString("D")).SendAsync(channelName, message, cancellation);
    }

    /// <summary>Sends to every connected player (live-op changes, say).</summary>
    public Task SendToAllAsync<T>(string channelName, T message, CancellationToken cancellation = default)
        where T : CloudMessageBase
    {
        ArgumentException.ThrowIfNullOrEmpty(channelName);
        ArgumentNullException.ThrowIfNull(message);
        return _hub.Clients.All.SendAsync(channelName, message, cancellation);
    }
}

/// <summary>The channels the backend pushes on, by the name of the client method they invoke.</summary>
public static class HubChannels
{
    /// <summary>Carries <see cref="CloudMessageNewNotification"/>.</summary>
    public const string NewNotification = Channels.NEW_NOTIFICATION;

    /// <summary>Carries <see cref="CloudMessageLiveOpUpdated"/>.</summary>
    public const string LiveOpUpdated = Channels.LIVE_OP_UPDATED;

    /// <summary>Carries <see cref="CloudMessageRequestDuelConfirmationMessage"/>.</summary>
    public const string RequestDuelConfirmation = "channel_requestDuelConfirmation";

    /// <summary>Carries <see cref="CloudMessageUserDuelStateUpdated"/>.</summary>
    public const string UserDuelStateUpdated = "channel_userDuelStateUpdated";
}
