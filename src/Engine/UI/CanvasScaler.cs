using System.Numerics;

namespace Tidecall.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> chooses the scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>Scales so that the reference resolution fits the screen, by width, height or a blend.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Decides the scale of the root canvas on its object. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the
/// scale blends, on a logarithmic scale, the width ratio (match 0) and the height ratio (match 1) of the screen
/// to <see cref="ReferenceResolution"/>. Subclasses may replace that step by overriding
/// <see cref="HandleScaleWithScreenSize"/>; it runs every frame.
/// </summary>
public class CanvasScaler : Behaviour
{
    private float _appliedScale = 1f;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The scale used in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 matches the width, 1 the height, values between blend them.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>
    /// When set, a screen wider than the reference resolution's aspect gets the canvas as a column of that aspect, the
    /// screen's full height, centred, scaled by the height: a portrait layout keeps its shape in a wide window.
    /// </summary>
    public bool KeepReferenceAspect { get; set; }

    /// <summary>The part of a screen of this size, in pixels from its lower-left corner, the canvas covers.</summary>
    internal (Vector2 Offset, Vector2 Size) CoveredArea(Vector2 screenSize)
    {
        var reference = ReferenceResolution;
        if (!KeepReferenceAspect || ScaleMode != CanvasScaleMode.ScaleWithScreenSize || reference.X <= 0f || reference.Y <= 0f
            || screenSize.Y <= 0f || screenSize.X * reference.Y <= screenSize.Y * reference.X)
        {
            return (Vector2.Zero, screenSize);
        }
        float width = screenSize.Y * reference.X / reference.Y;
        return (new Vector2(MathF.Floor((screenSize.X - width) / 2f), 0f), new Vector2(width, screenSize.Y));
    }

    /// <summary>The screen size of the current step, in pixels.</summary>
    protected Vector2 ScreenSize { get; private set; }

    /// <summary>The rectangle of the canvas this scaler drives.</summary>
    public RectTransform RectTransform => GameObject.GetRectTransform();

    internal float ComputeScale(Vector2 screenSize)
    {
        ScreenSize = screenSize;
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            SetScaleFactor(ScaleFactor);
        }
        else
        {
            HandleScaleWithScreenSize();
        }
        return _appliedScale;
    }

    /// <summary>The engine's scale-with-screen-size step.</summary>
    protected virtual void HandleScaleWithScreenSize()
    {
        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || ScreenSize.X <= 0f || ScreenSize.Y <= 0f)
        {
            SetScaleFactor(1f);
            return;
        }
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float logWidth = MathF.Log2(ScreenSize.X / reference.X);
        float logHeight = MathF.Log2(ScreenSize.Y / reference.Y);
        SetScaleFactor(MathF.Pow(2f, logWidth + (logHeight - logWidth) * match));
    }

    /// <summary>Sets the scale the canvas takes in this step.</summary>
    protected void SetScaleFactor(float scale) => _appliedScale = scale;
}
