namespace Tidecall.Client.Services.Analytics;

/// <summary>
/// One analytics event: its name and the values given to its constructor, turned into texts each time
/// <see cref="GetEventData"/> is called (which may be a later frame than the one that built it).
/// </summary>
public abstract class AnalyticEvent
{
    protected AnalyticEvent(string eventName)
    {
        EventName = eventName ?? throw new ArgumentNullException(nameof(eventName));
    }

    public string EventName { get; }

    /// <summary>A new map from parameter key to text value on every call.</summary>
    public abstract Dictionary<string, string> GetEventData();

    /// <summary>Adds the three power-up keys; a map without one of them fails, and the service drops the event.</summary>
    protected static void AddPowerUps(Dictionary<string, string> data, IReadOnlyDictionary<string, string> powerUps)
    {
        foreach (var key in EquippedPowerUpKeys.All)
        {
            data.Add(key, powerUps.TryGetValue(key, out var value)
                ? value
                : throw new KeyNotFoundException($"The equipped power-ups have no \"{key}\"."));
        }
    }
}

/// <summary>The keys of the equipped power-ups map.</summary>
public static class EquippedPowerUpKeys
{
    public const string Weight = "power_up_weight";
    public const string Speed = "power_up_speed";
    public const string Luck = "power_up_luck";

    public static IReadOnlyList<string> All { get; } = [Weight, Speed, Luck];
}

/// <summary>Names of the analytics events the game raises.</summary>
public static class AnalyticEventNames
{
    public static string CastStart => "cast_start";

    public static string CatchWin => "catch_win";

    public static string CatchFail => "catch_fail";
}
