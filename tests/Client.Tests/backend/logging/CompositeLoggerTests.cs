/*
 * Checks how CompositeLogger fans calls out to its providers and how it reports exceptions from
 * the engine log to them as unhandled. Two journaling providers stand around a console provider
 * that writes to the same engine log the composite listens to. What the console writes can
 * therefore come back to the composite, and several tests make sure it is not reported a second
 * time. The shared journal shows the order of provider calls, while the engine lines show what
 * reached the console.
 */
using BackendAPI.Domain.Logging;
using BackendAPI.Infrastructure.Logger;
using Tidecall.Engine;
using Tidecall.Client.Tasks;
using Tidecall.Engine.Tasks;

namespace Tidecall.Client.Tests.Backend.Logging;

public sealed class CompositeLoggerTests : IDisposable
{
    /// <summary>Writes every call into one journal shared by all providers, so the order shows.</summary>
    private sealed class JournalProvider(string name, List<string> journal) : ILogProvider
    {
        /// <summary>
        /// Thrown by the log methods for as long as it is set; null lets them return normally.
        /// </summary>
        public Exception? ThrowOnCall { get; set; }

        public List<Exception> Unhandled { get; } = new();

        public List<Exception> Handled { get; } = new();

        public void Log(string message) => Note("Log", message);

        public void LogWarning(string message) => Note("LogWarning", message);

        public void LogError(string message) => Note("LogError", message);

        public void LogHandledException(Exception exception)
        {
            Handled.Add(exception);
            Note("LogHandledException", exception.Message);
        }

        public void LogUnhandledException(Exception exception)
        {
            Unhandled.Add(exception);
            Note("LogUnhandledException", exception.Message);
        }

        private void Note(string operation, string text)
        {
            // Written before the throw, so a failing call still shows in the journal.
            journal.Add($"{name}.{operation}({text})");
            if (ThrowOnCall != null)
            {
                throw ThrowOnCall;
            }
        }
    }

    private readonly List<string> _journal = new();
    private readonly List<LogEntry> _engineLines = new();
    private readonly EngineLog _engineLog = new();
    private readonly JournalProvider _crash;
    private readonly JournalProvider _popup;
    private readonly CompositeLogger _logger;

    public CompositeLoggerTests()
    {
        // Collects the lines of the engine log, both those the console provider writes and those a
        // test logs directly.
        _engineLog.LineLogged += _engineLines.Add;
        _crash = new JournalProvider("crash", _journal);
        _popup = new JournalProvider("popup", _journal);
        // The console sits between the two journaling providers and shares the engine log with the
        // composite, which is what makes an echo possible.
        _logger = new CompositeLogger([_crash, new EngineConsoleLogger(_engineLog), _popup], _engineLog);
    }

    public void Dispose() => _logger.Dispose();

    public static TheoryData<string> LineKinds => new() { "Log", "LogWarning", "LogError" };

    [Theory]
    [MemberData(nameof(LineKinds))]
    public void A_line_reaches_every_provider_in_order_with_the_callers_text_unchanged(string kind)
    {
        const string line = "[CloudFunctionService] Executing StartGame";
        // The kind is also the name of the provider method, so the expected journal entries can be
        // built from it.
        Action<ILogger, string> write = kind switch
        {
            "Log" => (logger, text) => logger.Log(text),
            "LogWarning" => (logger, text) => logger.LogWarning(text),
            _ => (logger, text) => logger.LogError(text),
        };

        write(_logger, line);

        // The console provider does not write to the journal, so only its neighbours appear here;
        // its own line is checked through the engine log.
        Assert.Equal([$"crash.{kind}({line})", $"popup.{kind}({line})"], _journal);
        var console = Assert.Single(_engineLines);
        Assert.Equal(line, console.Message);
        Assert.Equal(kind switch { "Log" => LogLevel.Info, "LogWarning" => LogLevel.Warning, _ => LogLevel.Error }, console.Level);
    }

