using Tidecall.Engine;
using Tidecall.Engine.Animation;

namespace Tidecall.Client.Fishing.Rod;

/// <summary>Drives the reel's animator: its spin speed, the cast and the reeling flags.</summary>
public sealed class ReelControl : Behaviour
{
    private const float _pullAngleInvertedMulitplyFactor = 1.6f;

    /// <summary>The reel's animator.</summary>
    public Animator? ReelAnimator { get; set; }

    /// <summary>Reel speed while the fish is pulled in.</summary>
    public float ReelPullSpeed { get; set; }

    /// <summary>"ReelSpeed" = <paramref name="pullAngle"/>² × 1.6.</summary>
    public void UpdateReelSpeedFixed(float pullAngle) =>
        ReelAnimator?.SetFloat("ReelSpeed", pullAngle * pullAngle * _pullAngleInvertedMulitplyFactor);

    /// <summary>"ReelSpeed" = (1 − |<paramref name="pullAngle"/>|)² × 1.6.</summary>
    public void UpdateReelSpeed(float pullAngle)
    {
        float inverted = 1f - MathF.Abs(pullAngle);
        ReelAnimator?.SetFloat("ReelSpeed", inverted * inverted * _pullAngleInvertedMulitplyFactor);
    }

    public void StartReel() => ReelAnimator?.SetBool("FishingReel", true);

    public void Cast() => ReelAnimator?.SetBool("Cast", true);

    public void ResetReel()
    {
        ReelAnimator?.SetBool("Cast", false);
        ReelAnimator?.SetBool("FishingReel", false);
    }
}
