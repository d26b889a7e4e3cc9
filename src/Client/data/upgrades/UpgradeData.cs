using BackendAPI.Domain.Entities;
using TidecallClient.Data.Common;
using TidecallClient.Ui.Transit;
using UI.MVVM.InventoryView.SubViews;

namespace TidecallClient.Data.Runtime.Transit;

/// <summary>
/// What a player-level or licence-level step unlocked, for the level-up screen. A list with nothing in it is
/// absent rather than empty.
/// </summary>
public class UpgradeData
{
    public UpgradeData(
        IReadOnlyList<RegionInfoData>? unlockedRegions,
        IReadOnlyList<LocationInfoData>? unlockedLocations,
        IReadOnlyList<LureCardData>? unlockedFishes,
        IReadOnlyList<GameMode>? unlockedGameModes,
        int currentUserLevel,
        string headerLocalizationKey,
        string subHeaderLocalizationKey)
    {
        UnlockedRegions = unlockedRegions;
        UnlockedLocations = unlockedLocations;
        UnlockedFishes = unlockedFishes;
        UnlockedGameModes = unlockedGameModes;
        CurrentUserLevel = currentUserLevel;
        HeaderLocalizationKey = headerLocalizationKey;
        SubHeaderLocalizationKey = subHeaderLocalizationKey;
    }

    public IReadOnlyList<RegionInfoData>? UnlockedRegions { get; }

    public IReadOnlyList<LocationInfoData>? UnlockedLocations { get; }

    public IReadOnlyList<LureCardData>? UnlockedFishes { get; }

    public IReadOnlyList<GameMode>? UnlockedGameModes { get; }

    /// <summary>The new player level, or the new licence level for a licence step.</summary>
    public int CurrentUserLevel { get; }

    public string HeaderLocalizationKey { get; }

    public string SubHeaderLocalizationKey { get; }
}

/// <summary>What a fish upgrade gave: the rewards to reveal and, when the player level rose, what it unlocked.</summary>
public class UpgradeItemResult
{
    public UpgradeItemResult(RewardScreenData? rewards, UpgradeData? upgradeData)
    {
        Rewards = rewards;
        UpgradeData = upgradeData;
    }

    public RewardScreenData? Rewards { get; }

    public UpgradeData? UpgradeData { get; }
}
