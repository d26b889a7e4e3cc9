/*
 * Holds item names for callers to hand to AudioManager.Play and Stop, which pass the string
 * unchanged to the attached toolkit. The value, not the field name, therefore has to match the
 * toolkit's item, and the compiler cannot check that it does.
 */
namespace Helpers.Audio;

/// <summary>Names of the sound items of the audio toolkit that the game plays.</summary>
public static class SoundEffect
{
    /// <summary>Played by every button of the screens.</summary>
    public const string ButtonClick = "ButtonClick";

    /// <summary>
    /// From here on the names are static readonly fields, read at run time: unlike the const above,
    /// they cannot serve as attribute arguments, default parameter values or case labels.
    /// </summary>
    public static readonly string ReelShort = "ReelShort";
    public static readonly string LureHitWater = "LureHitWater";
    public static readonly string FishOutOfWater = "FishOutOfWater";
    public static readonly string Reeling = "Reeling";
    public static readonly string FailScreen = "FailScreen";
    public static readonly string UpgradeFish = "UpgradeFish";
    public static readonly string Cast = "Cast";
    public static readonly string StarsSound = "StarsSound";
    public static readonly string CoinsSound = "CoinsSound";
    public static readonly string LevelUp = "LevelUp";
    public static readonly string EventWin = "EventWin";
    public static readonly string CatchWin = "CatchWin";
    public static readonly string Rewards = "Rewards";
    public static readonly string EventWinLightning = "EventWinLightning";
    public static readonly string NewFish = "NewFish";
    public static readonly string ComboBar = "ComboBar";
    public static readonly string LeaderboardTick = "LeaderboardTick";
    public static readonly string HookOut = "HookOut";
    public static readonly string PackHit = "PackHit";
    /// <summary>
    /// The value turns the words round: the toolkit is asked for "OpenPack", not "PackOpen".
    /// </summary>
    public static readonly string PackOpen = "OpenPack";
    public static readonly string RevealCard = "RevealCard";
    public static readonly string RevealCardHit = "RevealCardHit";
    public static readonly string CardSummary = "CardSummary";
    public static readonly string SummaryCardWin = "SummaryCardWin";
    public static readonly string DuelStart = "DuelStart";
    public static readonly string DuelFinishHit = "DuelFinishHit";
}
