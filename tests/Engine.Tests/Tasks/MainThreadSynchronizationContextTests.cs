/*
 * Checks how the main thread's synchronization context lets code block on a task inside a frame,
 * and what it does with work posted after the runtime is disposed. BlockingProbe calls WaitPumping
 * from Update, so the wait has to run the continuations its own task needs. Those frames are
 * stepped on a pool thread and awaited with a limit, so a frame that hangs fails the test without
 * stopping the run. The second class checks which runtime counts as current on which thread.
 */
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Tasks;

namespace Tidecall.Engine.Tests.Tasks;

public sealed class MainThreadSynchronizationContextTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class BlockingProbe : Behaviour
    {
        public Func<Task>? Work;
        public bool Finished;
        public int WaitedOnThread = -1;
        public int ContinuedOnThread = -1;

        protected internal override void Update()
        {
            if (Work == null)
            {
                return;
            }
            var task = Work();
            // Cleared before the wait, so that the work is started once and a later Update returns
            // early.
            Work = null;
            WaitedOnThread = Environment.CurrentManagedThreadId;
            Runtime.MainThread.WaitPumping(task);
            Finished = task.IsCompleted;
        }
    }

    /// <summary>
    /// Each name selects a case of the switch in the test below; "switch back" is the one that
    /// falls to the default.
    /// </summary>
    public static TheoryData<string> WorkThatResumesOnTheMainThread => new() { "yield", "worker completion", "switch back" };

    [Theory]
    [MemberData(nameof(WorkThatResumesOnTheMainThread))]
    public void Waiting_inside_a_frame_runs_the_continuations_the_task_needs(string kind)
    {
        var scene = _host.Runtime.Scenes.CreateScene("Test");
        var probe = scene.Add(new GameObject("probe")).AddComponent<BlockingProbe>();
        _host.Step();
        probe.Work = async () =>
        {
            switch (kind)
            {
                case "yield":
                    await Task.Yield();
                    break;
                case "worker completion":
                    await Task.Run(() => Thread.Sleep(20));
                    break;
                default:
                    await FrameScheduler.SwitchToThreadPool();
                    await _host.Runtime.Frames.SwitchToMainThread();
                    break;
            }
            probe.ContinuedOnThread = Environment.CurrentManagedThreadId;
        };

        var frame = Task.Run(() => _host.Step());

        Assert.True(frame.Wait(TimeSpan.FromSeconds(10)), "the frame never finished");
        Assert.True(probe.Finished);
        // The frame ran on a pool thread, so the continuation is compared with the thread that
        // waited and not with the test's own.
        Assert.Equal(probe.WaitedOnThread, probe.ContinuedOnThread);
    }

    [Fact]
    public void Waiting_inside_a_frame_for_a_task_that_needs_a_later_frame_gives_up_instead_of_freezing_the_frame()
    {
        var scene = _host.Runtime.Scenes.CreateScene("Test");
        var probe = scene.Add(new GameObject("probe")).AddComponent<BlockingProbe>();
        _host.Step();
        // The next frame cannot start while this one is blocked, so only this limit can end the
        // wait. It is kept short to keep the test quick.
        _host.Runtime.MainThread.MainThreadWaitLimit = TimeSpan.FromMilliseconds(200);
        var lines = new List<LogEntry>();
        _host.Runtime.Log.LineLogged += lines.Add;
        probe.Work = () => _host.Runtime.Frames.NextFrame();

        var frame = Task.Run(() => _host.Step());

        Assert.True(frame.Wait(TimeSpan.FromSeconds(30)), "the frame never finished");
        Assert.False(probe.Finished);
        // The timeout reaches the log as a single exception entry. It does not escape from Step,
        // or waiting on the frame above would have thrown.
        Assert.IsType<TimeoutException>(Assert.Single(lines, line => line.Level == LogLevel.Exception).Exception);
    }

    [Fact]
    public void Waiting_off_the_main_thread_blocks_until_the_task_ends()
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var waiter = Task.Run(() => _host.Runtime.MainThread.WaitPumping(gate.Task));

        Assert.False(waiter.Wait(TimeSpan.FromMilliseconds(50)));
        gate.SetException(new InvalidOperationException("boom"));
        // Wait would throw if the waiter had failed, so passing also shows that WaitPumping
        // returns when its task fails and does not rethrow the error.
        Assert.True(waiter.Wait(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void Work_posted_once_the_runtime_is_disposed_runs_on_a_worker_and_a_failure_there_is_logged()
    {
        var host = new HeadlessHost();
        var context = host.Runtime.MainThread;
        var unhandled = new List<string>();
        // Entries can arrive from a worker thread, so the list is locked here and again where it
        // is polled below.
        host.Runtime.Log.LineLogged += entry => { lock (unhandled) { unhandled.Add($"{entry.Message} {entry.Exception?.Message}"); } };
        var waiting = new TaskCompletionSource();
        var before = SynchronizationContext.Current;
        Task resumed;
        // Installed only while ResumeAfter reaches its await, which captures it. It is restored in
        // the finally block so that the test's own thread does not keep the context of a disposed
        // runtime.
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            // An await that captured the main thread as its context, resuming only after the runtime has gone.
            resumed = ResumeAfter(waiting.Task);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(before);
        }
        host.Dispose();

        // The continuation goes to the captured context, whose frames have ended, so it can only
        // complete if the context runs it elsewhere.
        waiting.SetResult();
        using var ran = new ManualResetEventSlim();
        context.Post(_ => ran.Set(), null);
        context.Post(_ => throw new InvalidDataException("after the end"), null);

        Assert.True(resumed.Wait(TimeSpan.FromSeconds(30)), "The continuation waited for a frame that never comes.");
        Assert.True(ran.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(SpinWait.SpinUntil(() => { lock (unhandled) { return unhandled.Any(line => line.Contains("after the end")); } }, TimeSpan.FromSeconds(30)));
        Assert.Equal(0, context.PendingCount);

        static async Task ResumeAfter(Task task) => await task;
    }
}

/// <summary>
/// Keeps two hosts alive at once, so that the current runtime has to follow the frame being run and
/// cannot simply be the one created last.
/// </summary>
public sealed class CurrentRuntimeTests
{
    [Fact]
    public void The_current_runtime_is_the_one_whose_frame_runs_and_none_on_other_threads()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        EngineRuntime? seenInContinuation = null;
        // Starts as non-null so that the null expected later can only come from the assignment
        // made on the pool thread.
        EngineRuntime? seenOnPool = first.Runtime;

        first.Run(async () =>
        {
            await first.Runtime.Frames.NextFrame();
            seenInContinuation = EngineRuntime.Current;
            await Task.Run(() => seenOnPool = EngineRuntime.Current);
        });

        Assert.Same(first.Runtime, seenInContinuation);
        Assert.Null(seenOnPool);
        Assert.Null(EngineRuntime.Current);
        second.Run(() =>
        {
            Assert.Same(second.Runtime, EngineRuntime.Current);
            return Task.CompletedTask;
        });
    }
}
