namespace Fishing.States;

/// <summary>The cast of a ranked duel; it leads to the ranked bite state.</summary>
public class FishingStateCastRanked : FishingStateCast
{
    public FishingStateCastRanked(FishingStateMachine stateMachine) : base(stateMachine)
    {
    }

    public override void OnEnter() => base.OnEnter();

    public override void GoToNextState() => StateMachine.SetState(new FishingStateReelToHookRanked(StateMachine));

    protected override FishingState CreateIdleState() => new FishingStateIdleRanked(StateMachine);
}
