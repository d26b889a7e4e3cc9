/*
 * Checks that AsyncCodeAhead.Prepare readies async methods for their first run without running
 * them, and that this spares the first caller compilation. Angler holds one method of each shape
 * and logs each start, so an empty log after Prepare shows that nothing ran, and the log after the
 * real calls shows that behaviour is unchanged. Twin and Prepared have the same body, but only
 * Prepared is handed to Prepare, and CompiledWhileRunning compares what each costs the calling
 * thread.
 */
using System.Runtime;
using Tidecall.Engine.Tasks;

namespace Tidecall.Engine.Tests.Tasks;

public sealed class AsyncCodeAheadTests
{
    private class Catch
    {
        public string Name = "";
    }

    /// <summary>
    /// The run closes KeepAsync over this derived type, so the method is exercised with a type
    /// argument that is not its own constraint.
    /// </summary>
    private sealed class BigCatch : Catch;

    /// <summary>Asynchronous methods of every kind the game writes, each noting that it ran.</summary>
    private sealed class Angler
    {
        public readonly List<string> Ran = [];

        public async Task CastAsync(Task bite)
        {
            Ran.Add("cast");
            await bite;
        }

        public async Task<int> WeighAsync(Task<int> scale)
        {
            Ran.Add("weigh");
            return await scale + 1;
        }

        public async ValueTask<string> NameAsync(Task<string> guess)
        {
            Ran.Add("name");
            return await guess.ConfigureAwait(true);
        }

        public async Task<T> KeepAsync<T>(Task<T> caught) where T : Catch
        {
            Ran.Add("keep");
            var kept = await caught;
            kept.Name += " kept";
            return kept;
        }

        /// <summary>
        /// Reel itself is not async. The lambda it returns is, and it is that lambda which makes
        /// the fifth prepared method.
        /// </summary>
        public Func<Task, Task> Reel() => async line =>
        {
            Ran.Add("reel");
            await line;
        };

        // A struct constraint: no reference type can stand in, so it is skipped.
        public async Task<T> CountAsync<T>(Task<T> count) where T : struct
        {
            Ran.Add("count");
            return await count;
        }

        /// <summary>
        /// A plain method, here to show that it adds nothing to the expected count of five.
        /// </summary>
        public int NotAsync() => 1;
    }

    /// <summary>The same methods again, never prepared, to compare what their first run compiles.</summary>
    private sealed class Twin
    {
        public async Task<int> WeighAsync(Task<int> scale) => await scale + 1;
    }

    /// <summary>
    /// A separate type from Twin because a state machine belongs to its own method, so preparing
    /// this one leaves Twin's uncompiled.
    /// </summary>
    private sealed class Prepared
    {
        public async Task<int> WeighAsync(Task<int> scale) => await scale + 1;
    }

    [Fact]
    public void Every_async_method_of_a_type_and_its_lambdas_is_prepared_without_running_and_then_runs_as_before()
    {
        // Cast, weigh, name, keep and the reel's lambda; the count's struct constraint is skipped.
        Assert.Equal(5, AsyncCodeAhead.Prepare([typeof(Angler)]));

        var angler = new Angler();
        Assert.Empty(angler.Ran);

        var bite = new TaskCompletionSource();
        var scale = new TaskCompletionSource<int>();
        var guess = new TaskCompletionSource<string>();
        var caught = new TaskCompletionSource<BigCatch>();
        var line = new TaskCompletionSource();
        var count = new TaskCompletionSource<int>();
        var cast = angler.CastAsync(bite.Task);
        var weighed = angler.WeighAsync(scale.Task);
        var named = angler.NameAsync(guess.Task).AsTask();
        var kept = angler.KeepAsync(caught.Task);
        var reeled = angler.Reel()(line.Task);
        var counted = angler.CountAsync(count.Task);
        // No source has completed yet, so each call must have suspended at its await. Without this
        // the test could pass on the synchronous path alone.
        Assert.All(new Task[] { cast, weighed, named, kept, reeled, counted }, task => Assert.False(task.IsCompleted));

        // The sources are created without RunContinuationsAsynchronously, so a completion may
        // resume its method inline. The check on cast below relies on that, as it does not wait.
        bite.SetResult();
        scale.SetResult(41);
        guess.SetResult("perch");
        caught.SetResult(new BigCatch { Name = "pike" });
        line.SetException(new InvalidOperationException("snapped"));
        count.SetResult(3);

        Assert.True(cast.IsCompletedSuccessfully);
        Assert.Equal(42, weighed.Result);
        Assert.Equal("perch", named.Result);
        Assert.Equal("pike kept", kept.Result.Name);
        Assert.Equal("snapped", Assert.Throws<AggregateException>(() => reeled.Wait()).InnerException!.Message);
        Assert.Equal(3, counted.Result);
        // Each method logs before its first await, so the order is that of the calls and not of
        // the completions.
        Assert.Equal(["cast", "weigh", "name", "keep", "reel", "count"], angler.Ran);
    }

    [Fact]
    public void A_prepared_method_compiles_less_on_the_thread_that_first_suspends_and_resumes_it_than_its_unprepared_twin()
    {
        Assert.Equal(1, AsyncCodeAhead.Prepare([typeof(Prepared)]));

        long twin = CompiledWhileRunning(scale => new Twin().WeighAsync(scale));
        long prepared = CompiledWhileRunning(scale => new Prepared().WeighAsync(scale));

        // Both compile their own state machine's step; only the twin compiles its builder's start, suspension and box.
        Assert.True(prepared <= twin / 2, $"prepared {prepared} methods, twin {twin}");
    }

    [Fact]
    public void Types_without_async_methods_prepare_nothing()
    {
        Assert.Equal(0, AsyncCodeAhead.Prepare([typeof(Catch), typeof(string)]));
        Assert.Equal(0, AsyncCodeAhead.Prepare([]));
    }

    /// <summary>
    /// Counts the methods compiled on this thread from the call to the resumption. The delegate's
    /// body and the constructor it calls are included, since both first run in between.
    /// </summary>
    private static long CompiledWhileRunning(Func<Task<int>, Task<int>> weigh)
    {
        var scale = new TaskCompletionSource<int>();
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var weighed = weigh(scale.Task);
        // Completed here, the continuation resumes the state machine on this thread.
        scale.SetResult(1);
        // Read before the assertion, so that compiling the assertion is not counted.
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal(2, weighed.Result);
        return compiled;
    }
}
