using System.Numerics;
using Tidecall.Engine.UI;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// The root canvas's scaler of the menu: portrait first from the 1080 x 1920 reference. After the canvas's
/// rectangle changed size it runs the engine's scaling step, then adapts to the screen's aspect ratio: tall
/// screens (height over width above 2) drop the safe-area offsets, others keep the authored ones; screens
/// wider than 1 : 1.75 match mostly the height (0.8), so a landscape window still fits, others the width.
/// </summary>
public class ScreenScalerWithTreshholds : CanvasScaler
{
    private const float treshHoldForSafeArea = 2.0f;
    private const float tresholdForMatchWidthOrHight = 1.75f;

    /// <summary>The rectangle kept clear of the screen's notch and rounded corners.</summary>
    [Authored]
    public RectTransform? safeArea;

    [Authored(Optional = true)]
    public float safeAreaBottmOffset;

    [Authored(Optional = true)]
    public float safeAreaTopOffset;

    private RectTransform? _layoutRect;
    private Vector2 _lastSize;

    /// <summary>True, and the size remembered, when the scaler's rectangle changed size since the last recalculation.</summary>
    public bool NeedRecalculation()
    {
        _layoutRect ??= RectTransform;
        var size = _layoutRect.Size;
        if (Vector2.DistanceSquared(size, _lastSize) < 1e-10f)
        {
            return false;
        }
        _lastSize = size;
        return true;
    }

    protected override void HandleScaleWithScreenSize()
    {
        if (!NeedRecalculation() || safeArea == null)
        {
            return;
        }
        base.HandleScaleWithScreenSize();
        float ratio = ScreenSize.X > 0f ? ScreenSize.Y / ScreenSize.X : 0f;
        if (ratio <= treshHoldForSafeArea)
        {
            safeArea.OffsetMax = new Vector2(0f, safeAreaBottmOffset);
            safeArea.OffsetMin = new Vector2(0f, safeAreaTopOffset);
        }
        else
        {
            safeArea.OffsetMax = Vector2.Zero;
            safeArea.OffsetMin = Vector2.Zero;
        }
        // Set after the scaling step: it shapes the scale of the next recalculation, which the new size brings.
        MatchWidthOrHeight = ratio < tresholdForMatchWidthOrHight ? 0.8f : 0f;
    }
}
