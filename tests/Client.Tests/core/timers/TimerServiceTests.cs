/*
 * Runs the countdowns of TimerService against a server clock derived from the game time of a
 * headless host, so stepping frames is what moves both the clock and the waits. Tests create a
 * countdown, start or stop it through OnMainThread, then step frames and compare what the
 * callbacks recorded in _updates and _finished. The test framework builds a new instance for each
 * test case, so these records start empty.
 */
using Assets.Scripts.Helpers.Timers;
using BackendAPI.Services_Abstraction;
using Tidecall.Client.Tests.Backend;
using Tidecall.Engine.Hosting;
using TidecallClient.Services;
using TidecallClient.Services.Timers.Implementations;

namespace Tidecall.Client.Tests.Core.Timers;

public sealed class TimerServiceTests : IDisposable
{
    /// <summary>
    /// Noon is a whole number of seconds and minutes after midnight, so the expected ticks can be
    /// written as offsets from it.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    private readonly HeadlessHost _host;
    private readonly GameClock _clock;
    private readonly RecordingLogger _logger = new();
    private readonly TimerService _service;
    /// <summary>
    /// Pairs the clock's time at each callback with the remaining time it was given, so tests can
    /// check when a tick came as well as its value.
    /// </summary>
    private readonly List<(DateTime At, TimeSpan Remaining)> _updates = new();
    /// <summary>
    /// A count rather than a flag, so that a second finished call would show.
    /// </summary>
    private int _finished;

    // One-millisecond frames let a wait end on the very millisecond it aims at.
    public TimerServiceTests() : this(0.001f, Noon.AddMilliseconds(400))
    {
    }

