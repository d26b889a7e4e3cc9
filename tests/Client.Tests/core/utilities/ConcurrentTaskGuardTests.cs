/*
 * Checks that a ConcurrentTaskGuard keeps one operation current: starting another cancels the
 * token of the one before, and the cancelled run still completes normally for whoever awaits it.
 * LongOperation is the work handed to the guard; it keeps the token it receives, so a test can
 * tell which run was cancelled. The last test feeds the guard a table of endings and sorts them
 * into those it swallows and those it passes on.
 */
using Utility;

namespace Tidecall.Client.Tests.Core.Utilities;

public sealed class ConcurrentTaskGuardTests
{
    /// <summary>An operation that runs until its token is cancelled, or until it is released.</summary>
    private sealed class LongOperation
    {
        /// <summary>
        /// With this option SetResult only schedules the waiting code, so an operation never
        /// resumes inside the test's own call.
        /// </summary>
        public readonly TaskCompletionSource Release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public CancellationToken Token;
        public bool Started;

        public async Task RunAsync(CancellationToken token)
        {
            Token = token;
            Started = true;
            // Cancelling the token makes WaitAsync throw a TaskCanceledException although Release
            // itself stays pending.
            await Release.Task.WaitAsync(token);
        }
    }

    [Fact]
    public async Task A_new_run_cancels_the_previous_one_which_then_completes_successfully()
    {
        var guard = new ConcurrentTaskGuard();
        var first = new LongOperation();
        var second = new LongOperation();

        var firstRun = guard.RunAsync(first.RunAsync);
        var secondRun = guard.RunAsync(second.RunAsync);

        // The bare await is an assertion too: the operation ended with a TaskCanceledException,
        // which would surface here if the guard let it through.
        await firstRun;
        Assert.True(first.Token.IsCancellationRequested);
        Assert.True(second.Started);
        Assert.False(second.Token.IsCancellationRequested);
        Assert.False(secondRun.IsCompleted);

        second.Release.SetResult();
        await secondRun;
    }

    [Fact]
    public async Task A_new_run_starts_at_once_while_the_previous_one_ignores_its_token()
    {
        var guard = new ConcurrentTaskGuard();
        var stubborn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The operation discards its token, so only SetResult can end it.
        var firstRun = guard.RunAsync(_ => stubborn.Task);
        var second = new LongOperation();

        var secondRun = guard.RunAsync(second.RunAsync);

        // Nothing was awaited since the second RunAsync, so the guard must have invoked the
        // operation before returning and without waiting for the first.
        Assert.True(second.Started);
        Assert.False(firstRun.IsCompleted);
        stubborn.SetResult();
        await firstRun;
        second.Release.SetResult();
        await secondRun;
    }

    [Fact]
    public async Task Cancel_execution_stops_the_running_operation_and_is_harmless_when_idle()
    {
        var guard = new ConcurrentTaskGuard();
        guard.CancelExecution();
        var operation = new LongOperation();

        var run = guard.RunAsync(operation.RunAsync);
        guard.CancelExecution();
        // The repeated call meets an operation that is already cancelled and must not throw
        // either.
        guard.CancelExecution();

        await run;
        Assert.True(operation.Token.IsCancellationRequested);
    }

    /// <summary>
    /// The flag says whether the caller sees success. Rows that throw on invocation fail before any
    /// task exists, so the guard has to cover the call itself as well as the await.
    /// </summary>
    public static TheoryData<string, Func<CancellationToken, Task>, bool> Endings => new()
    {
        { "cancelled task", _ => Task.FromCanceled(new CancellationToken(true)), true },
        { "operation-cancelled failure", _ => Task.FromException(new OperationCanceledException()), true },
        { "task-cancelled failure", _ => Task.FromException(new TaskCanceledException()), true },
        { "disposed object", _ => Task.FromException(new ObjectDisposedException("source")), true },
        { "cancellation thrown on invocation", _ => throw new OperationCanceledException(), true },
        { "invalid operation", _ => Task.FromException(new InvalidOperationException("broken")), false },
        { "invalid operation thrown on invocation", _ => throw new InvalidOperationException("broken"), false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public async Task Cancellation_endings_are_swallowed_and_other_failures_reach_the_caller(
        string ending, Func<CancellationToken, Task> operation, bool completesSuccessfully)
    {
        // An operation that throws on invocation must not make RunAsync throw here, because this
        // line stands outside both checks; the failure has to arrive through the returned task.
        var run = new ConcurrentTaskGuard().RunAsync(operation);

        if (completesSuccessfully)
        {
            await run;
        }
        else
        {
            var error = await Assert.ThrowsAsync<InvalidOperationException>(() => run);
            Assert.True(error.Message == "broken", ending);
        }
    }
}