    [Fact]
    public void A_handled_exception_is_written_to_the_console_once_and_is_not_reported_again_as_unhandled()
    {
        var failure = new TimeoutException("GetNotifications");

        _logger.LogHandledException(failure);

        Assert.Equal(["crash.LogHandledException(GetNotifications)", "popup.LogHandledException(GetNotifications)"], _journal);
        var console = Assert.Single(_engineLines);
        Assert.Equal(LogLevel.Exception, console.Level);
        Assert.Same(failure, console.Exception);
        // The console's write raised an exception line in the log the composite listens to. An
        // empty list shows that this echo was not taken for a new failure.
        Assert.Empty(_crash.Unhandled);
    }

    [Fact]
    public void An_exception_the_engine_logs_is_reported_as_unhandled_to_every_provider_but_the_console()
    {
        Exception thrown;
        try
        {
            // Thrown for real, because an exception that is only constructed has no stack trace to
            // compare below.
            throw new InvalidOperationException("tile without data");
        }
        catch (InvalidOperationException error)
        {
            thrown = error;
        }

        _engineLog.Unhandled(thrown, "Unhandled exception");

        // The reported message joins the context given to the engine log, the exception's type and
        // its message.
        Assert.Equal(["crash.LogUnhandledException(Unhandled exception: System.InvalidOperationException: tile without data)",
            "popup.LogUnhandledException(Unhandled exception: System.InvalidOperationException: tile without data)"], _journal);
        // Providers get a wrapper, not the thrown object, so the original stack trace has to be
        // carried over for the report to point at the failing code.
        var reported = Assert.IsType<CrashReportLogger.UnhandledException>(Assert.Single(_crash.Unhandled));
        Assert.Equal(thrown.StackTrace, reported.StackTrace);
        // The one line is the engine log's own. If the console provider were called too, the
        // exception would be on the console twice.
        Assert.Single(_engineLines);
    }

    [Fact]
    public async Task A_failure_of_work_nobody_awaits_reaches_the_providers_as_unhandled()
    {
        var work = new TaskCompletionSource();
        // Attached while the work is still pending, so the failure below arrives later, with
        // nobody awaiting it.
        work.Task.Forget(_engineLog);

        work.SetException(new IOException("disk full"));
        // Gives continuations queued by the failure a turn before the asserts.
        await Task.Yield();

        Assert.Contains("disk full", Assert.Single(_crash.Unhandled).Message);
        Assert.Contains("disk full", Assert.Single(_popup.Unhandled).Message);
    }

    [Fact]
    public async Task Work_started_with_the_game_logger_is_reported_once_everywhere_under_its_operation()
    {
        var failing = new TaskCompletionSource();
        var cancelled = new TaskCompletionSource();
        failing.Task.Forget(_logger, "RankedModeTileSubView.OnLeagueActiveAsync");
        // The cancelled work is there to leave no trace: the journal and console below hold the
        // failure alone.
        cancelled.Task.Forget(_logger, "TopBarController.RefreshAsync");

        failing.SetException(new InvalidOperationException("two leagues in progress"));
        cancelled.SetCanceled();
        await Task.Yield();

        Assert.Equal(["crash.LogUnhandledException(RankedModeTileSubView.OnLeagueActiveAsync: System.InvalidOperationException: two leagues in progress)",
            "popup.LogUnhandledException(RankedModeTileSubView.OnLeagueActiveAsync: System.InvalidOperationException: two leagues in progress)"], _journal);
        var console = Assert.Single(_engineLines);
        // On the console the operation name is the message and the exception travels beside it,
        // whereas the providers get both joined in one text.
        Assert.Equal(("RankedModeTileSubView.OnLeagueActiveAsync", "two leagues in progress"), (console.Message, console.Exception!.Message));
    }

