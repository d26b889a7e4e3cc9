using System.Reflection;
using BackendAPI.Domain.Logging;
using Tidecall.Client.Backend.Logging;

namespace BackendAPI.Infrastructure.Logger;

/// <summary>
/// Log provider of the crash reporter: log lines become the report's accompanying log, handled exceptions
/// non-fatal reports and unhandled ones fatal reports once the reporter reports uncaught exceptions as fatal
/// (non-fatal ones before). Reports are handed to a pool thread; their failures are dropped.
/// </summary>
public sealed class CrashReportLogger : ILogProvider
{
    private readonly CrashReporter _crashReporter;

    /// <summary>The provider over the game's crash reporter, the same one the sign-in side gives the user id.</summary>
    public CrashReportLogger(CrashReporter crashReporter)
        : this(
            crashReporter,
            typeof(LoggedException).GetMethod(nameof(LoggedException.FromException), BindingFlags.Public | BindingFlags.Static, [typeof(Exception)]),
            typeof(CrashReporter).GetMethod("LogExceptionAsFatal", BindingFlags.NonPublic | BindingFlags.Instance))
    {
    }

    internal CrashReportLogger(CrashReporter crashReporter, MethodInfo? createLoggedException, MethodInfo? logExceptionAsFatal)
    {
        ArgumentNullException.ThrowIfNull(crashReporter);
        _crashReporter = crashReporter;
        CreateLoggedException = createLoggedException;
        LogExceptionAsFatal = logExceptionAsFatal;
    }

    /// <summary>The reporter's conversion from an exception to its logged-exception record; none when not found.</summary>
    public MethodInfo? CreateLoggedException { get; }

    /// <summary>The reporter's operation that records a logged exception as a fatal crash; none when not found.</summary>
    public MethodInfo? LogExceptionAsFatal { get; }

    public void Log(string message) => _crashReporter.Log("Log:" + message);

    public void LogWarning(string message) => _crashReporter.Log("Warning:" + message);

    public void LogError(string message) => _crashReporter.Log("Error:" + message);

    public void LogHandledException(Exception exception)
    {
        var handled = new HandledException(exception.Message, exception.StackTrace ?? string.Empty);
        RunDetached(() => _crashReporter.RecordException(handled));
    }

    public void LogUnhandledException(Exception exception)
    {
        // The switch counts as it stands when the exception is reported, not when the pool thread gets to it.
        if (!_crashReporter.ReportUncaughtExceptionsAsFatal)
        {
            RunDetached(() => _crashReporter.RecordException(exception));
            return;
        }
        var create = CreateLoggedException;
        var fatal = LogExceptionAsFatal;
        RunDetached(() =>
        {
            if (create == null)
            {
                return;
            }
            var logged = create.Invoke(null, [exception]);
            fatal?.Invoke(_crashReporter, [logged]);
        });
    }

    // The caller never waits for the crash reporter, and a report that cannot be written is lost.
    private static void RunDetached(Action report) =>
        ThreadPool.UnsafeQueueUserWorkItem(
            static state =>
            {
                try
                {
                    state();
                }
                catch
                {
                    // Nothing to report a failing crash report to.
                }
            },
            report,
            preferLocal: false);

    /// <summary>Carries another exception's message and stack-trace text into the crash reporter.</summary>
    public sealed class HandledException(string message, string stackTrace) : Exception(message)
    {
        public override string StackTrace { get; } = stackTrace;
    }

    /// <summary>Carries the text of an exception the game did not catch into the crash reporter.</summary>
    public sealed class UnhandledException(string message, string stackTrace) : Exception(message)
    {
        public override string StackTrace { get; } = stackTrace;
    }
}
