using System.Collections.Concurrent;
using System.Text.Json;

namespace Tidecall.Engine.Device;

/// <summary>A channel that shows notifications; notifications name it by <see cref="Id"/> as their group.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description);

/// <summary>One local notification: what it shows, in which channel, and when (device local time).</summary>
public sealed class LocalNotification
{
    /// <summary>Assigned by <see cref="LocalNotifications.ScheduleNotification"/>; 0 until then.</summary>
    public int Id { get; set; }

    public string? CustomId { get; set; }

    public string? Title { get; set; }

    public string? Body { get; set; }

    /// <summary>The id of the channel that shows it.</summary>
    public string? Group { get; set; }

    public string? SmallIcon { get; set; }

    public string? LargeIcon { get; set; }

    public bool ShouldAutoCancel { get; set; } = true;

    /// <summary>Whether the platform repeats it by itself after its delivery.</summary>
    public bool IsRecurring { get; set; }

    public DateTime DeliveryTime { get; set; }
}

/// <summary>A scheduled notification that has not been delivered yet.</summary>
public sealed class PendingNotification
{
    public required LocalNotification Notification { get; init; }

    private bool _reschedule;

    /// <summary>Schedule it again after the device restarts; kept on the device with the notification.</summary>
    public bool Reschedule
    {
        get => _reschedule;
        set
        {
            if (_reschedule != value)
            {
                _reschedule = value;
                Changed?.Invoke();
            }
        }
    }

    internal Action? Changed { get; set; }
}

/// <summary>The platform behind an initialised notification service: what the player allows.</summary>
public interface INotificationsPlatform
{
    /// <summary>Whether notifications of this game may be shown.</summary>
    bool AreNotificationsAccepted { get; }
}

/// <summary>Outcome of a notification-permission request.</summary>
public enum NotificationPermissionRequestStatus
{
    RequestPending,
    NotRequested,
    Allowed,
    Denied,
    DeniedDontAskAgain,
    NotificationsBlocked,
}

/// <summary>A permission request: pending until the player answers the system's dialog.</summary>
public sealed class NotificationPermissionRequest(NotificationPermissionRequestStatus status)
{
    public NotificationPermissionRequestStatus Status { get; internal set; } = status;
}

/// <summary>
/// The device's local notifications: channels, scheduling, the pending list and cancelling by id. The desktop keeps
/// the pending notifications in one file under the data root (atomic replace, written behind the changes on a worker;
/// an unreadable file is logged and treated as empty), asks no permission and shows nothing while the game is closed.
/// </summary>
public sealed class LocalNotifications
{
    public const string FileName = "pending.json";

    private readonly object _gate = new();
    private readonly EngineLog _log;
    private readonly List<PendingNotification> _pending;
    private readonly List<NotificationChannel> _channels = new();
    private readonly DesktopPlatform _platform = new();
    private int _lastId;

    // The file is written behind the calls that change it, on a worker, the latest state only: a burst of changes (the
    // reminders replaced at each start) costs the game's frame no file writes. The write under way for each file, which
    // a service reading that file waits for.
    private static readonly ConcurrentDictionary<string, Task> s_writing = new(StringComparer.Ordinal);
    private readonly object _fileGate = new();
    private List<Stored>? _unwritten;
    private Task? _writer;

