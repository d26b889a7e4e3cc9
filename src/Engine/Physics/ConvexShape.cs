using System.Numerics;

namespace Tidecall.Engine.Physics;

/// <summary>
/// A world-space convex volume: a core (a point, a segment or an oriented box) grown by a radius.
/// Spheres are points with a radius, capsules segments with a radius, boxes boxes with none.
/// </summary>
internal readonly struct ConvexShape
{
    private enum CoreKind
    {
        Point,
        Segment,
        Box,
    }

    private readonly CoreKind _kind;
    private readonly Vector3 _a;
    private readonly Vector3 _b;
    private readonly Quaternion _rotation;

    private ConvexShape(CoreKind kind, Vector3 a, Vector3 b, Quaternion rotation, float radius)
    {
        _kind = kind;
        _a = a;
        _b = b;
        _rotation = rotation;
        Radius = radius;
    }

    public float Radius { get; }

    public static ConvexShape Sphere(Vector3 center, float radius) =>
        new(CoreKind.Point, center, center, Quaternion.Identity, MathF.Max(0f, radius));

    public static ConvexShape Capsule(Vector3 start, Vector3 end, float radius) =>
        new(CoreKind.Segment, start, end, Quaternion.Identity, MathF.Max(0f, radius));

    /// <summary>A box: centre, rotation and half extents.</summary>
    public static ConvexShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) =>
        new(CoreKind.Box, center, halfExtents, rotation, 0f);

    /// <summary>The point of the core closest to <paramref name="p"/>.</summary>
    public Vector3 ClosestOnCore(Vector3 p)
    {
        switch (_kind)
        {
            case CoreKind.Point:
                return _a;
            case CoreKind.Segment:
            {
                var ab = _b - _a;
                float lengthSquared = ab.LengthSquared();
                float t = lengthSquared < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - _a, ab) / lengthSquared, 0f, 1f);
                return _a + ab * t;
            }
            default:
            {
                var inverse = Quaternion.Inverse(_rotation);
                var local = Vector3.Transform(p - _a, inverse);
                var clamped = Vector3.Clamp(local, -_b, _b);
                return _a + Vector3.Transform(clamped, _rotation);
            }
        }
    }

    /// <summary>The point of the volume closest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        var core = ClosestOnCore(p);
        var gap = p - core;
        float distance = gap.Length();
        return distance <= Radius ? p : core + gap / distance * Radius;
    }

    /// <summary>
    /// Whether two volumes share a point. Alternating closest-point projections between the two cores
    /// converge to their nearest pair (both are convex); the volumes meet when that pair is no farther
    /// apart than the two radii.
    /// </summary>
    public bool Overlaps(in ConvexShape other)
    {
        var onThis = ClosestOnCore(other.ClosestOnCore(_a));
        var onOther = other.ClosestOnCore(onThis);
        float reach = Radius + other.Radius;
        for (int i = 0; i < 64; i++)
        {
            float distance = Vector3.Distance(onThis, onOther);
            if (distance <= reach + 1e-5f)
            {
                return true;
            }
            var nextThis = ClosestOnCore(onOther);
            var nextOther = other.ClosestOnCore(nextThis);
            if (Vector3.DistanceSquared(nextThis, onThis) < 1e-14f && Vector3.DistanceSquared(nextOther, onOther) < 1e-14f)
            {
                break;
            }
            onThis = nextThis;
            onOther = nextOther;
        }
        return Vector3.Distance(onThis, onOther) <= reach + 1e-5f;
    }

    public (Vector3 Center, Vector3 Size) Bounds()
    {
        switch (_kind)
        {
            case CoreKind.Point:
                return (_a, new Vector3(2f * Radius));
            case CoreKind.Segment:
            {
                var min = Vector3.Min(_a, _b) - new Vector3(Radius);
                var max = Vector3.Max(_a, _b) + new Vector3(Radius);
                return ((min + max) / 2f, max - min);
            }
            default:
            {
                var m = Matrix4x4.CreateFromQuaternion(_rotation);
                var extent = new Vector3(
                    MathF.Abs(m.M11) * _b.X + MathF.Abs(m.M21) * _b.Y + MathF.Abs(m.M31) * _b.Z,
                    MathF.Abs(m.M12) * _b.X + MathF.Abs(m.M22) * _b.Y + MathF.Abs(m.M32) * _b.Z,
                    MathF.Abs(m.M13) * _b.X + MathF.Abs(m.M23) * _b.Y + MathF.Abs(m.M33) * _b.Z);
                return (_a, extent * 2f);
            }
        }
    }
}
