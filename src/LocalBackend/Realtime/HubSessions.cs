namespace Tidecall.LocalBackend.Realtime;

/// <summary>
/// Which client holds each player's hub connection. A client is known by its access token: its reconnects
/// present the same one, while another device (or the same client after negotiating anew) presents another.
/// A second client is let in only once the first one's connections have all ended.
/// </summary>
internal sealed class HubSessions
{
    private readonly object _gate = new();
    private readonly Dictionary<Guid, Holder> _holders = [];

    private sealed class Holder(string session)
    {
        public string Session { get; } = session;

        public int Connections { get; set; }

        public TaskCompletionSource Gone { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>
    /// Lets <paramref name="session"/> hold the player's connection, waiting up to <paramref name="handOver"/>
    /// for another session's connections to end (a client that renews its connection closes the old one just
    /// before). False when another session still holds the player after that. The wait is in wall-clock
    /// time, whatever clock the backend's rules run on: it is about the network, not the game.
    /// </summary>
    public async Task<bool> TryEnterAsync(Guid playerId, string session, TimeSpan handOver, CancellationToken cancellation)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            Task gone;
            lock (_gate)
            {
                if (!_holders.TryGetValue(playerId, out var holder))
                {
                    holder = new Holder(session);
                    _holders[playerId] = holder;
                }
                if (holder.Session == session)
                {
                    holder.Connections++;
                    return true;
                }
                gone = holder.Gone.Task;
            }
            var left = handOver - waited.Elapsed;
            if (left <= TimeSpan.Zero)
            {
                return false;
            }
            try
            {
                await gone.WaitAsync(left, cancellation).ConfigureAwait(false);
            }
            catch (TimeoutException)
            {
                return false;
            }
        }
    }

    /// <summary>Ends one connection of a session that entered.</summary>
    public void Leave(Guid playerId, string session)
    {
        lock (_gate)
        {
            if (!_holders.TryGetValue(playerId, out var holder) || holder.Session != session)
            {
                return;
            }
            holder.Connections--;
            if (holder.Connections == 0)
            {
                _holders.Remove(playerId);
                holder.Gone.TrySetResult();
            }
        }
    }
}
