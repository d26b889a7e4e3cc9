using System.Numerics;

namespace Tidecall.Engine.UI;

/// <summary>Told when the rectangle of its object changed size.</summary>
public interface IRectSizeChangedHandler
{
    void OnRectSizeChanged();
}

/// <summary>
/// The transform of a canvas UI object: a rectangle placed by anchors (fractions of the parent rectangle),
/// a pivot, an anchored position and a size delta. UI space is Y-up; a root canvas maps one unit to one
/// screen pixel times its scale factor, with the origin at the screen's lower-left corner.
/// Adding it to an object replaces the object's plain <see cref="Transform"/>.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _size = new(100f, 100f);
    private bool _applying;

    /// <summary>Raised after the rectangle's width or height changed.</summary>
    public event Action<RectTransform>? SizeChanged;

    /// <summary>Lower-left anchor, as fractions of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetAndApply(ref _anchorMin, value, affectsSize: true);
    }

    /// <summary>Upper-right anchor, as fractions of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetAndApply(ref _anchorMax, value, affectsSize: true);
    }

    /// <summary>The point the rectangle is placed and rotated about, as fractions of its own size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => SetAndApply(ref _pivot, value, affectsSize: true);
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => SetAndApply(ref _anchoredPosition, value, affectsSize: false);
    }

    /// <summary>Size relative to the distance between the anchors (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => SetAndApply(ref _sizeDelta, value, affectsSize: true);
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - OffsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            Apply(affectsSize: true);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - OffsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            Apply(affectsSize: true);
        }
    }

    /// <summary>The rectangle in its own space: the pivot is the origin.</summary>
    public Rect Rect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    public float Width => _size.X;

    public float Height => _size.Y;

    public Vector2 Size => _size;

    /// <summary>The parent when it is a rect transform.</summary>
    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>Sets the size along one axis, whatever the anchors (axis 0 = horizontal, 1 = vertical).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var delta = _sizeDelta;
        if (axis == 0)
        {
            delta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        }
        else
        {
            delta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        }
        SizeDelta = delta;
    }

    /// <summary>Makes the rectangle fill its parent (anchors at the corners, no offsets).</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Apply(affectsSize: true);
    }

    /// <summary>Sets anchors, pivot, position and size in one step.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Apply(affectsSize: true);
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException($"Four corners are needed, the buffer holds {corners.Length}.", nameof(corners));
        }
        var r = Rect;
        var matrix = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), matrix);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), matrix);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), matrix);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), matrix);
    }

    /// <summary>The axis-aligned bounds of the rectangle in world space (screen pixels under a root canvas, Y-up).</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var corner in corners)
            {
                min = Vector2.Min(min, new Vector2(corner.X, corner.Y));
                max = Vector2.Max(max, new Vector2(corner.X, corner.Y));
            }
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>True when a world point (Y-up) lies inside the rectangle, rotation and scale included.</summary>
    public bool ContainsWorldPoint(Vector2 worldPoint)
    {
        var local = InverseTransformPoint(new Vector3(worldPoint, 0f));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Finds the first rect transform with the tag at or beneath this one (inactive objects too).</summary>
    public RectTransform? FindWithTag(string tag)
    {
        foreach (var obj in GameObject.SelfAndDescendants(includeInactive: true))
        {
            if (obj.Tag == tag && obj.Transform is RectTransform rect)
            {
                return rect;
            }
        }
        return null;
    }

    /// <summary>Every rect transform with the tag at or beneath this one, in hierarchy order.</summary>
    public List<RectTransform> FindAllWithTag(string tag)
    {
        var result = new List<RectTransform>();
        foreach (var obj in GameObject.SelfAndDescendants(includeInactive: true))
        {
            if (obj.Tag == tag && obj.Transform is RectTransform rect)
            {
                result.Add(rect);
            }
        }
        return result;
    }

    protected override void OnTransformChanged()
    {
        if (_applying)
        {
            return;
        }
        // Someone moved the local position directly (a tween, a world position): keep the anchored position in step.
        var local = LocalPosition;
        _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReferencePoint();
    }

    protected override void OnParentChanged(Transform? oldParent, bool worldPositionStays)
    {
        if (worldPositionStays)
        {
            var local = LocalPosition;
            _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReferencePoint();
            var before = _size;
            _size = ComputeSize();
            if (before != _size)
            {
                OnSizeChanged();
            }
        }
        else
        {
            Apply(affectsSize: true);
        }
        LayoutRebuilder.MarkLayoutDirty(oldParent as RectTransform);
        LayoutRebuilder.MarkLayoutDirty(this);
    }

    protected override void OnChildrenChanged() => LayoutRebuilder.MarkLayoutDirty(this);

    protected internal override void OnActiveSelfChanged() => LayoutRebuilder.MarkLayoutDirty(ParentRect);

    private protected override void OnTookOver()
    {
        Apply(affectsSize: true);
        foreach (var child in Children)
        {
            if (child is RectTransform rect)
            {
                rect.Apply(affectsSize: true);
            }
        }
    }

    private void SetAndApply(ref Vector2 field, Vector2 value, bool affectsSize)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        Apply(affectsSize);
    }

    /// <summary>Recomputes the size and local position from the parent's rectangle.</summary>
    internal void Apply(bool affectsSize)
    {
        var before = _size;
        _size = ComputeSize();
        var reference = AnchorReferencePoint();
        var local = LocalPosition;
        _applying = true;
        try
        {
            LocalPosition = new Vector3(reference + _anchoredPosition, local.Z);
        }
        finally
        {
            _applying = false;
        }
        if (affectsSize || before != _size)
        {
            foreach (var child in Children)
            {
                if (child is RectTransform rect)
                {
                    rect.Apply(affectsSize: false);
                }
            }
        }
        if (before != _size)
        {
            OnSizeChanged();
        }
    }

    private void OnSizeChanged()
    {
        LayoutRebuilder.MarkLayoutDirty(ParentRect);
        LayoutRebuilder.MarkLayoutDirty(this);
        SizeChanged?.Invoke(this);
        foreach (var component in GameObject.Components)
        {
            if (component is IRectSizeChangedHandler handler && !component.IsDestroyed)
            {
                handler.OnRectSizeChanged();
            }
        }
    }

    private Vector2 ComputeSize()
    {
        if (ParentRect is not { } parent)
        {
            return _sizeDelta;
        }
        return parent._size * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    private Vector2 AnchorReferencePoint()
    {
        if (ParentRect is not { } parent)
        {
            return Vector2.Zero;
        }
        var parentMin = -parent._pivot * parent._size;
        return parentMin + parent._size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
    }
}
