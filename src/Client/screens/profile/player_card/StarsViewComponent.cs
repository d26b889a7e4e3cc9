using System.Numerics;
using ParticleHelper;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>A fish's lure level as a row of stars: the first n lit for level n.</summary>
public interface IStarsViewComponent : IViewComponent
{
    /// <summary>Lights the star of <paramref name="fishLevel"/> with its animation and a burst; the others stay as they are.</summary>
    void PlayStarsAnimation(int fishLevel);

    /// <summary>Lights the first <paramref name="fishLevel"/> stars at once and hides the rest.</summary>
    void SetStarsInstant(int fishLevel);

    void SetZeroStars();
}

/// <summary>The UI kit animators of one star and how to play them forward.</summary>
public sealed class AnimatorModule
{
    public List<UIAnimator> Animators { get; } = [];

    /// <summary>Plays every animator from its start.</summary>
    public void PlayForward()
    {
        foreach (var animator in Animators)
        {
            animator.Play();
        }
    }
}

/// <summary>One star: the group that shows its icon and its animators.</summary>
public sealed class StarData
{
    public CanvasGroup StarIconCanvasGroup { get; set; } = null!;

    public AnimatorModule AnimatorModule { get; set; } = new();
}

/// <summary>
/// The row of level stars. Lighting one star with <see cref="PlayStarsAnimation"/> touches that star only, so a
/// caller shows the previous level at once first and then animates the new star.
/// </summary>
public class StarsViewComponent : ViewComponent, IStarsViewComponent
{
    internal const float _maxAlpha = 1f, _minAlpha = 0f;

    internal readonly List<StarData> _stars = [];

    internal string _starParticleEffect = "UIParticle-FX_StarImpact";

    public void PlayStarsAnimation(int fishLevel)
    {
        // A level can run past the row (a lure's level above the stars drawn for it): there is no star to light.
        if (fishLevel < 1 || fishLevel > _stars.Count)
        {
            return;
        }
        var star = _stars[fishLevel - 1];
        star.StarIconCanvasGroup.Alpha = _maxAlpha;
        var first = star.AnimatorModule.Animators.FirstOrDefault();
        first?.SetToStart();
        star.AnimatorModule.PlayForward();
        var parent = first?.Transform ?? star.StarIconCanvasGroup.Transform;
        ParticleManager.Instance.InstantiateAndParentParticleEffect(_starParticleEffect, Vector3.Zero, parent, ignoreParentScale: true);
    }

    public void SetStarsInstant(int fishLevel)
    {
        for (int index = 0; index < _stars.Count; index++)
        {
            var star = _stars[index];
            if (index < fishLevel)
            {
                star.StarIconCanvasGroup.Alpha = _maxAlpha;
                star.AnimatorModule.Animators.FirstOrDefault()?.SetToEnd();
            }
            else
            {
                star.StarIconCanvasGroup.Alpha = _minAlpha;
            }
        }
    }

    public void SetZeroStars()
    {
        foreach (var star in _stars)
        {
            star.StarIconCanvasGroup.Alpha = _minAlpha;
        }
    }

    protected override void Initialize()
    {
    }
}
