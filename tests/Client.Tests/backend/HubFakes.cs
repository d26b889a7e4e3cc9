/*
 * Stands in for the hub's message service in tests, keeping listeners by channel name in memory.
 * Subscribe stores a listener, Push calls those of one channel straight away on the calling
 * thread, and the returned subscription takes its listener out again. Connect raises the connected
 * event, and disposal is counted. The sending and group methods throw at the call itself, so a
 * test that reaches them fails at once.
 */
using BackendAPI.Infrastructure.HubCloudMessage;
using BackendAPI.Services_Abstraction.CloudMessage;
using SharedContracts.Messaging;

namespace Tidecall.Client.Tests.Backend;

/// <summary>A hub service without a connection: tests raise its connection event and push channel messages themselves.</summary>
internal sealed class RecordingHub : ICloudMessageService
{
    private readonly Dictionary<string, List<Action<object?>>> _listeners = new(StringComparer.Ordinal);

    public Action? OnConnected { get; set; }

    public Action? OnDisconnected { get; set; }

    public Action? OnReconnecting { get; set; }

    public Action? OnReconnected { get; set; }

    public int Disposals { get; private set; }

    /// <summary>Called when the service is disposed, before the disposal completes.</summary>
    public Action? Disposing { get; set; }

    public CloudMessageConnectionInfo ConnectionInfo => new("connection-1", true);

    public Task<CloudMessageConnectionInfo> ConnectionInfoTask => Task.FromResult(ConnectionInfo);

    /// <summary>
    /// A channel stays listed after its last listener has gone, because unsubscribing empties the
    /// list but keeps the key.
    /// </summary>
    public IReadOnlyCollection<string> Channels => _listeners.Keys;

    public Task InitAsync(HubConnectionInfo? connectionInfo) => Task.CompletedTask;

    public ICloudMessageSubscription Subscribe<T>(string channelName, Action<T> listener)
    {
        if (!_listeners.TryGetValue(channelName, out var list))
        {
            _listeners[channelName] = list = [];
        }
        // Wraps the typed listener so that listeners of different types fit one list. The cast
        // throws when a pushed message is not a T, so Push must use a type the channel's listeners
        // accept.
        Action<object?> entry = message => listener((T)message!);
        list.Add(entry);
        // Removes this very wrapper, so the same listener subscribed twice is dropped one
        // subscription at a time; unsubscribing again does nothing.
        return new Subscription(() => list.Remove(entry));
    }

    /// <summary>Delivers a message to the channel's listeners, as the hub does on the main thread.</summary>
    public void Push<T>(string channelName, T message)
    {
        // Goes through a copy, so a listener may subscribe or unsubscribe while being called; such
        // a change takes effect from the next push. An unknown channel gives an empty list.
        foreach (var listener in _listeners.GetValueOrDefault(channelName, []).ToList())
        {
            listener(message);
        }
    }

    public void Connect() => OnConnected?.Invoke();

    public ValueTask DisposeAsync()
    {
        // Counted before the callback runs, so Disposing already sees the new number.
        Disposals++;
        Disposing?.Invoke();
        return ValueTask.CompletedTask;
    }

    public Task Broadcast<T>(string channelName, T data) => throw new NotSupportedException();

    public Task SendToUserAsync<T>(string channelName, string userId, T data) => throw new NotSupportedException();

    public Task SendToConnectionAsync<T>(string channelName, string connectionId, T data) => throw new NotSupportedException();

    public Task SendToGroupAsync<T>(string channelName, string groupName, T data) => throw new NotSupportedException();

    public Task JoinGroupAsync(string groupName) => throw new NotSupportedException();

    public Task LeaveGroupAsync(string groupName) => throw new NotSupportedException();

    private sealed class Subscription(Action unsubscribe) : ICloudMessageSubscription
    {
        public void Unsubscribe() => unsubscribe();
    }
}
