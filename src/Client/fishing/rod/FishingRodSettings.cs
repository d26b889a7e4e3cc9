using Tidecall.Engine.Animation;

namespace Tidecall.Client.Fishing.Rod;

/// <summary>
/// Tuning of the rod rig, authored with the scene (the game's values are the content "FishingRodSettings"):
/// the slow motion around the landing, the lean curve, the reel's pull speed, the lure's speed before the
/// bite and the smoothing of the fish's place in the play area. Left unset, the slow motion keeps full speed.
/// </summary>
public sealed class FishingRodSettings
{
    /// <summary>Content name of the rod rig's tuning.</summary>
    public const string ContentName = "FishingRodSettings";

    /// <summary>Time scale during the slow motion.</summary>
    public float SlowMotionTimeScaleSpeed { get; init; } = 1f;

    /// <summary>Time-scale change per (scaled) second while slowing down or speeding up.</summary>
    public float TimeScaleLerpSpeed { get; init; } = 1f;

    /// <summary>Lean angle (degrees before the 1.2 factor) by the fish's side of the play area plus 1 (0 left edge, 1 centre, 2 right edge).</summary>
    public AnimationCurve LeftRightAngle { get; init; } = new();

    /// <summary>Reel speed while the fish is pulled in.</summary>
    public float ReelPullSpeed { get; init; }

    /// <summary>Lure speed through the water before the bite, units per second.</summary>
    public float LureFastSpeed { get; init; }

    /// <summary>Smoothing time of the fish's place in the play area, seconds.</summary>
    public float AreaSmoothVelocity { get; init; }
}
