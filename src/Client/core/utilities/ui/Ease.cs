using Tidecall.Engine.Animation;

namespace Kavel.Utilities.UI;

/// <summary>Easing functions of the value tweens: progress 0..1 to eased progress.</summary>
public static class Ease
{
    public static float Linear(float t) => t;

    public static float EaseInQuad(float t) => t * t;

    public static float EaseOutQuad(float t) => (2f - t) * t;

    public static float EaseInOutQuad(float t) => Easing.Evaluate(Tidecall.Engine.Animation.Ease.InOutQuad, t);
}
