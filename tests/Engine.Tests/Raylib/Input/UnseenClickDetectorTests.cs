/*
 * Checks the detector that compares polled button state with raw button events and reports a click
 * only when polling missed it. Each table row feeds one detector a run of frames and lists the
 * expected answer for each frame.
 */
using Tidecall.Engine.Raylib.Input;

namespace Tidecall.Engine.Tests.Raylib.Input;

public sealed class UnseenClickDetectorTests
{
    /// <summary>
    /// Raw holds the button events heard in that frame, in order: true for a press, false for a
    /// release.
    /// </summary>
    public readonly record struct Frame(bool Down, bool Pressed, bool Released, bool[] Raw, bool OnWindow = true);

    private static Frame Up(params bool[] raw) => new(false, false, false, raw);

    private const bool P = true, R = false;

    /// <summary>
    /// Raw events may trail the polled state by a frame, so a late pair must not count as a second
    /// click.
    /// </summary>
    public static TheoryData<string, Frame[], bool[]> Frames => new()
    {
        // A press and its release within one poll: the polled state saw nothing.
        { "instant click", [Up(P, R)], [true] },
        { "raw events a frame late", [Up(), Up(P, R)], [false, true] },
        { "press and release heard in two frames", [Up(P), Up(R)], [false, true] },
        // The polled state saw the press and the release; raw events on time or late change nothing.
        { "slow click, raw on time", [new(true, true, false, [P]), new(false, false, true, [R])], [false, false] },
        { "slow click, raw late", [new(true, true, false, []), new(true, false, false, [P]), new(false, false, true, []), Up(R)],
            [false, false, false, false] },
        { "short click seen in two polls, raw late", [new(true, true, false, []), new(false, false, true, [P]), Up(R)],
            [false, false, false] },
        { "press outside the window", [new(false, false, false, [P], OnWindow: false), Up(R)], [false, false] },
        { "a lone release", [Up(R)], [false] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Only_a_press_and_release_the_polled_state_missed_is_a_click(string name, Frame[] frames, bool[] clicks)
    {
        var detector = new UnseenClickDetector();
        // The detector carries state from frame to frame, so ToArray runs the updates once, in
        // order.
        var seen = frames.Select(f => detector.Update(f.Down, f.Pressed, f.Released, f.OnWindow, f.Raw)).ToArray();
        Assert.True(clicks.SequenceEqual(seen), $"{name}: expected {string.Join(",", clicks)}, got {string.Join(",", seen)}");
    }
}
