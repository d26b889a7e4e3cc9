/*
 * Builds the parameters of the events for a cast's start, a landed fish and a broken line. Each
 * event holds its constructor values and fills a new map per GetEventData call, which matters
 * because AnalyticService adds its own entries to the map it receives. The power-up map must hold
 * all three EquippedPowerUpKeys, as AnalyticsDataService supplies them; otherwise AddPowerUps
 * throws and the event is dropped at delivery.
 */
using System.Globalization;
using TidecallClient.Data.Common;

namespace Tidecall.Client.Services.Analytics;

/// <summary>A cast has started: the game mode and the equipped power-ups.</summary>
public sealed class CastStartEvent(string gameMode, IReadOnlyDictionary<string, string> equippedPowerUps)
    : AnalyticEvent(AnalyticEventNames.CastStart)
{
    public override Dictionary<string, string> GetEventData()
    {
        var data = new Dictionary<string, string> { ["game_mode"] = gameMode };
        AddPowerUps(data, equippedPowerUps);
        return data;
    }
}

/// <summary>A fish was landed: what it was, what it gave and the equipped power-ups.</summary>
public sealed class CatchWinEvent(
    GameMode gameMode, string fishName, FishRarity fishRarity, int fishLevel, int fishStars, bool newRecord,
    float fishWeight, float fishLength, IReadOnlyDictionary<string, string> equippedPowerUps, float gainedCoins,
    float gainedPoints, int seasonPassPoints) : AnalyticEvent(AnalyticEventNames.CatchWin)
{
    public override Dictionary<string, string> GetEventData()
    {
        // Taken when the event is delivered, not when it is built. It decides the decimal sign: a
        // weight of 2.5 becomes "2.5" under en-US but "2,5" under de-DE.
        var culture = CultureInfo.CurrentCulture;
        var data = new Dictionary<string, string>
        {
            ["game_mode"] = gameMode.ToString(),
            ["fish_name"] = fishName,
            ["fish_rarity"] = fishRarity.ToString(),
            ["fish_level"] = fishLevel.ToString(culture),
            ["fish_stars"] = fishStars.ToString(culture),
            ["new_record"] = newRecord ? "1" : "0",
            ["fish_weight"] = fishWeight.ToString(culture),
            ["fish_length"] = fishLength.ToString(culture),
        };
        AddPowerUps(data, equippedPowerUps);
        data.Add("gained_coins", gainedCoins.ToString(culture));
        data.Add("gained_points", gainedPoints.ToString(culture));
        // The season pass points go out under a key that speaks of tokens, in line with
        // "cum_obtained_season_tokens" of DuelEndEvent.
        data.Add("obtained_season_tokens", seasonPassPoints.ToString(culture));
        return data;
    }
}

/// <summary>The line broke: which fish got away and the equipped power-ups.</summary>
public sealed class CatchFailEvent(string fishName, FishRarity fishRarity, int fishLevel, IReadOnlyDictionary<string, string> equippedPowerUps)
    : AnalyticEvent(AnalyticEventNames.CatchFail)
{
    public override Dictionary<string, string> GetEventData()
    {
        // The reason is a constant, since the constructor takes none; raising this event for
        // another kind of failure would still report a broken line.
        var data = new Dictionary<string, string>
        {
            ["fail_reason"] = "broke_line",
            ["fish_name"] = fishName,
            ["fish_rarity"] = fishRarity.ToString(),
            ["fish_level"] = fishLevel.ToString(CultureInfo.CurrentCulture),
        };
        AddPowerUps(data, equippedPowerUps);
        return data;
    }
}
