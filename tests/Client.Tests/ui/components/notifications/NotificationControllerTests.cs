/*
 * Checks how the notification controller asks for permission, schedules recurring and one-off
 * reminders, and finds its instance for each engine. Start plays one launch of the game: it closes
 * the previous host and opens a new one over the same data folder, clock, records and analytics,
 * so what an earlier launch stored carries over. Init then runs the controller's start-up, and
 * tests read the host's pending notifications. A test must call Start before Init, and Init before
 * scheduling reminders of its own.
 */
using Assets.Scripts.Configs.LocalGameData;
using Microsoft.Extensions.Time.Testing;
using Tidecall.Client.Tests.App;
using Tidecall.Client.Tests.Data;
using Tidecall.Client.Tests.Fishing.Machine;
using Tidecall.Client.Ui.Components.Notifications;
using Tidecall.Engine;
using Tidecall.Engine.Device;
using Tidecall.Engine.Hosting;

namespace Tidecall.Client.Tests.Ui.Components.Notifications;

public sealed class NotificationControllerTests : IDisposable
{
    /// <summary>
    /// At 20:00 both the install time of day, 09:15, and the evening reminder's 19:30 have passed,
    /// so the first reminder of each kind falls on the next day.
    /// </summary>
    private static readonly DateTime Evening = new(2026, 12, 26, 20, 0, 0);
    private static readonly DateTime InstallTime = new(2026, 3, 1, 9, 15, 0);

