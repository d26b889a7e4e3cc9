using System.Numerics;

namespace Tidecall.Engine.UI;

/// <summary>
/// Keeps the enabled canvases of a runtime: each frame, after LateUpdate, fits every root canvas to the screen
/// and lays out the trees whose layout changed. Added to the runtime by the first canvas.
/// A renderer draws <see cref="GraphicsInDrawOrder"/> bottom to top: each graphic's
/// <see cref="RectTransform.GetWorldCorners"/> (screen pixels, Y-up; <see cref="Canvas.ToTopLeftScreenRect"/>
/// converts), <see cref="Graphic.DrawColor"/> (canvas-group alpha applied; skip alpha 0),
/// <see cref="Graphic.ClipRect"/> as the scissor, a <see cref="GradientEffect"/> on the same object, and per
/// type <see cref="Image.Sprite"/>'s key with <see cref="Image.DrawRect"/>/<see cref="Image.DrawUv"/>, or
/// <see cref="TextLabel.Layout"/>'s runs at <see cref="Text.TextLayout.FontSize"/> (the label's size, or smaller where it shrank to fit) times the canvas scale factor.
/// </summary>
public sealed class CanvasSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _updating = new();
    private readonly List<Canvas> _drawing = new();
    private int _registrations;
    private bool _updatingNow;

    private static readonly Comparison<Canvas> DrawOrder = static (a, b) => a.SortOrder != b.SortOrder
        ? a.SortOrder.CompareTo(b.SortOrder)
        : a.RegistrationOrder.CompareTo(b.RegistrationOrder);

    /// <summary>The runtime's canvas system, added when missing.</summary>
    public static CanvasSystem Get(EngineRuntime runtime) =>
        runtime.GetSystem<CanvasSystem>() ?? runtime.AddSystem(new CanvasSystem());

    /// <summary>Enabled root canvases, in draw order (sort order, then the order they were enabled in).</summary>
    public List<Canvas> RootCanvasesInDrawOrder()
    {
        var roots = new List<Canvas>();
        FillRootCanvasesInDrawOrder(roots);
        return roots;
    }

    private void FillRootCanvasesInDrawOrder(List<Canvas> roots)
    {
        roots.Clear();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsDestroyed && canvas.GameObject.ActiveInHierarchy && canvas.IsRootCanvas)
            {
                roots.Add(canvas);
            }
        }
        roots.Sort(DrawOrder);
    }

    /// <summary>
    /// Fills <paramref name="into"/> with every drawn graphic of every root canvas, bottom to top, with its group alpha
    /// and clip (see <see cref="Canvas.CollectDrawItems"/>): what a renderer walks every frame, allocating nothing
    /// once the list has grown to the scene.
    /// </summary>
    public void CollectDrawItems(List<CanvasDrawItem> into)
    {
        into.Clear();
        FillRootCanvasesInDrawOrder(_drawing);
        foreach (var canvas in _drawing)
        {
            canvas.CollectDrawItems(into);
        }
        _drawing.Clear();
    }

    /// <summary>Every drawn graphic of every root canvas, bottom to top.</summary>
    public List<Graphic> GraphicsInDrawOrder()
    {
        var result = new List<Graphic>();
        foreach (var canvas in RootCanvasesInDrawOrder())
        {
            canvas.CollectGraphics(result);
        }
        return result;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.RegistrationOrder = ++_registrations;
            _canvases.Add(canvas);
            DrawnState.Changed();
        }
    }

    internal void Unregister(Canvas canvas)
    {
        if (_canvases.Remove(canvas))
        {
            DrawnState.Changed();
        }
    }

    internal void UpdateCanvas(Canvas canvas) =>
        canvas.FitToScreen(new Vector2(Runtime.Screen.Width, Runtime.Screen.Height));

    /// <summary>Fits and lays out every root canvas now (the frame loop does it after LateUpdate).</summary>
    public void UpdateAll()
    {
        // A layout may enable or disable canvases: the walk is over a copy, kept for the next frame (a fresh one
        // should a layout ever ask for this again while it runs).
        var roots = _updatingNow ? new List<Canvas>() : _updating;
        bool outer = !_updatingNow;
        _updatingNow = true;
        try
        {
            FillRootCanvasesInDrawOrder(roots);
            foreach (var canvas in roots)
            {
                if (canvas.Enabled)
                {
                    UpdateCanvas(canvas);
                }
            }
        }
        finally
        {
            roots.Clear();
            _updatingNow = !outer;
        }
    }

    protected internal override void OnLateUpdate() => UpdateAll();
}
