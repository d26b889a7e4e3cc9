using BackendAPI.Domain.Logging;
using Tidecall.Client.Backend.Logging;
using Tidecall.Engine;

namespace BackendAPI.Infrastructure.Logger;

/// <summary>
/// Log provider of the engine console: information, warning and error entries for the three kinds of line,
/// an exception entry for both kinds of exception. The engine's console writes them out.
/// </summary>
public sealed class EngineConsoleLogger : ILogProvider, IDisposable
{
    private readonly EngineLog _engineLog;
    private readonly EngineConsole? _console;

    /// <summary>
    /// The provider over the runtime's log, with the console that writes it to the log file and its warnings and
    /// errors to standard output.
    /// </summary>
    public EngineConsoleLogger(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _engineLog = runtime.Log;
        _console = new EngineConsole(runtime.Log, EngineConsole.LogFolderOf(runtime.DataPaths), Console.Out, runtime.TimeProvider,
            LogLevel.Warning);
    }

    /// <summary>A provider over an engine log whose output is someone else's.</summary>
    internal EngineConsoleLogger(EngineLog engineLog)
    {
        ArgumentNullException.ThrowIfNull(engineLog);
        _engineLog = engineLog;
    }

    public void Log(string message) => _engineLog.Info(message);

    public void LogWarning(string message) => _engineLog.Warning(message);

    public void LogError(string message) => _engineLog.Error(message);

    public void LogHandledException(Exception exception) => _engineLog.Unhandled(exception, exception.GetType().Name);

    public void LogUnhandledException(Exception exception) => _engineLog.Unhandled(exception, exception.GetType().Name);

    public void Dispose() => _console?.Dispose();
}
