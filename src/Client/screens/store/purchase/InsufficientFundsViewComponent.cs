using Kavel.Localization.Runtime;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Screens.Store.Purchase;

/// <summary>The animated "not enough" text of a screen whose price the player cannot pay.</summary>
public interface IInsufficientFundsViewComponent : IViewComponent
{
    void SetAndAnimInsufficientFundsText(string textLocalizationKey);
}

/// <summary>Shows a translated "not enough" text at once and plays its animation.</summary>
public class InsufficientFundsViewComponent : ViewComponent, IInsufficientFundsViewComponent
{
    [Authored]
    internal TextLabel? _insufficientLabel;

    [Authored]
    internal UIAnimator? _labelAnimator;

    public void SetAndAnimInsufficientFundsText(string textLocalizationKey)
    {
        InstantShow();
        _insufficientLabel.SetLocalizationKey(textLocalizationKey);
        _labelAnimator!.Play();
    }

    protected override void Initialize()
    {
    }
}
