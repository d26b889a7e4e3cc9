namespace BackendAPI.Domain.Logging;

/// <summary>
/// One sink of the game's log: the composite logger hands every call to each provider in a fixed order.
/// </summary>
public interface ILogProvider
{
    void Log(string message);

    void LogWarning(string message);

    void LogError(string message);

    /// <summary>An exception the caller caught and dealt with.</summary>
    void LogHandledException(Exception exception);

    /// <summary>An exception that ended an operation unexpectedly.</summary>
    void LogUnhandledException(Exception exception);
}
