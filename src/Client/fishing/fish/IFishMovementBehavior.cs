using Tidecall.Engine;

namespace Tidecall.Client.Fishing.Fish;

/// <summary>How the hooked fish swims while reeled and how it is pulled to the boat afterwards.</summary>
public interface IFishMovementBehavior
{
    /// <summary>Takes the waypoints (the direct children of <paramref name="movementPathsRoot"/>) and the tuning for one fish.</summary>
    void Setup(Transform fishTransform, GameObject? movementPathsRoot, FishMovementConfiguration config);

    /// <summary>One reeling step; <paramref name="normalizeHealth"/> is the share of the reel phase still left (1 down to 0).</summary>
    void Update(float normalizeHealth);

    /// <summary>One pull step towards the boat; returns the distance to the pull point measured before the step.</summary>
    float PullingFish(bool fasterInstantCatch);

    /// <summary>Keeps the fish under the lure (its x and z) while the reel button is held before the bite.</summary>
    void AutoPullingFish(Transform? lurePosition);

    /// <summary>Moves on to the next band of waypoints.</summary>
    void SkipFurtherMovementPoints();

    /// <summary>The straight-line distance from the fish to the pull point, taken at set-up.</summary>
    float RemainingDistance();
}