    /// <summary>
    /// Lets a test choose its own frame length and start. The host comes first because the clock
    /// reads its game time and the service takes its frames.
    /// </summary>
    private TimerServiceTests(float frameDelta, DateTime start)
    {
        _host = new HeadlessHost(new HeadlessHostOptions { FrameDelta = frameDelta });
        _clock = new GameClock(_host, start);
        _service = new TimerService(_clock, _logger, _host.Runtime.Frames);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A server clock that runs with the engine's game time, read to the millisecond; it reads <paramref name="start"/>
    /// in the first frame, where the tests start their countdowns.
    /// </summary>
    private sealed class GameClock(HeadlessHost host, DateTime start) : ITimeSynchronizationService
    {
        /// <summary>
        /// The game time already includes the first frame, so one frame is taken off. Rounding to
        /// whole milliseconds removes the floating-point error that would put a tick slightly
        /// beside its boundary.
        /// </summary>
        public DateTime CurrentDateTimeUtc =>
            start.AddMilliseconds(Math.Round((host.Runtime.Time.GameTime - host.FrameDelta) * 1000d));

        public long CurrentTimeStamp => TimerHelper.ToTimestamp(CurrentDateTimeUtc);

        public Action<long>? OnTimerTick { get; set; }

        public void InitializeTime(long serverTime) => throw new NotSupportedException("The countdowns never set the clock.");
    }

    /// <summary>
    /// Without its own callback a countdown records into _updates; the finished call is counted
    /// either way.
    /// </summary>
    private ICountdownTimer Countdown(DateTime end, TimeSpan? period = null, Action<TimeSpan>? onUpdate = null) =>
        _service.CreateCountdown(end, period, onUpdate ?? (remaining => _updates.Add((_clock.CurrentDateTimeUtc, remaining))),
            () => _finished++);

    /// <summary>
    /// The frame stepped here runs the posted work, and GetResult then rethrows a failed assertion
    /// from inside it into the test. Each call also moves the clock by one frame.
    /// </summary>
    private void OnMainThread(Action work)
    {
        var done = _host.Runtime.RunOnMainThread(() =>
        {
            work();
            return Task.CompletedTask;
        });
        _host.Step();
        done.GetAwaiter().GetResult();
    }

    /// <summary>Steps frames (without waiting on the wall clock between them) until <paramref name="done"/> holds.</summary>
    private void StepUntil(Func<bool> done)
    {
        // The condition is checked before the first step, so one that already holds steps nothing.
        // The limit, 1,000 seconds of game time at one-millisecond frames, turns an endless wait
        // into a failure.
        for (int frame = 0; !done(); frame++)
        {
            Assert.True(frame < 1_000_000, "The countdown never got there.");
            _host.Step();
        }
    }

    private IEnumerable<DateTime> UpdateTimes => _updates.Select(u => u.At);

    /// <summary>
    /// Started at 400 ms with a one-second period, the ticks come at 1000 and 2000, not 1400 and
    /// 2400. The longer case uses 125 ms frames, so its 90 seconds take about 720 steps instead of
    /// 90,000.
    /// </summary>
    [Theory]
    [InlineData(0.001f, 400, 1, new[] { 400, 1000, 2000, 3000 })]
    [InlineData(0.125f, 30_000, 60, new[] { 30_000, 60_000, 120_000 })]
    public void Ticks_land_on_whole_periods_counted_from_the_server_midnight(float frameDelta, int startMs, int periodSeconds, int[] expectedMs)
    {
        using var test = new TimerServiceTests(frameDelta, Noon.AddMilliseconds(startMs));
        var countdown = test.Countdown(Noon.AddHours(1), TimeSpan.FromSeconds(periodSeconds));
        test.OnMainThread(() =>
        {
            countdown.Start();
            // Checked before another frame can run: the first update is made inside Start.
            Assert.Single(test._updates);
        });

        test.StepUntil(() => test._updates.Count == expectedMs.Length);

        Assert.Equal(expectedMs.Select(ms => Noon.AddMilliseconds(ms)), test.UpdateTimes);
        Assert.True(countdown.IsRunning);
    }

    [Fact]
    public void The_last_tick_is_followed_by_zero_and_the_finished_call_at_the_first_boundary_past_the_deadline()
    {
        // The deadline lies between two boundaries, so the end waits for the tick at 3000 ms,
        // where the remaining time is reported as zero and not as -500 ms.
        var countdown = Countdown(Noon.AddMilliseconds(2500));
        OnMainThread(countdown.Start);

        StepUntil(() => _finished > 0);

        Assert.Equal(
            new[] { (400, 2100), (1000, 1500), (2000, 500), (3000, 0) }.Select(u => (Noon.AddMilliseconds(u.Item1), TimeSpan.FromMilliseconds(u.Item2))),
            _updates);
        Assert.Equal(1, _finished);
        Assert.False(countdown.IsRunning);
        Assert.True(countdown.IsCompleted);
    }

    [Fact]
    public void A_countdown_started_past_its_deadline_ends_inside_start()
    {
        // The clock starts 400 ms after noon, so this deadline has already passed.
        var countdown = Countdown(Noon);

        OnMainThread(() =>
        {
            countdown.Start();
            Assert.Equal(new[] { TimeSpan.Zero }, _updates.Select(u => u.Remaining));
            Assert.Equal(1, _finished);
            Assert.False(countdown.IsRunning);
        });
        Assert.Equal(TimeSpan.Zero, countdown.RemainingTime);
    }

    [Fact]
    public void Stopping_during_a_wait_ends_the_updates_and_a_new_start_ticks_again_from_now()
    {
        var countdown = Countdown(Noon.AddSeconds(10));
        OnMainThread(countdown.Start);
        // Takes the clock to about 700 ms, short of the boundary at 1000, so Stop arrives in the
        // middle of a wait.
        _host.StepSeconds(0.3f);

        OnMainThread(countdown.Stop);
        _host.StepSeconds(4f);
        Assert.Single(_updates);
        Assert.Equal(0, _finished);

        // The clock is now near 4.7 seconds, which leaves about 5.3 of the ten. The 0.1 seconds
        // that follow end before the next boundary, so the one new update is that of Start itself.
        OnMainThread(countdown.Start);
        _host.StepSeconds(0.1f);
        var (at, remaining) = Assert.Single(_updates.Skip(1));
        Assert.Equal(Noon.AddSeconds(10) - at, remaining);
        Assert.True(remaining < TimeSpan.FromSeconds(6));
    }

    [Fact]
    public void A_disposed_countdown_stops_and_starts_again_with_a_fresh_loop()
    {
        var countdown = Countdown(Noon.AddSeconds(10));
        OnMainThread(countdown.Start);
        OnMainThread(countdown.Dispose);
        Assert.False(countdown.IsRunning);
        _host.StepSeconds(2f);
        Assert.Single(_updates);

        OnMainThread(countdown.Start);
        _host.StepSeconds(1f);

        // One update from the first Start, one from the second and one from the boundary at three
        // seconds. A loop surviving the disposal would add a fourth.
        Assert.Equal(3, _updates.Count);
        Assert.True(countdown.IsRunning);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_leaves_the_countdown_stopped_so_it_can_start_again()
    {
        int calls = 0;
        var countdown = _service.CreateCountdown(Noon.AddSeconds(10), updateCallback: _ =>
        {
            // The first call, inside Start, succeeds; the second comes from the tick at one
            // second, so the exception is raised while frames are stepped and reaches the logger
            // instead of the test.
            if (++calls == 2)
            {
                throw new InvalidOperationException("label gone");
            }
        });
        OnMainThread(countdown.Start);

        _host.StepSeconds(1f);

        Assert.Equal("label gone", Assert.Single(_logger.UnhandledExceptions).Message);
        Assert.False(countdown.IsRunning);
        OnMainThread(countdown.Start);
        // The third call is made inside the new Start, which shows that the failed loop does not
        // block another.
        Assert.Equal(3, calls);
        Assert.True(countdown.IsRunning);
    }

    [Fact]
    public void A_countdown_needs_a_period_above_zero_and_does_without_callbacks()
    {
        // The period is checked when the countdown is created, before any Start.
        Assert.Throws<ArgumentOutOfRangeException>(() => _service.CreateCountdown(Noon.AddSeconds(5), TimeSpan.Zero));

        var countdown = _service.CreateCountdown(Noon.AddSeconds(2));
        Assert.False(countdown.IsRunning);
        OnMainThread(countdown.Start);
        StepUntil(() => !countdown.IsRunning);

        Assert.True(countdown.IsCompleted);
        Assert.Empty(_logger.UnhandledExceptions);
    }

    [Fact]
    public void Ticks_that_show_the_text_already_shown_allocate_nothing_and_a_changed_text_still_comes_on_its_tick()
    {
        int ticks = 0;
        // Room for eight entries is reserved up front, so adding one does not grow the list.
        var shown = new List<(int Tick, string Text)>(8);
        string? last = null;
        // Ends six days, an hour and three seconds after noon: "6d 1h" up to the tick at 12:00:03, "6d 0h" from 12:00:04.
        var countdown = Countdown(Noon.AddDays(6).AddHours(1).AddSeconds(3), onUpdate: remaining =>
        {
            ticks++;
            var text = TimerHelper.FormatTime(remaining);
            // Comparing references is enough because FormatTime returns the same instance for a
            // text it repeats; an equal but new string would add an entry and fail the final
            // check.
            if (!ReferenceEquals(text, last))
            {
                shown.Add((ticks, text));
                last = text;
            }
        });
        OnMainThread(countdown.Start);
        // Both delegates are created before counting, as a lambda written at the measured call
        // would itself allocate. The first two ticks warm up the path, and the measurement then
        // covers ticks three and four with all the frames between.
        Func<bool> warm = () => ticks >= 2, later = () => ticks >= 4;
        StepUntil(warm);

        long before = GC.GetAllocatedBytesForCurrentThread();
        StepUntil(later);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The fifth tick (12:00:04) is the first under six days and an hour.
        StepUntil(() => ticks >= 6);
        // Waiting for a sixth tick shows that the text changes once, on the fifth, and then stays.
        Assert.Equal(new[] { (1, "<b>6</b>d <b>1</b>h "), (5, "<b>6</b>d <b>0</b>h ") }, shown);
        countdown.Dispose();
    }
}
