using Kavel.Repository.Client;
using Tidecall.Client.Services.Notifications;

namespace Kavel.Actions;

/// <summary>
/// Removes the duel-ended record once the duel screen is back at rest; with none there is nothing to do, and
/// more than one fails without removing any.
/// </summary>
public class ClearDuelEndNotificationAction : IAction
{
    private readonly IRepository<DuelEndedNotificationData> _duelEndedNotificationRepository;

    public ClearDuelEndNotificationAction(IRepositoryFactory repositoryFactory)
    {
        _duelEndedNotificationRepository = repositoryFactory.RepositoryOf<DuelEndedNotificationData>();
    }

    public async Task ExecuteAsync()
    {
        var stored = (await _duelEndedNotificationRepository.GetAsync(_ => true)).ToList();
        if (stored.Count > 1)
        {
            throw new InvalidOperationException($"{stored.Count} duel-ended records are stored; there is at most one.");
        }
        if (stored.Count == 1)
        {
            await _duelEndedNotificationRepository.DeleteAsync(stored[0]);
        }
    }
}
