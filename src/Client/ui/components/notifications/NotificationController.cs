using System.Globalization;
using System.Runtime.InteropServices;
using Assets.Scripts.Configs.LocalGameData;
using Kavel.Localization.Runtime;
using Kavel.Repository.Client;
using Tidecall.Client.Fishing;
using Tidecall.Client.Services.Analytics;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.Device;

namespace Tidecall.Client.Ui.Components.Notifications;

/// <summary>
/// The game's reminders: at start-up it asks for the notification permission where the system wants it, records the
/// player's first answer once (with one analytics event), creates the three channels and schedules the daily and
/// evening reminders, replacing those still pending from the start before.
/// </summary>
public class NotificationController : Behaviour
{
    /// <summary>The first system version that asks the player before notifications may be shown.</summary>
    public const int PermissionRequestSdkInt = 33;

    public const string AndroidPlatformName = "Android";

    private LocalNotifications? _notificationsManager;
    private IAnalyticService? _analyticService;
    private IRepository<LocalGameData>? _gamePermissionsRepository;
    private ILocalizationManager? _localizationManager;
    private bool _notificationsAccepted;
    private LocalGameData? _gamePermissionsData;

    // One live controller per game: games side by side in one process (the tests run several) each keep their own.
    private static readonly RuntimeLocal<NotificationController> s_instances = new();

    /// <summary>The live controller of the game whose frame runs on this thread; none off the main thread.</summary>
    public static NotificationController? Instance => EngineRuntime.Current is { } runtime ? InstanceIn(runtime) : null;

    /// <summary>The live controller of <paramref name="runtime"/>.</summary>
    public static NotificationController? InstanceIn(EngineRuntime runtime) =>
        s_instances.In(runtime) is { IsDestroyed: false } controller && controller.GameObject.IsLive ? controller : null;

    /// <summary>The device's notification service; the engine's when the scene sets none.</summary>
    public LocalNotifications? NotificationsManager
    {
        get => _notificationsManager;
        set => _notificationsManager = value;
    }

    /// <summary>Whether the platform reported notifications as accepted after the last permission request.</summary>
    public bool NotificationsAccepted => _notificationsAccepted;

    public void Construct(IRepositoryFactory repositoryFactory, IAnalyticService analyticService, ILocalizationManager localizationManager)
    {
        ArgumentNullException.ThrowIfNull(repositoryFactory);
        _analyticService = analyticService;
        _localizationManager = localizationManager;
        _gamePermissionsRepository = repositoryFactory.RepositoryOf<LocalGameData>();
    }

    protected override void Awake()
    {
        if (InstanceIn(Runtime) is { } live && live != this)
        {
            GameObject.Destroy();
            return;
        }
        s_instances.Set(Runtime, this);
        if (GameObject.Parent == null)
        {
            Runtime.Scenes.KeepAcrossLoads(GameObject);
        }
        _notificationsManager ??= Runtime.Notifications;
    }

    protected override void OnDestroy()
    {
        if (GameObject.Runtime is { } runtime)
        {
            s_instances.Clear(runtime, this);
        }
    }

    /// <summary>Starts the permission request and the two reminders' scheduling, without waiting for them.</summary>
    public void Init()
    {
        if (_notificationsManager == null || _notificationsManager.IsInitialized)
        {
            return;
        }
        _gamePermissionsData = _gamePermissionsRepository?.Get(_ => true).FirstOrDefault();
        Observe(RequestNotificationPermissions(), "permission request");
        Observe(ScheduleNotificationForSending(NotificationNames.DailyNotification), NotificationNames.DailyNotification);
        Observe(ScheduleNotificationForSending(NotificationNames.EveningNotification), NotificationNames.EveningNotification);
    }

