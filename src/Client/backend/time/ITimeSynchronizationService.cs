namespace BackendAPI.Services_Abstraction;

/// <summary>
/// The game clock on server time, in milliseconds since 1970-01-01 00:00 UTC. It is seeded with the
/// server's time and reads the time of the moment it is read; it tells its subscribers about once a second. The
/// countdowns of the screens read it.
/// </summary>
public interface ITimeSynchronizationService
{
    /// <summary>
    /// Sets the clock to the server's time as of now (a time an answer carried, plus what passed since its request left) and
    /// tells the subscribers at once.
    /// </summary>
    void InitializeTime(long serverTime);

    /// <summary>The server's time now.</summary>
    long CurrentTimeStamp { get; }

    /// <summary>The current time stamp as a UTC date-time.</summary>
    DateTime CurrentDateTimeUtc { get; }

    /// <summary>Called with the new time stamp after every advance; subscribers combine their handler with it.</summary>
    Action<long>? OnTimerTick { get; set; }
}
