/*
 * Drives a HeadlessHost frame by frame and checks when the awaits of its FrameScheduler resume:
 * after Update, on the main thread, by game time, unscaled time or the clock. Step runs frames on
 * the test's own thread, which is therefore the main thread, so a test can register a wait, step a
 * known number of frames and assert at once. Work that must begin on the main thread goes through
 * RunOnMainThread or Post. The last two tests hold the reusable delay to the behaviour of a newly
 * made one.
 */
using Microsoft.Extensions.Time.Testing;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Tasks;

namespace Tidecall.Engine.Tests.Tasks;

public sealed class FrameSchedulerTests : IDisposable
{
    /// <summary>
    /// Handed to the host as its time source, so a real-time delay can be completed by calling
    /// Advance instead of sleeping.
    /// </summary>
    private readonly FakeTimeProvider _clock = new();
    private readonly HeadlessHost _host;

    public FrameSchedulerTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { TimeProvider = _clock });
    }

    public void Dispose() => _host.Dispose();

    private sealed class Probe : Behaviour
    {
        public readonly List<string> Log = new();
        public int UpdateFrame = -1;

        protected internal override void Update() => UpdateFrame = Time.FrameCount;
    }

    [Fact]
    public void Awaits_resume_on_the_main_thread_after_update_in_registration_order()
    {
        var scene = _host.Runtime.Scenes.CreateScene("Test");
        var probe = scene.Add(new GameObject("probe")).AddComponent<Probe>();
        int mainThread = -1;
        var order = new List<string>();
        var frames = _host.Runtime.Frames;

        async Task Waiter(string name)
        {
            await frames.NextFrame();
            Assert.True(_host.Runtime.MainThread.IsMainThread);
            // The probe has already stored this frame's number, which shows that the await resumed
            // after Update and not before it.
            Assert.Equal(probe.UpdateFrame, _host.Runtime.Time.FrameCount);
            order.Add($"{name}@{_host.Runtime.Time.FrameCount}");
            await FrameScheduler.SwitchToThreadPool();
            Assert.False(_host.Runtime.MainThread.IsMainThread);
            await frames.SwitchToMainThread();
            mainThread = Environment.CurrentManagedThreadId;
            order.Add($"{name}-back");
        }

        _host.Step();
        var a = _host.Runtime.RunOnMainThread(() => Waiter("a"));
        var b = _host.Runtime.RunOnMainThread(() => Waiter("b"));
        _host.RunUntil(() => a.IsCompleted && b.IsCompleted, 5);

        Assert.Equal(new[] { "a@3", "b@3" }, order.Take(2));
        // The two waiters come back from the thread pool in either order, so these entries are
        // counted but not compared by position.
        Assert.Equal(2, order.Count(entry => entry.EndsWith("-back", StringComparison.Ordinal)));
        Assert.Equal(Environment.CurrentManagedThreadId, mainThread);
    }

    [Fact]
    public void Game_time_delays_hold_at_time_scale_zero_and_real_time_delays_follow_the_clock()
    {
        var runtime = _host.Runtime;
        _host.Step();
        runtime.Time.TimeScale = 0f;
        var game = runtime.Frames.Delay(0.5f);
        var unscaled = runtime.Frames.Delay(0.5f, ignoreTimeScale: true);
        var real = runtime.Frames.DelayRealtime(TimeSpan.FromSeconds(2));

        // Ten steps of 0.1 make one second of unscaled time, past the 0.5 delay, while game time
        // stays at zero and the clock has not been advanced by the two seconds the third delay
        // needs.
        _host.Step(0.1f, 10);
        Assert.False(game.IsCompleted);
        Assert.True(unscaled.IsCompleted);
        Assert.False(real.IsCompleted);

        _clock.Advance(TimeSpan.FromSeconds(2));
        _host.Step();
        Assert.True(real.IsCompleted);

        runtime.Time.TimeScale = 1f;
        // Game time only starts to count now: four steps give 0.4, short of 0.5, and the fifth
        // completes the delay. None of the earlier frames may have counted towards it.
        _host.Step(0.1f, 4);
        Assert.False(game.IsCompleted);
        _host.Step(0.1f, 1);
        Assert.True(game.IsCompleted);
    }

    [Fact]
    public void A_frame_time_timeout_fails_an_unfinished_task_and_lets_a_finished_one_through()
    {
        var runtime = _host.Runtime;
        var never = new TaskCompletionSource().Task;
        var timedOut = runtime.Frames.Timeout(never, 1f);
        var done = runtime.Frames.Timeout(Task.FromResult(7), 1f);

        // Three steps of 0.25 reach 0.75, short of the one-second limit. RunUntil then steps on to
        // the timeout without pinning its exact frame.
        _host.Step(0.25f, 3);
        Assert.False(timedOut.IsCompleted);
        _host.RunUntil(() => timedOut.IsCompleted, 5);

        Assert.IsType<TimeoutException>(timedOut.Exception!.InnerException);
        Assert.Equal(7, done.Result);
    }

    /// <summary>
    /// The counter shows how often the condition is checked: two frames bring it to 2 and the third
    /// to 3, which ends the wait. An extra check at the call itself would reach 3 after two frames
    /// and fail the first assertion.
    /// </summary>
    [Fact]
    public void Wait_until_checks_once_per_frame_and_cancellation_cancels()
    {
        int counter = 0;
        var runtime = _host.Runtime;
        var wait = runtime.Frames.WaitUntil(() => ++counter >= 3);
        using var cancel = new CancellationTokenSource();
        var cancelled = runtime.Frames.NextFrame(cancel.Token);
        cancel.Cancel();

        _host.Step(2);
        Assert.False(wait.IsCompleted);
        _host.Step();
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.True(cancelled.IsCanceled);
    }

    [Fact]
    public void Fire_and_forget_failures_are_logged_as_unhandled()
    {
        var logged = new List<LogEntry>();
        _host.Runtime.Log.LineLogged += logged.Add;

        // An async void method has no task to carry its exception, which goes to the
        // synchronization context that was current when it started. It is therefore started
        // through Post, on the main thread.
        async void Handler()
        {
            await _host.Runtime.Frames.NextFrame();
            throw new InvalidOperationException("async void");
        }

        async Task Work()
        {
            await _host.Runtime.Frames.NextFrame();
            throw new ArgumentException("forgotten");
        }

        _host.Runtime.MainThread.Post(_ => Handler(), null);
        _host.Runtime.MainThread.Post(_ => Work().Forget(_host.Runtime.Log), null);
        // Both failures arrive a frame or more after the posts, so the test steps until two
        // entries are there, then looks for each by type because their order is not fixed.
        _host.RunUntil(() => logged.Count >= 2, 5);

        Assert.Contains(logged, e => e.Level == LogLevel.Exception && e.Exception is InvalidOperationException);
        Assert.Contains(logged, e => e.Level == LogLevel.Exception && e.Exception is ArgumentException);
    }

    [Fact]
    public void A_reused_delay_completes_in_the_frames_a_new_delay_would_and_allocates_nothing_once_warm()
    {
        var runtime = _host.Runtime;
        var frames = runtime.Frames;
        _host.Step();
        // Stepped at 0.05, these run from a single frame to ten. The frames are compared with
        // those of a fresh delay and not with fixed numbers, so rounding of the float sums affects
        // both sides alike.
        float[] periods = { 0.1f, 0.25f, 0.3f, 0.05f, 0.5f };
        var reused = periods.Select(_ => new List<int>()).ToArray();
        var fresh = periods.Select(_ => new List<int>()).ToArray();
        bool allOnMain = true;
        using var stop = new CancellationTokenSource();

        async Task Reused(float period, List<int> log)
        {
            // One delay object serves the whole loop. That works because each wait is awaited to
            // its end before the next one begins.
            var delay = frames.CreateDelay();
            while (!stop.IsCancellationRequested)
            {
                await delay.Wait(period);
                allOnMain &= runtime.MainThread.IsMainThread;
                log.Add(runtime.Time.FrameCount);
            }
        }

        async Task Fresh(float period, List<int> log)
        {
            while (!stop.IsCancellationRequested)
            {
                await frames.Delay(period);
                log.Add(runtime.Time.FrameCount);
            }
        }

        var loops = new List<Task>();
        for (int i = 0; i < periods.Length; i++)
        {
            // The variable of a for loop is shared by the lambdas made in it. Without this copy, a
            // lambda run after the loop had moved on would read a later index, or one past the
            // end.
            int index = i;
            loops.Add(runtime.RunOnMainThread(() => Reused(periods[index], reused[index])));
            loops.Add(runtime.RunOnMainThread(() => Fresh(periods[index], fresh[index])));
        }
        _host.Step(0.05f, 60);
        for (int i = 0; i < periods.Length; i++)
        {
            Assert.NotEmpty(reused[i]);
            Assert.Equal(fresh[i], reused[i]);
        }
        Assert.True(allOnMain);

        // Only the reused delays from here on: a frame of theirs allocates nothing.
        stop.Cancel();
        // The loops look at the token only after a wait ends. Twenty frames make one second,
        // longer than the longest period of 0.5, so each loop has left before anything is
        // measured.
        _host.Step(0.05f, 20);
        using var second = new CancellationTokenSource();
        var ticks = new int[1];
        async Task Counting()
        {
            var delay = frames.CreateDelay();
            while (true)
            {
                await delay.Wait(0.1f, cancellationToken: second.Token);
                ticks[0]++;
            }
        }
        var counting = new Task[8];
        for (int i = 0; i < counting.Length; i++)
        {
            counting[i] = runtime.RunOnMainThread(Counting);
        }
        // Warm-up: first-use allocations happen in these twenty frames, outside the measured
        // forty.
        _host.Step(0.05f, 20);
        // This counter covers the calling thread only, which is the one that runs the frames and
        // resumes the loops.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(0.05f, 40);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Warm-up and measurement together are 60 frames of 0.05, or 3 seconds, which is 30 waits
        // of 0.1 for each of the eight loops. One either way is allowed for rounding. The check
        // also shows that the frames without allocations did real work.
        Assert.InRange(ticks[0], 8 * 29, 8 * 31);

        // Cancelling is the only way out of the endless loops: the exception leaves the await and
        // ends each task as cancelled.
        second.Cancel();
        _host.Step();
        Assert.All(counting, task => Assert.True(task.IsCanceled));
    }

    [Fact]
    public void A_reused_delay_cancels_as_a_new_one_does_and_serves_one_wait_at_a_time()
    {
        var runtime = _host.Runtime;
        var frames = runtime.Frames;
        _host.Step();
        var delay = frames.CreateDelay();

        // Cancelled while waited on: the same exception, at the await, and the delay serves the next wait.
        using var cancel = new CancellationTokenSource();
        Exception? reusedError = null, freshError = null;
        // Keeps the exception as the await threw it, so that its type can be compared with the one
        // Fresh catches from a new delay under the same token.
        async Task Reused()
        {
            try
            {
                await delay.Wait(5f, cancellationToken: cancel.Token);
            }
            catch (Exception error)
            {
                reusedError = error;
            }
        }
        async Task Fresh()
        {
            try
            {
                await frames.Delay(5f, cancellationToken: cancel.Token);
            }
            catch (Exception error)
            {
                freshError = error;
            }
        }
        var a = runtime.RunOnMainThread(Reused);
        var b = runtime.RunOnMainThread(Fresh);
        _host.Step(0.1f, 2);
        // Only 0.2 of the 5 seconds has passed, so what ends both waits below is the cancellation
        // and not the time.
        Assert.False(a.IsCompleted);
        cancel.Cancel();
        _host.Step();
        Assert.True(a.IsCompleted && b.IsCompleted);
        Assert.IsType<TaskCanceledException>(freshError);
        var canceled = Assert.IsType<TaskCanceledException>(reusedError);
        Assert.Equal(cancel.Token, canceled.CancellationToken);

        // A token cancelled before the wait: cancelled at once, as a new delay is.
        Assert.True(delay.Wait(1f, cancellationToken: cancel.Token).IsCanceled);

        // Awaited only after its frame came: already complete, and its result is taken once.
        var late = delay.Wait(0.1f);
        // The delay is still serving the wait above, so a second one is refused. The refusal must
        // leave the first intact, as it completes normally below.
        Assert.Throws<InvalidOperationException>(() => delay.Wait(0.1f));
        _host.Step(0.1f, 2);
        Assert.True(late.IsCompletedSuccessfully);
        late.GetAwaiter().GetResult();
        // Taking the result released the delay for its next wait, so this finished wait can no
        // longer be read.
        Assert.Throws<InvalidOperationException>(() => late.GetAwaiter().GetResult());

        // And then waits again.
        var again = delay.Wait(0.2f);
        // One step gives 0.1 of the 0.2 and the second completes it, so nothing of the earlier
        // waits is carried over.
        _host.Step(0.1f, 1);
        Assert.False(again.IsCompleted);
        _host.Step(0.1f, 1);
        Assert.True(again.IsCompletedSuccessfully);
    }
}