    // A failed step ends quietly for the player; the log keeps what happened.
    private void Observe(Task work, string what) =>
        _ = work.ContinueWith(task => Runtime.Log.Warning($"[{nameof(NotificationController)}] The notifications' {what} failed: {task.Exception!.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    /// <summary>Asks for the permission where needed, then records the player's first answer once.</summary>
    public async Task RequestNotificationPermissions()
    {
        await RequestAndroidPermissions();
        var platform = _notificationsManager?.Platform;
        if (platform == null)
        {
            return;
        }
        _notificationsAccepted = platform.AreNotificationsAccepted;
        if (_gamePermissionsData is { NotificationPermissionsGranted: NotificationPermissionStatus.Undetermined } record)
        {
            _analyticService?.SendEvent(new NotificationPermissionEvent(_notificationsAccepted), true);
            record.NotificationPermissionsGranted = _notificationsAccepted ? NotificationPermissionStatus.Accepted : NotificationPermissionStatus.Rejected;
            await _gamePermissionsRepository!.UpdateAsync(record);
        }
    }

    /// <summary>The system's part of the request, and the service started with its channels (none when denied).</summary>
    public async Task RequestAndroidPermissions()
    {
        var service = _notificationsManager ?? throw new InvalidOperationException("The notification controller has no notification service.");
        if (GetSDKInt() < PermissionRequestSdkInt)
        {
            service.Initialize(Channels());
            return;
        }
        var request = service.RequestPermission();
        while (request.Status == NotificationPermissionRequestStatus.RequestPending)
        {
            await Runtime.Frames.NextFrame();
        }
        switch (request.Status)
        {
            case NotificationPermissionRequestStatus.Allowed:
                service.Initialize(Channels());
                break;
            case NotificationPermissionRequestStatus.Denied or NotificationPermissionRequestStatus.DeniedDontAskAgain:
                service.Initialize();
                break;
        }
    }

    /// <summary>The system's API level; 0 anywhere but on Android.</summary>
    public int GetSDKInt() =>
        Runtime.Application.PlatformName == AndroidPlatformName ? ParseSdkInt(RuntimeInformation.OSDescription) : 0;

    /// <summary>The two digits after the first "-" of a system description, or 0 when there are none.</summary>
    internal static int ParseSdkInt(string? description)
    {
        int dash = description?.IndexOf('-') ?? -1;
        if (dash < 0 || description!.Length < dash + 3)
        {
            return 0;
        }
        return int.TryParse(description.AsSpan(dash + 1, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var level) ? level : 0;
    }

    /// <summary>The notification item of that content key; none when it does not load.</summary>
    public static Task<BaseNotification?> GetNotificationToSend(ContentStore content, string notificationName)
    {
        ArgumentNullException.ThrowIfNull(content);
        return Task.FromResult(ConfigurationAsset.TryLoad<BaseNotification>(content, notificationName, out var item, out _) ? item : null);
    }

    /// <summary>
    /// Reads the two reminders' items once and drops them, so that the reader the scheduling uses is ready when the
    /// start-up gets to it; safe on any thread, and silent: the scheduling reads the items again itself and reports
    /// what is wrong with them.
    /// </summary>
    public static void ReadItemsAhead(ContentStore content)
    {
        ArgumentNullException.ThrowIfNull(content);
        foreach (var name in (ReadOnlySpan<string>)[NotificationNames.DailyNotification, NotificationNames.EveningNotification])
        {
            try
            {
                ConfigurationAsset.TryLoad<BaseNotification>(content, name, out _, out _);
            }
            catch (Exception)
            {
                // Reported by the scheduling's own read.
            }
        }
    }

    /// <summary>
    /// The notifications an item describes, not yet scheduled; none for no item, and none (with a warning) for a
    /// recurring item whose time of day is not exactly "HH:mm:ss".
    /// </summary>
    public Task<List<LocalNotification>?> PrepareNotificationForSending(BaseNotification? baseNotification)
    {
        if (baseNotification == null)
        {
            return Task.FromResult<List<LocalNotification>?>(null);
        }
        var now = Runtime.TimeProvider.GetLocalNow().DateTime;
        var notifications = new List<LocalNotification>();
        if (baseNotification.RecurringType == NotificationRecurringType.None)
        {
            var notification = Create(baseNotification);
            notification.IsRecurring = false;
            notification.DeliveryTime = now.AddSeconds(Math.Max(5, baseNotification.ShouldArriveAfterSeconds));
            notifications.Add(notification);
            return Task.FromResult<List<LocalNotification>?>(notifications);
        }
        (int count, TimeSpan step) = baseNotification.RecurringType switch
        {
            NotificationRecurringType.Daily => (7, TimeSpan.FromDays(1)),
            NotificationRecurringType.Weekly => (2, TimeSpan.FromDays(7)),
            NotificationRecurringType.Monthly => (1, TimeSpan.Zero),
            _ => (0, TimeSpan.Zero),
        };
        if (count == 0 || !TryFirstDelivery(baseNotification, now, out var delivery))
        {
            Runtime.Log.Warning($"[{nameof(NotificationController)}] The notification \"{baseNotification.CustomId}\" is skipped: its recurrence " +
                                $"{(int)baseNotification.RecurringType} or its time of day \"{baseNotification.ReoccursAt}\" (HH:mm:ss) cannot be scheduled.");
            return Task.FromResult<List<LocalNotification>?>(null);
        }
        for (int i = 0; i < count; i++)
        {
            var notification = Create(baseNotification);
            notification.CustomId = baseNotification.CustomId + "_" + i.ToString(CultureInfo.InvariantCulture);
            notification.DeliveryTime = delivery;
            notifications.Add(notification);
            delivery += step;
        }
        return Task.FromResult<List<LocalNotification>?>(notifications);
    }

    private bool TryFirstDelivery(BaseNotification item, DateTime now, out DateTime delivery)
    {
        TimeSpan timeOfDay;
        if (item.UseInstallTime)
        {
            timeOfDay = (_gamePermissionsData?.InstallTime ?? now).TimeOfDay;
        }
        else if (DateTime.TryParseExact(item.ReoccursAt, "HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed))
        {
            timeOfDay = parsed.TimeOfDay;
        }
        else
        {
            delivery = default;
            return false;
        }
        delivery = now.Date + timeOfDay;
        if (delivery < now)
        {
            delivery = delivery.AddDays(1);
        }
        return true;
    }

    private LocalNotification Create(BaseNotification item)
    {
        var notification = _notificationsManager!.CreateNotification();
        notification.Title = Translate(item.Title);
        notification.Body = Translate(item.Body);
        notification.Group = ChannelId(item.Group);
        notification.SmallIcon = item.SmallIcon;
        notification.LargeIcon = item.LargeIcon;
        return notification;
    }

    private string Translate(string? key) => key == null || _localizationManager == null ? key ?? string.Empty : _localizationManager.GetTranslation(key);

    /// <summary>
    /// Loads and prepares the item of that key, cancels the pending notifications it replaces (same non-empty custom
    /// id) and schedules the new ones. Nothing happens while notifications are not accepted.
    /// </summary>
    public async Task ScheduleNotificationForSending(string notificationName)
    {
        var service = _notificationsManager;
        if (service?.Platform is not { AreNotificationsAccepted: true })
        {
            return;
        }
        var item = await GetNotificationToSend(Runtime.Content, notificationName);
        var notifications = await PrepareNotificationForSending(item);
        if (notifications == null)
        {
            return;
        }
        var replaced = new List<int>();
        foreach (var pending in service.PendingNotifications)
        {
            // A notification without a custom id replaces nothing: it is not the same reminder as any other.
            if (!string.IsNullOrEmpty(pending.Notification.CustomId) &&
                notifications.Any(notification => notification.CustomId == pending.Notification.CustomId))
            {
                replaced.Add(pending.Notification.Id);
            }
        }
        foreach (var id in replaced)
        {
            service.CancelNotification(id);
        }
        foreach (var notification in notifications)
        {
            service.ScheduleNotification(notification).Reschedule = true;
        }
    }

    private static NotificationChannel[] Channels() =>
        Enum.GetValues<NotificationChannels>().Select(channel => new NotificationChannel(ChannelId(channel), channel.ToString(), channel + " notifications.")).ToArray();

    private static string ChannelId(NotificationChannels channel) => channel + "ID";
}
