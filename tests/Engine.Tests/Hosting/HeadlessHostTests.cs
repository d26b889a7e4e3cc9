using System.Diagnostics;
using Tidecall.Engine.Hosting;

namespace Tidecall.Engine.Tests;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameDelta = 0.5f });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void RunUntil_returns_once_the_frame_that_met_the_condition_has_ended_without_waiting_another_frame()
    {
        var posted = false;
        var postedAt = TimeSpan.Zero;
        var clock = Stopwatch.StartNew();
        _ = Task.Run(() =>
        {
            postedAt = clock.Elapsed;
            _host.Runtime.MainThread.Post(_ => posted = true, null);
        });

        _host.RunUntil(() => posted, timeoutSeconds: 30);

        // A frame of this host lasts half a second of wall-clock waiting; the post wakes the wait at once, so the
        // host returns well within one frame of the post, however late the worker got to make it.
        Assert.True(clock.Elapsed - postedAt < TimeSpan.FromSeconds(0.4), $"{clock.Elapsed - postedAt}");
    }

    [Fact]
    public void Await_runs_what_a_body_posts_to_the_main_thread_until_it_ends_and_rethrows_its_failure()
    {
        var before = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_host.Runtime.MainThread);
        try
        {
            // Task.Yield posts the rest of the body to the current context, the main thread: awaited by the test
            // framework, the body would never end.
            var resumedOnMain = false;
            _host.Await(async () =>
            {
                await Task.Yield();
                resumedOnMain = _host.Runtime.MainThread.IsMainThread;
                await Task.Run(() => Thread.Sleep(1));
            });
            Assert.True(resumedOnMain);

            var failure = Assert.Throws<InvalidDataException>(() => _host.Await(async () =>
            {
                await Task.Yield();
                throw new InvalidDataException("after the yield");
            }));
            Assert.Equal("after the yield", failure.Message);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(before);
        }
    }

    [Fact]
    public void RunUntil_steps_no_frame_when_the_condition_already_holds_and_fails_after_its_time_out()
    {
        _host.RunUntil(() => true);
        Assert.Equal(0, _host.Runtime.Time.FrameCount);

        var failure = Assert.Throws<TimeoutException>(() => _host.RunUntil(() => false, timeoutSeconds: 0.2));
        Assert.Contains("0.2 s", failure.Message, StringComparison.Ordinal);
    }
}

public sealed class HeadlessHostCultureTests
{
    [Fact]
    public void The_host_runs_this_thread_and_new_threads_in_the_invariant_culture()
    {
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("");
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = null;

        using var host = new Tidecall.Engine.Hosting.HeadlessHost();

        Assert.Same(System.Globalization.CultureInfo.InvariantCulture, System.Globalization.CultureInfo.CurrentCulture);
        Assert.Same(System.Globalization.CultureInfo.InvariantCulture, System.Globalization.CultureInfo.DefaultThreadCurrentCulture);
        Assert.Equal("1,234.5", Task.Run(() => 1234.5.ToString("N1")).Result);
    }
}
