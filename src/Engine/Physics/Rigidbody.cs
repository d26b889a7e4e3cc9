using System.Numerics;

namespace Tidecall.Engine.Physics;

/// <summary>
/// A body the physics world moves. A kinematic body moves only where it is told (its transform, or
/// <see cref="MovePosition"/> and <see cref="MoveRotation"/> at the next physics step); a dynamic one
/// also falls under gravity and keeps its <see cref="Velocity"/>. Bodies do not push each other: the
/// world reports trigger overlaps and answers queries, it resolves no contacts. A disabled body is left alone.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private Vector3? _pendingPosition;
    private Quaternion? _pendingRotation;

    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>World velocity in units per second; kinematic bodies ignore it.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>The body's position as of the last physics step or <see cref="PhysicsWorld.SyncTransforms"/>.</summary>
    public Vector3 Position { get; internal set; }

    /// <summary>The body's rotation as of the last physics step or <see cref="PhysicsWorld.SyncTransforms"/>.</summary>
    public Quaternion Rotation { get; internal set; } = Quaternion.Identity;

    /// <summary>Moves the body to a world position at the next physics step.</summary>
    public void MovePosition(Vector3 position) => _pendingPosition = position;

    /// <summary>Turns the body to a world rotation at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation) => _pendingRotation = rotation;

    internal void Step(float deltaTime, Vector3 gravity)
    {
        if (_pendingPosition is { } position)
        {
            Transform.Position = position;
            _pendingPosition = null;
        }
        if (_pendingRotation is { } rotation)
        {
            Transform.Rotation = rotation;
            _pendingRotation = null;
        }
        if (!IsKinematic && deltaTime > 0f)
        {
            if (UseGravity)
            {
                Velocity += gravity * deltaTime;
            }
            if (Velocity != Vector3.Zero)
            {
                Transform.Position += Velocity * deltaTime;
            }
        }
        Sync();
    }

    protected internal override void OnEnable()
    {
        Sync();
        Runtime.Physics.Register(this);
    }

    protected internal override void OnDisable() => Runtime.Physics.Unregister(this);

    internal void Sync()
    {
        Position = Transform.Position;
        Rotation = Transform.Rotation;
    }
}

/// <summary>Receives trigger overlaps of the colliders on its object (or on child objects of its rigid body).</summary>
public interface ITriggerHandler
{
    /// <summary>Another collider began to overlap a trigger collider of this object (or this trigger overlaps it).</summary>
    void OnTriggerEnter(Collider other);

    /// <summary>The overlap ended.</summary>
    void OnTriggerExit(Collider other);
}
