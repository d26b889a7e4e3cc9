using System.Text.Json;
using Tidecall.Engine.Device;

namespace Tidecall.Client.Services.Analytics;

/// <summary>One outlet of the analytics events: an event name and its text parameters.</summary>
public interface IAnalyticsContext
{
    void SendEvent(string eventName, Dictionary<string, string> parameters);
}

/// <summary>One event as an outlet recorded it, with the analytics user id in force when it was sent.</summary>
public sealed record RecordedAnalyticEvent(DateTimeOffset Time, string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters, string? UserId = null);

/// <summary>
/// The user id of the analytics outlet: the sign-in sets it once it knows the player, and the analytics
/// outlet tags every later event with it. One instance is shared by both.
/// </summary>
public sealed class AnalyticsUserIdentity
{
    public string? UserId { get; set; }
}

/// <summary>
/// Where the events of one outlet end up on a desktop: each event is appended as one JSON line
/// ({"time": ..., "event": ..., "user": ..., "parameters": {...}}, "user" only when known) to a file in the analytics data folder, and kept in
/// <see cref="Events"/>, the recent events of this run. Main thread only, like the service that feeds it.
/// </summary>
public sealed class AnalyticsEventSink
{
    /// <summary>How many of the latest events <see cref="Events"/> keeps.</summary>
    public const int KeptEvents = 1000;

    private static readonly JsonWriterOptions LineOptions = new() { Indented = false };

    private readonly string _filePath;
    private readonly TimeProvider _clock;
    private readonly List<RecordedAnalyticEvent> _events = [];

    public AnalyticsEventSink(DataPaths dataPaths, string fileName, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(dataPaths);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentNullException.ThrowIfNull(clock);
        _filePath = Path.Combine(dataPaths.Analytics, fileName);
        _clock = clock;
    }

    public string FilePath => _filePath;

    public IReadOnlyList<RecordedAnalyticEvent> Events => _events;

    /// <summary>Records the event; a failure to write the file reaches the caller.</summary>
    public void Append(string eventName, IEnumerable<KeyValuePair<string, string>> parameters, string? userId = null)
    {
        var recorded = new RecordedAnalyticEvent(_clock.GetUtcNow(), eventName, parameters.ToList(), userId);
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, LineOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("time", recorded.Time);
            writer.WriteString("event", recorded.Name);
            if (recorded.UserId != null)
            {
                writer.WriteString("user", recorded.UserId);
            }
            writer.WriteStartObject("parameters");
            foreach (var (key, value) in recorded.Parameters)
            {
                writer.WriteString(key, value);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        Directory.CreateDirectory(Path.GetDirectoryName(_filePath)!);
        using (var file = new FileStream(_filePath, FileMode.Append, FileAccess.Write, FileShare.Read))
        {
            buffer.Position = 0;
            buffer.CopyTo(file);
        }
        _events.Add(recorded);
        if (_events.Count > KeptEvents)
        {
            _events.RemoveAt(0);
        }
    }
}

/// <summary>The mobile attribution outlet: hands the name and the parameter map on unchanged.</summary>
public sealed class AttributionContext : IAnalyticsContext
{
    public const string FileName = "attribution.jsonl";

    public AttributionContext(DataPaths dataPaths, TimeProvider clock)
    {
        Sink = new AnalyticsEventSink(dataPaths, FileName, clock);
    }

    public AnalyticsEventSink Sink { get; }

    public void SendEvent(string eventName, Dictionary<string, string> parameters) => Sink.Append(eventName, parameters);
}

/// <summary>The analytics outlet: logs the event under its name with one text parameter per map entry, in map order.</summary>
public sealed class AnalyticsServiceContext : IAnalyticsContext
{
    public const string FileName = "analytics.jsonl";

    private readonly AnalyticsUserIdentity? _identity;

    public AnalyticsServiceContext(DataPaths dataPaths, TimeProvider clock, AnalyticsUserIdentity? identity = null)
    {
        Sink = new AnalyticsEventSink(dataPaths, FileName, clock);
        _identity = identity;
    }

    public AnalyticsEventSink Sink { get; }

    public void SendEvent(string eventName, Dictionary<string, string> parameters) =>
        Sink.Append(eventName, parameters.Select(entry => new KeyValuePair<string, string>(entry.Key, entry.Value)), _identity?.UserId);
}
