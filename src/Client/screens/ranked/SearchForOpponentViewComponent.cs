using Tidecall.Engine.Animation;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;
using TidecallClient.Ui.Views;

namespace UI.MVVM.RankedModeScreen.PlayModeTab;

/// <summary>The searching panel as a widget inside another screen, whose owner supplies the cancel.</summary>
public interface ISearchForOpponentViewComponent : IViewComponent
{
    void SetActionCallback(Func<Task> onCancelButtonClick);

    Task SetBadgeAndTitleAsync(int rank);

    void SetCancelButtonEnabledState(bool enabled);
}

/// <summary>
/// The searching panel of the ranked screens as a widget: the rank badge and title, the searching animation
/// while shown, and a cancel button that runs its owner's action and is offered again when that action ends.
/// </summary>
public class SearchForOpponentViewComponent : ViewComponent, ISearchForOpponentViewComponent
{
    [Authored] internal Image? _badge;
    [Authored] internal TextLabel? _rankName;
    [Authored] internal UIButton? _cancelButton;
    [Authored] internal Image? _cancelButtonImage;
    [Authored] internal Animator? _animator;
    internal string _grayscaleMaterial = UIMaterials.Greyscale;

    private string? _originalButtonMaterial;
    private Func<Task>? _onCancelButtonClick;

    public void SetActionCallback(Func<Task> onCancelButtonClick) => _onCancelButtonClick = onCancelButtonClick;

    public Task SetBadgeAndTitleAsync(int rank) => SearchForOpponentPanel.SetBadgeAndTitleAsync(_badge!, _rankName!, rank);

    public void SetCancelButtonEnabledState(bool enabled) => SearchForOpponentPanel.SetCancelButtonEnabledState(
        _cancelButton!, _cancelButtonImage!, enabled, _originalButtonMaterial, _grayscaleMaterial);

    protected override void Initialize()
    {
        _cancelButton!.OnClickBehaviour.Event.AddListener(() => OnCancelButtonClickedAsync().Forget(GameObject.Runtime?.Log, "SearchForOpponentViewComponent.OnCancelButtonClickedAsync"));
        _originalButtonMaterial = _cancelButtonImage!.Material;
    }

    protected override void ShowComponent() => _animator!.Enabled = true;

    protected override void OnHideEnded()
    {
        _animator!.Enabled = false;
        SetCancelButtonEnabledState(true);
    }

    /// <summary>The owner's action runs with the button disabled; its failure goes on to the caller, the button comes back either way.</summary>
    internal async Task OnCancelButtonClickedAsync()
    {
        SetCancelButtonEnabledState(false);
        try
        {
            if (_onCancelButtonClick != null)
            {
                await _onCancelButtonClick();
            }
        }
        finally
        {
            SetCancelButtonEnabledState(true);
        }
    }
}
