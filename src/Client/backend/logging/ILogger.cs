namespace BackendAPI.Domain.Logging;

/// <summary>
/// The logging facade of the game. By convention a message begins with the caller's class name in square
/// brackets; the logger adds nothing to the text.
/// </summary>
public interface ILogger
{
    void Log(string message);

    void LogWarning(string message);

    void LogError(string message);

    /// <summary>An exception the caller caught and dealt with.</summary>
    void LogHandledException(Exception exception);

    /// <summary>An exception that ended an operation unexpectedly.</summary>
    void LogUnhandledException(Exception exception);

    /// <summary>
    /// An exception that ended an operation nobody awaited, under the operation's name. A logger that keeps no names
    /// logs it as any unhandled exception.
    /// </summary>
    void LogUnhandledException(Exception exception, string operation) => LogUnhandledException(exception);
}
