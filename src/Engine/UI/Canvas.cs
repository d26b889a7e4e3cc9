using System.Numerics;

namespace Tidecall.Engine.UI;

/// <summary>
/// The root of a tree of canvas UI. A root canvas covers the screen: its rectangle is the screen size divided
/// by the scale factor (set by a <see cref="CanvasScaler"/> on the same object, 1 without one), its origin the
/// screen's lower-left corner, so world coordinates beneath it are screen pixels, Y-up. Root canvases draw in
/// <see cref="SortOrder"/>; inside one, graphics draw in hierarchy order (parents before children, earlier
/// siblings before later ones). A disabled canvas draws nothing and takes no pointer hits.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortOrder;

    /// <summary>Draw order of root canvases: higher draws on top.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder != value)
            {
                _sortOrder = value;
                DrawnState.Changed();
            }
        }
    }

    public RectTransform RectTransform => GameObject.GetRectTransform();

    /// <summary>Scale from canvas units to screen pixels.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>True when no canvas is above this one.</summary>
    public bool IsRootCanvas => GameObject.GetComponentInParent<Canvas>() == null;

    /// <summary>The top-most canvas of this tree.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var current = Transform.Parent; current != null; current = current.Parent)
            {
                if (current.GameObject.GetComponent<Canvas>() is { } canvas)
                {
                    root = canvas;
                }
            }
            return root;
        }
    }

    internal bool LayoutDirty { get; set; } = true;

    internal int RegistrationOrder { get; set; }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable()
    {
        var system = CanvasSystem.Get(Runtime);
        EventSystem.Get(Runtime);
        system.Register(this);
        if (IsRootCanvas)
        {
            system.UpdateCanvas(this);
        }
    }

    protected internal override void OnDisable() => Runtime.GetSystem<CanvasSystem>()?.Unregister(this);

    /// <summary>Fits the root rectangle to a screen of the given size and lays out the tree if anything changed.</summary>
    internal void FitToScreen(Vector2 screenSize)
    {
        float scale = 1f;
        var offset = Vector3.Zero;
        if (GameObject.GetComponent<CanvasScaler>() is { Enabled: true } scaler)
        {
            var (from, covered) = scaler.CoveredArea(screenSize);
            offset = new Vector3(from, 0f);
            screenSize = covered;
            scale = scaler.ComputeScale(screenSize);
        }
        if (!(scale > 0f) || !float.IsFinite(scale))
        {
            scale = 1f;
        }
        ScaleFactor = scale;
        var rect = RectTransform;
        var size = screenSize / scale;
        if (rect.Pivot != Vector2.Zero || rect.SizeDelta != size)
        {
            rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, size);
        }
        if (rect.LocalScale != new Vector3(scale, scale, 1f))
        {
            rect.LocalScale = new Vector3(scale, scale, 1f);
        }
        if (rect.LocalPosition != offset)
        {
            rect.LocalPosition = offset;
        }
        if (LayoutDirty)
        {
            LayoutDirty = false;
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        }
    }

    /// <summary>The graphics that are drawn, in draw order (nested canvases included).</summary>
    public List<Graphic> GetGraphicsInDrawOrder()
    {
        var result = new List<Graphic>();
        CollectGraphics(result);
        return result;
    }

    /// <summary>Appends the drawn graphics of this canvas, in draw order.</summary>
    public void CollectGraphics(List<Graphic> into)
    {
        if (!Enabled || !GameObject.ActiveInHierarchy)
        {
            return;
        }
        Collect(Transform, into);
    }

    private static void Collect(Transform node, List<Graphic> into)
    {
        foreach (var component in node.GameObject.Components)
        {
            if (component is Canvas { Enabled: false })
            {
                return;
            }
        }
        foreach (var component in node.GameObject.Components)
        {
            if (component is Graphic { Enabled: true, IsDestroyed: false } graphic)
            {
                into.Add(graphic);
            }
        }
        foreach (var child in node.Children)
        {
            if (child.GameObject.ActiveSelf)
            {
                Collect(child, into);
            }
        }
    }

    /// <summary>
    /// Appends the drawn graphics of this canvas in draw order, each with what the walk down the tree gathered on
    /// the way: the alpha of the canvas groups above it and the clip of the masks above it. The same graphics, alphas
    /// and clips as <see cref="CollectGraphics"/> with <see cref="Graphic.GroupAlpha"/> and
    /// <see cref="Graphic.ClipRect"/>, in one walk instead of one walk up the tree per graphic, allocating nothing.
    /// </summary>
    public void CollectDrawItems(List<CanvasDrawItem> into)
    {
        if (!Enabled || !GameObject.ActiveInHierarchy)
        {
            return;
        }
        var parent = Transform.Parent;
        float alpha = parent != null ? CanvasGroup.GetAlpha(parent.GameObject) : 1f;
        Collect(Transform, alpha, RectMask.GetClipRect(GameObject), into);
    }

    private static void Collect(Transform node, float alphaFromAbove, Rect? clipFromAbove, List<CanvasDrawItem> into)
    {
        var components = node.GameObject.Components;
        foreach (var component in components)
        {
            if (component is Canvas { Enabled: false })
            {
                return;
            }
        }
        float alpha = CanvasGroup.AlphaBelow(node, alphaFromAbove);
        Rect? childClip = clipFromAbove;
        foreach (var component in components)
        {
            if (component is Graphic { Enabled: true, IsDestroyed: false } graphic)
            {
                into.Add(new CanvasDrawItem(graphic, alpha, clipFromAbove));
            }
            else if (component is RectMask { Enabled: true, IsDestroyed: false } mask)
            {
                var rect = mask.WorldClipRect;
                childClip = childClip is { } existing ? existing.Intersect(rect) : rect;
            }
        }
        foreach (var child in node.Children)
        {
            if (child.GameObject.ActiveSelf)
            {
                Collect(child, alpha, childClip, into);
            }
        }
    }

    /// <summary>Converts a world (Y-up) rectangle to screen pixels measured from the top-left corner.</summary>
    public static Rect ToTopLeftScreenRect(Rect worldRect, float screenHeight) =>
        new(worldRect.X, screenHeight - worldRect.YMax, worldRect.Width, worldRect.Height);
}

/// <summary>A graphic to draw, with the canvas-group alpha and the mask clip (world, Y-up) that apply to it.</summary>
public readonly record struct CanvasDrawItem(Graphic Graphic, float GroupAlpha, Rect? Clip)
{
    /// <summary>The colour to draw with: the graphic's colour with the groups' alpha applied.</summary>
    public Color DrawColor => Graphic.Color with { A = Graphic.Color.A * GroupAlpha };
}
