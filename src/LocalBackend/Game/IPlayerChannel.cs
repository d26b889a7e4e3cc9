using SharedContracts.Messaging;
using Tidecall.LocalBackend.Realtime;

namespace Tidecall.LocalBackend.Game;

/// <summary>Pushes a message to a signed-in player over the real-time hub, on a named channel.</summary>
public interface IPlayerChannel
{
    /// <summary>Sends <paramref name="message"/> to every connection of the player; a player without one receives nothing.</summary>
    Task SendAsync(Guid playerId, string channel, CloudMessageBase message, CancellationToken cancellation);
}

/// <summary>The player channel over the backend's hub.</summary>
internal sealed class HubPlayerChannel(HubMessenger hub) : IPlayerChannel
{
    public Task SendAsync(Guid playerId, string channel, CloudMessageBase message, CancellationToken cancellation) =>
        hub.SendToPlayerAsync(playerId, channel, message, cancellation);
}