    /// <summary>
    /// Unique for each test, so launches within one test share their files and separate tests do
    /// not.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tidecall-notifications", Guid.NewGuid().ToString("N"));
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(Evening, TimeSpan.Zero));
    private readonly RecordingRepositories _records = new();
    private readonly RecordingAnalytics _analytics = new();
    private readonly List<HeadlessHost> _hosts = [];

    public NotificationControllerTests()
    {
        // The controller starts from a stored record with the permission still open. The
        // constructor cannot await, so it blocks until the record is written.
        _records.RepositoryOf<LocalGameData>().CreateAsync(new LocalGameData
        {
            InstallTime = InstallTime,
            NotificationPermissionsGranted = NotificationPermissionStatus.Undetermined,
        }).AsTask().Wait();
    }

    public void Dispose()
    {
        // Hosts are closed before the folder is deleted, because they work on files inside it.
        foreach (var host in _hosts)
        {
            host.Dispose();
        }
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>
    /// Single also checks that the controller updates the one record and does not add another.
    /// </summary>
    private LocalGameData Stored => _records.RepositoryOf<LocalGameData>().Get(_ => true).Single();

    /// <summary>One start of the game on this device: a new engine over the same data root, the controller given its services.</summary>
    private (HeadlessHost Host, NotificationController Controller) Start(bool accepted = true)
    {
        // Only one launch runs at a time, so the earlier engine lets go of the shared folder
        // before the next one opens it.
        foreach (var running in _hosts)
        {
            running.Dispose();
        }
        _hosts.Clear();
        var host = new HeadlessHost(new HeadlessHostOptions { DataRoot = _root, TimeProvider = _clock });
        _hosts.Add(host);
        // The player's answer is set before the controller can ask for it.
        host.Runtime.Notifications.AcceptedByPlayer = accepted;
        var holder = new GameObject("Notifications");
        var controller = holder.AddComponent<NotificationController>();
        controller.Construct(_records, _analytics, new TableLocalizationManager().Add("Notification_Daily_Title", "The fish are biting!"));
        // The holder joins the scene last, when the controller already has its services.
        host.Runtime.Scenes.CreateScene("Bootstrap").Add(holder);
        return (host, controller);
    }

    private static void Init(HeadlessHost host, NotificationController controller)
    {
        host.Run(() =>
        {
            controller.Init();
            return Task.CompletedTask;
        });
        // Init hands back nothing to await, so these steps give the work it begins frames to go on
        // in.
        host.Step(2);
    }

    /// <summary>
    /// The underscore ends the stem, so "daily_reminder" finds "daily_reminder_0" but no longer
    /// name that merely begins alike. Notifications without a CustomId compare as null and are left
    /// out.
    /// </summary>
    private static List<LocalNotification> Pending(HeadlessHost host, string stem) =>
        host.Runtime.Notifications.PendingNotifications.Select(pending => pending.Notification)
            .Where(notification => notification.CustomId?.StartsWith(stem + "_", StringComparison.Ordinal) == true).ToList();

    [Fact]
    public void A_start_schedules_seven_daily_reminders_from_tomorrow_when_the_time_of_day_has_passed_in_the_three_channels()
    {
        var (host, controller) = Start();

        Init(host, controller);

        var daily = Pending(host, "daily_reminder");
        Assert.Equal(Enumerable.Range(0, 7).Select(i => "daily_reminder_" + i), daily.Select(notification => notification.CustomId));
        // Day 1 is tomorrow: each reminder comes at 09:15 on one of the next seven days, and none
        // today.
        Assert.Equal(Enumerable.Range(1, 7).Select(day => Evening.Date.AddDays(day) + InstallTime.TimeOfDay), daily.Select(notification => notification.DeliveryTime));
        Assert.All(daily, notification => Assert.Equal(("The fish are biting!", "GeneralChannelID"), (notification.Title, notification.Group)));
        Assert.Equal(Evening.Date.AddDays(1).AddHours(19.5), Pending(host, "evening_reminder")[0].DeliveryTime);
        Assert.Equal(["GeneralChannelID", "AlertChannelID", "OfferChannelID"], host.Runtime.Notifications.Channels.Select(channel => channel.Id));
        Assert.Equal("OfferChannel notifications.", host.Runtime.Notifications.Channels[2].Description);
    }

    [Fact]
    public void Two_starts_keep_seven_daily_reminders_and_record_the_permission_once_with_one_event()
    {
        var (host, controller) = Start();
        Init(host, controller);
        // Kept from the first launch to show below that its reminders were replaced by new ones
        // and not simply left standing.
        var firstIds = Pending(host, "daily_reminder").Select(notification => notification.Id).ToList();

        (host, controller) = Start();
        Init(host, controller);

        var daily = Pending(host, "daily_reminder");
        Assert.Equal(Enumerable.Range(0, 7).Select(i => "daily_reminder_" + i), daily.Select(notification => notification.CustomId));
        Assert.Empty(daily.Select(notification => notification.Id).Intersect(firstIds));
        // Seven daily reminders and seven others; a second launch that only added its own would
        // leave more.
        Assert.Equal(14, host.Runtime.Notifications.PendingNotifications.Count);
        // The analytics recorder is shared by both launches, so a single event means the second
        // one found the permission already recorded.
        var sent = Assert.Single(_analytics.Sent);
        Assert.Equal(("notification_permission", "accepted", true), (sent.Name, sent.Data["status"], sent.UserProperties));
        Assert.Equal(NotificationPermissionStatus.Accepted, Stored.NotificationPermissionsGranted);
    }

    [Fact]
    public void Notifications_the_player_refuses_are_recorded_as_rejected_and_nothing_is_scheduled()
    {
        var (host, controller) = Start(accepted: false);

        Init(host, controller);

        // The refusal is stored and reported like an acceptance, but it stops the scheduling that
        // would follow.
        Assert.Equal(NotificationPermissionStatus.Rejected, Stored.NotificationPermissionsGranted);
        Assert.Equal("rejected", Assert.Single(_analytics.Sent).Data["status"]);
        Assert.Empty(host.Runtime.Notifications.PendingNotifications);
        Assert.False(controller.NotificationsAccepted);
    }

    /// <summary>
    /// Delays of 0 and 4 seconds are raised to 5, while 60 is above the minimum and stays.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(4, 5)]
    [InlineData(60, 60)]
    public void A_one_off_reminder_waits_at_least_five_seconds_and_replaces_no_other_one_off(int delay, int waited)
    {
        var (host, controller) = Start();
        Init(host, controller);
        // With two dollar signs single braces are plain JSON and only the doubled ones insert the
        // delay. The text has no CustomId, which is how the test picks out one-offs below.
        host.Runtime.Content.RegisterText("One_Off", $$"""{ "Title": "t", "Body": "b", "RecurringType": 0, "ShouldArriveAfterSeconds": {{delay}}, "Group": 1 }""");

        host.Run(() => controller.ScheduleNotificationForSending("One_Off"));
        // The same text is scheduled twice on purpose: with no id to match, the second must stand
        // beside the first.
        host.Run(() => controller.ScheduleNotificationForSending("One_Off"));

        var oneOffs = host.Runtime.Notifications.PendingNotifications.Select(pending => pending.Notification).Where(n => n.CustomId == null).ToList();
        Assert.Equal(2, oneOffs.Count);
        Assert.All(oneOffs, notification => Assert.Equal((Evening.AddSeconds(waited), false, "AlertChannelID"),
            (notification.DeliveryTime, notification.IsRecurring, notification.Group)));
    }

    /// <summary>
    /// The cases break the format in different ways: a one-digit hour, missing seconds, an hour
    /// past 23, dots for colons, and no text at all.
    /// </summary>
    [Theory]
    [InlineData("7:30:00")]
    [InlineData("19:30")]
    [InlineData("25:00:00")]
    [InlineData("19.30.00")]
    [InlineData("")]
    public void A_recurring_reminder_whose_time_of_day_is_not_exactly_hours_minutes_seconds_is_skipped_with_a_warning(string time)
    {
        var (host, controller) = Start();
        Init(host, controller);
        var warnings = new List<string>();
        // Attached after Init, so lines logged during start-up are not collected.
        host.Runtime.Log.LineLogged += entry => warnings.Add(entry.Message);
        host.Runtime.Content.RegisterText("Broken", $$"""{ "CustomId": "broken", "RecurringType": 1, "ReoccursAt": "{{time}}" }""");

        host.Run(() => controller.ScheduleNotificationForSending("Broken"));

        Assert.Empty(Pending(host, "broken"));
        // Exactly one line must name the reminder; other log lines are allowed.
        Assert.Single(warnings, line => line.Contains("\"broken\" is skipped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reads two characters after the first dash: "API-33 (TP1A)" gives 33, and the Linux text
    /// gives 10 from "1022" although it is no API level. With fewer than two characters there, a
    /// non-digit among them, no dash or null, the result is 0.
    /// </summary>
    [Theory]
    [InlineData("Android OS 13 / API-33 (TP1A)", 33)]
    [InlineData("Android OS 12 / API-31", 31)]
    [InlineData("API-3", 0)]
    [InlineData("Linux 6.5.0-1022-azure", 10)]
    [InlineData("no dash here", 0)]
    [InlineData("-", 0)]
    [InlineData("API-x1", 0)]
    [InlineData(null, 0)]
    public void The_api_level_is_the_two_digits_after_the_first_dash_or_zero(string? description, int level) =>
        Assert.Equal(level, NotificationController.ParseSdkInt(description));

    [Fact]
    public void The_desktop_reports_no_api_level_and_so_asks_for_no_permission()
    {
        var (host, controller) = Start();

        Assert.Equal(0, controller.GetSDKInt());
        Assert.Same(NotificationController.InstanceIn(host.Runtime), controller);
        host.Dispose();
        // Once its engine is closed the controller can no longer be found through that runtime, so
        // a later launch cannot pick up an old one.
        Assert.Null(NotificationController.InstanceIn(host.Runtime));
    }

    [Fact]
    public void Each_engine_keeps_its_own_controller()
    {
        // Not kept in _hosts, so Start does not close it and both engines run side by side. The
        // using closes it at the end of the test, before Dispose deletes the folder that holds its
        // data.
        using var other = new HeadlessHost(new HeadlessHostOptions { DataRoot = Path.Combine(_root, "other") });
        var first = new GameObject("Notifications");
        var othersController = first.AddComponent<NotificationController>();
        other.Runtime.Scenes.CreateScene("Bootstrap").Add(first);

        var (host, controller) = Start();

        Assert.Equal((controller, othersController), (NotificationController.InstanceIn(host.Runtime), NotificationController.InstanceIn(other.Runtime)));
        // Adding the second controller must not destroy the first, since each is the only one in
        // its own engine.
        Assert.False(controller.IsDestroyed || othersController.IsDestroyed);
    }
}
