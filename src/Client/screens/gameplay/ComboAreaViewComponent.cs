/*
 * Follows the line tension through TensionChangedMessage, which it listens to only between
 * ShowComponent and HideComponent. Each message moves the bar first, then is checked against the
 * high and the low threshold, and two flags remember which look is on so that the animators are
 * called only when a limit is crossed. The combo area's width is independent of the tension:
 * callers pick one of the authored widths.
 */
using InGameMessages;
using InGameMessages.Messages;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>
/// The line-tension bar with the combo area over its bonus band: it follows the tension while shown, and
/// shows the low or high look, with the shared warning, at the limits (both inclusive).
/// </summary>
public class ComboAreaViewComponent : ViewComponent, IComboAreaViewComponent
{
    [Authored]
    internal FillMaskBar? _tensionBar;

    /// <summary>
    /// Left at 0, only a tension of zero or below counts as low.
    /// </summary>
    [Authored(Optional = true)]
    internal float _lowTensionTreshold;

    [Authored(Optional = true)]
    internal float _highTensionTreshold;

    [Authored]
    internal UIContainer? _lowTensionAnimator;

    [Authored]
    internal UIContainer? _highTensionAnimator;

    [Authored]
    internal UIContainer? _tensionWarningAnimator;

    [Authored]
    internal RectTransform? _comboArea;

    [Authored(Optional = true)]
    internal float _comboAreaSmall;

    [Authored(Optional = true)]
    internal float _comboAreaNormal;

    [Authored(Optional = true)]
    internal float _comboAreaBig;

    /// <summary>
    /// Each flag mirrors whether its animator was last told to show, so the two must change
    /// together.
    /// </summary>
    private bool _isLowTension;
    private bool _isHighTension;

    protected override void Initialize()
    {
    }

    protected override void ShowComponent()
    {
        MessageManager.Instance.RegisterListener<TensionChangedMessage>(OnTensionChanged, 0);
        // The flags are cleared along with the instant hides, so a tension already past a limit
        // brings its look up again on the first message after showing.
        _isLowTension = false;
        _isHighTension = false;
        _lowTensionAnimator!.InstantHide();
        _highTensionAnimator!.InstantHide();
        _tensionWarningAnimator!.InstantHide();
    }

    protected override void HideComponent() => MessageManager.Instance.UnregisterListener<TensionChangedMessage>(OnTensionChanged);

    /// <summary>
    /// Axis 0 is the horizontal one, so only the width changes.
    /// </summary>
    public virtual void SetComboAreaNormal() => _comboArea!.SetSizeWithCurrentAnchors(0, _comboAreaNormal);

    /// <summary>The small width: a big-hook fish leaves a narrower band.</summary>
    public virtual void SetComboAreaBigHook() => _comboArea!.SetSizeWithCurrentAnchors(0, _comboAreaSmall);

    public void EnableTensionWarning() => _tensionWarningAnimator!.Show();

    public void DisableTensionWarning() => _tensionWarningAnimator!.Hide();

    private void OnTensionChanged(TensionChangedMessage message)
    {
        float tension = message.CurrentLineTension;
        _tensionBar!.Value = tension;
        // With a threshold of 0.8, say, a tension of 0.8 shows the look once, 0.85 then changes
        // nothing, and 0.79 hides it.
        if (tension >= _highTensionTreshold && !_isHighTension)
        {
            _isHighTension = true;
            _highTensionAnimator!.Show();
            _tensionWarningAnimator!.Show();
        }
        else if (tension < _highTensionTreshold && _isHighTension)
        {
            _isHighTension = false;
            _highTensionAnimator!.Hide();
            _tensionWarningAnimator!.Hide();
        }
        if (tension <= _lowTensionTreshold && !_isLowTension)
        {
            _isLowTension = true;
            _lowTensionAnimator!.Show();
            _tensionWarningAnimator!.Show();
        }
        else if (tension > _lowTensionTreshold && _isLowTension)
        {
            _isLowTension = false;
            _lowTensionAnimator!.Hide();
            _tensionWarningAnimator!.Hide();
        }
    }
}
