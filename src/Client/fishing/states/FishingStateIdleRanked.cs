/*
 * Extends the plain idle state with a watch for the duel's end. Both the cast message and a newly
 * added duel record go through GoToNextState, where _duelEnded picks the result state or a ranked
 * cast.
 */
using Kavel.Repository.Client;
using Tidecall.Client.Services.Notifications;

namespace Fishing.States;

/// <summary>The idle state of a ranked duel: a cast starts a ranked cast, and an ended duel leads to its result.</summary>
public class FishingStateIdleRanked : FishingStateIdle
{
    private readonly IRepository<DuelEndedNotificationData> _duelEndedRepository;
    private bool _duelEnded;

    public FishingStateIdleRanked(FishingStateMachine stateMachine) : base(stateMachine)
    {
        _duelEndedRepository = stateMachine.RepositoryFactory.RepositoryOf<DuelEndedNotificationData>();
    }

    public override void OnEnter()
    {
        base.OnEnter();
        _duelEndedRepository.ItemAdded += OnDuelEnded;
    }

    public override void OnExit()
    {
        base.OnExit();
        _duelEndedRepository.ItemAdded -= OnDuelEnded;
    }

    public override void GoToNextState() =>
        StateMachine.SetState(_duelEnded ? new FishingStateDuelEnded(StateMachine) : new FishingStateCastRanked(StateMachine));

    private void OnDuelEnded(DuelEndedNotificationData? record)
    {
        // The flag must be set before GoToNextState, which reads it; a null record leaves the
        // state waiting.
        _duelEnded = record != null;
        if (_duelEnded)
        {
            GoToNextState();
        }
    }
}
