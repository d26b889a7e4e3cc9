/*
 * Checks the texts, day starts, timestamp conversions and countdown routine of TimerHelper. The
 * formatting tests run tables of spans through FormatTime and FormatTimeHours, and the boundary
 * table also shows that a repeated text is the same string instance. The routine test steps a
 * headless host whose device clock moves only when the test advances it, so the reported seconds
 * are exact.
 */
using Assets.Scripts.Helpers.Timers;
using Microsoft.Extensions.Time.Testing;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Core.Timers;

public sealed class TimerHelperTests
{
    private static TimeSpan Span(int days = 0, int hours = 0, int minutes = 0, int seconds = 0, int milliseconds = 0) =>
        new(days, hours, minutes, seconds, milliseconds);

    /// <summary>
    /// From a day on, the hours are kept even at zero and the minutes are dropped: 1 day 45 minutes
    /// gives 1d 0h. A negative span gives the empty text. The trailing space belongs to the
    /// expected text.
    /// </summary>
    public static TheoryData<TimeSpan, string> FormatTimeCases => new()
    {
        { Span(days: 1, minutes: 45), "<b>1</b>d <b>0</b>h " },
        { Span(days: 2, hours: 14, minutes: 3), "<b>2</b>d <b>14</b>h " },
        { Span(hours: 5, minutes: 7), "<b>5</b>h <b>7</b>m " },
        { Span(seconds: -30), "" },
    };

    [Theory]
    [MemberData(nameof(FormatTimeCases))]
    public void FormatTime_shows_days_and_hours_from_a_day_on(TimeSpan span, string expected) =>
        Assert.Equal(expected, TimerHelper.FormatTime(span));

    /// <summary>
    /// Days are folded into the hours, so 1 day 2 hours 5 minutes reads 26h 5m. A zero second part
    /// is left out, and a span under one second gives nothing. One-digit minutes followed by
    /// seconds start with a space (9m 5s), while 4 minutes alone do not.
    /// </summary>
    public static TheoryData<TimeSpan, string> FormatTimeHoursCases => new()
    {
        { Span(hours: 3), "<b>3</b>h " },
        { Span(hours: 3, minutes: 25), "<b>3</b>h <b>25</b>m " },
        { Span(hours: 12, minutes: 5, seconds: 9), "<b>12</b>h <b>5</b>m " },
        { Span(minutes: 9, seconds: 5), " <b>9</b>m <b>5</b>s" },
        { Span(minutes: 12, seconds: 5), "<b>12</b>m <b>5</b>s" },
        { Span(minutes: 12, seconds: 45), "<b>12</b>m <b>45</b>s" },
        { Span(minutes: 12), "<b>12</b>m" },
        { Span(minutes: 4), "<b>4</b>m" },
        { Span(seconds: 45), "<b>45</b>s" },
        { Span(seconds: 7), "<b>7</b>s" },
        { Span(milliseconds: 500), "" },
        { Span(minutes: -5), "" },
        { Span(hours: -2), "" },
        { Span(days: 1, hours: 2, minutes: 5), "<b>26</b>h <b>5</b>m " },
    };

    [Theory]
    [MemberData(nameof(FormatTimeHoursCases))]
    public void FormatTimeHours_shows_the_two_largest_parts_without_leading_zeros(TimeSpan span, string expected) =>
        Assert.Equal(expected, TimerHelper.FormatTimeHours(span));

