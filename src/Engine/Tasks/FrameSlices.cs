using System.Diagnostics;

namespace Tidecall.Engine.Tasks;

/// <summary>
/// Cuts a long piece of main-thread work into slices of about a frame each: between two of its steps the work lets
/// the next frame be drawn once its share of time has gone since the last one, so that what is on screen (the
/// splash's animation) keeps moving. A slice a little longer than a frame at the game's rate costs no wait of its own.
/// Work that waited for something else meanwhile (an answer, say) and so resumes in a later frame starts a new slice
/// there: the time it spent waiting is not counted as work. What other posted work took in the same frame is, so a
/// slice that begins in a frame already full ends at once.
/// </summary>
public sealed class FrameSlices
{
    /// <summary>The work done between two frames, by default, before the next one is let through.</summary>
    public static readonly TimeSpan FrameShare = TimeSpan.FromMilliseconds(16);

    private readonly FrameScheduler _frames;
    private readonly TimeSpan _share;
    private long _sliceStarted = Stopwatch.GetTimestamp();
    private int _sliceFrame;

    public FrameSlices(FrameScheduler frames, TimeSpan share)
    {
        ArgumentNullException.ThrowIfNull(frames);
        _frames = frames;
        _share = share;
        _sliceFrame = frames.FrameCount;
    }

    /// <summary>Waits for the next frame when this slice has had its share, and says so; else goes on at once.</summary>
    public async ValueTask<bool> PauseIfSpentAsync()
    {
        if (_frames.FrameCount != _sliceFrame)
        {
            StartSlice();
            return false;
        }
        if (Stopwatch.GetElapsedTime(_sliceStarted) < _share && _frames.PostedWorkThisFrame < _share)
        {
            return false;
        }
        await _frames.NextFrame();
        StartSlice();
        return true;
    }

    private void StartSlice()
    {
        _sliceStarted = Stopwatch.GetTimestamp();
        _sliceFrame = _frames.FrameCount;
    }
}
