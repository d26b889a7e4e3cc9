namespace Tidecall.Client.Services.Analytics;

/// <summary>The one way out for every analytics event of the game.</summary>
public interface IAnalyticService
{
    /// <summary>
    /// Hands an event to the outlets, with the player's user properties when asked; never throws to the caller.
    /// </summary>
    void SendEvent(AnalyticEvent eventToSend, bool sendUserProperties);

    /// <summary>The source of the user properties and of the equipped power-ups of the fishing events.</summary>
    IAnalyticsDataService AnalyticsDataService { get; }
}

/// <summary>Facts about the player and the device that analytics events carry, each as a map of texts.</summary>
public interface IAnalyticsDataService
{
    /// <summary>"power_up_weight", "power_up_speed" and "power_up_luck", each "1" when that power-up is equipped, else "0".</summary>
    IReadOnlyDictionary<string, string> GetEquippedPowerUps();

    IReadOnlyDictionary<string, string> GetDeviceInfo();

    IReadOnlyDictionary<string, string> GetAppVersionInfo();

    IReadOnlyDictionary<string, string> GetPlayerVirtualCurrencyData();

    IReadOnlyDictionary<string, string> GetPlayerLevelAndXpData();

    IReadOnlyDictionary<string, string> GetUserMiscData();
}
