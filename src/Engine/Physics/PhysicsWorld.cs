using System.Numerics;
using Tidecall.Engine.Mathematics;

namespace Tidecall.Engine.Physics;

/// <summary>
/// The runtime's physics: after the frame's updates it moves the active rigid bodies, reads every active collider's
/// pose from its transform and reports trigger overlaps that began or ended. A pair counts when at least
/// one of its colliders is a trigger. Exits are delivered before enters; pairs go in the order their
/// colliders became active, and for each pair the earlier collider's object hears first. A collider
/// that is disabled or destroyed drops its overlaps without an exit.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly HashSet<(Collider, Collider)> _overlaps = new();
    private readonly Dictionary<Collider, ConvexShape> _shapes = new();
    private long _nextOrder;
    private readonly List<Rigidbody> _stepBodies = new();
    private readonly List<Collider> _ordered = new();
    private readonly List<(Collider, Collider)> _now = new();
    private readonly HashSet<(Collider, Collider)> _nowSet = new();
    private readonly List<(Collider, Collider)> _ended = new();
    private readonly List<(Collider, Collider)> _began = new();

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Number of pairs overlapping as of the last step.</summary>
    public int OverlapCount => _overlaps.Count;

    internal void Register(Collider collider)
    {
        if (_colliders.Contains(collider))
        {
            return;
        }
        collider.Order = _nextOrder++;
        _colliders.Add(collider);
        _shapes[collider] = collider.GetShape();
    }

    internal void Register(Rigidbody body)
    {
        if (!_bodies.Contains(body))
        {
            _bodies.Add(body);
        }
    }

    internal void Unregister(Rigidbody body) => _bodies.Remove(body);

    internal void Unregister(Collider collider)
    {
        _colliders.Remove(collider);
        _shapes.Remove(collider);
        _overlaps.RemoveWhere(pair => pair.Item1 == collider || pair.Item2 == collider);
    }

    /// <summary>
    /// Reads every collider's and body's pose from its transform now, instead of at the next step, so queries
    /// made in this frame see objects that were just moved.
    /// </summary>
    public void SyncTransforms()
    {
        foreach (var collider in _colliders)
        {
            _shapes[collider] = collider.GetShape();
        }
        foreach (var body in _bodies)
        {
            body.Sync();
        }
    }

    /// <summary>Whether two active colliders overlap, as of the last step or <see cref="SyncTransforms"/>.</summary>
    public bool AreOverlapping(Collider a, Collider b) =>
        _shapes.TryGetValue(a, out var shapeA) && _shapes.TryGetValue(b, out var shapeB) && shapeA.Overlaps(shapeB);

    /// <summary>
    /// The nearest active collider the ray meets within <paramref name="maxDistance"/>, from the colliders' current
    /// poses, with the distance along the ray to where it meets it; none when it meets nothing.
    /// </summary>
    public Collider? Raycast(Ray ray, out float distance, float maxDistance = 1000f)
    {
        Collider? nearest = null;
        distance = float.PositiveInfinity;
        var direction = ray.Direction;
        if (direction == Vector3.Zero)
        {
            return null;
        }
        foreach (var collider in _colliders)
        {
            if (March(collider.GetShape(), ray.Origin, direction, MathF.Min(maxDistance, distance)) is { } hit && hit < distance)
            {
                distance = hit;
                nearest = collider;
            }
        }
        return nearest;
    }

    // Sphere tracing: every volume is convex, so the distance to its closest point is a step that never passes
    // through its surface.
    private static float? March(ConvexShape shape, Vector3 origin, Vector3 direction, float maxDistance)
    {
        const float Contact = 1e-4f;
        float travelled = 0f;
        for (int step = 0; step < 256 && travelled <= maxDistance; step++)
        {
            var point = origin + direction * travelled;
            float gap = Vector3.Distance(point, shape.ClosestPoint(point));
            if (gap <= Contact)
            {
                return travelled;
            }
            travelled += gap;
        }
        return null;
    }

    /// <summary>Active colliders that overlap the ball, in the order they became active.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius)
    {
        var probe = ConvexShape.Sphere(center, radius);
        return _colliders.Where(c => _shapes[c].Overlaps(probe)).ToList();
    }

    protected internal override void OnUpdate() => Step(Runtime.Time.DeltaTime);

    private void Step(float deltaTime)
    {
        // A world with no body, no collider and no overlap left to end has nothing to step, read or report.
        if (_bodies.Count == 0 && _colliders.Count == 0 && _overlaps.Count == 0)
        {
            return;
        }
        // A body's step may add or remove bodies: the walk is over a copy. Every list here is kept for the next
        // frame, so a step of an idle world allocates nothing.
        _stepBodies.AddRange(_bodies);
        foreach (var body in _stepBodies)
        {
            body.Step(deltaTime, Gravity);
        }
        _stepBodies.Clear();
        SyncTransforms();

        // Colliders are kept in the order they were registered in, which is the order of their Order numbers.
        _ordered.AddRange(_colliders);
        for (int i = 0; i < _ordered.Count; i++)
        {
            for (int j = i + 1; j < _ordered.Count; j++)
            {
                var a = _ordered[i];
                var b = _ordered[j];
                if ((a.IsTrigger || b.IsTrigger) && !SameBody(a, b) && _shapes[a].Overlaps(_shapes[b]))
                {
                    _now.Add((a, b));
                }
            }
        }
        _ordered.Clear();
        _nowSet.UnionWith(_now);
        foreach (var pair in _overlaps)
        {
            if (!_nowSet.Contains(pair))
            {
                _ended.Add(pair);
            }
        }
        _ended.Sort(PairOrder);
        foreach (var pair in _now)
        {
            if (!_overlaps.Contains(pair))
            {
                _began.Add(pair);
            }
        }
        _overlaps.Clear();
        _overlaps.UnionWith(_nowSet);
        _now.Clear();
        _nowSet.Clear();
        try
        {
            foreach (var (a, b) in _ended)
            {
                Deliver(a, b, enter: false);
            }
            foreach (var (a, b) in _began)
            {
                Deliver(a, b, enter: true);
            }
        }
        finally
        {
            _ended.Clear();
            _began.Clear();
        }
    }

    private static readonly Comparison<(Collider, Collider)> PairOrder = static (x, y) =>
        x.Item1.Order != y.Item1.Order ? x.Item1.Order.CompareTo(y.Item1.Order) : x.Item2.Order.CompareTo(y.Item2.Order);

    private static bool SameBody(Collider a, Collider b) =>
        a.GameObject == b.GameObject || (a.AttachedRigidbody is { } body && body == b.AttachedRigidbody);

    private void Deliver(Collider a, Collider b, bool enter)
    {
        Notify(a, b, enter);
        Notify(b, a, enter);
    }

    private void Notify(Collider self, Collider other, bool enter)
    {
        foreach (var handler in Receivers(self))
        {
            try
            {
                if (enter)
                {
                    handler.OnTriggerEnter(other);
                }
                else
                {
                    handler.OnTriggerExit(other);
                }
            }
            catch (Exception error)
            {
                Runtime.Log.Unhandled(error, $"{handler.GetType().Name} failed in a trigger {(enter ? "enter" : "exit")}");
            }
        }
    }

    /// <summary>Active behaviours on the collider's object, then on its rigid body's object when that is another one.</summary>
    private static List<ITriggerHandler> Receivers(Collider collider)
    {
        var receivers = Handlers(collider.GameObject);
        if (collider.AttachedRigidbody is { } body && body.GameObject != collider.GameObject)
        {
            receivers.AddRange(Handlers(body.GameObject));
        }
        return receivers;
    }

    private static List<ITriggerHandler> Handlers(GameObject obj) =>
        obj.Components.OfType<ITriggerHandler>()
            .Where(h => h is not Behaviour behaviour || behaviour.IsActiveAndEnabled)
            .ToList();
}
