using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>
/// Hides the rows of a long scroll area that lie outside the canvas's vertical band: every 0.1 seconds while
/// the screen is visible, a row whose centre left the band turns transparent and stops taking touches, and
/// turns back when it comes in again.
/// </summary>
public sealed class ScrollAreaOptimize : Behaviour
{
    private const float CheckInterval = 0.1f;

    [Authored]
    internal UIContainer? _uiView;

    [Authored]
    internal RectTransform? _canvasRect;

    private readonly List<CanvasGroup> scrollContainers = [];
    private readonly List<GraphicRaycaster?> scrollRaycaster = [];
    private readonly List<Canvas?> scrollCanvases = [];
    private readonly List<RectTransform> scrollContainersRect = [];
    private float _upperLimitYPosition;
    private float _lowerLimitYPosition;
    private float _canvasRectHeight;

    protected override void Start()
    {
        if (_canvasRect == null)
        {
            return;
        }
        _canvasRectHeight = _canvasRect.WorldRect.Height;
        float centreY = _canvasRect.WorldRect.Center.Y;
        _upperLimitYPosition = centreY + _canvasRectHeight / 2f;
        _lowerLimitYPosition = centreY - _canvasRectHeight / 2f;
        InvokeRepeating(Check, CheckInterval, CheckInterval);
    }

    /// <summary>Registers one row and hides it until the next check finds it inside the band.</summary>
    public void SetUpElement(CanvasGroup container, RectTransform containerRT, GraphicRaycaster? graphicRaycaster, Canvas? canvas)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(containerRT);
        scrollContainers.Add(container);
        scrollContainersRect.Add(containerRT);
        scrollRaycaster.Add(graphicRaycaster);
        scrollCanvases.Add(canvas);
        SetVisible(container, false);
    }

    private void Check()
    {
        if (_uiView == null || !_uiView.IsVisible)
        {
            return;
        }
        for (int i = 0; i < scrollContainers.Count; i++)
        {
            float y = scrollContainersRect[i].WorldRect.Center.Y;
            bool visible = _lowerLimitYPosition <= y && y <= _upperLimitYPosition;
            if (scrollContainers[i].Interactable != visible)
            {
                SetVisible(scrollContainers[i], visible);
            }
        }
    }

    private static void SetVisible(CanvasGroup group, bool visible)
    {
        group.Alpha = visible ? 1f : 0f;
        group.Interactable = visible;
        group.BlocksRaycasts = visible;
    }
}
