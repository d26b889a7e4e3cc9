using System.Globalization;
using System.Text;
using Tidecall.Engine;

namespace Tidecall.Client.Backend.Logging;

/// <summary>
/// What the sign-in side sets on the crash reporter: whose game the reports come from, and whether
/// exceptions nobody caught are reported as crashes.
/// </summary>
public interface ICrashReporter
{
    /// <summary>The signed-in user's id, carried by every later report; none until someone signs in.</summary>
    string? UserId { get; set; }

    /// <summary>
    /// Off at construction; until the start-up switches it on, exceptions nobody caught are reported as
    /// non-fatal.
    /// </summary>
    bool ReportUncaughtExceptionsAsFatal { get; set; }
}

/// <summary>
/// The game's crash reporter: keeps the most recent log lines and writes each reported exception, with
/// those lines and the user id, as one report to a file in the user's log folder. Safe to call from any thread.
/// </summary>
public sealed class CrashReporter : ICrashReporter, IDisposable
{
    /// <summary>How many log lines accompany a report.</summary>
    public const int KeptLogLines = 64;

    public const string ReportFileName = "crash_reports.log";

    private readonly object _gate = new();
    private readonly Queue<string> _logLines = new();
    private readonly TimeProvider _timeProvider;
    private volatile string? _userId;
    private volatile bool _reportUncaughtExceptionsAsFatal;
    private bool _closed;

    public CrashReporter(string reportFolder, TimeProvider timeProvider)
    {
        ArgumentNullException.ThrowIfNull(reportFolder);
        ArgumentNullException.ThrowIfNull(timeProvider);
        ReportPath = Path.Combine(reportFolder, ReportFileName);
        _timeProvider = timeProvider;
    }

    /// <summary>The reporter that writes its reports to the user's log folder.</summary>
    public static CrashReporter InLogFolder(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return new CrashReporter(EngineConsole.LogFolderOf(runtime.DataPaths), runtime.TimeProvider);
    }

    /// <summary>The file the reports are appended to.</summary>
    public string ReportPath { get; }

    public string? UserId
    {
        get => _userId;
        set => _userId = value;
    }

    public bool ReportUncaughtExceptionsAsFatal
    {
        get => _reportUncaughtExceptionsAsFatal;
        set => _reportUncaughtExceptionsAsFatal = value;
    }

    /// <summary>
    /// Closes the reporter with the game: a report made from then on is not written. What fails after the game closed
    /// is work its closing cut short (a start-up still waiting for a scene or a reply), not a crash, and the folder the
    /// report would go to may be on its way out. A report being written when it closes is finished first.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _closed = true;
        }
    }

    /// <summary>Adds a line to the log that accompanies the next report.</summary>
    public void Log(string line)
    {
        lock (_gate)
        {
            if (_logLines.Count == KeptLogLines)
            {
                _logLines.Dequeue();
            }
            _logLines.Enqueue(line);
        }
    }

    /// <summary>Records an exception the game recovered from.</summary>
    public void RecordException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write("non-fatal", exception.GetType().FullName ?? exception.GetType().Name, exception.Message, exception.StackTrace);
    }

    // Fatal reports are reached through the reporter's logged-exception records only.
    private void LogExceptionAsFatal(LoggedException exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write("fatal", exception.TypeName, exception.Message, exception.StackTrace);
    }

    private void Write(string kind, string typeName, string message, string? stackTrace)
    {
        var report = new StringBuilder();
        lock (_gate)
        {
            if (_closed)
            {
                return;
            }
            report.Append("=== ").Append(kind).Append(' ')
                .Append(_timeProvider.GetUtcNow().ToString("O", CultureInfo.InvariantCulture)).AppendLine();
            report.Append("User: ").AppendLine(string.IsNullOrEmpty(_userId) ? "(none)" : _userId);
            report.Append("Type: ").AppendLine(typeName);
            report.Append("Message: ").AppendLine(message);
            report.AppendLine("Stack trace:");
            report.AppendLine(string.IsNullOrEmpty(stackTrace) ? "(none)" : stackTrace.TrimEnd());
            report.AppendLine("Log:");
            foreach (var line in _logLines)
            {
                report.Append("  ").AppendLine(line);
            }
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(ReportPath)!);
                File.AppendAllText(ReportPath, report.ToString());
            }
            catch (Exception unwritable) when (unwritable is IOException or UnauthorizedAccessException)
            {
                // The report is lost, not the game; the console has said that the log folder can't be written.
            }
        }
    }
}

/// <summary>The crash reporter's own record of an exception, as a fatal report carries it.</summary>
public sealed class LoggedException
{
    private LoggedException(string typeName, string message, string? stackTrace)
    {
        TypeName = typeName;
        Message = message;
        StackTrace = stackTrace;
    }

    public string TypeName { get; }

    public string Message { get; }

    public string? StackTrace { get; }

    /// <summary>The record of an exception: its type's full name, its message and its stack-trace text.</summary>
    public static LoggedException FromException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        return new LoggedException(exception.GetType().FullName ?? exception.GetType().Name, exception.Message, exception.StackTrace);
    }
}
