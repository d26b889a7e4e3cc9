using System.Diagnostics;

namespace Tidecall.Engine.Tasks;

/// <summary>
/// Cuts a long piece of main-thread work into slices of about a frame each: between two of its steps the work lets
/// the next frame be drawn once its share of time has gone since the last one, so that what is on screen (the
/// splash's animation) keeps moving. A slice a little longer than a frame at the game's rate costs no wait of its own.
/// </summary>
public sealed class FrameSlices
{
    /// <summary>The work done between two frames, by default, before the next one is let through.</summary>
    public static readonly TimeSpan FrameShare = TimeSpan.FromMilliseconds(16);

    private readonly FrameScheduler _frames;
    private readonly TimeSpan _share;
    private long _sliceStarted = Stopwatch.GetTimestamp();

    public FrameSlices(FrameScheduler frames, TimeSpan share)
    {
        ArgumentNullException.ThrowIfNull(frames);
        _frames = frames;
        _share = share;
    }

    /// <summary>Waits for the next frame when this slice has had its share, and says so; else goes on at once.</summary>
    public async ValueTask<bool> PauseIfSpentAsync()
    {
        if (Stopwatch.GetElapsedTime(_sliceStarted) < _share)
        {
            return false;
        }
        await _frames.NextFrame();
        _sliceStarted = Stopwatch.GetTimestamp();
        return true;
    }
}
