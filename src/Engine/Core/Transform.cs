using System.Numerics;
using System.Runtime.CompilerServices;
using Tidecall.Engine.Mathematics;

namespace Tidecall.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/> and its place in the hierarchy.
/// Every object has exactly one; UI objects have the <c>RectTransform</c> subclass.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld;
    private bool _localToWorldValid;
    // Set when a child keeps a world matrix built from this one, cleared once every child's was forgotten: a pose
    // write on a transform whose children never read their own matrix forgets one matrix, not the whole branch.
    private bool _childMatrixKept;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> ObservesChangesByType = new();

    // Whether this transform's type hooks pose changes: a plain transform's pose writes skip the empty call.
    private readonly bool _observesChanges;

    public Transform()
    {
        _observesChanges = ObservesChangesByType.GetOrAdd(GetType(), static type =>
            type.GetMethod(nameof(OnTransformChanged), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic,
                Type.EmptyTypes)?.DeclaringType != typeof(Transform));
    }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public ReadOnlyListView<Transform> Children => new(_children);

    public Transform Root => Parent?.Root ?? this;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            PoseChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            PoseChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            PoseChanged();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EngineMath.ToEuler(_localRotation);
        set => LocalRotation = EngineMath.Euler(value);
    }

    /// <summary>Matrix from this object's space to its parent's (row vectors, as System.Numerics).</summary>
    public Matrix4x4 LocalMatrix =>
        _localScale == Vector3.One && _localRotation == Quaternion.Identity
            ? Matrix4x4.CreateTranslation(_localPosition)
            : Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
              Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>
    /// Matrix from this object's space to world space. Kept until the pose of this object or of an ancestor changes,
    /// so the many reads of a frame (every graphic's rectangle, every child's position) build it once.
    /// </summary>
    public Matrix4x4 LocalToWorldMatrix => KeptLocalToWorld();

    /// <summary>The kept world matrix, built first when it was forgotten; read in place, not copied.</summary>
    private ref readonly Matrix4x4 KeptLocalToWorld()
    {
        BuildForgottenMatrices();
        return ref _localToWorld;
    }

    /// <summary>
    /// Builds the forgotten world matrices from the topmost forgotten ancestor down to this transform, each from its
    /// parent's. Written as loops without a call, so that a read of a world position, inlined into the behaviour that
    /// reads it, leaves what that behaviour holds in registers (a call on any path would make it keep them on the stack).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void BuildForgottenMatrices()
    {
        while (!_localToWorldValid)
        {
            var forgotten = this;
            while (forgotten.Parent is { _localToWorldValid: false } above)
            {
                forgotten = above;
            }
            // LocalMatrix written out without a call: the rotation's rows scaled and the position put in, which is the
            // product of the scale, rotation and translation matrices (equal to it, zeros' signs aside).
            Matrix4x4 local;
            if (forgotten._localScale == Vector3.One && forgotten._localRotation == Quaternion.Identity)
            {
                local = Matrix4x4.CreateTranslation(forgotten._localPosition);
            }
            else
            {
                local = Matrix4x4.CreateFromQuaternion(forgotten._localRotation);
                var scale = forgotten._localScale;
                local.X *= scale.X;
                local.Y *= scale.Y;
                local.Z *= scale.Z;
                local.Translation = forgotten._localPosition;
            }
            if (forgotten.Parent is { } parent)
            {
                forgotten._localToWorld = local * parent._localToWorld;
                parent._childMatrixKept = true;
            }
            else
            {
                forgotten._localToWorld = local;
            }
            forgotten._localToWorldValid = true;
        }
    }

    private void PoseChanged()
    {
        InvalidateWorld();
        if (_observesChanges)
        {
            OnTransformChanged();
        }
    }

    /// <summary>
    /// Forgets the kept world matrix of this transform and its descendants. A kept matrix below a forgotten one is
    /// never left (a child's is built from its parent's), so the walk stops at a transform that has none, and goes
    /// into the children only when one of them kept a matrix.
    /// </summary>
    private void InvalidateWorld()
    {
        if (_localToWorldValid)
        {
            // Whatever is drawn read its world matrix, and the matrices above it, when its drawing was worked out: a
            // change to a matrix nobody read since it was last forgotten has been counted already.
            DrawnState.Changed();
            _localToWorldValid = false;
            if (_childMatrixKept)
            {
                InvalidateChildren();
            }
        }
    }

    private void InvalidateChildren()
    {
        _childMatrixKept = false;
        var children = _children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].InvalidateWorld();
        }
    }

    /// <summary>Forgets the kept world matrices of the whole branch, whatever its parent kept.</summary>
    private void InvalidateBranch()
    {
        DrawnState.Changed();
        _localToWorldValid = false;
        _childMatrixKept = false;
        foreach (var child in _children)
        {
            child.InvalidateBranch();
        }
    }

    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (Parent is not { } parent)
            {
                return _localPosition;
            }
            parent.BuildForgottenMatrices();
            return Vector3.Transform(_localPosition, parent._localToWorld);
        }
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EngineMath.ToEuler(Rotation);
        set => Rotation = EngineMath.Euler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => EngineMath.Rotate(Rotation, EngineMath.Forward);

    public Vector3 Up => EngineMath.Rotate(Rotation, EngineMath.Up);

    public Vector3 Right => EngineMath.Rotate(Rotation, EngineMath.Right);

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 localDirection) => EngineMath.Rotate(Rotation, localDirection);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        EngineMath.Rotate(Quaternion.Inverse(Rotation), worldDirection);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns so that forward points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, EngineMath.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = LookRotation(direction, worldUp);
    }

    /// <summary>The rotation whose forward (+Z) is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        // Left-handed: right = up x forward.
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? EngineMath.Up : EngineMath.Right, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows of a row-vector matrix are the images of the basis vectors.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * EngineMath.Euler(eulerDegrees);

    /// <summary>Index among the parent's children, or among the scene's roots for a root object.</summary>
    public int GetSiblingIndex()
    {
        if (Parent != null)
        {
            return Parent._children.IndexOf(this);
        }
        return GameObject.Scene?.IndexOfRoot(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        DrawnState.Changed();
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
            Parent.OnChildrenChanged();
        }
        else
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current._children.FirstOrDefault(child => child.GameObject.Name == part);
            if (current == null)
            {
                return null;
            }
        }
        return current;
    }

    /// <summary>Moves under <paramref name="parent"/> (or to the scene root), keeping the world pose by default.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var ancestor = parent; ancestor != null; ancestor = ancestor.Parent)
        {
            if (ancestor == this)
            {
                throw new InvalidOperationException(
                    $"Can not parent \"{GameObject.Name}\" under its own descendant \"{parent!.GameObject.Name}\".");
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        var oldParent = Parent;
        oldParent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        InvalidateBranch();

        if (worldPositionStays)
        {
            _localPosition = parent == null ? worldPosition : Vector3.Transform(worldPosition, parent.WorldToLocalMatrix);
            _localRotation = parent == null
                ? worldRotation
                : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
            InvalidateBranch();
        }

        oldParent?.OnChildrenChanged();
        parent?.OnChildrenChanged();
        GameObject.OnParentChanged(oldParent?.GameObject, parent?.GameObject);
        OnParentChanged(oldParent, worldPositionStays);
        OnTransformChanged();
    }

    private static float SafeDivide(float value, float by) => MathF.Abs(by) < 1e-12f ? value : value / by;

    /// <summary>Called whenever the local pose changes; subclasses (rect layout) hook it.</summary>
    protected virtual void OnTransformChanged()
    {
    }

    /// <summary>Called when a child is added, removed or reordered.</summary>
    protected virtual void OnChildrenChanged()
    {
    }

    /// <summary>Called after <see cref="SetParent"/> moved this transform, before <see cref="OnTransformChanged"/>.</summary>
    protected virtual void OnParentChanged(Transform? oldParent, bool worldPositionStays)
    {
    }

    /// <summary>Called when the object's own active flag changes.</summary>
    protected internal virtual void OnActiveSelfChanged()
    {
    }

    /// <summary>Sets the local position without raising <see cref="OnTransformChanged"/> (rect layout writes it).</summary>
    private protected void SetLocalPositionSilently(Vector3 position)
    {
        _localPosition = position;
        InvalidateWorld();
    }

    /// <summary>Copies pose and hierarchy from the transform this one replaces.</summary>
    internal void TakeOver(Transform previous)
    {
        _localPosition = previous._localPosition;
        _localRotation = previous._localRotation;
        _localScale = previous._localScale;
        Parent = previous.Parent;
        if (Parent != null)
        {
            int index = Parent._children.IndexOf(previous);
            Parent._children[index] = this;
        }
        foreach (var child in previous._children)
        {
            child.Parent = this;
            _children.Add(child);
        }
        previous._children.Clear();
        previous.Parent = null;
        InvalidateBranch();
        OnTookOver();
    }

    /// <summary>Called once this transform has taken the place of the object's previous one.</summary>
    private protected virtual void OnTookOver()
    {
    }

    internal void DetachFromParentSilently()
    {
        Parent?._children.Remove(this);
        Parent = null;
        InvalidateBranch();
    }
}
