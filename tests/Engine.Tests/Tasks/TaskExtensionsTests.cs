/*
 * Checks that failures of tasks nobody awaits still reach the log, by two routes: Forget, which
 * watches a given task, and UnobservedTaskFailures, which reports a failed task once it has been
 * collected. Both write to one EngineLog, whose entries gather in a locked list because the second
 * route writes from another thread. Tests read them through Lines, which returns a copy.
 */
using System.Runtime.CompilerServices;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;

namespace Tidecall.Engine.Tests.Tasks;

public sealed class TaskExtensionsTests
{
    private readonly EngineLog _log = new();
    private readonly List<LogEntry> _lines = new();

    public TaskExtensionsTests() => _log.LineLogged += line =>
    {
        // The unobserved-failure report writes from the finalizer thread.
        lock (_lines)
        {
            _lines.Add(line);
        }
    };

    private List<LogEntry> Lines()
    {
        lock (_lines)
        {
            return _lines.ToList();
        }
    }

    /// <summary>
    /// The third ending stores a cancellation exception with SetException, which leaves the task
    /// faulted and not cancelled. Forget must therefore go by the kind of exception as well as the
    /// task's state.
    /// </summary>
    public static TheoryData<string, Action<TaskCompletionSource>, bool> Endings => new()
    {
        { "failed", work => work.SetException(new IOException("disk full")), true },
        { "cancelled", work => work.SetCanceled(), false },
        { "cancelled by a token", work => work.SetException(new OperationCanceledException("stopped")), false },
        { "done", work => work.SetResult(), false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Work_left_running_is_logged_once_under_its_operation_only_when_it_fails(string ending, Action<TaskCompletionSource> end, bool logged)
    {
        var work = new TaskCompletionSource();
        work.Task.Forget(_log, "SaveReplay");

        // The entries are read straight after this without waiting, so the logging has to happen
        // while the task is being completed.
        end(work);

        if (logged)
        {
            var line = Assert.Single(Lines());
            Assert.Equal((LogLevel.Exception, "SaveReplay"), (line.Level, line.Message));
            Assert.Equal("disk full", Assert.IsType<IOException>(line.Exception).Message);
        }
        else
        {
            Assert.True(Lines().Count == 0, $"a {ending} task logged: {string.Join(", ", Lines().Select(l => l.Message))}");
        }
    }

    [Fact]
    public void Work_that_failed_before_it_was_let_go_is_logged_with_every_one_of_its_errors()
    {
        var both = Task.WhenAll(Task.FromException(new IOException("first")), Task.FromException(new TimeoutException("second")));

        both.Forget(_log, "LoadAll");

        // With several errors the aggregate itself is logged, whereas the single failure in the
        // test above is logged as the bare IOException.
        var error = Assert.IsType<AggregateException>(Assert.Single(Lines()).Exception);
        Assert.Equal(["first", "second"], error.InnerExceptions.Select(inner => inner.Message));
    }

    [Fact]
    public void A_failure_nobody_observed_is_reported_once_collected_and_no_longer_after_the_report_is_disposed()
    {
        using (UnobservedTaskFailures.ReportTo(_log))
        {
            // The helper waits on a continuation that never reads the exception, so the task has
            // ended by now but its failure still counts as unobserved.
            DropFailedTask("lost while reported");
            CollectUntil(() => Lines().Any(line => line.Exception?.Message == "lost while reported"));
        }
        // Single also rules out a second report of the same failure, however many collections it
        // took.
        var reported = Assert.Single(Lines(), line => line.Exception?.Message == "lost while reported");
        Assert.Equal((LogLevel.Exception, UnobservedTaskFailures.Context), (reported.Level, reported.Message));

        DropFailedTask("lost afterwards");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.DoesNotContain(Lines(), line => line.Exception?.Message == "lost afterwards");
    }

    // In its own frame so that nothing on the test's stack keeps the task alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropFailedTask(string message) =>
        Task.Run(() => throw new InvalidDataException(message)).ContinueWith(static _ => { }, TaskScheduler.Default).Wait();

    /// <summary>
    /// Gives up quietly after 50 rounds and leaves it to the caller's assertion to fail. Waiting
    /// for the finalizers in each round matters, since the report is written there and not by the
    /// collection itself.
    /// </summary>
    private static void CollectUntil(Func<bool> reported)
    {
        // The report comes from the finalizer of the failed task, which a collection may take more than one go to reach.
        for (int attempt = 0; attempt < 50 && !reported(); attempt++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }
}
