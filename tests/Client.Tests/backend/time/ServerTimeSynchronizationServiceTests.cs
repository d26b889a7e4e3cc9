/*
 * Tests of a service that keeps server time in milliseconds, driven by a fake clock so no test
 * waits in real time. Each test sets the time with InitializeTime, which itself announces to the
 * subscribers, then usually clears the recorded ticks and lets time pass through PassRealTime. The
 * service lives on a headless host that shares the adjustable clock, so ticks arrive only when
 * frames are stepped. The assertions compare the announced timestamps with the value read directly
 * from the service.
 */
using System.Text;
using BackendAPI.Services;
using BackendAPI.Services_Abstraction;
using Kavel.Services.Serialization;
using Microsoft.Extensions.Time.Testing;
using SharedContracts.Responses;
using Tidecall.Client.Tests.Backend.Application;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Backend.Time;

public sealed class ServerTimeSynchronizationServiceTests : IDisposable
{
    /// <summary>
    /// A machine whose clock setting can be changed: the wall-clock time jumps by the offset while the
    /// monotonic clock runs on undisturbed.
    /// </summary>
    private sealed class AdjustableClock(FakeTimeProvider inner) : TimeProvider
    {
        public TimeSpan Offset { get; set; }

        public override DateTimeOffset GetUtcNow() => inner.GetUtcNow() + Offset;

        public override long GetTimestamp() => inner.GetTimestamp();

        public override long TimestampFrequency => inner.TimestampFrequency;
    }

    private static readonly DateTimeOffset Start = new(2026, 12, 26, 8, 0, 0, TimeSpan.Zero);

    private readonly FakeTimeProvider _fake = new(Start);
    private readonly AdjustableClock _clock;
    private readonly HeadlessHost _host;
    private readonly RecordingLogger _logger = new();
    private readonly EngineApplicationStateService _appState;
    private readonly List<long> _ticks = new();
    private readonly ServerTimeSynchronizationService _service;

    public ServerTimeSynchronizationServiceTests()
    {
        // The host gets this wrapper instead of the fake itself, so a test can shift wall-clock
        // time through Offset while elapsed time still comes from the fake's timestamps.
        _clock = new AdjustableClock(_fake);
        _host = new HeadlessHost(new HeadlessHostOptions { TimeProvider = _clock });
        _appState = new EngineApplicationStateService(_logger);
        _service = _host.Run(() => Task.FromResult(new ServerTimeSynchronizationService(_logger, _appState, _host.Runtime)));
        // Collects each announced timestamp in order, so a test can check both the values and how
        // many announcements were made.
        _service.OnTimerTick += _ticks.Add;
    }

    public void Dispose()
    {
        // The service goes first because it was built on the host's runtime.
        _service.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Advancing the fake clock raises no tick by itself; the service gets to run in the frames
    /// stepped afterwards. A test that wants time to pass unnoticed calls _fake.Advance alone.
    /// </summary>
    private void PassRealTime(TimeSpan span)
    {
        _fake.Advance(span);
        _host.Step(2);
    }

    [Fact]
    public void The_clock_starts_on_the_devices_time_and_takes_the_server_time_of_the_anonymous_data()
    {
        Assert.Equal(Start.ToUnixTimeMilliseconds(), _service.CurrentTimeStamp);

        // 1767225600000 ms is midnight UTC on 1 January 2026, almost a year before Start, so the
        // clock must accept a server time behind the device's.
        var json = "{\"ServerTime\":1767225600000}";
        var response = new SerializationService()
            .DeserializeAsync<GetAnonymousDataResponse>(new MemoryStream(Encoding.UTF8.GetBytes(json)), CancellationToken.None)
            .GetAwaiter().GetResult()!;
        _service.InitializeTime(response.ServerTime);

        Assert.Equal(1767225600000, _service.CurrentTimeStamp);
        Assert.Equal([1767225600000L], _ticks);
        Assert.Equal(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), _service.CurrentDateTimeUtc);
    }

    [Fact]
    public void Each_second_the_clock_advances_by_the_time_that_passed_keeping_the_fractions_and_tells_the_subscribers_once()
    {
        _service.InitializeTime(1_000_000);
        _ticks.Clear();

        PassRealTime(TimeSpan.FromSeconds(1));
        // The half milliseconds must add up: 1,001,000 + 1000.5 is told as 1,002,000, and another
        // 1000.5 makes exactly 1,003,001. Cutting the fraction at each tick would end at
        // 1,003,000.
        PassRealTime(TimeSpan.FromMilliseconds(1000.5));
        PassRealTime(TimeSpan.FromMilliseconds(1000.5));

        Assert.Equal([1_001_000L, 1_002_000L, 1_003_001L], _ticks);
    }

