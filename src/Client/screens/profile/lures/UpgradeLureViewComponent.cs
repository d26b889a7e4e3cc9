using Tidecall.Engine;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;

namespace UI.MVVM.Common.LurePopup;

/// <summary>The marker a lure card shows when the lure can be upgraded.</summary>
public interface IUpgradeLureViewComponent : IViewComponent
{
    /// <summary>Shows the marker with its animation running, or hides it with the animation stopped.</summary>
    void ActivateUpgrade(bool activate);
}

/// <summary>The upgrade marker of a lure card: a faded group and its pulsing animator.</summary>
public class UpgradeLureViewComponent : ViewComponent, IUpgradeLureViewComponent
{
    [Authored]
    internal CanvasGroup? _canvasGroup;

    [Authored]
    internal Animator? _animator;

    /// <summary>Whether the marker is switched on.</summary>
    public bool IsActive => _canvasGroup!.Alpha > 0f;

    public void ActivateUpgrade(bool activate)
    {
        _animator!.Enabled = activate;
        _canvasGroup!.Alpha = activate ? 1f : 0f;
    }

    protected override void Initialize() => InstantShow();
}
