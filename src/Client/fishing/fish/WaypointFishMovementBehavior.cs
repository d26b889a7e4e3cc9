/*
 * Steers one hooked fish through reeling and then pulling, on state that Setup resets for each
 * fish. Setup must run first: it measures the waypoints from the camera, derives the reel borders
 * and the band spacing, and draws a first speed and target. While reeling, Update compares the
 * remaining share with the current border, advances the band once it is reached, and moves the
 * fish through Step. PullingFish shares Step but heads for the fixed pull point and ignores
 * waypoints and bands. ChooseNewPoint supplies the targets for Setup, Update and
 * SkipFurtherMovementPoints.
 */
using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Mathematics;

namespace Tidecall.Client.Fishing.Fish;

/// <summary>
/// The hooked fish swims between the waypoints of the scene, nearer the boat band by band as the reel
/// phase runs out, always forward along its own heading while it turns towards its target, so it travels
/// in curves. After the reel phase it is pulled to a fixed point by the boat. Only the |z| of a waypoint
/// decides its band. Main thread only.
/// </summary>
public sealed class WaypointFishMovementBehavior : IFishMovementBehavior
{
    /// <summary>Bands of waypoints, far to near; the fish only ever moves forwards through them.</summary>
    public enum DistanceForFishToMove
    {
        FURTHER = 0,
        MIDDLE = 1,
        CLOSER = 2,
    }

    /// <summary>
    /// Pulling stops within this distance of the pull point, so the fish comes to rest near it
    /// rather than on it.
    /// </summary>
    private const float _distanceToCheckPulling = 1.0f;
    /// <summary>
    /// A depth, so PullingFish negates it and puts the fish at y = -0.2.
    /// </summary>
    private const float _pullPosY = 0.2f;
    private const float _maxBorder = 1.0f;
    private const float _maxPercent = 100f;

    private readonly EngineRuntime _runtime;
    private readonly Vector3 _pointToPullFishTo = new(-0.15f, -0.1f, -5.8f);
    private readonly List<Transform> _pointsToMove = new();
    private readonly List<Transform> _furtherPoints = new();
    private readonly List<Transform> _middlePoints = new();
    private readonly List<Transform> _closerPoints = new();

    private Vector3 _newPoint;
    private Vector3 _cameraPosition;
    /// <summary>
    /// Drawn from MovementSpeeds, then moved towards MaxSpeed or MinSpeed by each Update until the
    /// next draw.
    /// </summary>
    private float _movementSpeed;
    /// <summary>
    /// The |z| of the waypoint furthest from the camera; with _startZpos, its counterpart for the
    /// closest one, it fixes the band limits.
    /// </summary>
    private float _endZPos;
    private float _startZpos;
    private float _distanceBetweenAreaas;
    private float _borderToMoveInFurtherArea;
    private float _borderToMoveInMiddleArea;
    private float _borderToMoveInCloserArea;
    private float _borderToCheck;
    private int _lastIndexForMovementSpeed;
    /// <summary>
    /// Index of the current band, cast to the enum. It can grow past CLOSER, and for such a value
    /// ChooseNewPoint keeps the list already in use.
    /// </summary>
    private int _typeOfDistanceToMoveOrder;
    private Transform? _fishTransform;
    private Transform? _closestPoint;
    private Transform? _furthestPoint;
    /// <summary>
    /// Refers to one of the three band lists, not to a copy, so each new sort refills it as well.
    /// </summary>
    private List<Transform> _pointsToMoveOnTime;
    private FishMovementConfiguration? _config;
    private DistanceForFishToMove _distanceForFishToMove;
    private float _remainingDistance;

