/*
 * Pins how RetryPolicy counts attempts, chooses which failures to retry, waits between attempts
 * and reacts to cancellation. A test configures a policy through its chained setters, runs a
 * scripted operation through ExecuteWithRetryAsync, and then compares the number of attempts with
 * the way the returned task ended. Timing tests replace the clock with a FakeTimeProvider and
 * advance it by hand, so no real time has to pass.
 */
using Microsoft.Extensions.Time.Testing;
using RetryManager;

namespace Tidecall.Client.Tests.Core.Utilities;

public sealed class RetryPolicyTests
{
    /// <summary>
    /// Derives from TimeoutException only to show that a handler for the base type does not cover
    /// it.
    /// </summary>
    private sealed class SlowAnswerException : TimeoutException
    {
    }

    /// <summary>An operation that fails with the scripted exceptions in turn, then succeeds.</summary>
    private sealed class ScriptedOperation(params Exception[] failures)
    {
        public int Attempts { get; private set; }

        public Task RunAsync()
        {
            Attempts++;
            // Attempts has already been raised, so attempt 1 takes failures[0]. With one scripted
            // failure, attempt 1 fails and attempt 2 succeeds; with none, the first attempt
            // succeeds.
            return Attempts <= failures.Length ? Task.FromException(failures[Attempts - 1]) : Task.CompletedTask;
        }

        /// <summary>
        /// A hundred failures lie far beyond the six attempts that the largest limit used here
        /// allows, so the operation never reaches its success.
        /// </summary>
        public static ScriptedOperation AlwaysTimingOut() =>
            new(Enumerable.Range(0, 100).Select(_ => new TimeoutException()).ToArray<Exception>());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public async Task A_limit_of_n_allows_n_plus_one_attempts_then_fails_with_the_used_up_text(int limit)
    {
        var retries = 0;
        var policy = new RetryPolicy().SetMaxRetryAttempts(limit).SetRetryCallback(() => retries++).Handle<TimeoutException>();
        var operation = ScriptedOperation.AlwaysTimingOut();

        var error = await Assert.ThrowsAsync<RetryPolicyFailedException>(() => policy.ExecuteWithRetryAsync(operation.RunAsync));

        Assert.Equal("Max amount of retries reached", error.Message);
        // The last TimeoutException is not attached, so a caller learns only that the retries ran
        // out.
        Assert.Null(error.InnerException);
        // The limit counts retries and not attempts: 0 gives one attempt and no callback, 5 gives
        // six attempts and five callbacks.
        Assert.Equal(limit + 1, operation.Attempts);
        Assert.Equal(limit, retries);
    }

    [Fact]
    public async Task A_handled_failure_then_a_success_succeeds_after_one_callback()
    {
        var retries = 0;
        var policy = new RetryPolicy(2).SetRetryCallback(() => retries++).Handle<TimeoutException>();
        var operation = new ScriptedOperation(new TimeoutException());

        await policy.ExecuteWithRetryAsync(operation.RunAsync);

        Assert.Equal((2, 1), (operation.Attempts, retries));
    }

    /// <summary>
    /// Each value is the third failure, after two timeouts have spent both retries of a limit of 2:
    /// a third timeout uses the policy up, the other type escapes as it is.
    /// </summary>
    public static TheoryData<string, Exception> ExecutionsThatEndEarly => new()
    {
        { "used up", new TimeoutException() },
        { "unhandled failure", new InvalidOperationException() },
    };

    [Theory]
    [MemberData(nameof(ExecutionsThatEndEarly))]
    public async Task Every_execution_counts_its_own_retries(string firstEnding, Exception lastFailure)
    {
        var policy = new RetryPolicy(2).Handle<TimeoutException>();
        var first = new ScriptedOperation(new TimeoutException(), new TimeoutException(), lastFailure);
        // The two rows end with different exception types, so any exception will do; only the
        // count left behind matters.
        await Assert.ThrowsAnyAsync<Exception>(() => policy.ExecuteWithRetryAsync(first.RunAsync));

        var second = ScriptedOperation.AlwaysTimingOut();
        await Assert.ThrowsAsync<RetryPolicyFailedException>(() => policy.ExecuteWithRetryAsync(second.RunAsync));

        // The same policy object must start again from zero. A count carried over from the first
        // execution would leave fewer than the full 1 + 2 attempts.
        Assert.True(second.Attempts == 3, $"after an execution ending as {firstEnding} the next one made {second.Attempts} attempts");
    }

    /// <summary>
    /// The number is the attempts expected with a single scripted failure: 2 means it was retried
    /// and then succeeded, 1 means it went straight to the caller.
    /// </summary>
    public static TheoryData<string, Exception, int> FailureTypes => new()
    {
        { "exactly the handled type", new TimeoutException(), 2 },
        { "a subclass of the handled type", new SlowAnswerException(), 1 },
        { "an unrelated type", new InvalidOperationException("broken"), 1 },
    };

    [Theory]
    [MemberData(nameof(FailureTypes))]
    public async Task Only_the_exact_handled_types_are_retried_and_others_reach_the_caller_unchanged(
        string kind, Exception failure, int attempts)
    {
        // TimeoutException is registered twice on purpose: the repetition must neither throw nor
        // change the count, and a further type must not displace it.
        var policy = new RetryPolicy(3).Handle<TimeoutException>().Handle<TimeoutException>().Handle<IOException>();
        var operation = new ScriptedOperation(failure);

        var run = policy.ExecuteWithRetryAsync(operation.RunAsync);

        if (attempts == 1)
        {
            // Same compares references, so the policy must hand on the very exception and not a
            // wrapper or a copy.
            Assert.Same(failure, await Assert.ThrowsAnyAsync<Exception>(() => run));
        }
        else
        {
            await run;
        }
        Assert.True(operation.Attempts == attempts, $"{kind}: {operation.Attempts} attempts");
    }

