using System.Collections;
using System.Globalization;
using Tidecall.Engine.Tasks;

namespace Assets.Scripts.Helpers.Timers;

/// <summary>
/// The device-clock countdown of the offer and free-pack tiles, conversions between UTC date-times and millisecond
/// timestamps, the next midnight, and the two rich-text forms of a time span that every timer label shows.
/// </summary>
public static class TimerHelper
{
    /// <summary>
    /// A routine for the engine: reports the time left until <paramref name="endDate"/> on the device clock once a
    /// real-time second, then zero, then calls <paramref name="onEndedCallback"/>.
    /// </summary>
    public static IEnumerator StartTimer(DateTime endDate, Action<TimeSpan> remainTimeCallback, Action? onEndedCallback = null,
        TimeProvider? deviceClock = null)
    {
        ArgumentNullException.ThrowIfNull(remainTimeCallback);
        var clock = deviceClock ?? TimeProvider.System;
        var second = new WaitForSecondsRealtime(1f);
        var remaining = endDate - clock.GetUtcNow().UtcDateTime;
        while (remaining > TimeSpan.Zero)
        {
            remaining = endDate - clock.GetUtcNow().UtcDateTime;
            remainTimeCallback(remaining);
            yield return second;
        }
        remainTimeCallback(TimeSpan.Zero);
        onEndedCallback?.Invoke();
    }

    /// <summary>The UTC date-time <paramref name="timestamp"/> milliseconds after 1970-01-01 00:00 UTC.</summary>
    public static DateTime TimestampToUtc(long timestamp) => DateTimeOffset.FromUnixTimeMilliseconds(timestamp).UtcDateTime;

    public static DateTime TimestampToUtc(ulong timestamp) =>
        TimestampToUtc(timestamp > long.MaxValue
            ? throw new ArgumentOutOfRangeException(nameof(timestamp), timestamp, "The timestamp is past the last representable date.")
            : (long)timestamp);

    /// <summary>Milliseconds from 1970-01-01 00:00 UTC, the fraction cut off; the clock reading is taken as UTC whatever its kind.</summary>
    public static long ToTimestamp(DateTime dateTime) => (dateTime.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>The start of the day after <paramref name="dateTime"/>, as UTC.</summary>
    public static DateTime GetDateMidnight(DateTime dateTime) => DateTime.SpecifyKind(dateTime.Date.AddDays(1), DateTimeKind.Utc);

    /// <summary>The start of the day after <paramref name="dateTimeOffset"/>, keeping the offset of the shifted value.</summary>
    public static DateTimeOffset GetDateMidnight(DateTimeOffset dateTimeOffset)
    {
        var shifted = dateTimeOffset.AddDays(1);
        return new DateTimeOffset(shifted.Date, shifted.Offset);
    }

    /// <summary>Days and hours ("<b>1</b>d <b>0</b>h ") from a day on; under a day, <see cref="FormatTimeHours"/>.</summary>
    public static string FormatTime(TimeSpan span)
    {
        if (span.Days < 1)
        {
            return FormatTimeHours(span);
        }
        string format = "<b>{0:D1}</b>d " + (span.Hours > 9 ? "<b>{1:D2}</b>h " : "<b>{1:D1}</b>h ");
        return Format(format, span.Days, span.Hours);
    }

    /// <summary>
    /// Hours and minutes, minutes and seconds, or seconds, in bold; empty under one second. A span of a day or more
    /// shows all its hours.
    /// </summary>
    public static string FormatTimeHours(TimeSpan span)
    {
        int hours = span.Days > 0 ? (int)span.TotalHours : span.Hours;
        int minutes = span.Minutes;
        int seconds = span.Seconds;
        if (hours >= 1)
        {
            string hourPart = hours > 9 ? "<b>{0:D2}</b>h " : "<b>{0:D1}</b>h ";
            return minutes != 0
                ? Format(hourPart + (minutes > 9 ? "<b>{1:D2}</b>m " : "<b>{1:D1}</b>m "), hours, minutes)
                : Format(hourPart, hours);
        }
        if (hours != 0)
        {
            return string.Empty;
        }
        if (minutes >= 1)
        {
            return seconds != 0
                ? Format((minutes > 9 ? "<b>{0:D2}</b>m" : " <b>{0:D1}</b>m") + (seconds > 9 ? " <b>{1:D2}</b>s" : " <b>{1:D1}</b>s"),
                    minutes, seconds)
                : Format(minutes > 9 ? "<b>{0:D2}</b>m" : "<b>{0:D1}</b>m", minutes);
        }
        if (minutes == 0 && seconds >= 1)
        {
            return Format(seconds > 9 ? "<b>{0:D2}</b>s" : "<b>{0:D1}</b>s", seconds);
        }
        return string.Empty;
    }

    private static string Format(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);
}
