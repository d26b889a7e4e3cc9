using BackendAPI.Domain.Logging;
using Tidecall.Engine;

namespace BackendAPI.Infrastructure.Logger;

/// <summary>
/// The game's logger: hands each call to its providers in order, on the caller's thread, and catches
/// nothing. It also reports what escapes the game's own logging, exceptions the engine writes to its log
/// and exceptions nobody caught, as unhandled to every provider except the engine console.
/// </summary>
public sealed class CompositeLogger : ILogger, IDisposable
{
    private readonly IReadOnlyList<ILogProvider> _loggers;
    private readonly EngineLog _engineLog;
    // The logger whose exception fan-out runs on this thread. Per thread: the console line a fan-out writes comes back
    // on the same thread, while an exception logged on another thread at that moment (a worker, a hub callback) is
    // one of its own and must still be reported.
    [ThreadStatic]
    private static CompositeLogger? t_fanningOut;
    private bool _disposed;

    public CompositeLogger(IEnumerable<ILogProvider> loggers, EngineLog engineLog)
    {
        ArgumentNullException.ThrowIfNull(loggers);
        ArgumentNullException.ThrowIfNull(engineLog);
        _loggers = loggers.ToList();
        _engineLog = engineLog;
        _engineLog.LineLogged += OnLogMessageReceived;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
    }

    public void Log(string message)
    {
        foreach (var logger in _loggers)
        {
            logger.Log(message);
        }
    }

    public void LogWarning(string message)
    {
        foreach (var logger in _loggers)
        {
            logger.LogWarning(message);
        }
    }

    public void LogError(string message)
    {
        foreach (var logger in _loggers)
        {
            logger.LogError(message);
        }
    }

    public void LogHandledException(Exception exception) => FanOutException(exception, static (logger, error) => logger.LogHandledException(error));

    public void LogUnhandledException(Exception exception) => FanOutException(exception, static (logger, error) => logger.LogUnhandledException(error));

    /// <summary>
    /// Written to the engine's log under the operation's name, from where the console, the crash reporter and the
    /// error popup all get it, as they get every exception the engine logs.
    /// </summary>
    public void LogUnhandledException(Exception exception, string operation) => _engineLog.Unhandled(exception, operation);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _engineLog.LineLogged -= OnLogMessageReceived;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
    }

    private void FanOutException(Exception exception, Action<ILogProvider, Exception> log)
    {
        var outer = t_fanningOut;
        t_fanningOut = this;
        try
        {
            foreach (var logger in _loggers)
            {
                log(logger, exception);
            }
        }
        finally
        {
            t_fanningOut = outer;
        }
    }

    // Only exception lines are forwarded; while an exception fan-out runs, the line the console provider
    // writes for it comes back here and must not be reported a second time.
    private void OnLogMessageReceived(LogEntry entry)
    {
        if (entry.Level != LogLevel.Exception || t_fanningOut == this)
        {
            return;
        }
        var logString = entry.Exception == null
            ? entry.Message
            : $"{entry.Message}: {entry.Exception.GetType().FullName}: {entry.Exception.Message}";
        var stackTrace = entry.Exception?.StackTrace ?? string.Empty;
        LogUnhandledExceptionExcludeEngine(new CrashReportLogger.UnhandledException(logString, stackTrace));
    }

    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs args)
    {
        var exception = args.ExceptionObject as Exception
            ?? new CrashReportLogger.UnhandledException(args.ExceptionObject?.ToString() ?? "Unknown error", string.Empty);
        LogUnhandledExceptionExcludeEngine(exception);
    }

    // The console is left out: it is where the engine wrote the line in the first place.
    private void LogUnhandledExceptionExcludeEngine(Exception exception)
    {
        foreach (var logger in _loggers)
        {
            if (logger is not EngineConsoleLogger)
            {
                logger.LogUnhandledException(exception);
            }
        }
    }
}
