using Tidecall.Engine;

namespace Tidecall.Client.Fishing.Fish;

/// <summary>What the controller's movement sub-state needs to swim the fish.</summary>
public sealed record FishMovementData(
    Transform? FishingLure,
    IFishMovementBehavior MovementBehavior,
    float InitialFishDepth,
    float InitialOffset,
    GameObject? MovementPathsRoot,
    FishMovementConfiguration? FishMovementConfiguration);
