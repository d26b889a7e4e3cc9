using BackendAPI.Domain.Logging;
using Kavel.Actions;
using Kavel.Repository.Client;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Notifications;

namespace Tidecall.Client.Services.Notifications;

/// <summary>
/// A player's duel has finished: the duel is refreshed from the backend and, when it is the one stored, left
/// for the ranked-mode screens as a <see cref="DuelEndedNotificationData"/> and the player's data reloaded.
/// Its failures reach the consumer, and the group then stays unconfirmed.
/// </summary>
public sealed class DuelFinishedNotificationHandler : ServerNotificationConsumerHandlerBase
{
    private readonly IRepository<DuelEndedNotificationData> _duelFinishedNotificationRepository;
    private readonly IRepository<Duel> _duelRepository;
    private readonly LoadAllUserDataAction _loadAllDataAction;
    private readonly GetActiveDuelAction _getActiveDuelAction;

    public DuelFinishedNotificationHandler(IRepositoryFactory repositoryFactory, ConfirmNotificationsAction confirmNotificationsAction,
        LoadAllUserDataAction loadAllDataAction, GetActiveDuelAction getActiveDuelAction)
        : base(repositoryFactory, confirmNotificationsAction)
    {
        _duelFinishedNotificationRepository = repositoryFactory.RepositoryOf<DuelEndedNotificationData>();
        _duelRepository = repositoryFactory.RepositoryOf<Duel>();
        _loadAllDataAction = loadAllDataAction;
        _getActiveDuelAction = getActiveDuelAction;
    }

    public override Type NotificationType => typeof(NotificationDuelFinished);

    protected override async Task HandleNotificationsAsync(IEnumerable<NotificationBase> notifications)
    {
        var group = notifications.ToList();
        await _getActiveDuelAction.ExecuteAsync();
        var storedDuel = (await _duelRepository.GetAsync(_ => true)).SingleOrDefault();
        if (storedDuel != null
            && group.OfType<NotificationDuelFinished>().Any(notification => string.Equals(notification.DuelId.ToString(), storedDuel.Id, StringComparison.Ordinal)))
        {
            await _duelFinishedNotificationRepository.CreateAsync(new DuelEndedNotificationData(storedDuel));
            await _loadAllDataAction.ExecuteAsync(true);
        }
        await ConfirmAsync(group);
    }
}

/// <summary>
/// The notifications whose handling is a reload: the live operations, then (when the handler is given the
/// player-state reload) every player record with a screen refresh, then the confirmation. Failures are logged
/// and leave the group unconfirmed; the handler reports success either way, so the consumer goes on.
/// </summary>
public abstract class ReloadingNotificationHandler<TNotification> : ServerNotificationConsumerHandlerBase
    where TNotification : NotificationBase
{
    private readonly ILogger _logger;
    private readonly LoadLiveOpsAction _loadLiveOpsAction;
    private readonly LoadAllUserDataAction? _loadAllDataAction;

    protected ReloadingNotificationHandler(IRepositoryFactory repositoryFactory, ConfirmNotificationsAction confirmNotificationsAction,
        ILogger logger, LoadLiveOpsAction loadLiveOpsAction, LoadAllUserDataAction? loadAllDataAction)
        : base(repositoryFactory, confirmNotificationsAction)
    {
        _logger = logger;
        _loadLiveOpsAction = loadLiveOpsAction;
        _loadAllDataAction = loadAllDataAction;
    }

    public override Type NotificationType => typeof(TNotification);

    protected override async Task HandleNotificationsAsync(IEnumerable<NotificationBase> notifications)
    {
        try
        {
            if (_loadAllDataAction == null)
            {
                await _loadLiveOpsAction.ExecuteAsync(true);
            }
            else
            {
                await _loadLiveOpsAction.ExecuteAsync(false);
                await _loadAllDataAction.ExecuteAsync(true);
            }
            await ConfirmAsync(notifications);
        }
        catch (Exception failure)
        {
            _logger.LogUnhandledException(failure);
        }
    }
}

/// <summary>A league has started: live operations and player state reloaded.</summary>
public sealed class LeagueStartedNotificationHandler(IRepositoryFactory repositoryFactory, ConfirmNotificationsAction confirmNotificationsAction,
    ILogger logger, LoadAllUserDataAction loadAllDataAction, LoadLiveOpsAction loadLiveOpsAction)
    : ReloadingNotificationHandler<NotificationLeagueStarted>(repositoryFactory, confirmNotificationsAction, logger, loadLiveOpsAction, loadAllDataAction);

/// <summary>A league has finished: live operations and player state reloaded.</summary>
public sealed class LeagueFinishedNotificationHandler(IRepositoryFactory repositoryFactory, ConfirmNotificationsAction confirmNotificationsAction,
    ILogger logger, LoadAllUserDataAction loadAllDataAction, LoadLiveOpsAction loadLiveOpsAction)
    : ReloadingNotificationHandler<NotificationLeagueFinished>(repositoryFactory, confirmNotificationsAction, logger, loadLiveOpsAction, loadAllDataAction);

/// <summary>A season has started: the live operations reloaded with a screen refresh.</summary>
public sealed class SeasonStartedNotificationHandler(IRepositoryFactory repositoryFactory, ConfirmNotificationsAction confirmNotificationsAction,
    ILogger logger, LoadLiveOpsAction loadLiveOpsAction)
    : ReloadingNotificationHandler<NotificationSeasonStarted>(repositoryFactory, confirmNotificationsAction, logger, loadLiveOpsAction, null);

/// <summary>A season has finished: the live operations reloaded with a screen refresh.</summary>
public sealed class SeasonFinishedNotificationHandler(IRepositoryFactory repositoryFactory, ConfirmNotificationsAction confirmNotificationsAction,
    ILogger logger, LoadLiveOpsAction loadLiveOpsAction)
    : ReloadingNotificationHandler<NotificationSeasonFinished>(repositoryFactory, confirmNotificationsAction, logger, loadLiveOpsAction, null);

/// <summary>A tour has finished: live operations and player state reloaded.</summary>
public sealed class TourFinishedNotificationHandler(IRepositoryFactory repositoryFactory, ConfirmNotificationsAction confirmNotificationsAction,
    ILogger logger, LoadAllUserDataAction loadAllDataAction, LoadLiveOpsAction loadLiveOpsAction)
    : ReloadingNotificationHandler<NotificationTourFinished>(repositoryFactory, confirmNotificationsAction, logger, loadLiveOpsAction, loadAllDataAction);

/// <summary>A live event has finished: live operations and player state reloaded.</summary>
public sealed class EventFinishedNotificationHandler(IRepositoryFactory repositoryFactory, ConfirmNotificationsAction confirmNotificationsAction,
    ILogger logger, LoadAllUserDataAction loadAllDataAction, LoadLiveOpsAction loadLiveOpsAction)
    : ReloadingNotificationHandler<NotificationEventFinished>(repositoryFactory, confirmNotificationsAction, logger, loadLiveOpsAction, loadAllDataAction);