    public static TheoryData<LogLevel> LinesNeverForwarded => new() { LogLevel.Info, LogLevel.Warning, LogLevel.Error };

    [Theory]
    [MemberData(nameof(LinesNeverForwarded))]
    public void Engine_lines_other_than_exceptions_are_not_forwarded(LogLevel level)
    {
        switch (level)
        {
            case LogLevel.Info:
                _engineLog.Info("[Application] Would open https://example.org/");
                break;
            case LogLevel.Warning:
                _engineLog.Warning("low frame rate");
                break;
            default:
                _engineLog.Error("shader missing");
                break;
        }

        // Plain engine lines stay in the engine log. Only its exceptions are passed on to the
        // providers.
        Assert.Empty(_journal);
    }

    [Fact]
    public void A_failing_provider_stops_the_fan_out_and_lets_later_engine_exceptions_through()
    {
        // The crash provider is first in the list, so its exception keeps the call from the
        // console and the popup, and reaches the caller.
        _crash.ThrowOnCall = new InvalidOperationException("crash reporter down");

        var error = Assert.Throws<InvalidOperationException>(() => _logger.LogHandledException(new Exception("first")));
        Assert.Equal("crash reporter down", error.Message);
        Assert.Equal(["crash.LogHandledException(first)"], _journal);

        _crash.ThrowOnCall = null;
        // The composite must recover from the interrupted fan-out. If it still ignored engine
        // exceptions as echoes of the handled one, this one would be lost.
        _engineLog.Unhandled(new Exception("second"));

        Assert.Contains(_popup.Unhandled, reported => reported.Message.Contains("second", StringComparison.Ordinal));
    }

    [Fact]
    public void After_disposal_engine_exceptions_reach_no_provider()
    {
        // The test's own Dispose disposes the logger again afterwards, so a second disposal has to
        // be harmless.
        _logger.Dispose();

        _engineLog.Unhandled(new Exception("late"));

        Assert.Empty(_journal);
    }

    [Fact]
    public async Task An_exception_logged_on_another_thread_while_a_handled_one_fans_out_is_still_reported()
    {
        var engineLog = new EngineLog();
        var provider = new PausingProvider();
        using var logger = new CompositeLogger([provider], engineLog);

        // Runs on another thread because the provider blocks inside the call until Resume is set.
        var handled = Task.Run(() => logger.LogHandledException(new TimeoutException("GetNotifications")));
        try
        {
            // Makes sure the fan-out is under way before the second exception is logged; otherwise
            // the two might not overlap. The limit turns a hang into a failed test.
            Assert.True(provider.InFanOut.Wait(TimeSpan.FromMinutes(1)), "The fan-out never reached the provider.");
            engineLog.Unhandled(new InvalidOperationException("tile without data"), "Unhandled exception");
        }
        finally
        {
            // Set even when the wait fails, or the other thread would stay blocked in the
            // provider.
            provider.Resume.Set();
        }
        await handled;

        // Ignoring echoes must apply to the thread that fans out and not to the whole logger, or
        // this unrelated exception would be dropped.
        Assert.Equal(["Unhandled exception: System.InvalidOperationException: tile without data"], provider.Unhandled);
    }

    /// <summary>Holds a handled exception's fan-out until told to go on; records the unhandled ones.</summary>
    private sealed class PausingProvider : ILogProvider
    {
        public ManualResetEventSlim InFanOut { get; } = new();

        public ManualResetEventSlim Resume { get; } = new();

        /// <summary>
        /// A concurrent queue, since the provider is called from more than one thread.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentQueue<string> Unhandled { get; } = new();

        public void Log(string message)
        {
        }

        public void LogWarning(string message)
        {
        }

        public void LogError(string message)
        {
        }

        public void LogHandledException(Exception exception)
        {
            InFanOut.Set();
            Resume.Wait();
        }

        public void LogUnhandledException(Exception exception) => Unhandled.Enqueue(exception.Message);
    }
}
