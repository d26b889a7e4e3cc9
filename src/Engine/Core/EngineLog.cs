namespace Tidecall.Engine;

/// <summary>Severity of an engine log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One line raised by the engine's log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception);

/// <summary>
/// The engine's log. It only raises its lines as an event; the client's log providers forward them
/// to the console and files. Lines logged while nobody listens are kept in a short backlog so that
/// a listener attached during start-up still sees them.
/// </summary>
public sealed class EngineLog
{
    private const int BacklogSize = 256;
    private readonly object _gate = new();
    private readonly Queue<LogEntry> _backlog = new();
    private Action<LogEntry>? _lineLogged;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<LogEntry> LineLogged
    {
        add
        {
            LogEntry[] pending;
            lock (_gate)
            {
                _lineLogged += value;
                pending = _backlog.ToArray();
                _backlog.Clear();
            }
            foreach (var entry in pending)
            {
                value(entry);
            }
        }
        remove
        {
            lock (_gate)
            {
                _lineLogged -= value;
            }
        }
    }

    public void Info(string message) => Write(new LogEntry(LogLevel.Info, message, null));

    public void Warning(string message) => Write(new LogEntry(LogLevel.Warning, message, null));

    public void Error(string message) => Write(new LogEntry(LogLevel.Error, message, null));

    /// <summary>Logs an exception that escaped game code (fire-and-forget work, a callback).</summary>
    public void Unhandled(Exception exception, string? context = null) =>
        Write(new LogEntry(LogLevel.Exception, context ?? "Unhandled exception", exception));

    private void Write(LogEntry entry)
    {
        Action<LogEntry>? handlers;
        lock (_gate)
        {
            handlers = _lineLogged;
            if (handlers == null)
            {
                if (_backlog.Count == BacklogSize)
                {
                    _backlog.Dequeue();
                }
                _backlog.Enqueue(entry);
                return;
            }
        }
        try
        {
            handlers(entry);
        }
        catch
        {
            // A failing log listener must never take the game down with it.
        }
    }
}
