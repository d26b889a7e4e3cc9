namespace Fishing.States;

/// <summary>The bite of a ranked duel: it leads to the ranked reel, and a timed-out cast to the ranked idle state.</summary>
public class FishingStateReelToHookRanked : FishingStateReelToHook
{
    public FishingStateReelToHookRanked(FishingStateMachine stateMachine) : base(stateMachine)
    {
    }

    public override void GoToNextState() => StateMachine.SetState(new FishingStateReelRanked(StateMachine));

    protected override void OnRequestTimedOut()
    {
        StateMachine.FishingRodControl.ResetFishingRod();
        StateMachine.SetState(new FishingStateIdleRanked(StateMachine));
    }
}
