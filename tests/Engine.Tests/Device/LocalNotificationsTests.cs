/*
 * Runs LocalNotifications against a real folder under the temp path, where a second service built
 * over the same folder plays the next start of the game. xUnit creates the class anew for each
 * test, so each gets its own folder, log and list of services. Service() records what it builds,
 * and Dispose flushes those services before it deletes the folder.
 */
using Tidecall.Engine;
using Tidecall.Engine.Device;

namespace Tidecall.Engine.Tests.Device;

public sealed class LocalNotificationsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidecall-local-notifications", Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log = new();
    private readonly List<LogEntry> _lines = [];

    /// <summary>
    /// Subscribed before a test builds a service, so an error logged while the file is being read
    /// lands in _lines too.
    /// </summary>
    public LocalNotificationsTests() => _log.LineLogged += _lines.Add;

    private readonly List<LocalNotifications> _services = [];

    public void Dispose()
    {
        // The file is written behind the changes: the last writes end before the folder goes, as they do when the
        // game closes.
        foreach (var service in _services)
        {
            service.Flush();
        }
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private LocalNotifications Service(bool initialised = true)
    {
        var service = new LocalNotifications(_folder, _log);
        _services.Add(service);
        if (initialised)
        {
            service.Initialize(new NotificationChannel("GeneralChannelID", "GeneralChannel", "GeneralChannel notifications."));
        }
        return service;
    }

    /// <summary>
    /// The day is added to the 27th: 2 gives the 29th, while 5 would give a 32nd and make DateTime
    /// throw.
    /// </summary>
    private static LocalNotification Reminder(string customId, int day) =>
        new() { CustomId = customId, Title = "Bite", Group = "GeneralChannelID", DeliveryTime = new DateTime(2026, 12, 27 + day, 9, 0, 0) };

    [Fact]
    public void Pending_notifications_stay_on_the_device_between_starts_with_new_ids_after_the_kept_ones()
    {
        var first = Service();
        first.ScheduleNotification(Reminder("daily_0", 0)).Reschedule = true;
        var second = first.ScheduleNotification(Reminder("daily_1", 1));
        first.CancelNotification(second.Notification.Id);
        // No notification has this id; the empty _lines at the end shows that cancelling it logs
        // nothing.
        first.CancelNotification(999);

        // No Flush comes between the two services, yet the second must already find daily_0 kept
        // and daily_1 gone.
        var next = Service();
        var kept = Assert.Single(next.PendingNotifications);
        Assert.Equal(("daily_0", "Bite", new DateTime(2026, 12, 27, 9, 0, 0), true),
            (kept.Notification.CustomId, kept.Notification.Title, kept.Notification.DeliveryTime, kept.Reschedule));
        Assert.True(next.ScheduleNotification(Reminder("daily_2", 2)).Notification.Id > kept.Notification.Id);
        Assert.Empty(_lines);
    }

    [Fact]
    public void The_service_has_no_platform_and_schedules_nothing_until_it_is_initialised()
    {
        var service = Service(initialised: false);

        Assert.Null(service.Platform);
        Assert.Throws<InvalidOperationException>(() => service.ScheduleNotification(Reminder("daily_0", 0)));

        service.Initialize();
        Assert.Empty(service.Channels);
        Assert.True(service.Platform!.AreNotificationsAccepted);
        Assert.Equal(NotificationPermissionRequestStatus.Allowed, service.RequestPermission().Status);
    }

    [Fact]
    public void An_unreadable_file_of_pending_notifications_is_logged_and_read_as_none()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, LocalNotifications.FileName), "[{ not json");

        var service = Service();

        Assert.Empty(service.PendingNotifications);
        Assert.Single(_lines, line => line.Level == LogLevel.Error && line.Message.StartsWith("[LocalNotifications] ", StringComparison.Ordinal));
        service.ScheduleNotification(Reminder("daily_0", 0));
        // A further service finds exactly one entry, so scheduling has replaced the unreadable
        // content with a file that can be read again.
        Assert.Single(Service().PendingNotifications);
    }
}
