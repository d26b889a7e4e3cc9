using Kavel.Repository.Client;
using Tidecall.Client.Services.Notifications;

namespace Fishing.States;

/// <summary>The catch of a ranked duel: closing it leads to the duel result when the duel has ended, else to the ranked idle state.</summary>
public class FishingStateCatchRanked : FishingStateCatch
{
    private readonly IRepository<DuelEndedNotificationData> _duelEndedRepository;

    public FishingStateCatchRanked(FishingStateMachine stateMachine) : base(stateMachine)
    {
        _duelEndedRepository = stateMachine.RepositoryFactory.RepositoryOf<DuelEndedNotificationData>();
    }

    public override void GoToNextState() => RankedEnd.GoOnAsync(StateMachine, _duelEndedRepository).Forget(StateMachine.Logger, "FishingStateCatchRanked.GoOnAsync");
}

/// <summary>Where a ranked attempt goes once its end has been shown.</summary>
internal static class RankedEnd
{
    public static async Task GoOnAsync(FishingStateMachine machine, IRepository<DuelEndedNotificationData> duelEnded)
    {
        try
        {
            var ended = (await duelEnded.GetAsync(_ => true)).SingleOrDefault();
            machine.SetState(ended != null ? new FishingStateDuelEnded(machine) : new FishingStateIdleRanked(machine));
        }
        catch (Exception exception)
        {
            machine.Logger.LogUnhandledException(exception);
        }
    }
}
