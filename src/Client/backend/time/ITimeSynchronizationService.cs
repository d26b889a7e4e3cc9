namespace BackendAPI.Services_Abstraction;

/// <summary>The game clock: the server's time, seeded at start-up and advanced by the device's elapsed time.</summary>
public interface ITimeSynchronizationService
{
    /// <summary>The current server time as a UTC date-time.</summary>
    DateTime CurrentDateTimeUtc { get; }
}
