using System.Numerics;

namespace Tidecall.Engine.UI;

/// <summary>How an <see cref="Image"/> covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>The sprite's borders kept, its middle stretched.</summary>
    Sliced,

    /// <summary>Only the <see cref="Image.FillAmount"/> part of the rectangle, from the fill origin.</summary>
    Filled,
}

/// <summary>The end a filled image fills from.</summary>
public enum FillOrigin
{
    Left,
    Right,
}

/// <summary>A graphic showing a sprite, or a flat colour without one.</summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;
    private Sprite? _sprite;
    private ImageType _type = ImageType.Simple;
    private FillOrigin _fillOrigin = FillOrigin.Left;
    private bool _preserveAspect;

    public Sprite? Sprite
    {
        get => _sprite;
        set => Change(ref _sprite, value);
    }

    public ImageType Type
    {
        get => _type;
        set => Change(ref _type, value);
    }

    /// <summary>The horizontal part shown when <see cref="Type"/> is <see cref="ImageType.Filled"/>, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => Change(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set => Change(ref _fillOrigin, value);
    }

    /// <summary>When set, the sprite keeps its aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Change(ref _preserveAspect, value);
    }

    private static void Change<T>(ref T field, T value)
    {
        bool changed = !EqualityComparer<T>.Default.Equals(field, value);
        field = value;
        if (changed)
        {
            DrawnState.Changed();
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixels (nothing without a sprite).</summary>
    public void SetNativeSize()
    {
        if (Sprite is not { } sprite)
        {
            return;
        }
        var rect = RectTransform;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = sprite.Size;
    }

    /// <summary>The world rectangle actually covered: the filled part for filled images, else the whole rect.</summary>
    public Rect DrawRect
    {
        get
        {
            var world = RectTransform.WorldRect;
            if (Type != ImageType.Filled)
            {
                return world;
            }
            float width = world.Width * _fillAmount;
            return FillOrigin == FillOrigin.Left
                ? world with { Width = width }
                : new Rect(world.XMax - width, world.Y, width, world.Height);
        }
    }

    /// <summary>The part of the sprite drawn, in 0..1 texture coordinates (min, max).</summary>
    public (Vector2 Min, Vector2 Max) DrawUv =>
        Type != ImageType.Filled ? (Vector2.Zero, Vector2.One)
        : FillOrigin == FillOrigin.Left ? (Vector2.Zero, new Vector2(_fillAmount, 1f))
        : (new Vector2(1f - _fillAmount, 0f), Vector2.One);
}
