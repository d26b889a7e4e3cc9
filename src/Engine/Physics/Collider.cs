using System.Numerics;
using Tidecall.Engine.Mathematics;

namespace Tidecall.Engine.Physics;

/// <summary>
/// A convex volume on an object, in its object's space (centre offset, rotation and scale follow the
/// transform). A trigger collider reports other colliders entering and leaving it to the behaviours on
/// both objects that implement <see cref="ITriggerHandler"/>.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Reports overlaps instead of standing in the way.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the volume in the object's own space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The rigid body on this object or the nearest ancestor, or none.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponent<Rigidbody>() ?? GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>Order in which the collider became active; ties in trigger delivery go by it.</summary>
    internal long Order { get; set; }

    /// <summary>
    /// The point of this volume closest to <paramref name="position"/> (world space), from the current transform;
    /// a position inside the volume is its own closest point.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 position) => GetShape().ClosestPoint(position);

    /// <summary>The world-space shape from the current transform.</summary>
    internal abstract ConvexShape GetShape();

    /// <summary>World axis-aligned box (centre, size) around the volume.</summary>
    public (Vector3 Center, Vector3 Size) Bounds => GetShape().Bounds();

    protected internal override void OnEnable() => Runtime.Physics.Register(this);

    protected internal override void OnDisable() => Runtime.Physics.Unregister(this);

    private protected Vector3 WorldCenter => Transform.TransformPoint(Center);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A ball of <see cref="Radius"/>, scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override ConvexShape GetShape()
    {
        var scale = Transform.LossyScale;
        float factor = MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z);
        return ConvexShape.Sphere(WorldCenter, Radius * factor);
    }
}

/// <summary>A box of <see cref="Size"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override ConvexShape GetShape()
    {
        var scale = Transform.LossyScale;
        var half = new Vector3(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y), MathF.Abs(Size.Z * scale.Z)) / 2f;
        return ConvexShape.Box(WorldCenter, Transform.Rotation, half);
    }
}

/// <summary>Axis of a capsule in its object's space.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

/// <summary>A capsule of <see cref="Height"/> from tip to tip and <see cref="Radius"/>, along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public CapsuleDirection Direction { get; set; } = CapsuleDirection.Y;

    internal override ConvexShape GetShape()
    {
        var scale = Transform.LossyScale;
        var (axis, along, across) = Direction switch
        {
            CapsuleDirection.X => (EngineMath.Right, MathF.Abs(scale.X), MaxAbs(scale.Y, scale.Z)),
            CapsuleDirection.Z => (EngineMath.Forward, MathF.Abs(scale.Z), MaxAbs(scale.X, scale.Y)),
            _ => (EngineMath.Up, MathF.Abs(scale.Y), MaxAbs(scale.X, scale.Z)),
        };
        float radius = Radius * across;
        float half = MathF.Max(0f, Height * along / 2f - radius);
        var worldAxis = Transform.TransformDirection(axis);
        var center = WorldCenter;
        return ConvexShape.Capsule(center - worldAxis * half, center + worldAxis * half, radius);
    }
}
