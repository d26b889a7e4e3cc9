using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction;
using BackendAPI.Services_Abstraction.CloudFunctions;
using BackendAPI.Services_Abstraction.CloudMessage;
using Kavel.Actions;
using RetryManager;
using SharedContracts.DTOs.Notifications;
using SharedContracts.Messaging;
using SharedContracts.Requests;
using SharedContracts.Responses;
using TidecallClient.Data.Runtime.Notifications;
using TidecallClient.Services;

namespace Tidecall.Client.Services.Notifications;

/// <summary>Consumes the backend's queue of notifications for the player.</summary>
public interface IServerNotificationConsumerService
{
    /// <summary>
    /// Starts listening to the hub, then confirms the notifications that were pending at start-up without
    /// handling them (the player state of the start-up already reflects them).
    /// </summary>
    Task InitializeAsync(IEnumerable<NotificationBaseDto>? notifications);

    Task ConfirmDeliveryAsync(Guid[] notificationIds);

    Task ConfirmDeliveryAsync(Guid notificationId);
}

/// <summary>
/// Fetches the pending notifications on every hub connection and every "channel_newNotification", groups
/// them by kind in the order of their first member and hands each group to the chain of handlers, one run at
/// a time; "channel_liveOpUpdated" reloads the live operations and the player state instead.
/// </summary>
public sealed class ServerNotificationConsumerService : IServerNotificationConsumerService
{
    /// <summary>How often a fetch that timed out is tried again, at once, before the run gives up.</summary>
    public const int MaxFetchRetries = 5;

    private readonly ICloudMessageService _cloudMessageService;
    private readonly ICloudFunctionService _cloudFunctionService;
    private readonly IUserService _userService;
    private readonly IDtoConversionService _dtoConversionService;
    private readonly ConfirmNotificationsAction _confirmNotificationsAction;
    private readonly RetryPolicy _getAllNotificationsRetryPolicy;
    private readonly SemaphoreSlim _notificationsHandlingLock = new(1, 1);
    private readonly LoadAllUserDataAction _loadAllUserDataAction;
    private readonly LoadLiveOpsAction _loadLiveOpsAction;
    private readonly ILogger _logger;
    private IServerNotificationConsumerHandler _serverNotificationConsumerHandler;

    public ServerNotificationConsumerService(
        ICloudMessageService cloudMessageService,
        ICloudFunctionService cloudFunctionService,
        IUserService userService,
        IDtoConversionService dtoConversionService,
        ConfirmNotificationsAction confirmNotificationsAction,
        IEnumerable<IServerNotificationConsumerHandler> handlers,
        LoadAllUserDataAction loadAllUserDataAction,
        LoadLiveOpsAction loadLiveOpsAction,
        ILogger logger)
    {
        _cloudMessageService = cloudMessageService;
        _cloudFunctionService = cloudFunctionService;
        _userService = userService;
        _dtoConversionService = dtoConversionService;
        _confirmNotificationsAction = confirmNotificationsAction;
        _loadAllUserDataAction = loadAllUserDataAction;
        _loadLiveOpsAction = loadLiveOpsAction;
        _logger = logger;
        // The policy counts the retries of each execution afresh, so time-outs of one run never shorten the next.
        _getAllNotificationsRetryPolicy = new RetryPolicy()
            .SetMaxRetryAttempts(MaxFetchRetries)
            .Handle<TimeoutException>();
        _serverNotificationConsumerHandler = RegisterHandlers(handlers);
    }

    public async Task InitializeAsync(IEnumerable<NotificationBaseDto>? notifications)
    {
        SetupConnectionListener();
        SetupMessageListener();
        var pending = notifications?.ToList();
        if (pending is { Count: > 0 })
        {
            await _confirmNotificationsAction.ExecuteAsync(pending.Select(notification => notification.Id).ToList());
        }
    }

    public Task ConfirmDeliveryAsync(Guid[] notificationIds) => ConfirmDeliveryWithServer(notificationIds);

    public Task ConfirmDeliveryAsync(Guid notificationId) => ConfirmDeliveryWithServer([notificationId]);

