using System.Numerics;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// Sizes a row of rectangles across the width of a reference canvas, left to right: all equally, or one
/// stretched by a factor with the others sharing what is left. Each is anchored and pivoted at its lower left
/// corner; heights and vertical positions are kept. A stretch of the rectangle stretched last is ignored, so
/// pressing one button again does not lay the row out again.
/// </summary>
public sealed class RectDynamicSizeControl
{
    private readonly List<RectTransform> _layoutRects;
    private readonly RectTransform _canvasRect;
    private readonly Vector2 _bottomLeftAnchorMin = Vector2.Zero;
    private readonly Vector2 _bottomLeftAnchorMax = Vector2.Zero;
    private readonly Vector2 _bottomLeftPivot = Vector2.Zero;
    private int _lastSetRectIndex = -1;

    public RectDynamicSizeControl(IReadOnlyList<RectTransform> layoutRects, Canvas referenceCanvas)
        : this(layoutRects, (referenceCanvas ?? throw new ArgumentNullException(nameof(referenceCanvas))).RectTransform)
    {
    }

    /// <summary>Over a reference rectangle whose width the row shares.</summary>
    public RectDynamicSizeControl(IReadOnlyList<RectTransform> layoutRects, RectTransform referenceRect)
    {
        ArgumentNullException.ThrowIfNull(layoutRects);
        _layoutRects = [.. layoutRects];
        _canvasRect = referenceRect ?? throw new ArgumentNullException(nameof(referenceRect));
    }

    /// <summary>Every rectangle gets an equal share of the canvas width.</summary>
    public void StretchAllEqualy()
    {
        if (_layoutRects.Count == 0)
        {
            return;
        }
        float width = _canvasRect.Width / _layoutRects.Count;
        float x = 0f;
        foreach (var rect in _layoutRects)
        {
            Place(rect, x, width);
            x += width;
        }
    }

    /// <summary>
    /// Multiplies the current width of <paramref name="rectToStrectch"/> by <paramref name="stretchAmountPercentage"/>
    /// and shares the rest of the canvas width equally among the others. Nothing happens for a rectangle that is
    /// not in the row, or for the one stretched by the previous call.
    /// </summary>
    public void StretchBy(RectTransform rectToStrectch, float stretchAmountPercentage)
    {
        int index = _layoutRects.IndexOf(rectToStrectch);
        if (index < 0 || index == _lastSetRectIndex)
        {
            return;
        }
        float stretched = rectToStrectch.Width * stretchAmountPercentage;
        float others = _layoutRects.Count > 1 ? (_canvasRect.Width - stretched) / (_layoutRects.Count - 1) : 0f;
        float x = 0f;
        for (int i = 0; i < _layoutRects.Count; i++)
        {
            float width = i == index ? stretched : others;
            Place(_layoutRects[i], x, width);
            x += width;
        }
        _lastSetRectIndex = index;
    }

    private void Place(RectTransform rect, float x, float width)
    {
        float height = rect.Height;
        float y = rect.AnchoredPosition.Y;
        rect.Set(_bottomLeftAnchorMin, _bottomLeftAnchorMax, _bottomLeftPivot, new Vector2(x, y), new Vector2(width, height));
    }
}
