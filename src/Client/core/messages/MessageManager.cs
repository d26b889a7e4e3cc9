using Tidecall.Engine;

namespace InGameMessages;

/// <summary>
/// The game's message bus between the fishing scene and the screens laid over it. Named
/// messages carry no payload; typed messages are routed by the type given to the call. Delivery is
/// synchronous, on the caller's thread, highest priority first and equal priorities in registration
/// order. Main thread only: it takes no locks.
/// </summary>
/// <remarks>
/// Each engine runtime has a bus of its own, reached from its frames, so games running side by side in one
/// process (the end-to-end tests) neither hear each other nor register on one bus from two threads. Calls made
/// outside every frame reach one process-wide bus.
/// </remarks>
public sealed class MessageManager
{
    private static MessageManager? _instance;
    private static readonly AsyncLocal<IsolatedBus?> _scoped = new();
    private static readonly RuntimeLocal<MessageManager> _perEngine = new();

    private readonly Dictionary<string, List<MessageListener>> _messageListeners = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, List<IGenericMessageListener>> _genericMessageListeners = new();
    private readonly List<DispatchCursor> _activeDispatches = new();
    private readonly Stack<DispatchCursor> _idleCursors = new();

    /// <summary>The current bus, created on first use.</summary>
    public static MessageManager Instance
    {
        get
        {
            if (_scoped.Value is { } scoped)
            {
                return scoped.Bus;
            }
            if (EngineRuntime.Current is { } runtime)
            {
                return _perEngine.GetOrCreate(runtime, static _ => new MessageManager());
            }
            return LazyInitializer.EnsureInitialized(ref _instance);
        }
    }

    /// <summary>Forgets the current bus; the next <see cref="Instance"/> is a new, empty one.</summary>
    public static void Reset()
    {
        if (_scoped.Value is { } scoped)
        {
            // Replaced inside the scope's holder, so that the whole flow that owns the scope sees the new bus,
            // also when the reset ran in an asynchronous method it awaited.
            scoped.Bus = new MessageManager();
            return;
        }
        if (EngineRuntime.Current is { } runtime)
        {
            _perEngine.Set(runtime, new MessageManager());
            return;
        }
        _instance = null;
    }

    /// <summary>
    /// Gives the current asynchronous flow a bus of its own until the scope is disposed, so that
    /// tests running side by side do not hear each other's messages.
    /// </summary>
    public static IDisposable UseIsolatedBus()
    {
        var previous = _scoped.Value;
        _scoped.Value = new IsolatedBus();
        return new Restore(previous);
    }

    private sealed class IsolatedBus
    {
        public MessageManager Bus { get; set; } = new();
    }

    private sealed class Restore(IsolatedBus? previous) : IDisposable
    {
        public void Dispose() => _scoped.Value = previous;
    }

