using System.Collections;
using System.Globalization;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI.Text;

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
        var text = new TextBuilder(stackalloc char[64]);
        text.Bold(span.Days);
        text.Append("d ");
        text.Bold(span.Hours);
        text.Append("h ");
        return text.ToText();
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
        var text = new TextBuilder(stackalloc char[64]);
        if (hours >= 1)
        {
            text.Bold(hours);
            text.Append("h ");
            if (minutes != 0)
            {
                text.Bold(minutes);
                text.Append("m ");
            }
            return text.ToText();
        }
        if (hours != 0)
        {
            return string.Empty;
        }
        if (minutes >= 1)
        {
            if (seconds == 0)
            {
                text.Bold(minutes);
                text.Append("m");
                return text.ToText();
            }
            // Under ten minutes the text begins with a space, as it always has.
            if (minutes <= 9)
            {
                text.Append(" ");
            }
            text.Bold(minutes);
            text.Append("m ");
            text.Bold(seconds);
            text.Append("s");
            return text.ToText();
        }
        if (minutes == 0 && seconds >= 1)
        {
            text.Bold(seconds);
            text.Append("s");
            return text.ToText();
        }
        return string.Empty;
    }

    /// <summary>
    /// The countdown texts met lately on this thread: a countdown ticking every second whose text stays the same
    /// ("6d 20h" for an hour) gets the same string each tick instead of a new one.
    /// </summary>
    [ThreadStatic]
    private static RecentTexts? _recentTexts;

    /// <summary>A countdown text written into a stack buffer, made a string only when not met lately.</summary>
    private ref struct TextBuilder(Span<char> buffer)
    {
        private readonly Span<char> _buffer = buffer;
        private int _length;

        public void Append(string part)
        {
            part.AsSpan().CopyTo(_buffer[_length..]);
            _length += part.Length;
        }

        /// <summary>The number in plain invariant digits between bold tags.</summary>
        public void Bold(int value)
        {
            Append("<b>");
            value.TryFormat(_buffer[_length..], out int written, default, CultureInfo.InvariantCulture);
            _length += written;
            Append("</b>");
        }

        public readonly string ToText() => (_recentTexts ??= new RecentTexts(256)).Get(_buffer[.._length]);
    }
}
