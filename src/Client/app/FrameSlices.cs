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
    public static readonly TimeSpan DefaultShare = TimeSpan.FromMilliseconds(16);

    private readonly EngineRuntime _runtime;
    private readonly TimeSpan _share;
    private long _sliceStarted = Stopwatch.GetTimestamp();

    public FrameSlices(EngineRuntime runtime, TimeSpan? share = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _share = share ?? DefaultShare;
    }

    /// <summary>Waits for the next frame when this slice has had its share; else goes on at once.</summary>
    public async ValueTask PauseIfSpentAsync()
    {
        if (Stopwatch.GetElapsedTime(_sliceStarted) < _share)
        {
            return;
        }
        await _runtime.Frames.NextFrame();
        _sliceStarted = Stopwatch.GetTimestamp();
    }
}
