using System.Numerics;
using Tidecall.Engine.Animation;

namespace Tidecall.Engine.UIKit;

/// <summary>The side a container slides to when it hides (and from when it shows).</summary>
public enum SlideDirection
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>
/// How a container shows or hides: any mix of a fade, a slide and a scale, over a duration with an easing.
/// The values name the hidden side: a show animates from them to the container's rest pose, a hide to them.
/// Presets are plain settings: copy one into another with <see cref="CopyFrom"/>.
/// </summary>
public sealed class UIAnimationPreset
{
    public bool Fade { get; set; }

    /// <summary>The alpha at the hidden side.</summary>
    public float FadeAlpha { get; set; }

    public bool Slide { get; set; }

    public SlideDirection Direction { get; set; } = SlideDirection.Bottom;

    /// <summary>How far the container slides; 0 slides it by its own size, off its rest place.</summary>
    public float SlideDistance { get; set; }

    public bool Scale { get; set; }

    /// <summary>The scale at the hidden side, relative to the rest scale.</summary>
    public Vector3 HiddenScale { get; set; } = Vector3.Zero;

    public float Duration { get; set; } = 0.25f;

    public float StartDelay { get; set; }

    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>A fade to or from transparent.</summary>
    public static UIAnimationPreset FadeOf(float duration, Ease ease = Ease.OutQuad) =>
        new() { Fade = true, FadeAlpha = 0f, Duration = duration, Ease = ease };

    /// <summary>A slide off or in from one side.</summary>
    public static UIAnimationPreset SlideOf(SlideDirection direction, float duration, Ease ease = Ease.OutQuad,
        float distance = 0f) =>
        new() { Slide = true, Direction = direction, SlideDistance = distance, Duration = duration, Ease = ease };

    /// <summary>A scale to or from <paramref name="hiddenScale"/>.</summary>
    public static UIAnimationPreset ScaleOf(float hiddenScale, float duration, Ease ease = Ease.OutBack) =>
        new() { Scale = true, HiddenScale = new Vector3(hiddenScale, hiddenScale, 1f), Duration = duration, Ease = ease };

    public UIAnimationPreset Clone()
    {
        var copy = new UIAnimationPreset();
        copy.CopyFrom(this);
        return copy;
    }

    /// <summary>Takes every setting of <paramref name="other"/>.</summary>
    public void CopyFrom(UIAnimationPreset other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Fade = other.Fade;
        FadeAlpha = other.FadeAlpha;
        Slide = other.Slide;
        Direction = other.Direction;
        SlideDistance = other.SlideDistance;
        Scale = other.Scale;
        HiddenScale = other.HiddenScale;
        Duration = other.Duration;
        StartDelay = other.StartDelay;
        Ease = other.Ease;
    }

    /// <summary>The offset from the rest position at the hidden side, for a rectangle of <paramref name="size"/>.</summary>
    internal Vector2 HiddenOffset(Vector2 size)
    {
        if (!Slide)
        {
            return Vector2.Zero;
        }
        return Direction switch
        {
            SlideDirection.Left => new Vector2(-(SlideDistance > 0f ? SlideDistance : size.X), 0f),
            SlideDirection.Right => new Vector2(SlideDistance > 0f ? SlideDistance : size.X, 0f),
            SlideDirection.Top => new Vector2(0f, SlideDistance > 0f ? SlideDistance : size.Y),
            _ => new Vector2(0f, -(SlideDistance > 0f ? SlideDistance : size.Y)),
        };
    }
}
