/*
 * Plays the fail sound and starts the tension-bar animation once the panel has finished showing,
 * and passes button clicks to a callback handed in through SetActionCallbacks.
 */
using Helpers.Audio;
using Tidecall.Engine.Animation;
using Tidecall.Engine.UIKit;

namespace UI.MVVM.HomeScreen.ViewComponents;

/// <summary>The lost-fish panel: its button ends the attempt; its tension-bar animation runs while it is on screen.</summary>
public class FailViewComponent : ViewComponent, IFailViewComponent
{
    public const string TensionBarParameter = "StartTensionBarAnim";

    [Authored]
    internal UIButton? _closeScreenButton;

    [Authored]
    internal Animator? _tensionBarAnimator;

    private Action? _onFailButtonClick;

    protected override void Initialize() => _closeScreenButton!.OnClickBehaviour.Event.AddListener(OnClick);

    /// <summary>
    /// Holds a single callback, so a later call replaces the earlier one.
    /// </summary>
    public void SetActionCallbacks(Action onFailButtonClick) => _onFailButtonClick = onFailButtonClick;

    protected override void OnShowEnded()
    {
        AudioManager.Play(SoundEffect.FailScreen);
        _tensionBarAnimator!.SetBool(TensionBarParameter, true);
    }

    /// <summary>
    /// Resets the parameter so that the next show changes it from false to true again.
    /// </summary>
    protected override void OnHideEnded() => _tensionBarAnimator!.SetBool(TensionBarParameter, false);

    private void OnClick()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        // Until a callback is set, a click only plays its sound.
        _onFailButtonClick?.Invoke();
    }
}
