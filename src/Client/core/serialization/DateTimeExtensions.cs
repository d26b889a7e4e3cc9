namespace Kavel.Extensions;

/// <summary>Conversions between date-times and time stamps counted from 1970-01-01 UTC.</summary>
public static class DateTimeExtensions
{
    /// <summary>The UTC date-time that many seconds after the epoch.</summary>
    public static DateTime UnixTimeStampToDateTime(double seconds) => DateTime.UnixEpoch.AddSeconds(seconds);

    /// <summary>The UTC date-time that many milliseconds after the epoch.</summary>
    public static DateTime JavaTimeStampToDateTime(double milliseconds) => DateTime.UnixEpoch.AddMilliseconds(milliseconds);

    /// <summary>Milliseconds since the epoch; a date-time not marked as UTC is taken as the device's local time.</summary>
    public static long ToUnixTimeMilliseconds(this DateTime dateTime)
    {
        var utc = dateTime.Kind == DateTimeKind.Utc ? dateTime : dateTime.ToUniversalTime();
        return new DateTimeOffset(utc).ToUnixTimeMilliseconds();
    }
}