    /// <summary>Replaces the whole chain by a chain of this one handler.</summary>
    public void RegisterHandler(IServerNotificationConsumerHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _serverNotificationConsumerHandler = handler;
    }

    /// <summary>Handles the given records as a run does, without fetching.</summary>
    public Task HandleNotificationsAsync(IEnumerable<NotificationBase> notifications)
    {
        ArgumentNullException.ThrowIfNull(notifications);
        return RunAsync(() => Task.FromResult(Group(notifications)));
    }

    private Task ConfirmDeliveryWithServer(IEnumerable<Guid> notificationIds) => _confirmNotificationsAction.ExecuteAsync(notificationIds);

    private static IServerNotificationConsumerHandler RegisterHandlers(IEnumerable<IServerNotificationConsumerHandler> handlers)
    {
        ArgumentNullException.ThrowIfNull(handlers);
        var list = handlers.ToList();
        if (list.Count == 0)
        {
            throw new ArgumentException("The notification consumer needs at least one handler.", nameof(handlers));
        }
        var last = list[0];
        foreach (var handler in list.Skip(1))
        {
            last = last.SetNext(handler);
        }
        return list[0];
    }

    private void SetupConnectionListener() => _cloudMessageService.OnConnected += OnConnectionEstablished;

    private void SetupMessageListener()
    {
        _cloudMessageService.Subscribe<CloudMessageNewNotification>(Channels.NEW_NOTIFICATION, CloudMessageReceived);
        _cloudMessageService.Subscribe<CloudMessageLiveOpUpdated>(Channels.LIVE_OP_UPDATED, CloudMessageReceived);
    }

    private void OnConnectionEstablished() => HandleNotificationsAsync().Forget(_logger, "ServerNotificationConsumerService.HandleNotificationsAsync");

    private void CloudMessageReceived(CloudMessageNewNotification? message)
    {
        if (message != null)
        {
            HandleNotificationsAsync().Forget(_logger, "ServerNotificationConsumerService.HandleNotificationsAsync");
        }
    }

    private void CloudMessageReceived(CloudMessageLiveOpUpdated? message)
    {
        if (message != null)
        {
            ReloadLiveOpsAndUserDataAsync().Forget(_logger, "ServerNotificationConsumerService.ReloadLiveOpsAndUserDataAsync");
        }
    }

    private async Task ReloadLiveOpsAndUserDataAsync()
    {
        _logger.Log("CloudMessageLiveOpUpdated received, reloading live ops and user data");
        await _loadLiveOpsAction.ExecuteAsync(false);
        await _loadAllUserDataAction.ExecuteAsync(true);
    }

    private Task HandleNotificationsAsync() => RunAsync(GetAllNotificationGroupsAsync);

    private async Task RunAsync(Func<Task<List<IGrouping<Type, NotificationBase>>>> groupsOf)
    {
        await _notificationsHandlingLock.WaitAsync();
        try
        {
            foreach (var group in await groupsOf())
            {
                await _serverNotificationConsumerHandler.HandleAsync(group);
            }
        }
        finally
        {
            _notificationsHandlingLock.Release();
        }
    }

    private async Task<List<IGrouping<Type, NotificationBase>>> GetAllNotificationGroupsAsync()
    {
        List<IGrouping<Type, NotificationBase>> groups = [];
        await _getAllNotificationsRetryPolicy.ExecuteWithRetryAsync(async () =>
        {
            if (_userService.CurrentUser == null)
            {
                throw new InvalidOperationException("[ServerNotificationConsumerService] No user is signed in to fetch the notifications of.");
            }
            var response = await _cloudFunctionService.ExecuteFunctionAsync<GetNotificationsRequest, GetNotificationsResponse>(
                CloudApiEndpoints.GetNotifications, new GetNotificationsRequest());
            groups = Group((response.Notifications ?? []).Select(_dtoConversionService.Convert).ToList());
        });
        return groups;
    }

    /// <summary>By exact record type; groups in the order of their first member, members in the given order.</summary>
    private static List<IGrouping<Type, NotificationBase>> Group(IEnumerable<NotificationBase> notifications) =>
        notifications.GroupBy(notification => notification.GetType()).ToList();
}