    [Fact]
    public async Task A_failure_thrown_while_invoking_the_operation_counts_like_a_failed_task()
    {
        var policy = new RetryPolicy(1).Handle<TimeoutException>();
        var attempts = 0;

        // The first call throws before it can return a task, so the policy must guard the
        // invocation as well as the await to reach the second one.
        await policy.ExecuteWithRetryAsync(() => ++attempts == 1 ? throw new TimeoutException() : Task.CompletedTask);

        Assert.Equal(2, attempts);
    }

    [Fact]
    public async Task An_already_cancelled_source_ends_as_cancelled_without_running_the_operation()
    {
        var policy = new RetryPolicy(3).Handle<TimeoutException>();
        using var cancellation = new CancellationTokenSource();
        cancellation.Cancel();
        var operation = new ScriptedOperation();

        // The policy takes the source itself, not its token. The operation would succeed if it
        // were called, so the zero attempts below come from the cancellation alone.
        var run = policy.ExecuteWithRetryAsync(operation.RunAsync, cancellation);

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => run);
        // The task must end in the cancelled state; one that had merely faulted would not pass.
        Assert.True(run.IsCanceled);
        Assert.Equal(0, operation.Attempts);
    }

    [Fact]
    public async Task Cancelling_between_attempts_ends_as_cancelled_instead_of_retrying()
    {
        var policy = new RetryPolicy(5).Handle<TimeoutException>();
        using var cancellation = new CancellationTokenSource();
        var attempts = 0;

        var run = policy.ExecuteWithRetryAsync(() =>
        {
            attempts++;
            // Cancels from inside the attempt and then fails with a handled type. Four or more
            // retries are still allowed, so only the check of the source can stop the second
            // attempt.
            cancellation.Cancel();
            return Task.FromException(new TimeoutException());
        }, cancellation);

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => run);
        Assert.Equal(1, attempts);
    }

    [Fact]
    public Task Each_retry_waits_the_provided_interval_with_the_retry_number_then_calls_back() => WithoutContext(async () =>
    {
        var clock = new FakeTimeProvider();
        var numbers = new List<int>();
        var events = new List<string>();
        // The provider is given the number of the coming retry, starting at 1, and its result is
        // the wait before that retry.
        var policy = new RetryPolicy(2, retry => { numbers.Add(retry); return TimeSpan.FromSeconds(2); }, clock)
            .SetRetryCallback(() => events.Add("callback"))
            .Handle<TimeoutException>();
        var start = clock.GetTimestamp();
        var attempts = 0;

        var run = policy.ExecuteWithRetryAsync(() =>
        {
            attempts++;
            events.Add($"attempt {attempts} at {clock.GetElapsedTime(start).TotalSeconds:0.0}");
            return attempts < 3 ? Task.FromException(new TimeoutException()) : Task.CompletedTask;
        });
        // At 1.9 seconds the two-second wait is still running; the next 0.1 ends it and the
        // attempt follows inline, which is why no await is needed between the steps.
        clock.Advance(TimeSpan.FromSeconds(1.9));
        Assert.Equal(1, attempts);
        clock.Advance(TimeSpan.FromSeconds(0.1));
        clock.Advance(TimeSpan.FromSeconds(2));
        await run;

        Assert.Equal(new[] { 1, 2 }, numbers);
        // The callback comes between two attempts, once per retry, and the second wait starts at
        // 2.0, so the third attempt falls at 4.0.
        Assert.Equal(new[] { "attempt 1 at 0.0", "callback", "attempt 2 at 2.0", "callback", "attempt 3 at 4.0" }, events);
    });

    [Fact]
    public Task Cancelling_during_the_interval_ends_as_cancelled_without_another_attempt() => WithoutContext(async () =>
    {
        var clock = new FakeTimeProvider();
        var policy = new RetryPolicy(3, _ => TimeSpan.FromSeconds(5), clock).Handle<TimeoutException>();
        using var cancellation = new CancellationTokenSource();
        var operation = ScriptedOperation.AlwaysTimingOut();

        var run = policy.ExecuteWithRetryAsync(operation.RunAsync, cancellation);
        clock.Advance(TimeSpan.FromSeconds(1));
        cancellation.Cancel();
        // Brings the clock to 11 seconds, well past the five-second wait, so a wait that ignored
        // the cancellation would show up as a second attempt.
        clock.Advance(TimeSpan.FromSeconds(10));

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => run);
        Assert.Equal(1, operation.Attempts);
    });

    /// <summary>Runs without the test framework's context, so that the fake clock resumes waits inline.</summary>
    private static Task WithoutContext(Func<Task> test) => Task.Run(test);

    [Fact]
    public void Misuse_fails_with_the_fixed_texts()
    {
        var policy = new RetryPolicy();

        var limit = Assert.Throws<ArgumentException>(() => policy.SetMaxRetryAttempts(-1));
        // The block body throws the task away, so the exception has to come from the call itself;
        // one stored in the returned task would go unnoticed and fail the check.
        var action = Assert.Throws<ArgumentNullException>(() => { _ = policy.ExecuteWithRetryAsync(null!); });

        // ArgumentException appends the parameter name to its message when it has one, so this
        // equality also requires that none is given.
        Assert.Equal("Max retry attemts must be greater than 0", limit.Message);
        Assert.Equal("action", action.ParamName);
        // Zero is the lowest limit accepted, null is allowed for the interval provider and the
        // callback, and every setter returns the same policy for chaining.
        Assert.Same(policy, policy.SetMaxRetryAttempts(0).SetRetryIntervalProvider(null).SetRetryCallback(null).Handle<Exception>());
    }
}
