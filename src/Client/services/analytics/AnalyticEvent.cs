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

/// <summary>The names of the game's analytics events, one read-only property per name.</summary>
public static class AnalyticEventNames
{
    public static string LoadingStart => "loading_start";

    public static string LoadingComplete => "loading_complete";

    public static string OnApplicationPause => "on_application_pause";

    public static string MainEventStart => "main_event_start";

    public static string MainEventProgressEvent => "main_event_progress";

    public static string CastStart => "cast_start";

    public static string CatchWin => "catch_win";

    public static string CatchFail => "catch_fail";

    public static string LicenseLevelUp => "upgrade_licence";

    public static string UpgradeFish => "upgrade_fish";

    public static string GameStarted => "game_started";

    public static string UIScreenOpen => "ui_screen_open";

    public static string UIScreenClose => "ui_screen_close";

    public static string FishingStats => "fishing_stats";

    public static string DeviceQuality => "device_quality";

    public static string TermsOfService => "onboarding_tos";

    public static string AttPrompt => "att_prompt";

    public static string AttributionPurchase => "af_purchase";

    public static string NotificationPermission => "notification_permission";

    public static string RequestTimeout => "request_timeout";

    public static string LoadingStepFailed => "loading_step_failed";

    public static string MatchmakingStart => "matchmaking_start";

    public static string MatchmakingCanceled => "matchmaking_cancel";

    public static string DuelStart => "duel_start";

    public static string DuelEnd => "duel_end";

    public static string ServerCall => "server_call";

    public static string DisplayedOffer => "displayed_offer";

    public static string Rating => "rating";
}
