using SharedContracts.Messaging;

namespace Tidecall.LocalBackend.Game;

/// <summary>Pushes a message to a signed-in player over the real-time hub, on a named channel.</summary>
public interface IPlayerChannel
{
    /// <summary>Sends <paramref name="message"/> to every connection of the player; completes once it has been handed over.</summary>
    Task SendAsync(Guid playerId, string channel, CloudMessageBase message, CancellationToken cancellation);
}

/// <summary>
/// The channel of a backend that runs without its hub: nothing can reach the player, and each message that
/// is dropped is logged, so a duel waiting for its confirmation is seen to wait. The hub replaces it.
/// </summary>
public sealed class NoHubPlayerChannel(Action<string> log) : IPlayerChannel
{
    public Task SendAsync(Guid playerId, string channel, CloudMessageBase message, CancellationToken cancellation)
    {
        log($"[LocalBackend] No hub is running: the {message.GetType().Name} on \"{channel}\" for player {playerId} was not delivered");
        return Task.CompletedTask;
    }
}
