using InGameMessages;
using Tidecall.Engine.UIKit;
using UI.MVVM;

namespace Tidecall.Client.Screens.Gameplay;

/// <summary>The reel button: held to reel in. Touch-down broadcasts "ReelPressed", release "ReelReleased" (also off the button); no sound.</summary>
public class ReelViewComponent : ViewComponent, IReelViewComponent
{
    [Authored]
    internal UIButton? _reelButton;

    protected override void Initialize()
    {
        _reelButton!.OnPointerDownBehaviour.Event.AddListener(OnReelPressed);
        _reelButton.OnPointerUpBehaviour.Event.AddListener(OnReelReleased);
    }

    private static void OnReelPressed() => MessageManager.Instance.BroadcastMessage(UIMessageNames.ReelPressed);

    private static void OnReelReleased() => MessageManager.Instance.BroadcastMessage(UIMessageNames.ReelReleased);
}
