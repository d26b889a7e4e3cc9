using Kavel.Actions;
using Kavel.Repository.Client;
using TidecallClient.Data.Runtime.Notifications;

namespace Tidecall.Client.Services.Notifications;

/// <summary>
/// One link of the chain that handles server notifications: a group of notifications of one kind travels
/// along the chain until the handler of that kind takes it.
/// </summary>
public interface IServerNotificationConsumerHandler
{
    /// <summary>Links <paramref name="next"/> behind this handler and returns it, so a chain is built call by call.</summary>
    IServerNotificationConsumerHandler SetNext(IServerNotificationConsumerHandler next);

    /// <summary>
    /// Handles one group (the record type as key, its notifications in response order) with the handler of its
    /// kind; fails when no handler in the chain takes it.
    /// </summary>
    Task HandleAsync(IGrouping<Type, NotificationBase> group);
}

/// <summary>
/// What every notification handler shares: the chain link, the dispatch by exact record type and the
/// confirmation of a handled group to the backend.
/// </summary>
public abstract class ServerNotificationConsumerHandlerBase : IServerNotificationConsumerHandler
{
    protected readonly IRepositoryFactory _repositoryFactory;
    protected readonly ConfirmNotificationsAction ConfirmNotificationsAction;
    private IServerNotificationConsumerHandler? _nextHandler;

    protected ServerNotificationConsumerHandlerBase(IRepositoryFactory repositoryFactory, ConfirmNotificationsAction confirmNotificationsAction)
    {
        _repositoryFactory = repositoryFactory;
        ConfirmNotificationsAction = confirmNotificationsAction;
    }

    public virtual IServerNotificationConsumerHandler SetNext(IServerNotificationConsumerHandler next)
    {
        _nextHandler = next;
        return next;
    }

    public virtual Task HandleAsync(IGrouping<Type, NotificationBase> group)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (NotificationType == group.Key)
        {
            return HandleNotificationsAsync(group);
        }
        if (_nextHandler != null)
        {
            return _nextHandler.HandleAsync(group);
        }
        throw new InvalidOperationException(
            $"No {typeof(IServerNotificationConsumerHandler).FullName} implementation found for {typeof(NotificationBase).FullName} of type {group.Key.FullName}");
    }

    /// <summary>The record type this handler takes.</summary>
    public abstract Type NotificationType { get; }

    /// <summary>The handler's own work on the members of a group of its kind.</summary>
    protected abstract Task HandleNotificationsAsync(IEnumerable<NotificationBase> notifications);

    /// <summary>Confirms the whole group to the backend in one call, in group order.</summary>
    protected Task ConfirmAsync(IEnumerable<NotificationBase> notifications) =>
        ConfirmNotificationsAction.ExecuteAsync(notifications.Select(notification => Guid.Parse(notification.Id)).ToList());
}