    public void RegisterListener(Action listener, string messageToListen, int priority = 0)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(messageToListen);
        Register(_messageListeners, messageToListen, new MessageListener(listener, priority),
            entry => entry.Listener.Equals(listener), entry => entry.Priority);
    }

    public void RegisterListener<T>(Action<T> listener, int priority = 0) where T : IMessage
    {
        ArgumentNullException.ThrowIfNull(listener);
        Register(_genericMessageListeners, typeof(T), new MessageListener<T>(listener, priority),
            entry => entry.IsListenerOf(listener), entry => entry.Priority);
    }

    public void UnregisterListener(Action listener, string messageToUnregisterFrom)
    {
        if (listener == null || messageToUnregisterFrom == null)
        {
            return;
        }
        Unregister(_messageListeners, messageToUnregisterFrom, entry => entry.Listener.Equals(listener));
    }

    public void UnregisterListener<T>(Action<T> listenerToUnregister) where T : IMessage
    {
        if (listenerToUnregister == null)
        {
            return;
        }
        Unregister(_genericMessageListeners, typeof(T), entry => entry.IsListenerOf(listenerToUnregister));
    }

    public void BroadcastMessage(string messageToBroadcast)
    {
        if (messageToBroadcast == null || !_messageListeners.TryGetValue(messageToBroadcast, out var list))
        {
            return;
        }
        Dispatch(list, 0, static (entry, _) => entry.Listener());
    }

    /// <summary>Sends <paramref name="message"/> to the listeners of <typeparamref name="T"/> (the type given, not the object's class).</summary>
    public void BroadcastMessage<T>(T message) where T : IMessage
    {
        if (!_genericMessageListeners.TryGetValue(typeof(T), out var list))
        {
            return;
        }
        Dispatch(list, message, static (entry, sent) => entry.SendMessage(sent));
    }

    private static void Register<TKey, TEntry>(
        Dictionary<TKey, List<TEntry>> map, TKey key, TEntry entry, Func<TEntry, bool> isSame, Func<TEntry, int> priority)
        where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list))
        {
            map[key] = new List<TEntry> { entry };
            return;
        }
        foreach (var existing in list)
        {
            if (isSame(existing))
            {
                return;
            }
        }
        // Appending to the stored list lets a dispatch that is walking it reach the newcomer; the
        // sorted copy then takes its place, so the walk itself is never reordered.
        list.Add(entry);
        map[key] = list.OrderByDescending(priority).ToList();
    }

    private void Unregister<TKey, TEntry>(Dictionary<TKey, List<TEntry>> map, TKey key, Func<TEntry, bool> isSame)
        where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list))
        {
            return;
        }
        int index = list.FindIndex(entry => isSame(entry));
        if (index < 0)
        {
            return;
        }
        list.RemoveAt(index);
        // A removal at or before a running walk's position shifts the entries under it; step the
        // walk back so the entry that moved into place is still called.
        foreach (var cursor in _activeDispatches)
        {
            if (ReferenceEquals(cursor.List, list) && index <= cursor.Position)
            {
                cursor.Position--;
            }
        }
    }

    /// <summary>
    /// Calls every entry of the list, in order, with <paramref name="state"/>. Sent many times a frame while a fish is
    /// reeled in, so it allocates nothing: the call is a static lambda and the walk's cursor is reused.
    /// </summary>
    private void Dispatch<TEntry, TState>(List<TEntry> list, TState state, Action<TEntry, TState> call)
    {
        var cursor = _idleCursors.Count > 0 ? _idleCursors.Pop() : new DispatchCursor();
        cursor.List = list;
        _activeDispatches.Add(cursor);
        try
        {
            for (cursor.Position = 0; cursor.Position < list.Count; cursor.Position++)
            {
                call(list[cursor.Position], state);
            }
        }
        finally
        {
            _activeDispatches.Remove(cursor);
            cursor.List = null;
            _idleCursors.Push(cursor);
        }
    }

    private sealed class DispatchCursor
    {
        public object? List;
        public int Position;
    }
}

/// <summary>A named-message registration.</summary>
public sealed class MessageListener(Action listener, int priority)
{
    public Action Listener { get; } = listener;

    public int Priority { get; set; } = priority;
}

/// <summary>A typed-message registration.</summary>
public interface IGenericMessageListener
{
    int Priority { get; set; }

    void SendMessage(IMessage message);

    bool IsListenerOf(object delegateListener);
}

public sealed class MessageListener<T>(Action<T> listener, int priority) : IGenericMessageListener where T : IMessage
{
    public Action<T> Listener { get; } = listener;

    public int Priority { get; set; } = priority;

    public void SendMessage(IMessage message) => Listener((T)message);

    public bool IsListenerOf(object delegateListener) => Listener.Equals(delegateListener);
}

/// <summary>Marker of every typed message.</summary>
public interface IMessage
{
}

/// <summary>A message naming a state transition; nothing raises one.</summary>
public interface IStateTransitionMessage : IMessage
{
    string StateMessage { get; }
}
