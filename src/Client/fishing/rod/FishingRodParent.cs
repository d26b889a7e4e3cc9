using Tidecall.Engine;
using Tidecall.Engine.Animation;

namespace Tidecall.Client.Fishing.Rod;

/// <summary>Shows and hides the whole rod with its wind-up and wind-down animations.</summary>
public sealed class FishingRodParent : Behaviour
{
    public const string WIND_UP = "WindUp";
    public const string WIND_DOWN = "WindDown";
    public const string INSTANT_WIND_DOWN = "InstantWindDown";

    private FishingRodControl? _fishingRodControlSc;

    /// <summary>The animator of the wind-up and wind-down animations.</summary>
    public Animator? ParentAnimator { get; set; }

    protected override void Start()
    {
        _fishingRodControlSc = GameObject.GetComponentInChildren<FishingRodControl>(includeInactive: true);
    }

    /// <summary>Winds the rod up out of view.</summary>
    public void HideFishingRod() => Fire(WIND_UP, WIND_DOWN, INSTANT_WIND_DOWN);

    /// <summary>Winds the rod down into view.</summary>
    public void ShowFishingRod() => Fire(WIND_DOWN, WIND_UP, INSTANT_WIND_DOWN);

    /// <summary>Puts the rod in view at once.</summary>
    public void ShowFishingRodInstant() => Fire(INSTANT_WIND_DOWN, WIND_DOWN, WIND_UP);

    /// <summary>Animation event at the end of a show or hide animation: the rod's animator takes over again.</summary>
    public void FishingRodShowOrHideEndedAnimEvent() => _fishingRodControlSc?.FishingRodShowOrHideAnimationEnded();

    private void Fire(string trigger, string other, string another)
    {
        if (ParentAnimator == null)
        {
            return;
        }
        ParentAnimator.ResetTrigger(other);
        ParentAnimator.ResetTrigger(another);
        ParentAnimator.SetTrigger(trigger);
    }
}
