using Tidecall.Client.Screens.Store.Rewards;
using Tidecall.Engine;
using Tidecall.Engine.UIKit;
using UI.MVVM.LevelUp;

namespace Tidecall.EndToEnd.Tests.App;

/// <summary>What a player does after an event catch: goes through the reward screen and closes a level-up, pressing what is on offer.</summary>
internal static class EventAttempt
{
    /// <summary>
    /// Presses, inside the next frame as a touch would, whichever button of the reward screen or the level-up screen
    /// waits for the player now; true when there was one.
    /// </summary>
    public static bool PressOn(EngineRuntime runtime)
    {
        var rewards = runtime.FindFirstObjectByType<RewardScreenView>(includeInactive: true);
        if (rewards != null && rewards.IsVisible())
        {
            foreach (var button in new[]
                     {
                         runtime.FindFirstObjectByType<PackSummaryViewComponent>(includeInactive: true)?.nextButton,
                         runtime.FindFirstObjectByType<RewardSequenceViewComponent>(includeInactive: true)?.skipAnimationsButton,
                         runtime.FindFirstObjectByType<RewardSequenceViewComponent>(includeInactive: true)?.tapToOpenButton,
                     })
            {
                // A button waits for the player while it is on screen and someone listens to its press.
                if (button != null && button.GameObject.ActiveInHierarchy && button.OnClickBehaviour.Event.ListenerCount > 0)
                {
                    Press(runtime, button);
                    return true;
                }
            }
        }
        var levelUp = runtime.FindFirstObjectByType<LeveledUpView>(includeInactive: true);
        if (levelUp != null && levelUp.IsVisible() && levelUp.CanClose)
        {
            Press(runtime, levelUp._closeLeveUpScreenButton!);
            return true;
        }
        return false;
    }

    private static void Press(EngineRuntime runtime, UIButton button) => runtime.MainThread.Post(_ => button.Raise(ButtonBehaviourType.PointerClick), null);
}