    public LocalNotifications(string folder, EngineLog log)
    {
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FileName);
        _log = log;
        _pending = Load();
        _lastId = _pending.Count == 0 ? 0 : _pending.Max(p => p.Notification.Id);
    }

    public string FilePath { get; }

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<NotificationChannel> Channels
    {
        get
        {
            lock (_gate)
            {
                return _channels.ToArray();
            }
        }
    }

    /// <summary>The platform once the service is initialised; none before.</summary>
    public INotificationsPlatform? Platform => IsInitialized ? _platform : null;

    /// <summary>Whether the player lets the game show notifications (the desktop always does).</summary>
    public bool AcceptedByPlayer
    {
        get => _platform.AreNotificationsAccepted;
        set => _platform.AreNotificationsAccepted = value;
    }

    /// <summary>Initialises the service with its channels (an empty list is allowed).</summary>
    public void Initialize(params NotificationChannel[] channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        lock (_gate)
        {
            _channels.Clear();
            _channels.AddRange(channels);
            IsInitialized = true;
        }
    }

    /// <summary>The desktop needs no permission: the request is allowed at once.</summary>
    public NotificationPermissionRequest RequestPermission() => new(NotificationPermissionRequestStatus.Allowed);

    public LocalNotification CreateNotification() => new();

    /// <summary>Schedules the notification with a new id and keeps it on the device until cancelled or delivered.</summary>
    public PendingNotification ScheduleNotification(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!IsInitialized)
        {
            throw new InvalidOperationException("The notification service is not initialised; initialise it with its channels before scheduling.");
        }
        lock (_gate)
        {
            notification.Id = ++_lastId;
            var pending = new PendingNotification { Notification = notification };
            pending.Changed = SaveLocked;
            _pending.Add(pending);
            Save();
            return pending;
        }
    }

    /// <summary>Notifications scheduled and not yet due, in scheduling order.</summary>
    public IReadOnlyList<PendingNotification> PendingNotifications
    {
        get
        {
            lock (_gate)
            {
                return _pending.ToArray();
            }
        }
    }

    /// <summary>Cancels the pending notification with that id; an unknown id changes nothing.</summary>
    public void CancelNotification(int id)
    {
        lock (_gate)
        {
            if (_pending.RemoveAll(p => p.Notification.Id == id) > 0)
            {
                Save();
            }
        }
    }

    private void SaveLocked()
    {
        lock (_gate)
        {
            Save();
        }
    }

    private void Save()
    {
        var state = _pending.Select(Stored.From).ToList();
        lock (_fileGate)
        {
            _unwritten = state;
            if (_writer != null)
            {
                return;
            }
            var writer = new Task(WriteBehind);
            _writer = writer;
            s_writing[FilePath] = writer;
            writer.Start(TaskScheduler.Default);
        }
    }

    private void WriteBehind()
    {
        while (true)
        {
            List<Stored> state;
            lock (_fileGate)
            {
                if (_unwritten == null)
                {
                    // Everything is in the file: a service reading it from now on need not wait.
                    s_writing.TryRemove(new KeyValuePair<string, Task>(FilePath, _writer!));
                    _writer = null;
                    return;
                }
                state = _unwritten;
                _unwritten = null;
            }
            try
            {
                var temporary = FilePath + ".tmp";
                File.WriteAllBytes(temporary, JsonSerializer.SerializeToUtf8Bytes(state));
                File.Move(temporary, FilePath, overwrite: true);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                _log.Error($"[LocalNotifications] The pending notifications could not be written: {error.Message}");
            }
        }
    }

    /// <summary>Waits until the last change is in the file (the game closing calls it).</summary>
    public void Flush()
    {
        Task? writer;
        lock (_fileGate)
        {
            writer = _writer;
        }
        writer?.Wait();
    }

    private List<PendingNotification> Load()
    {
        if (s_writing.TryGetValue(FilePath, out var writing))
        {
            writing.Wait();
        }
        if (!File.Exists(FilePath))
        {
            return new List<PendingNotification>();
        }
        try
        {
            var stored = JsonSerializer.Deserialize<List<Stored?>>(File.ReadAllText(FilePath)) ?? new List<Stored?>();
            var pending = stored.Where(entry => entry != null).Select(entry => entry!.ToPending()).ToList();
            pending.ForEach(entry => entry.Changed = SaveLocked);
            return pending;
        }
        catch (Exception error) when (error is JsonException or NotSupportedException or IOException or System.Text.DecoderFallbackException)
        {
            _log.Error($"[LocalNotifications] The pending notifications could not be read and are dropped: {error.Message}");
            return new List<PendingNotification>();
        }
    }

    private sealed class DesktopPlatform : INotificationsPlatform
    {
        public bool AreNotificationsAccepted { get; set; } = true;
    }

    private sealed record Stored(int Id, string? CustomId, string? Title, string? Body, string? Group, string? SmallIcon, string? LargeIcon,
        bool IsRecurring, DateTime DeliveryTime, bool Reschedule)
    {
        public static Stored From(PendingNotification pending)
        {
            var n = pending.Notification;
            return new Stored(n.Id, n.CustomId, n.Title, n.Body, n.Group, n.SmallIcon, n.LargeIcon, n.IsRecurring, n.DeliveryTime, pending.Reschedule);
        }

        public PendingNotification ToPending() => new()
        {
            Notification = new LocalNotification
            {
                Id = Id, CustomId = CustomId, Title = Title, Body = Body, Group = Group, SmallIcon = SmallIcon, LargeIcon = LargeIcon,
                IsRecurring = IsRecurring, DeliveryTime = DeliveryTime,
            },
            Reschedule = Reschedule,
        };
    }
}