    /// <param name="runtime">Gives the frame time, the shared random generator and the main camera.</param>
    public WaypointFishMovementBehavior(EngineRuntime runtime)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _pointsToMoveOnTime = _furtherPoints;
    }

    /// <summary>The band the fish swims in now; past <see cref="DistanceForFishToMove.CLOSER"/> the near band stays in use.</summary>
    public DistanceForFishToMove CurrentBand => _distanceForFishToMove;

    /// <summary>The normalised reel time at or below which the fish moves on to the next band.</summary>
    public float BorderToCheck => _borderToCheck;

    /// <summary>The point the fish swims towards.</summary>
    public Vector3 Target => _newPoint;

    public float MovementSpeed => _movementSpeed;

    /// <summary>Spacing of the bands along |z|.</summary>
    public float DistanceBetweenAreas => _distanceBetweenAreaas;

    /// <summary>The waypoints of the near, middle and far bands as last sorted.</summary>
    public IReadOnlyList<Transform> CloserPoints => _closerPoints;

    public IReadOnlyList<Transform> MiddlePoints => _middlePoints;

    public IReadOnlyList<Transform> FurtherPoints => _furtherPoints;

    /// <summary>The far, middle and near borders of the normalised reel time.</summary>
    public (float Further, float Middle, float Closer) Borders =>
        (_borderToMoveInFurtherArea, _borderToMoveInMiddleArea, _borderToMoveInCloserArea);

    /// <summary>The point by the boat the fish is pulled to.</summary>
    public Vector3 PointToPullFishTo => _pointToPullFishTo;

    private float DeltaTime => _runtime.Time.DeltaTime;

    public void Setup(Transform fishTransform, GameObject? movementPathsRoot, FishMovementConfiguration config)
    {
        // The list is reused, so the previous fish's waypoints must go first. Without a root it
        // stays empty and SetupParameters throws.
        _pointsToMove.Clear();
        if (movementPathsRoot != null)
        {
            _pointsToMove.AddRange(movementPathsRoot.Transform.Children);
        }
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _fishTransform = fishTransform;
        // Runs after _config and _fishTransform are assigned, because it ends in ChooseNewPoint,
        // which reads both.
        SetupParameters();
        _remainingDistance = Vector3.Distance(_pointToPullFishTo, _fishTransform.Position);
    }

    private void SetupParameters()
    {
        var config = Config;
        if (_pointsToMove.Count == 0)
        {
            throw new InvalidOperationException("The fish movement needs at least one waypoint under its paths root.");
        }
        if (config.MovementSpeeds.Count == 0)
        {
            throw new InvalidOperationException("The fish movement configuration has no movement speeds.");
        }
        _cameraPosition = _runtime.Graphics.MainCamera?.Transform.Position ?? Vector3.Zero;
        // The two end points are chosen by full distance from the camera, or from the world origin
        // without a main camera; only their |z| goes into the band limits.
        float nearest = float.PositiveInfinity;
        float farthest = 0f;
        _closestPoint = null;
        _furthestPoint = null;
        foreach (var point in _pointsToMove)
        {
            float distance = Vector3.Distance(point.Position, _cameraPosition);
            if (distance < nearest)
            {
                nearest = distance;
                _closestPoint = point;
            }
            if (distance > farthest)
            {
                farthest = distance;
                _furthestPoint = point;
            }
        }
        // Every waypoint on the camera itself: the one point is both ends.
        _closestPoint ??= _pointsToMove[0];
        _furthestPoint ??= _pointsToMove[0];

        _distanceForFishToMove = DistanceForFishToMove.FURTHER;
        _typeOfDistanceToMoveOrder = 0;
        // Each border is the previous one less that band's share. With shares of 40, 30 and 30
        // percent the borders are 0.6, 0.3 and 0: the fish leaves the far band at 0.6 of the reel
        // time left and the middle band at 0.3.
        _borderToMoveInFurtherArea = _maxBorder - config.BorderToMoveInFurtherAreaInPercentage / _maxPercent;
        _borderToMoveInMiddleArea = _borderToMoveInFurtherArea - config.BorderToMoveInMiddleAreaInPercentage / _maxPercent;
        _borderToMoveInCloserArea = _borderToMoveInMiddleArea - config.BorderToMoveInCloserAreaInPercentage / _maxPercent;
        _borderToCheck = _borderToMoveInFurtherArea;
        _endZPos = MathF.Abs(_furthestPoint.Position.Z);
        _startZpos = MathF.Abs(_closestPoint.Position.Z);
        _distanceBetweenAreaas = Vector3.Distance(_closestPoint.Position, _furthestPoint.Position) / config.NumOfAreas;
        _lastIndexForMovementSpeed = _runtime.Random.Range(0, config.MovementSpeeds.Count);
        _movementSpeed = config.MovementSpeeds[_lastIndexForMovementSpeed];
        ChooseNewPoint();
    }

    private FishMovementConfiguration Config =>
        _config ?? throw new InvalidOperationException("The fish movement is used before its set-up.");

    /// <summary>
    /// Splits the waypoints by |z|. With end points at |z| 10 and 40, 30 units apart, and three
    /// areas, the spacing is 10: below 20 is near, from 20 to below 30 is middle, the rest is far.
    /// The near test comes first, so it wins where wide spacing makes the ranges overlap.
    /// </summary>
    private void SortPointsIntoBands()
    {
        _furtherPoints.Clear();
        _middlePoints.Clear();
        _closerPoints.Clear();
        foreach (var point in _pointsToMove)
        {
            float z = MathF.Abs(point.Position.Z);
            if (z < _startZpos + _distanceBetweenAreaas)
            {
                _closerPoints.Add(point);
            }
            else if (z < _endZPos - _distanceBetweenAreaas)
            {
                _middlePoints.Add(point);
            }
            else
            {
                _furtherPoints.Add(point);
            }
        }
    }

    private void ChooseNewPoint()
    {
        // Sorted again for each choice from the waypoints' present positions, so one that has
        // moved changes band; the limits themselves stay as set up.
        SortPointsIntoBands();
        _pointsToMoveOnTime = _distanceForFishToMove switch
        {
            DistanceForFishToMove.FURTHER => _furtherPoints,
            DistanceForFishToMove.MIDDLE => _middlePoints,
            DistanceForFishToMove.CLOSER => _closerPoints,
            _ => _pointsToMoveOnTime,
        };
        // Draws 0 to 99 and includes equality: at 30 percent the 31 draws from 0 to 30 change the
        // speed, and at 0 percent a draw of 0 still does.
        int draw = _runtime.Random.Range(0, 100);
        if (draw / _maxPercent <= Config.PercentageToChangeSpeed / _maxPercent)
        {
            ChangeSpeed();
        }
        // A band without waypoints leaves the old target in place, so the fish keeps circling
        // towards it.
        if (_pointsToMoveOnTime.Count > 0 && _fishTransform != null)
        {
            var point = _pointsToMoveOnTime[_runtime.Random.Range(0, _pointsToMoveOnTime.Count)].Position;
            // Takes the fish's own height, so the waypoint's height affects neither the heading
            // nor the distance checks in Update.
            _newPoint = new Vector3(point.X, _fishTransform.Position.Y, point.Z);
        }
    }

    private void ChangeSpeed()
    {
        var speeds = Config.MovementSpeeds;
        // With a single speed the loop below could never find a different index and would not end.
        if (speeds.Count < 2)
        {
            return;
        }
        int index;
        do
        {
            index = _runtime.Random.Range(0, speeds.Count);
        }
        while (index == _lastIndexForMovementSpeed);
        _lastIndexForMovementSpeed = index;
        _movementSpeed = speeds[index];
    }

    public void Update(float normalizeHealth)
    {
        var config = Config;
        var fish = _fishTransform ?? throw new InvalidOperationException("The fish movement is used before its set-up.");
        // Checked before the swim step, so a fish entering a new band turns to a target there at
        // once instead of finishing its old leg.
        if (normalizeHealth <= _borderToCheck)
        {
            _typeOfDistanceToMoveOrder++;
            _distanceForFishToMove = (DistanceForFishToMove)_typeOfDistanceToMoveOrder;
            ChooseNewPoint();
            switch (_distanceForFishToMove)
            {
                case DistanceForFishToMove.FURTHER:
                    _borderToCheck = _borderToMoveInFurtherArea;
                    break;
                case DistanceForFishToMove.MIDDLE:
                    _borderToCheck = _borderToMoveInMiddleArea;
                    break;
                case DistanceForFishToMove.CLOSER:
                    _borderToCheck = _borderToMoveInCloserArea;
                    break;
            }
        }

        var direction = EngineMath.DirectionTo(fish.Position, _newPoint);
        direction.Y = 0f;
        Step(fish, config.RotationSpeed, _movementSpeed, direction);
        // Measured after the step. If a new waypoint is chosen here, the speed limit below is
        // already judged against that one.
        if (Vector3.Distance(fish.Position, _newPoint) < config.DistanceFromPoint)
        {
            ChooseNewPoint();
        }

        // The speed closes in on its limit gradually: an acceleration of 2 and a frame of 0.05 s
        // change it by at most 0.1. The result takes effect in the next step.
        float speedStep = config.Accelaration * DeltaTime;
        float limit = Vector3.Distance(fish.Position, _newPoint) < config.DistanceBetweenFishAndPoint
            ? config.MinSpeed
            : config.MaxSpeed;
        _movementSpeed = EngineMath.MoveTowards(_movementSpeed, limit, speedStep);
    }

    /// <summary>
    /// Turns first, then advances along the new heading. The turn covers a share of what remains,
    /// so a rate of 2 and a frame of 0.02 s close 4 percent of the angle.
    /// </summary>
    private void Step(Transform fish, float turnRate, float speed, Vector3 direction)
    {
        fish.Rotation = EngineMath.Slerp(fish.Rotation, EngineMath.LookRotation(direction), DeltaTime * turnRate);
        fish.Position += fish.Forward * speed * DeltaTime;
    }

    public float PullingFish(bool fasterInstantCatch)
    {
        var config = Config;
        var fish = _fishTransform ?? throw new InvalidOperationException("The fish movement is used before its set-up.");
        var gap = _pointToPullFishTo - fish.Position;
        float distance = gap.Length();
        // Inside the limit the fish is neither turned nor moved, and repeated calls return the
        // same distance while nothing else moves it.
        if (distance > _distanceToCheckPulling)
        {
            var direction = EngineMath.DirectionTo(fish.Position, _pointToPullFishTo);
            var position = fish.Position;
            // The height is reset before each step because the direction is not flattened here;
            // otherwise the vertical part of successive steps would add up.
            fish.Position = new Vector3(position.X, -_pullPosY, position.Z);
            Step(fish, config.PullingRotateSpeed, fasterInstantCatch ? config.FasterPullingSpeed : config.PullingSpeed, direction);
        }
        return distance;
    }

    public void AutoPullingFish(Transform? lurePosition)
    {
        if (lurePosition == null || _fishTransform == null)
        {
            return;
        }
        var lure = lurePosition.Position;
        _fishTransform.Position = new Vector3(lure.X, _fishTransform.Position.Y, lure.Z);
    }

    /// <summary>
    /// Advances the band without waiting for a border. _borderToCheck is left alone, since after
    /// set-up only Update changes it.
    /// </summary>
    public void SkipFurtherMovementPoints()
    {
        _typeOfDistanceToMoveOrder++;
        _distanceForFishToMove = (DistanceForFishToMove)_typeOfDistanceToMoveOrder;
        ChooseNewPoint();
    }

    /// <summary>
    /// Stays at the starting distance throughout the pull; the current distance is what PullingFish
    /// returns.
    /// </summary>
    public float RemainingDistance() => _remainingDistance;
}
