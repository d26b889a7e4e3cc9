using Kavel.Utilities.UI;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Ui.Components;

/// <summary>A button that carries an item of <typeparamref name="T"/>: the selectors of the player card derive from it.</summary>
public abstract class ButtonViewComponent<T> : ViewComponent
{
    [Authored]
    internal UIButton? _uiButton;

    private Action? _clickAction;

    protected override void Initialize()
    {
        if (_uiButton != null)
        {
            ButtonUtils.OnButtonPressed(_uiButton, () =>
            {
                OnClick();
                return Task.CompletedTask;
            });
        }
    }

    public void SetClickAction(Action onClick) => _clickAction = onClick;

    /// <summary>Runs the click action, when one is set.</summary>
    public void OnClick() => _clickAction?.Invoke();

    /// <summary>Shows the item.</summary>
    public abstract void SetData(T data);
}
