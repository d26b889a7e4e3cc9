using InGameMessages;
using InGameMessages.Messages;

namespace Fishing.States;

/// <summary>The reel of a ranked duel: it leads to the ranked pull or the ranked loss.</summary>
public class FishingStateReelRanked : FishingStateReel
{
    public FishingStateReelRanked(FishingStateMachine stateMachine) : base(stateMachine)
    {
    }

    public override void GoToNextState() => StateMachine.SetState(new FishingStatePullFishRanked(StateMachine));

    protected override void GoToFishFailedState()
    {
        MessageManager.Instance.BroadcastMessage(new ReelingEndedMessage(false));
        StateMachine.SetState(new FishingStateNoCatchRanked(StateMachine));
    }
}
