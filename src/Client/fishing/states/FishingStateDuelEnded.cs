using InGameMessages;

namespace Fishing.States;

/// <summary>The duel is over: waits for the player to collect its result, then returns to the plain idle state.</summary>
public class FishingStateDuelEnded : FishingState
{
    public FishingStateDuelEnded(FishingStateMachine stateMachine) : base(stateMachine)
    {
    }

    public override void OnEnter() => MessageManager.Instance.RegisterListener(GoToNextState, UIMessageNames.DuelEndCollectButtonClicked);

    public override void OnExit() => MessageManager.Instance.UnregisterListener(GoToNextState, UIMessageNames.DuelEndCollectButtonClicked);

    public override void GoToNextState() => StateMachine.SetState(new FishingStateIdle(StateMachine));
}
