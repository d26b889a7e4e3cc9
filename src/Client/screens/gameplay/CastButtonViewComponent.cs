using Helpers.Audio;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>The cast button: a click plays the click sound and blocks all input for one second, so a second tap reaches nothing.</summary>
public class CastButtonViewComponent : ViewComponent, ICastButtonViewComponent
{
    /// <summary>Seconds the input stays blocked after a cast.</summary>
    public const float BlockSeconds = 1.0f;

    [Authored]
    internal UIButton? _castButton;

    protected override void Initialize() => _castButton!.OnClickBehaviour.Event.AddListener(OnClick);

    public virtual ButtonBehaviour AddBehaviour(ButtonBehaviourType behaviourName) => _castButton!.AddBehaviour(behaviourName);

    private static void OnClick()
    {
        AudioManager.Play(SoundEffect.ButtonClick);
        if (UIBlocker.Instance is { } blocker)
        {
            blocker.ActivateBlocker(true);
            blocker.InvokeDeactivateBlocker(BlockSeconds);
        }
    }
}
