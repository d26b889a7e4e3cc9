using System.Text;

namespace UI.MVVM.Gameplay.SubViews;

/// <summary>
/// The per-frame arithmetic of the duel heads-up display: the remaining time as "m:ss" in a reused text builder,
/// and one step of the points bar towards its target. Neither allocates.
/// </summary>
public static class DuelHudFrame
{
    /// <summary>Below this distance the bar takes its target at once.</summary>
    public const float SnapDistance = 0.1f;

    /// <summary>The share of the distance covered per second of frame time, up to the whole distance.</summary>
    public const float Speed = 3f;

    /// <summary>
    /// Writes the remaining time into <paramref name="text"/>: "0:00" below one millisecond, else the minutes
    /// part of the time span (hours are not shown), ":" and the seconds with two digits.
    /// </summary>
    public static void WriteRemainingTime(StringBuilder text, long remainingMilliseconds)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.Clear();
        if (remainingMilliseconds < 1)
        {
            text.Append("0:00");
            return;
        }
        var remaining = TimeSpan.FromMilliseconds(remainingMilliseconds);
        text.Append(remaining.Minutes).Append(':');
        if (remaining.Seconds < 10)
        {
            text.Append('0');
        }
        text.Append(remaining.Seconds);
    }

    /// <summary>
    /// One frame of the bar: the target itself when it is nearer than <see cref="SnapDistance"/> (then
    /// <paramref name="arrived"/>), else a step of (target - value) x clamp(frame time x 3, 0, 1).
    /// </summary>
    public static float StepBar(float value, float target, float deltaSeconds, out bool arrived)
    {
        float distance = target - value;
        arrived = MathF.Abs(distance) < SnapDistance;
        return arrived ? target : value + distance * Math.Clamp(deltaSeconds * Speed, 0f, 1f);
    }
}
