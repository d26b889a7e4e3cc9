/*
 * Binds typed listeners to named hub channels and sends client calls over the same connection.
 * Subscribe fixes the channel's record type, then either binds at once through Bind or queues an
 * entry paired with a deferred handle. ReplayDeferredSubscriptions later runs the queue through
 * the same Bind, so both routes end in the live list, which RebindLiveSubscriptions walks to move
 * handlers to another connection. The connection field must be set before the replay. The send
 * methods check the channel type where one applies and need a current connection, as they queue
 * nothing.
 */
using BackendAPI.Services_Abstraction.CloudMessage;
using Microsoft.AspNetCore.SignalR.Client;

namespace BackendAPI.Infrastructure.HubCloudMessage;

/// <summary>
/// Channel subscriptions and the client-to-server methods. A channel keeps the record type it was first
/// subscribed with. Subscriptions made before the connection is ready are queued and bound once it has
/// started; every live subscription is bound again on the connection a renewal builds.
/// </summary>
public sealed partial class HubMessageService
{
    /// <summary>
    /// Keys compare ordinally, so "Chat" and "chat" are two channels. Cancelling a subscription
    /// leaves its entry here, so the type still binds later subscribers.
    /// </summary>
    private readonly Dictionary<string, Type> _channelTypes = new(StringComparer.Ordinal);
    private readonly List<ISubscriptionEntry> _deferredSubscriptions = [];
    /// <summary>
    /// Bind adds to this list and a subscription's cancel callback removes from it; a subscription
    /// absent from it is not carried to a new connection.
    /// </summary>
    private readonly List<HubCloudMessageSubscription> _liveSubscriptions = [];

    /// <summary>A subscription waiting for the connection.</summary>
    private interface ISubscriptionEntry
    {
        void Subscribe(HubConnection hubConnection, Func<Action, Task> mainThreadInvoker);
    }

    /// <summary>
    /// Keeps T alive while the entry waits in a non-generic queue, so the later Bind call is still
    /// typed.
    /// </summary>
    private sealed class SubscriptionEntry<T> : ISubscriptionEntry
    {
        private readonly HubMessageService _service;
        private readonly string _channelName;
        private readonly Action<T> _listener;
        private readonly DeferredCloudMessageSubscription _deferredSubscription;

        public SubscriptionEntry(HubMessageService service, string channelName, Action<T> listener, DeferredCloudMessageSubscription deferredSubscription)
        {
            _service = service;
            _channelName = channelName;
            _listener = listener;
            _deferredSubscription = deferredSubscription;
        }

        public void Subscribe(HubConnection hubConnection, Func<Action, Task> mainThreadInvoker)
        {
            var live = _service.Bind(hubConnection, _channelName, _listener, mainThreadInvoker);
            // Refused when the caller cancelled the deferred handle while it was queued. The
            // binding already exists by then, so it is undone at once, which also takes it off the
            // live list.
            if (!_deferredSubscription.TrySetRealSubscription(live))
            {
                live.Unsubscribe();
            }
        }
    }

    public ICloudMessageSubscription Subscribe<T>(string channelName, Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(channelName);
        ArgumentNullException.ThrowIfNull(listener);
        if (_channelTypes.ContainsKey(channelName))
        {
            TypeCheck<T>(channelName);
        }
        else
        {
            // Recorded before the binding, so a queued subscription fixes the type too: after
            // Subscribe<int> on "a", Subscribe<string> on "a" throws even if nothing is connected
            // yet.
            _channelTypes[channelName] = typeof(T);
        }
        if (_isConnectionReady && _hubConnection != null)
        {
            return Bind(_hubConnection, channelName, listener, InvokeOnMainThread);
        }
        var deferred = new DeferredCloudMessageSubscription();
        _deferredSubscriptions.Add(new SubscriptionEntry<T>(this, channelName, listener, deferred));
        return deferred;
    }

    /// <summary>
    /// Being async, it reports a type mismatch or a missing connection through the returned task,
    /// not at the call. InvokeAsync completes once the server has finished the method, and a
    /// failure there surfaces on the await.
    /// </summary>
    public async Task Broadcast<T>(string channelName, T data)
    {
        TypeCheck<T>(channelName);
        await CurrentConnection().InvokeAsync(HubRpcMethodNames.Broadcast, channelName, data);
    }

    public async Task SendToUserAsync<T>(string channelName, string userId, T data)
    {
        TypeCheck<T>(channelName);
        await CurrentConnection().InvokeAsync(HubRpcMethodNames.SendToUser, channelName, userId, data);
    }

    public async Task SendToConnectionAsync<T>(string channelName, string connectionId, T data)
    {
        TypeCheck<T>(channelName);
        await CurrentConnection().InvokeAsync(HubRpcMethodNames.SendToConnection, channelName, connectionId, data);
    }

    public async Task SendToGroupAsync<T>(string channelName, string groupName, T data)
    {
        TypeCheck<T>(channelName);
        await CurrentConnection().InvokeAsync(HubRpcMethodNames.SendToGroup, channelName, groupName, data);
    }

    public async Task JoinGroupAsync(string groupName) =>
        await CurrentConnection().InvokeAsync(HubRpcMethodNames.JoinGroup, groupName);

    public async Task LeaveGroupAsync(string groupName) =>
        await CurrentConnection().InvokeAsync(HubRpcMethodNames.LeaveGroup, groupName);

    /// <summary>
    /// Compares types exactly, so a derived type is refused. A channel with no recorded type
    /// passes, and sending does not record one.
    /// </summary>
    private void TypeCheck<T>(string channelName)
    {
        if (_channelTypes.TryGetValue(channelName, out var registered) && registered != typeof(T))
        {
            throw new ArgumentException(
                "A channel with the name " + channelName + " exists but is registered with a different data type " + registered.Name);
        }
    }

    private HubConnection CurrentConnection() =>
        _hubConnection ?? throw new InvalidOperationException("There is no hub connection to send on.");

    /// <summary>
    /// Registers the delivery of <paramref name="channelName"/> to <paramref name="listener"/>: each message is
    /// posted to the main thread, and the hub client sees it handled once the listener has returned.
    /// </summary>
    private HubCloudMessageSubscription Bind<T>(HubConnection connection, string channelName, Action<T> listener, Func<Action, Task> mainThreadInvoker)
    {
        // The bind delegate takes the connection as a parameter instead of capturing it, so Rebind
        // can run it again with the same channel and listener on another connection.
        var live = new HubCloudMessageSubscription(
            connection,
            target => target.On<T>(channelName, message => mainThreadInvoker(() => listener(message))),
            cancelled => _liveSubscriptions.Remove(cancelled));
        _liveSubscriptions.Add(live);
        return live;
    }

    /// <summary>Binds the queued subscriptions in their order; stops at the first that fails, keeping the queue.</summary>
    private void ReplayDeferredSubscriptions()
    {
        // Requires the connection to be set already; the null-forgiving operator checks nothing at
        // run time.
        var connection = _hubConnection!;
        foreach (var entry in _deferredSubscriptions)
        {
            entry.Subscribe(connection, InvokeOnMainThread);
        }
        _deferredSubscriptions.Clear();
    }

    private void RebindLiveSubscriptions(HubConnection connection)
    {
        // Rebind swaps the registration inside each entry and leaves the list unchanged, as the
        // loop needs: adding or removing an entry during it would make the enumerator throw.
        foreach (var live in _liveSubscriptions)
        {
            live.Rebind(connection);
        }
    }
}
