using System.Collections;
using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Tasks;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>
/// Hides the containers of a long scrolling page while they are off screen and shows them again, at once, when
/// they come back, so the parts that cannot be seen are neither laid out nor drawn. A container only touching
/// the screen's edge counts as off screen; an inactive one is left alone; while the canvas is disabled every
/// watched container is hidden, and once the canvas is gone the watch ends.
/// </summary>
public sealed class ScrollContentOptimizer : Behaviour
{
    [Authored]
    internal Canvas? _mainCanvas;

    [Authored]
    internal List<UIContainer> _contentContainers = [];

    internal float _refreshRatePerSecond = 10f;

    private RectTransform[] _containersRects = [];
    private RectTransform? _mainCanvasRt;

    /// <summary>Whether the watch is running.</summary>
    public bool IsWatching { get; private set; }

    /// <summary>The pause between passes: one over the rate, in whole seconds (a rate above 1 gives a pass every frame).</summary>
    public float PauseSeconds => (int)(1f / _refreshRatePerSecond);

    /// <summary>Appends a container; only the containers present at <see cref="Initialize"/> are watched.</summary>
    public void AddContainer(UIContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        _contentContainers.Add(container);
    }

    /// <summary>Takes the containers' rectangles and the screen area and (re)starts the watch.</summary>
    public void Initialize()
    {
        _containersRects = _contentContainers.Select(container => container.GameObject.GetRectTransform()).ToArray();
        var root = Transform;
        while (root.Parent != null)
        {
            root = root.Parent;
        }
        _mainCanvasRt = root.GameObject.GetRectTransform();
        StopAllRoutines();
        StartRoutine(Watch());
    }

    /// <summary>
    /// One pass over the watched containers; false once the canvas is gone. Two rectangle comparisons per
    /// container, nothing allocated.
    /// </summary>
    public bool RunPass()
    {
        if (_mainCanvas == null || _mainCanvas.IsDestroyed || _mainCanvasRt == null)
        {
            return false;
        }
        int count = Math.Min(_containersRects.Length, _contentContainers.Count);
        if (_mainCanvas.Enabled)
        {
            var screen = _mainCanvasRt.WorldRectNew();
            for (int k = 0; k < count; k++)
            {
                var container = _contentContainers[k];
                if (!container.GameObject.ActiveInHierarchy)
                {
                    continue;
                }
                var rect = _containersRects[k].WorldRectNew();
                bool onScreen = screen.X < rect.X + rect.Width && rect.X < screen.X + screen.Width
                    && screen.Y < rect.Y + rect.Height && rect.Y < screen.Y + screen.Height;
                if (onScreen && !container.IsVisible)
                {
                    container.InstantShow();
                }
                else if (!onScreen && container.IsVisible)
                {
                    container.InstantHide();
                }
            }
        }
        else
        {
            for (int k = 0; k < count; k++)
            {
                var container = _contentContainers[k];
                if (container.GameObject.ActiveInHierarchy && container.IsVisible)
                {
                    container.InstantHide();
                }
            }
        }
        return true;
    }

    protected override void Start() => Initialize();

    protected override void OnDisable() => IsWatching = false;

    private IEnumerator Watch()
    {
        float pause = PauseSeconds;
        var wait = pause > 0f ? new WaitForSeconds(pause) : null;
        IsWatching = true;
        try
        {
            while (RunPass())
            {
                yield return wait;
            }
        }
        finally
        {
            IsWatching = false;
        }
    }
}

/// <summary>Edits one edge of a stretched UI rectangle, and gives a rectangle's bounds in world space.</summary>
public static class LayoutRectExtensions
{
    // One buffer per thread: the helpers run on a main thread and are not re-entrant, but games side by side in one
    // process (the tests run several) each have a main thread of their own.
    [ThreadStatic]
    private static Vector3[]? t_corners;

    public static void SetLeft(this RectTransform rect, float value) => rect.OffsetMin = rect.OffsetMin with { X = value };

    /// <summary>The right edge <paramref name="value"/> units inside its anchor.</summary>
    public static void SetRight(this RectTransform rect, float value) => rect.OffsetMax = rect.OffsetMax with { X = -value };

    /// <summary>The top edge <paramref name="value"/> units inside its anchor.</summary>
    public static void SetTop(this RectTransform rect, float value) => rect.OffsetMax = rect.OffsetMax with { Y = -value };

    public static void SetBottom(this RectTransform rect, float value) => rect.OffsetMin = rect.OffsetMin with { Y = value };

    /// <summary>The rectangle's bounds in world space: x and y of its lower-left corner, width and height.</summary>
    public static Rect WorldRectNew(this RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var corners = t_corners ??= new Vector3[4];
        rect.GetWorldCorners(corners);
        var lowerLeft = corners[0];
        var upperRight = corners[2];
        return new Rect(lowerLeft.X, lowerLeft.Y, upperRight.X - lowerLeft.X, upperRight.Y - lowerLeft.Y);
    }
}

/// <summary>Which side of the screen an overlay panel covers.</summary>
public enum PanelOrientation
{
    Top = 0,
    Bottom = 1,
    Left = 2,
    Right = 3,
}

/// <summary>One panel of an overlay and the side it covers.</summary>
public sealed class PanelData
{
    internal PanelOrientation _panelOrientation;
    internal RectTransform? _panel;

    public PanelData(PanelOrientation panelOrientation, RectTransform panel)
    {
        _panelOrientation = panelOrientation;
        _panel = panel;
    }

    public PanelOrientation PanelOrientation => _panelOrientation;

    public RectTransform? Panel => _panel;
}

/// <summary>
/// The dimming overlay of a guided step: its panels stretch over the whole screen, and the overlay moves onto
/// the button of the clickable-area marker whose arrow is showing (the last such marker when several are).
/// </summary>
public sealed class DynamicOverlay : Behaviour
{
    internal List<PanelData> _panels = [];

    private SetMaskForClickableArea[] _setMaskForClickableArea = [];

    /// <summary>Sizes the panels, then moves the overlay onto the marked button.</summary>
    public void PrepareOverlay()
    {
        SetOverlay();
        _setMaskForClickableArea = Runtime.FindObjectsByType<SetMaskForClickableArea>().ToArray();
        foreach (var marker in _setMaskForClickableArea)
        {
            if (marker.Arrow is { ActiveInHierarchy: true } && marker.Button != null)
            {
                Transform.Position = marker.Button.Transform.Position;
            }
        }
    }

    /// <summary>Top and bottom panels twice the screen's height; left and right ones twice its width and height.</summary>
    public void SetOverlay()
    {
        float width = Runtime.Screen.Width, height = Runtime.Screen.Height;
        foreach (var data in _panels)
        {
            if (data.Panel is not { } panel)
            {
                continue;
            }
            switch (data.PanelOrientation)
            {
                case PanelOrientation.Top:
                case PanelOrientation.Bottom:
                    panel.SizeDelta = panel.SizeDelta with { Y = 2f * height };
                    break;
                case PanelOrientation.Left:
                case PanelOrientation.Right:
                    panel.SizeDelta = new Vector2(2f * width, 2f * height);
                    break;
            }
        }
    }
}
