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
    private int _registrations;

    /// <summary>The runtime's canvas system, added when missing.</summary>
    public static CanvasSystem Get(EngineRuntime runtime) =>
        runtime.GetSystem<CanvasSystem>() ?? runtime.AddSystem(new CanvasSystem());

    /// <summary>Enabled root canvases, in draw order (sort order, then the order they were enabled in).</summary>
    public List<Canvas> RootCanvasesInDrawOrder()
    {
        var roots = _canvases.Where(c => !c.IsDestroyed && c.GameObject.ActiveInHierarchy && c.IsRootCanvas).ToList();
        roots.Sort((a, b) => a.SortOrder != b.SortOrder
            ? a.SortOrder.CompareTo(b.SortOrder)
            : a.RegistrationOrder.CompareTo(b.RegistrationOrder));
        return roots;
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
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void UpdateCanvas(Canvas canvas) =>
        canvas.FitToScreen(new Vector2(Runtime.Screen.Width, Runtime.Screen.Height));

    /// <summary>Fits and lays out every root canvas now (the frame loop does it after LateUpdate).</summary>
    public void UpdateAll()
    {
        foreach (var canvas in RootCanvasesInDrawOrder())
        {
            if (canvas.Enabled)
            {
                UpdateCanvas(canvas);
            }
        }
    }

    protected internal override void OnLateUpdate() => UpdateAll();
}