    /// <summary>
    /// A time exactly at midnight moves on a whole day rather than returning itself, and 28
    /// February 2024 leads to the leap day.
    /// </summary>
    [Theory]
    [InlineData("2025-12-31T00:00:00", "2026-01-01T00:00:00")]
    [InlineData("2025-12-31T23:59:59.999", "2026-01-01T00:00:00")]
    [InlineData("2024-02-28T08:30:00", "2024-02-29T00:00:00")]
    public void The_next_midnight_is_the_start_of_the_following_day_in_utc(string at, string expected)
    {
        var midnight = TimerHelper.GetDateMidnight(DateTime.Parse(at, null, System.Globalization.DateTimeStyles.RoundtripKind));

        Assert.Equal(DateTime.Parse(expected), midnight);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, midnight.Kind);
    }

    [Fact]
    public void The_next_midnight_of_an_offset_time_keeps_its_offset()
    {
        // Midnight at +02:00 is 22:00 UTC on 31 December, so a midnight taken in UTC would be two
        // hours off.
        var at = new DateTimeOffset(2025, 12, 31, 22, 15, 0, TimeSpan.FromHours(2));

        Assert.Equal(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.FromHours(2)), TimerHelper.GetDateMidnight(at));
    }

    [Theory]
    [InlineData(0L, "1970-01-01T00:00:00.000")]
    [InlineData(1_700_000_000_123L, "2023-11-14T22:13:20.123")]
    [InlineData(-1_000L, "1969-12-31T23:59:59.000")]
    public void Timestamps_and_utc_times_convert_both_ways(long timestamp, string utc)
    {
        var expected = DateTime.SpecifyKind(DateTime.Parse(utc), DateTimeKind.Utc);

        Assert.Equal(expected, TimerHelper.TimestampToUtc(timestamp));
        Assert.Equal(DateTimeKind.Utc, TimerHelper.TimestampToUtc(timestamp).Kind);
        Assert.Equal(timestamp, TimerHelper.ToTimestamp(expected));
        // A negative timestamp has no unsigned form, so the ulong overload is checked from zero
        // up.
        if (timestamp >= 0)
        {
            Assert.Equal(expected, TimerHelper.TimestampToUtc((ulong)timestamp));
        }
    }

    [Fact]
    public void ToTimestamp_cuts_the_fraction_of_a_millisecond_and_ignores_the_kind()
    {
        // 9,999 ticks are one short of a millisecond: rounding would give 1,001, cutting gives
        // 1,000. Converting the local time to UTC would shift the result by the machine's offset.
        var local = new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Local).AddTicks(9_999);

        Assert.Equal(1_000L, TimerHelper.ToTimestamp(local));
    }

    [Fact]
    public void The_device_countdown_reports_each_real_second_then_zero_and_the_end()
    {
        var device = new FakeTimeProvider(new DateTimeOffset(2026, 3, 14, 12, 0, 0, TimeSpan.Zero));
        using var host = new HeadlessHost(new HeadlessHostOptions { TimeProvider = device });
        var tile = new GameObject("OfferTile").AddComponent<Probe>();
        host.Runtime.Scenes.CreateScene("MenuV3").Add(tile.GameObject);
        var reports = new List<TimeSpan>();
        bool ended = false;

        tile.StartRoutine(TimerHelper.StartTimer(device.GetUtcNow().UtcDateTime.AddSeconds(2.5), reports.Add, () => ended = true, device));
        // Each pass steps first and advances after, so the first report sees the full 2.5 seconds.
        // The deadline falls between two reports, hence -0.5 is reported as it is before the
        // closing zero.
        for (int i = 0; i < 4; i++)
        {
            host.Step();
            device.Advance(TimeSpan.FromSeconds(1));
        }
        host.Step(2);

        Assert.Equal(new[] { 2.5, 1.5, 0.5, -0.5, 0 }, reports.Select(r => r.TotalSeconds));
        Assert.True(ended);
    }

    [Fact]
    public void The_device_countdown_needs_its_callback_at_its_first_step()
    {
        // Creating the routine with a null callback must not throw here; the exception comes only
        // from the first MoveNext.
        var routine = TimerHelper.StartTimer(DateTime.UtcNow.AddSeconds(5), null!);

        Assert.Throws<ArgumentNullException>(() => routine.MoveNext());
    }

    /// <summary>
    /// An empty behaviour that gives the countdown routine an object to run on.
    /// </summary>
    private sealed class Probe : Behaviour
    {
    }

    public static TheoryData<TimeSpan, string, string> BoundaryCases => new()
    {
        // A boundary, the text a second before it and the text at it, from days down to seconds.
        { Span(days: 2), "<b>1</b>d <b>23</b>h ", "<b>2</b>d <b>0</b>h " },
        { Span(days: 1), "<b>23</b>h <b>59</b>m ", "<b>1</b>d <b>0</b>h " },
        { Span(hours: 10), "<b>9</b>h <b>59</b>m ", "<b>10</b>h " },
        { Span(hours: 1), "<b>59</b>m <b>59</b>s", "<b>1</b>h " },
        { Span(minutes: 10), " <b>9</b>m <b>59</b>s", "<b>10</b>m" },
        { Span(minutes: 1), "<b>59</b>s", "<b>1</b>m" },
        { Span(seconds: 10), "<b>9</b>s", "<b>10</b>s" },
        { Span(seconds: 1), "", "<b>1</b>s" },
    };

    [Theory]
    [MemberData(nameof(BoundaryCases))]
    public void Countdown_texts_on_either_side_of_a_boundary_are_the_same_strings_each_tick_without_allocating(
        TimeSpan atBoundary, string before, string after)
    {
        var justBefore = atBoundary - TimeSpan.FromSeconds(1);
        Assert.Equal(before, TimerHelper.FormatTime(justBefore));
        Assert.Equal(after, TimerHelper.FormatTime(atBoundary));

        // The text has been built before counting starts, so the fifty calls must reuse it. The
        // counter covers this thread alone, which keeps tests running in parallel out of the
        // figure.
        var first = TimerHelper.FormatTime(atBoundary);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        string again = "";
        for (int tick = 0; tick < 50; tick++)
        {
            again = TimerHelper.FormatTime(atBoundary);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
        Assert.Same(first, again);
    }
}
