using System.Globalization;
using Tidecall.Engine;
using Tidecall.Engine.UI;

namespace KavelUtility;

/// <summary>A frames-per-second counter: each frame its label shows the whole frames a second of the last frame's real duration.</summary>
public sealed class FPSDisplay : Behaviour
{
    public TextLabel? DisplayText { get; set; }

    protected override void Update()
    {
        // Real time, so the count stays true while the game runs in slow motion.
        float frameSeconds = Time.UnscaledDeltaTime;
        if (DisplayText == null || frameSeconds <= 0f)
        {
            return;
        }
        DisplayText.Text = FramesPerSecond(frameSeconds);
    }

    /// <summary>"50 FPS" for a frame of 1/50 s: the integer part of 1 / <paramref name="frameSeconds"/>.</summary>
    /// <remarks>
    /// A frame time is a float, and 1/60 s as a float is a hair longer than 1/60 s: the tolerance keeps such a
    /// frame from counting as 59.
    /// </remarks>
    public static string FramesPerSecond(float frameSeconds) =>
        ((int)(1.0 / frameSeconds + 1e-4)).ToString(CultureInfo.InvariantCulture) + " FPS";
}
