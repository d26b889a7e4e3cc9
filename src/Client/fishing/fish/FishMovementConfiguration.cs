namespace Tidecall.Client.Fishing.Fish;

/// <summary>
/// Tuning of the hooked fish's swimming and of the pull to the boat, authored with the scene (the game's
/// values are the content "FishMovementConfiguration"). Speeds are world units per second, turn rates the
/// share of the turn made per second.
/// </summary>
public sealed class FishMovementConfiguration
{
    /// <summary>Forward speed while pulled to the boat.</summary>
    public float PullingSpeed { get; init; }

    /// <summary>Forward speed while pulled with the faster instant catch on.</summary>
    public float FasterPullingSpeed { get; init; }

    /// <summary>Turn rate while pulled.</summary>
    public float PullingRotateSpeed { get; init; }

    /// <summary>Not used by the movement.</summary>
    public float PullingDist { get; init; }

    /// <summary>Turn rate while swimming.</summary>
    public float RotationSpeed { get; init; }

    /// <summary>Within this distance of its waypoint the fish picks a new one.</summary>
    public float DistanceFromPoint { get; init; }

    /// <summary>Speed change per second.</summary>
    public float Accelaration { get; init; }

    /// <summary>Speed approached while far from the waypoint.</summary>
    public float MaxSpeed { get; init; }

    /// <summary>Speed approached near the waypoint.</summary>
    public float MinSpeed { get; init; }

    /// <summary>Closer than this to its waypoint the fish counts as near it.</summary>
    public float DistanceBetweenFishAndPoint { get; init; }

    /// <summary>Share of the reel time, in percent, spent in the far band.</summary>
    public float BorderToMoveInFurtherAreaInPercentage { get; init; }

    /// <summary>Share of the reel time, in percent, spent in the middle band.</summary>
    public float BorderToMoveInMiddleAreaInPercentage { get; init; }

    /// <summary>Share of the reel time, in percent, spent in the near band.</summary>
    public float BorderToMoveInCloserAreaInPercentage { get; init; }

    /// <summary>Chance in percent of a speed change at each new waypoint (one more in a hundred comes on top).</summary>
    public int PercentageToChangeSpeed { get; init; }

    /// <summary>Number of depth bands the span of the waypoints is cut into.</summary>
    public int NumOfAreas { get; init; }

    /// <summary>Starting speeds to choose from.</summary>
    public List<float> MovementSpeeds { get; init; } = new();
}
