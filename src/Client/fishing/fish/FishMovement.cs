/*
 * Drives the spawned fish through the reel and the pull, leaving the path itself to the movement
 * behaviour and keeping the heading and progress flags here. Setup must run for each fish first,
 * because it hands the behaviour the transform, waypoints and configuration. FishController then
 * calls Update while reeling and PullingFish while landing; each returns true when its phase is
 * done.
 */
using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.Mathematics;

namespace Tidecall.Client.Fishing.Fish;

/// <summary>The controller's movement sub-state: hands the swimming and the pull to the movement behaviour.</summary>
public sealed class FishMovement : FishControllerState
{
    private readonly FishMovementData _fishData;
    private readonly IFishMovementBehavior _movementBehavior;
    private readonly EngineRuntime _runtime;
    private GameObject? _spawnedFish;
    private Animator? _fishAnimator;
    private bool _isMoving;
    private bool _isPulling;
    private readonly float _animatorSpeed = 1f;
    private Vector3 _previousPos = Vector3.Zero;
    private Vector3 _currentDirection;

    public FishMovement(FishMovementData fishData, EngineRuntime runtime)
    {
        _fishData = fishData ?? throw new ArgumentNullException(nameof(fishData));
        _movementBehavior = fishData.MovementBehavior;
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
    }

    public override Vector3 Direction => _currentDirection;

    public bool IsMoving => _isMoving;

    public bool IsPulling => _isPulling;

    /// <summary>The fish's animator, or none when its template has none.</summary>
    public Animator? FishAnimator => _fishAnimator;

    public override void Setup(GameObject fish)
    {
        ArgumentNullException.ThrowIfNull(fish);
        _spawnedFish = fish;
        _fishAnimator = fish.GetComponentInChildren<Animator>(includeInactive: true);
        if (_fishAnimator != null)
        {
            _fishAnimator.Speed = _animatorSpeed;
        }
        // The configuration is optional until a fish is spawned; a missing one stops the spawn
        // here, before the behaviour is set up.
        var config = _fishData.FishMovementConfiguration
                     ?? throw new InvalidOperationException("The fish controller has no fish movement configuration.");
        _movementBehavior.Setup(fish.Transform, _fishData.MovementPathsRoot, config);
        _isMoving = true;
        _isPulling = true;
    }

    public override bool Update(float elapsedTime, float normalizeHealth)
    {
        // The controller passes the share of the reel phase left: 6 seconds into 15 gives 0.6 and
        // the fish swims on, while 15 gives 0, which skips the behaviour and reports done.
        _isMoving = normalizeHealth > 0f;
        if (_isMoving)
        {
            _movementBehavior.Update(normalizeHealth);
        }
        if (_spawnedFish != null)
        {
            var position = _spawnedFish.Transform.Position;
            // A previous position at the origin counts as not recorded, so the heading is left
            // alone and only the position is stored. The limit is squared: 1e-10 means 0.00001
            // units.
            if (Vector3.DistanceSquared(_previousPos, Vector3.Zero) >= 1e-10f)
            {
                _currentDirection = EngineMath.DirectionTo(_previousPos, position);
            }
            _previousPos = position;
        }
        return !_isMoving;
    }

    public override bool PullingFish(bool fasterCatch)
    {
        float distance = _movementBehavior.PullingFish(fasterCatch);
        // Arrival is a remaining distance of 1 or less: 1.2 keeps pulling, 1.0 ends it.
        _isPulling = distance > 1f;
        return !_isPulling;
    }

    public override void AutoPullingFish(Transform? lurePosition) => _movementBehavior.AutoPullingFish(lurePosition);

    public override void SkipFurtherMovementPoints() => _movementBehavior.SkipFurtherMovementPoints();

    public override float GetRemainingDistance() => _movementBehavior.RemainingDistance();

    public override void FollowHook(float speed)
    {
        if (_spawnedFish == null || _fishData.FishingLure == null)
        {
            return;
        }
        var fish = _spawnedFish.Transform;
        // Speed is per second and the step stops at the lure: speed 3 in a 0.02-second frame moves
        // at most 0.06 units.
        fish.Position = EngineMath.MoveTowards(fish.Position, _fishData.FishingLure.Position, speed * _runtime.Time.DeltaTime);
    }
}
