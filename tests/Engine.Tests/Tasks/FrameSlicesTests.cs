/*
 * Checks when FrameSlices makes work wait for a new frame, recording for each call whether it
 * paused and how many frames had passed since the start.
 */
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Tasks;

namespace Tidecall.Engine.Tests.Tasks;

public sealed class FrameSlicesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_spent_slice_waits_for_the_next_frame_and_work_that_waited_elsewhere_starts_a_new_slice_in_its_frame()
    {
        var frames = _host.Runtime.Frames;
        var steps = new List<(bool Paused, int Frame)>();
        _host.Run(async () =>
        {
            // A zero budget is spent at once, so the first call pauses into frame 1. The delay
            // moves on to frame 4, where a new slice begins and the call returns false; the next
            // call finds that slice spent and pauses into frame 5.
            var slices = new FrameSlices(frames, TimeSpan.Zero);
            int started = _host.Runtime.Time.FrameCount;
            steps.Add((await slices.PauseIfSpentAsync(), _host.Runtime.Time.FrameCount - started));
            await frames.DelayFrames(3);
            steps.Add((await slices.PauseIfSpentAsync(), _host.Runtime.Time.FrameCount - started));
            steps.Add((await slices.PauseIfSpentAsync(), _host.Runtime.Time.FrameCount - started));
        });

        Assert.Equal([(true, 1), (false, 4), (true, 5)], steps);
    }
}