    [Fact]
    public void A_read_between_two_ticks_is_the_time_of_that_moment_and_the_next_tick_tells_it_on()
    {
        _service.InitializeTime(1_000_000);
        _ticks.Clear();

        // No frame is stepped here, so the new value comes from the read itself: 400.5 ms is cut
        // to 400, and 1,000,400 ms after the epoch is 16 min 40.4 s.
        _fake.Advance(TimeSpan.FromMilliseconds(400.5));
        Assert.Equal(1_000_400, _service.CurrentTimeStamp);
        Assert.Equal(new DateTime(1970, 1, 1, 0, 16, 40, 400, DateTimeKind.Utc), _service.CurrentDateTimeUtc);
        Assert.Empty(_ticks);

        // 400.5 + 600 = 1000.5 ms since the clock was set, told as 1,001,000. The earlier read
        // must not have used up its 400.5 ms.
        PassRealTime(TimeSpan.FromMilliseconds(600));
        Assert.Equal([1_001_000L], _ticks);
        Assert.Equal(1_001_000, _service.CurrentTimeStamp);
    }

    [Fact]
    public void The_time_of_a_tick_that_ran_before_the_clock_was_set_is_not_added_to_the_servers_time()
    {
        PassRealTime(TimeSpan.FromMilliseconds(300));
        // These 600 ms pass without a frame, so they are still pending when the time is set. The
        // next tick may count only the 400 ms after that: 1,000,400, where adding the pending time
        // would give 1,001,000.
        _fake.Advance(TimeSpan.FromMilliseconds(600));
        _service.InitializeTime(1_000_000);
        _ticks.Clear();

        PassRealTime(TimeSpan.FromMilliseconds(400));

        Assert.Equal([1_000_400L], _ticks);
    }

    [Fact]
    public void Three_minutes_in_the_background_are_added_at_the_first_tick_after_them()
    {
        _service.InitializeTime(5_000);
        _ticks.Clear();

        // 180,000 ms on top of 5,000 arrive in a single tick; the missed seconds are not replayed
        // one by one.
        PassRealTime(TimeSpan.FromMinutes(3));

        Assert.Equal([185_000L], _ticks);
    }

    [Fact]
    public void Changing_the_machines_clock_setting_does_not_move_the_server_time()
    {
        _service.InitializeTime(1_000_000);

        // Both jumps fall between ticks, one back and one forward. A service measuring by
        // GetUtcNow would be off by days or hours; by timestamps exactly two seconds pass.
        _clock.Offset = TimeSpan.FromDays(-2);
        PassRealTime(TimeSpan.FromSeconds(1));
        _clock.Offset = TimeSpan.FromHours(5);
        PassRealTime(TimeSpan.FromSeconds(1));

        Assert.Equal(1_002_000, _service.CurrentTimeStamp);
    }

    [Fact]
    public void A_tick_handler_that_throws_is_logged_and_the_clock_goes_on()
    {
        _service.InitializeTime(0);
        var calls = 0;
        // Assignment instead of += drops the recorder added in the constructor, leaving the
        // throwing handler as the sole subscriber.
        _service.OnTimerTick = _ =>
        {
            calls++;
            throw new InvalidOperationException("label gone");
        };

        PassRealTime(TimeSpan.FromSeconds(1));
        PassRealTime(TimeSpan.FromSeconds(1));

        Assert.Equal(2, calls);
        Assert.Equal(2_000, _service.CurrentTimeStamp);
        Assert.All(_logger.UnhandledExceptions, error => Assert.Equal("label gone", error.Message));
        // The count is needed as well, since Assert.All also passes on an empty list.
        Assert.Equal(2, _logger.UnhandledExceptions.Count);
    }

    [Fact]
    public void Regaining_focus_re_announces_the_unchanged_time_and_losing_it_does_nothing()
    {
        _service.InitializeTime(42_000);
        _ticks.Clear();
        _appState.Initialize();
        // The proxy component carries the host's focus changes to the application state, which the
        // service listens to. No time passes, so the one announcement repeats 42,000.
        var proxy = _host.Runtime.Scenes.CreateScene("Bootstrap").CreateObject("proxy").AddComponent<ApplicationStateEngineProxy>();
        proxy.Construct(_appState, _logger);

        _host.RaiseFocus(false);
        _host.RaiseFocus(true);

        Assert.Equal([42_000L], _ticks);
    }

    [Fact]
    public void Quitting_stops_the_ticks_and_a_second_dispose_changes_nothing()
    {
        _service.InitializeTime(7_000);
        _ticks.Clear();
        _appState.Initialize();

        _appState.NotifyOnApplicationQuitAsync();
        PassRealTime(TimeSpan.FromSeconds(3));
        // Called after quitting and again by the test's own Dispose. The three seconds since
        // quitting must not show either: the read stays at 7,000.
        _service.Dispose();

        Assert.Empty(_ticks);
        Assert.Equal(7_000, _service.CurrentTimeStamp);
    }
}
