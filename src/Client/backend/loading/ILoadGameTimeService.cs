namespace BackendAPI.Services_Abstraction;

/// <summary>How long the last start-ups took on this device, so that the loading bar can pace itself.</summary>
public interface ILoadGameTimeService
{
    /// <summary>The mean of the recorded load durations in seconds; 0 when none is recorded.</summary>
    Task<float> GetAverageLoadGameTimeAsync();

    /// <summary>Records the duration of the load that ends at the given device time (milliseconds since 1970-01-01 UTC).</summary>
    Task UpdateLoadGameTimeAsync(long currentTimeInMilliseconds);

    /// <summary>Records the given device time (milliseconds since 1970-01-01 UTC) as the start of loading.</summary>
    Task SetStartLoadGameTimeAsync(long currentTimeInMilliseconds);
}
