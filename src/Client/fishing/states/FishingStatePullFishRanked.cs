namespace Fishing.States;

/// <summary>The pull of a ranked duel; it leads to the ranked catch.</summary>
public class FishingStatePullFishRanked : FishingStatePullFish
{
    public FishingStatePullFishRanked(FishingStateMachine stateMachine) : base(stateMachine)
    {
    }

    public override void GoToNextState() => StateMachine.SetState(new FishingStateCatchRanked(StateMachine));
}
