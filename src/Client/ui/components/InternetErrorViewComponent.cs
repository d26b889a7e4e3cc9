using InGameMessages;
using Kavel.Utilities.UI;
using Tidecall.Engine.UIKit;

namespace UI.MVVM.GeneralPurpose;

/// <summary>The connection-error popup.</summary>
public interface IInternetErrorViewComponent
{
    /// <summary>What runs after the popup's OK has started to hide it.</summary>
    void SetupActionCallback(Action onOkButtonClick);
}

/// <summary>
/// The connection-error popup: its OK tells the fishing scene the request timed out ("RequestTimedOut"), hides
/// the popup, then runs the screen's callback. The ranked screen and the splash screen both show it.
/// </summary>
public class InternetErrorViewComponent : ViewComponent, IInternetErrorViewComponent
{
    [Authored]
    internal UIButton? _okButton;

    private Action? _onOkButtonClick;

    protected override void Initialize()
    {
        if (_okButton != null)
        {
            ButtonUtils.OnButtonPressed(_okButton, () =>
            {
                OnOkButtonClick();
                return Task.CompletedTask;
            });
        }
    }

    public void SetupActionCallback(Action onOkButtonClick) => _onOkButtonClick = onOkButtonClick;

    public void OnOkButtonClick()
    {
        MessageManager.Instance.BroadcastMessage(GameplayMessages.RequestTimedOut);
        Hide();
        _onOkButtonClick?.Invoke();
    }
}
