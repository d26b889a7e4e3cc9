using System.Diagnostics;
using Tidecall.Engine;

namespace Tidecall.Client.App;

/// <summary>
/// Cuts a long piece of main-thread work into slices of about a frame each: between two of its steps the work lets
/// the next frame be drawn once a frame's share of time has gone since the last one, so that what is on screen (the
/// splash's animation) keeps moving. A slice a little longer than a frame at the game's rate costs no wait of its own.
/// </summary>
public sealed class FrameSlices
{
    /// <summary>The work done between two frames before the next one is let through.</summary>
    private static readonly TimeSpan Share = TimeSpan.FromMilliseconds(16);

    private readonly EngineRuntime _runtime;
    private long _sliceStarted = Stopwatch.GetTimestamp();

    public FrameSlices(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
    }

    /// <summary>Waits for the next frame when this slice has had its share; else goes on at once.</summary>
    public async ValueTask PauseIfSpentAsync()
    {
        if (Stopwatch.GetElapsedTime(_sliceStarted) < Share)
        {
            return;
        }
        await _runtime.Frames.NextFrame();
        _sliceStarted = Stopwatch.GetTimestamp();
    }
}
