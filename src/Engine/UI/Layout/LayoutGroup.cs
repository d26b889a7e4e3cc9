using System.Numerics;

namespace Tidecall.Engine.UI;

/// <summary>Inner margins of a layout group.</summary>
public sealed class RectOffset
{
    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public int Left { get; set; }

    public int Right { get; set; }

    public int Top { get; set; }

    public int Bottom { get; set; }

    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;
}

/// <summary>
/// Places the active children of its object in a row or a column, with spacing and padding. Inactive children
/// take no room. With child size control a child gets its preferred size (or the whole free room across the
/// row when force-expanded); without it a child keeps its size and is only moved.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : Behaviour, ILayoutElement
{
    private float _spacing;
    private Alignment _childAlignment = Alignment.UpperLeft;
    private bool _controlChildWidth;
    private bool _controlChildHeight;
    private bool _forceExpandWidth;
    private bool _forceExpandHeight;

    private protected HorizontalOrVerticalLayoutGroup(int axis)
    {
        Axis = axis;
    }

    /// <summary>0 for a row, 1 for a column.</summary>
    protected int Axis { get; }

    /// <summary>The padding; after changing its fields call <see cref="SetDirty"/>.</summary>
    public RectOffset Padding { get; set; } = new();

    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public Alignment ChildAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    public bool ControlChildWidth
    {
        get => _controlChildWidth;
        set => Set(ref _controlChildWidth, value);
    }

    public bool ControlChildHeight
    {
        get => _controlChildHeight;
        set => Set(ref _controlChildHeight, value);
    }

    public bool ForceExpandChildWidth
    {
        get => _forceExpandWidth;
        set => Set(ref _forceExpandWidth, value);
    }

    public bool ForceExpandChildHeight
    {
        get => _forceExpandHeight;
        set => Set(ref _forceExpandHeight, value);
    }

    public RectTransform RectTransform => GameObject.GetRectTransform();

    public float PreferredWidth => Preferred(0);

    public float PreferredHeight => Preferred(1);

    /// <summary>Marks the layout for the next rebuild.</summary>
    public void SetDirty() => LayoutRebuilder.MarkLayoutDirty(RectTransform);

    /// <summary>The children the group places, in sibling order.</summary>
    private static bool IsPlaced(Transform child) =>
        child is RectTransform rect && child.GameObject.ActiveSelf && !LayoutUtility.IgnoresLayout(rect);

    /// <summary>
    /// The children the group places, in sibling order, in the list kept for the next arrangement (a fresh one while it
    /// is in use: placing a child can lay another tree out).
    /// </summary>
    private List<RectTransform> TakeLayoutChildren()
    {
        var children = _placing ?? new List<RectTransform>();
        _placing = null;
        children.Clear();
        foreach (var child in RectTransform.Children)
        {
            if (IsPlaced(child))
            {
                children.Add((RectTransform)child);
            }
        }
        return children;
    }

    private List<RectTransform>? _placing = new();
    private float[] _mainSizes = [];

    private bool Controls(int axis) => axis == 0 ? _controlChildWidth : _controlChildHeight;

    private bool Expands(int axis) => axis == 0 ? _forceExpandWidth : _forceExpandHeight;

    private float ChildSize(RectTransform child, int axis) =>
        Controls(axis) ? LayoutUtility.GetPreferredSize(child, axis) : (axis == 0 ? child.Width : child.Height);

    private float PaddingAlong(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    private float Preferred(int axis)
    {
        // Asked for again and again while a tree is laid out (each group above asks its children): no list is made.
        float total = 0f;
        int count = 0;
        foreach (var child in RectTransform.Children)
        {
            if (!IsPlaced(child))
            {
                continue;
            }
            float size = ChildSize((RectTransform)child, axis);
            total = axis == Axis ? total + size : MathF.Max(total, size);
            count++;
        }
        if (axis == Axis && count > 1)
        {
            total += _spacing * (count - 1);
        }
        return total + PaddingAlong(axis);
    }

    /// <summary>Places the children now.</summary>
    internal void Arrange()
    {
        var children = TakeLayoutChildren();
        try
        {
            Arrange(children);
        }
        finally
        {
            children.Clear();
            _placing = children;
        }
    }

    private void Arrange(List<RectTransform> children)
    {
        if (children.Count == 0)
        {
            return;
        }
        var size = RectTransform.Size;
        int cross = 1 - Axis;
        float innerMain = (Axis == 0 ? size.X : size.Y) - PaddingAlong(Axis);
        float innerCross = (cross == 0 ? size.X : size.Y) - PaddingAlong(cross);

        // Kept for the next arrangement; one in use (placing a child laid this group out again) is not shared.
        var mainSizes = _mainSizes.Length >= children.Count ? _mainSizes : new float[children.Count];
        _mainSizes = [];
        float used = _spacing * (children.Count - 1);
        for (int i = 0; i < children.Count; i++)
        {
            mainSizes[i] = ChildSize(children[i], Axis);
            used += mainSizes[i];
        }
        float free = innerMain - used;
        if (free > 0f && Controls(Axis) && Expands(Axis))
        {
            for (int i = 0; i < children.Count; i++)
            {
                mainSizes[i] += free / children.Count;
            }
            free = 0f;
        }
        float mainFraction = Axis == 0 ? _childAlignment.HorizontalFraction() : _childAlignment.VerticalFraction();
        float crossFraction = cross == 0 ? _childAlignment.HorizontalFraction() : _childAlignment.VerticalFraction();
        float position = (Axis == 0 ? Padding.Left : Padding.Top) + MathF.Max(0f, free) * mainFraction;
        float crossStart = cross == 0 ? Padding.Left : Padding.Top;

        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            float crossSize = Controls(cross)
                ? Expands(cross) ? innerCross : LayoutUtility.GetPreferredSize(child, cross)
                : (cross == 0 ? child.Width : child.Height);
            float crossPosition = crossStart + (innerCross - crossSize) * crossFraction;
            if (Axis == 0)
            {
                Place(child, position, crossPosition, mainSizes[i], crossSize);
            }
            else
            {
                Place(child, crossPosition, position, crossSize, mainSizes[i]);
            }
            position += mainSizes[i] + _spacing;
        }
        _mainSizes = mainSizes;
    }

    /// <summary>Puts a child at (left, top) from the group's upper-left corner, Y measured downwards.</summary>
    private static void Place(RectTransform child, float left, float top, float width, float height)
    {
        var pivot = child.Pivot;
        var anchor = new Vector2(0f, 1f);
        var position = new Vector2(left + pivot.X * width, -(top + (1f - pivot.Y) * height));
        var sizeDelta = new Vector2(width, height);
        if (child.AnchorMin == anchor && child.AnchorMax == anchor && child.AnchoredPosition == position &&
            child.SizeDelta == sizeDelta)
        {
            return;
        }
        child.Set(anchor, anchor, pivot, position, sizeDelta);
    }

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => SetDirty();

    private void Set<T>(ref T field, T value)
    {
        field = value;
        SetDirty();
    }
}

/// <summary>Places children left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public HorizontalLayoutGroup()
        : base(0)
    {
    }
}

/// <summary>Places children top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public VerticalLayoutGroup()
        : base(1)
    {
    }
}
