using System.Numerics;
using Tidecall.Engine;

namespace Tidecall.Client.Fishing.Fish;

/// <summary>A sub-state of the fish controller that drives the spawned fish.</summary>
public abstract class FishControllerState
{
    /// <summary>One reeling step; true when the sub-state is done.</summary>
    public abstract bool Update(float elapsedTime, float normalizeHealth);

    /// <summary>One pull step; true when the fish has arrived at the boat.</summary>
    public abstract bool PullingFish(bool fasterCatch);

    public abstract void AutoPullingFish(Transform? lurePosition);

    public abstract void SkipFurtherMovementPoints();

    public abstract void Setup(GameObject fish);

    public virtual void FollowHook(float speed)
    {
    }

    /// <summary>The fish's heading of the last step.</summary>
    public virtual Vector3 Direction => Vector3.Zero;

    public virtual void PlayEffect(object settings)
    {
    }

    public virtual void SetAnimation()
    {
    }

    public abstract float GetRemainingDistance();
}
