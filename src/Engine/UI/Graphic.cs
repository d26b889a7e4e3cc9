using System.Numerics;

namespace Tidecall.Engine.UI;

/// <summary>
/// Something drawn on a canvas: a rectangle with a colour and an optional material, that the pointer can hit
/// when it is a raycast target. Renderers read <see cref="DrawColor"/>, <see cref="RectTransform"/>'s world rect
/// and <see cref="ClipRect"/>; the canvas gives graphics in draw order.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    private string? _material;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                DrawnState.Changed();
                OnColorChanged();
            }
        }
    }

    /// <summary>Content key of a material or effect the renderer applies, or none for the plain look.</summary>
    public string? Material
    {
        get => _material;
        set
        {
            bool changed = !string.Equals(_material, value, StringComparison.Ordinal);
            _material = value;
            if (changed)
            {
                DrawnState.Changed();
            }
        }
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GameObject.GetRectTransform();

    /// <summary>The nearest canvas on the object or above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? current = Transform; current != null; current = current.Parent)
            {
                if (current.GameObject.GetComponent<Canvas>() is { } canvas)
                {
                    return canvas;
                }
            }
            return null;
        }
    }

    /// <summary>Enabled, active and under canvases that are all enabled.</summary>
    public bool IsDrawn
    {
        get
        {
            if (!Enabled || !GameObject.ActiveInHierarchy || IsDestroyed)
            {
                return false;
            }
            bool underCanvas = false;
            for (Transform? current = Transform; current != null; current = current.Parent)
            {
                foreach (var component in current.GameObject.Components)
                {
                    if (component is Canvas canvas)
                    {
                        underCanvas = true;
                        if (!canvas.Enabled)
                        {
                            return false;
                        }
                    }
                }
            }
            return underCanvas;
        }
    }

    /// <summary>The alpha of the canvas groups above.</summary>
    public float GroupAlpha => CanvasGroup.GetAlpha(GameObject);

    /// <summary>The colour to draw with: <see cref="Color"/> with the canvas groups' alpha applied.</summary>
    public Color DrawColor => _color with { A = _color.A * GroupAlpha };

    /// <summary>The world rectangle drawing is clipped to by enabled masks above this graphic, or none.</summary>
    public Rect? ClipRect => RectMask.GetClipRect(GameObject);

    /// <summary>True when a world point (Y-up) hits this graphic, masks included.</summary>
    public virtual bool Raycast(Vector2 worldPoint)
    {
        if (!RectTransform.ContainsWorldPoint(worldPoint))
        {
            return false;
        }
        return ClipRect is not { } clip || clip.Contains(worldPoint);
    }

    protected internal override void Awake() => _ = RectTransform;

    protected virtual void OnColorChanged()
    {
    }

    /// <summary>Asks the canvas to lay its tree out again (a label's text changed, say).</summary>
    protected void SetLayoutDirty() => LayoutRebuilder.MarkLayoutDirty(Transform as RectTransform);
}
