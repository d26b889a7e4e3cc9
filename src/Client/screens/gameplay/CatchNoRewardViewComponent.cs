/*
 * Shows a note for a catch without rewards and opens its tips from the info button. While the note
 * is shown it listens to the screen-wide touch event, and a press closes the tips if they are
 * visible.
 */
using Tidecall.Client.Screens.Gameplay;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UIKit;
using UI.MVVM.Interfaces.ViewComponents;

namespace UI.MVVM.HomeScreen.ViewComponents;

/// <summary>The note of a catch without rewards: its info button shows the tips, which close on the next touch anywhere.</summary>
public class CatchNoRewardViewComponent : ViewComponent, ICatchNoRewardViewComponent
{
    [Authored]
    internal UIButton? _tipsInfoButton;

    private ITipsViewComponent? _tipsViewComponent;

    protected override void Initialize()
    {
        _tipsInfoButton!.OnClickBehaviour.Event.AddListener(OnTipsInfoClicked);
        // Inactive children are searched too, as the tips may be hidden; a note built without tips
        // fails here rather than at the first click.
        _tipsViewComponent = GameObject.GetComponentInChildren<ITipsViewComponent>(includeInactive: true)
            ?? throw new InvalidOperationException($"{nameof(CatchNoRewardViewComponent)} on \"{Name}\" has no tips beneath it.");
    }

    protected override void ShowComponent() => TouchDetector.OnScreenClicked += OnScreenClicked;

    protected override void HideComponent() => TouchDetector.OnScreenClicked -= OnScreenClicked;

    /// <summary>
    /// The event is reached through the class, not an instance, so a handler left on it would keep
    /// this component referenced after destruction. Removing a handler that HideComponent has
    /// already removed does nothing.
    /// </summary>
    protected override void OnDestroy()
    {
        TouchDetector.OnScreenClicked -= OnScreenClicked;
        base.OnDestroy();
    }

    private void OnTipsInfoClicked() => _tipsViewComponent!.InstantShow();

    private void OnScreenClicked(bool pressed)
    {
        if (pressed && _tipsViewComponent!.IsVisible())
        {
            _tipsViewComponent.Hide();
        }
    }
}
