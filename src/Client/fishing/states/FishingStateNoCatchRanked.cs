using Kavel.Repository.Client;
using Tidecall.Client.Services.Notifications;

namespace Fishing.States;

/// <summary>The loss in a ranked duel: it leads on as the ranked catch does.</summary>
public class FishingStateNoCatchRanked : FishingStateNoCatch
{
    private readonly IRepository<DuelEndedNotificationData> _duelEndedRepository;

    public FishingStateNoCatchRanked(FishingStateMachine stateMachine) : base(stateMachine)
    {
        _duelEndedRepository = stateMachine.RepositoryFactory.RepositoryOf<DuelEndedNotificationData>();
    }

    public override void GoToNextState() => RankedEnd.GoOnAsync(StateMachine, _duelEndedRepository).Forget(StateMachine.Logger, "FishingStateNoCatchRanked.GoOnAsync");
}
