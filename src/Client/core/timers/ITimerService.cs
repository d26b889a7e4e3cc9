namespace TidecallClient.Services;

/// <summary>Makes countdowns on server time that change on whole multiples of their period from the server's midnight.</summary>
public interface ITimerService
{
    /// <summary>
    /// A stopped countdown to <paramref name="endDate"/> (UTC) ticking every <paramref name="updateFrequency"/>
    /// (one second when none is given).
    /// </summary>
    ICountdownTimer CreateCountdown(DateTime endDate, TimeSpan? updateFrequency = null, Action<TimeSpan>? updateCallback = null,
        Action? finishedCallback = null);
}

/// <summary>A countdown that reports the time left on each tick and once more, with zero, at its end.</summary>
public interface ICountdownTimer : IDisposable
{
    TimeSpan RemainingTime { get; }

    bool IsCompleted { get; }

    bool IsRunning { get; }

    void Start();

    void Stop();
}
