namespace Tidecall.Engine;

/// <summary>Frame timing of one engine runtime.</summary>
public sealed class Time
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of the current frame, ignoring <see cref="TimeScale"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since start-up, in seconds.</summary>
    public double GameTime { get; private set; }

    /// <summary>Unscaled game time since start-up, in seconds.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Number of frames begun since start-up (the first frame is 1).</summary>
    public int FrameCount { get; private set; }

    /// <summary>Wall-clock seconds since start-up, read from the runtime's time provider.</summary>
    public double RealtimeSinceStartup => _realtime();

    /// <summary>Multiplier applied to game time; 0 freezes scaled time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale can not be negative.");
            }
            _timeScale = value;
        }
    }

    private readonly Func<double> _realtime;

    internal Time(Func<double> realtime)
    {
        _realtime = realtime;
    }

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta))
        {
            unscaledDelta = 0f;
        }
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        GameTime += DeltaTime;
    }
}
