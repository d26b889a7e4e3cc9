/*
 * Holds what the player card shows: progress bars with rewards, rows that pair two such bars for a
 * location, the list of those rows, and two sets of plain counters. Cloning runs down the tree,
 * from the list to its rows and from each row to its two bars, because the bars and the list can
 * be changed after construction. Equality stays shallow by contrast: rows and the list compare by
 * their ids and ignore the progress inside them.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Meta;

namespace Player;

/// <summary>One progress bar of the player card with its reward.</summary>
public class RegionProgress : ICloneable
{
    public int CurrentProgress { get; set; }

    public int TargetProgress { get; set; }

    public VirtualItemReference? Reward { get; set; }

    public bool RewardClaimed { get; set; }

    public string? RewardAddressableContentKey { get; set; }

    public ProgressRewardType ProgressRewardType { get; set; }

    /// <summary>
    /// Values and strings are carried over as they are, while the reward goes through its own
    /// Clone; a bar without a reward yields a copy without one.
    /// </summary>
    public object Clone() => new RegionProgress
    {
        CurrentProgress = CurrentProgress,
        TargetProgress = TargetProgress,
        Reward = (VirtualItemReference?)Reward?.Clone(),
        RewardClaimed = RewardClaimed,
        RewardAddressableContentKey = RewardAddressableContentKey,
        ProgressRewardType = ProgressRewardType,
    };
}

/// <summary>What a progress bar's reward is paid in.</summary>
public enum ProgressRewardType
{
    Coin = 0,
    Gem = 1,
}

/// <summary>The progress rewards the player can claim.</summary>
public enum UserProgressRewardType
{
    UnlockedAllFish = 0,
    LicenseMaxLvl = 1,
    AllFishMaxLvl = 2,
}

/// <summary>One row of the region-progress list of the player card.</summary>
public class UserLocationStats : Item, IEquatable<UserLocationStats>
{
    /// <summary>
    /// Takes no id, so a row's Id has to be set separately, as Clone does. The two bars are kept by
    /// reference, and a later change to a bar passed in shows in this row.
    /// </summary>
    public UserLocationStats(
        RegionProgress unlockedFishProgress,
        RegionProgress unlockedMaxFishLvlProgress,
        string locationLocalizationKey,
        string regionLocalizationKey,
        string locationFlagAddressableContentKey,
        string locationAddressableContentKey,
        string locationId,
        bool locationUnlocked,
        bool playerLevelRequirementFulfilled,
        int regionUnlocksAtPlayerLevel,
        int locationUnlocksAtLicenseLevel)
    {
        UnlockedFishProgress = unlockedFishProgress;
        UnlockedMaxFishLvlProgress = unlockedMaxFishLvlProgress;
        LocationLocalizationKey = locationLocalizationKey;
        RegionLocalizationKey = regionLocalizationKey;
        LocationFlagAddressableContentKey = locationFlagAddressableContentKey;
        LocationAddressableContentKey = locationAddressableContentKey;
        LocationId = locationId;
        LocationUnlocked = locationUnlocked;
        PlayerLevelRequirementFulfilled = playerLevelRequirementFulfilled;
        RegionUnlocksAtPlayerLevel = regionUnlocksAtPlayerLevel;
        LocationUnlocksAtLicenseLevel = locationUnlocksAtLicenseLevel;
    }

    public RegionProgress UnlockedFishProgress { get; }

    public RegionProgress UnlockedMaxFishLvlProgress { get; }

    public string LocationLocalizationKey { get; }

    public string RegionLocalizationKey { get; }

    public string LocationFlagAddressableContentKey { get; }

    public string LocationAddressableContentKey { get; }

    public string LocationId { get; }

    public bool LocationUnlocked { get; }

    public bool PlayerLevelRequirementFulfilled { get; }

    public int RegionUnlocksAtPlayerLevel { get; }

    public int LocationUnlocksAtLicenseLevel { get; }

    /// <summary>
    /// Two rows with the same id are equal even when their bars differ, say 3 of 10 fish against 4
    /// of 10, so this can't be used to detect progress.
    /// </summary>
    public bool Equals(UserLocationStats? other) => other is not null && string.Equals(Id, other.Id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as UserLocationStats);

    /// <summary>
    /// Hashes the one field Equals compares, so equal rows share a hash; the comparer throws on a
    /// null id.
    /// </summary>
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id);

    /// <summary>
    /// Both bars are copied because their setters are public; sharing them would let a change in
    /// the copy reach the original. The remaining arguments are strings, numbers and flags, which
    /// can be shared. Both bars must be non-null here.
    /// </summary>
    public override object Clone() => new UserLocationStats(
        (RegionProgress)UnlockedFishProgress.Clone(),
        (RegionProgress)UnlockedMaxFishLvlProgress.Clone(),
        LocationLocalizationKey,
        RegionLocalizationKey,
        LocationFlagAddressableContentKey,
        LocationAddressableContentKey,
        LocationId,
        LocationUnlocked,
        PlayerLevelRequirementFulfilled,
        RegionUnlocksAtPlayerLevel,
        LocationUnlocksAtLicenseLevel)
    {
        Id = Id,
    };
}

/// <summary>The region-progress list of the player card.</summary>
public class UserRegionsProgress : UserData, IEquatable<UserRegionsProgress>
{
    /// <summary>
    /// May be null until it is assigned; a clone turns null into an empty list.
    /// </summary>
    public List<UserLocationStats>? RegionStats { get; set; }

    public bool Equals(UserRegionsProgress? other) =>
        other is not null && string.Equals(Id, other.Id, StringComparison.Ordinal) && string.Equals(UserId, other.UserId, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as UserRegionsProgress);

    public override int GetHashCode() => HashCode.Combine(Id, UserId);

    /// <summary>
    /// Each row is cloned into a new list, so adding rows or editing bars in the copy leaves the
    /// source untouched. Id and UserId must be carried over, since equality rests on them.
    /// </summary>
    public override object Clone() => new UserRegionsProgress
    {
        Id = Id,
        UserId = UserId,
        RegionStats = RegionStats?.Select(row => (UserLocationStats)row.Clone()).ToList() ?? new List<UserLocationStats>(),
    };
}

/// <summary>The player card's general statistics.</summary>
public class UserGeneralStats : Item
{
    public int TotalFishCaught { get; set; }

    public int TotalPlayerXP { get; set; }

    public int TotalGoldEarned { get; set; }

    public int PowerUpsUsed { get; set; }

    public int MaxStarFishCaught { get; set; }

    /// <summary>
    /// A shallow copy is enough for these counters, as they are plain integers with no shared
    /// object behind them.
    /// </summary>
    public override object Clone() => MemberwiseClone();
}

/// <summary>The player card's duel statistics.</summary>
public class UserDuelStats : Item
{
    public int DuelsWon { get; set; }

    public float WinLoseRatio { get; set; }

    public float HighestWinningStreak { get; set; }

    /// <summary>
    /// As with the general counters, the numbers declared here are copied by value, so the copy can
    /// be changed independently.
    /// </summary>
    public override object Clone() => MemberwiseClone();
}
