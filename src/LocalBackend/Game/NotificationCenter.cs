using SharedContracts.DTOs.Notifications;
using SharedContracts.Messaging;
using Tidecall.LocalBackend.Players;
using Tidecall.LocalBackend.Realtime;

namespace Tidecall.LocalBackend.Game;

/// <summary>
/// The players' queues of notifications: each notification waits in the player's state (so it survives a
/// restart) until the client confirms it, and its creation is announced on "channel_newNotification". A
/// broadcast (a league, season, tour or event that started or finished) joins the queue of every player.
/// </summary>
public sealed class NotificationCenter
{
    private readonly PlayerStates _states;
    private readonly IPlayerChannel _channel;
    private readonly Action<string> _log;

    public NotificationCenter(PlayerStates states, IPlayerChannel channel, Action<string> log)
    {
        _states = states;
        _channel = channel;
        _log = log;
    }

    /// <summary>Queues a notification for one player (a finished duel) and tells the player's connections.</summary>
    public Task AddAsync(Guid playerId, NotificationBaseDto notification, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(notification);
        _states.Update(playerId, state =>
        {
            state.Notifications.Add(notification);
            return true;
        });
        return AnnounceAsync(playerId, notification, cancellation);
    }

    /// <summary>
    /// Queues one notification for every player and tells every player's connections. A player whose state
    /// can't be read or saved now misses it (logged); the others still get it.
    /// </summary>
    public async Task BroadcastAsync(NotificationBaseDto notification, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(notification);
        foreach (var player in _states.KnownPlayers())
        {
            try
            {
                await AddAsync(player, notification, cancellation).ConfigureAwait(false);
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                _log($"[NotificationCenter] The notification could not be queued for player {player}: {failure.Message}");
            }
        }
    }

    /// <summary>The player's notifications not yet confirmed, oldest first.</summary>
    public List<NotificationBaseDto> Pending(Guid playerId) => _states.Read(playerId, state => state.Notifications.ToList());

    /// <summary>Drops the player's notifications with these ids; ids the player does not have are ignored.</summary>
    public void Confirm(Guid playerId, IReadOnlyCollection<Guid> notificationIds)
    {
        ArgumentNullException.ThrowIfNull(notificationIds);
        if (notificationIds.Count == 0 || !Pending(playerId).Any(notification => notificationIds.Contains(notification.Id)))
        {
            return;
        }
        _states.Update(playerId, state => state.Notifications.RemoveAll(notification => notificationIds.Contains(notification.Id)));
    }

    private async Task AnnounceAsync(Guid playerId, NotificationBaseDto notification, CancellationToken cancellation)
    {
        try
        {
            await _channel.SendAsync(playerId, HubChannels.NewNotification, new CloudMessageNewNotification(notification.GetType().Name), cancellation)
                .ConfigureAwait(false);
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            // The notification is queued either way; the client fetches it at its next connection.
            _log($"[NotificationCenter] Announcing a notification to {playerId} failed: {failure.Message}");
        }
    }
}
