/*
 * Holds the values of one career row, fixed by the constructor and exposed without setters. Value
 * equality lets two separately built rows count as the same, with the hash code kept consistent
 * with it, and cloning hands back the same instance.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Meta;

namespace AnglersCareerScreen;

/// <summary>One row of the anglers career: a player level, whether it is reached, the region it opens and its rewards.</summary>
public class LevelContent : Item, IEquatable<LevelContent>
{
    public LevelContent(int level, bool levelIsUnlocked, Region? unlockedRegion, string? regionLocalizationKey, string? regionBackgroundAddressableKey,
        int regionNumber, IEnumerable<VirtualItemReference> levelUpRewards)
    {
        Level = level;
        LevelIsUnlocked = levelIsUnlocked;
        UnlockedRegion = unlockedRegion;
        RegionLocalizationKey = regionLocalizationKey;
        RegionBackgroundAddressableKey = regionBackgroundAddressableKey;
        RegionNumber = regionNumber;
        // Kept as the sequence passed in, not copied, because equality compares this reference.
        LevelUpRewards = levelUpRewards;
    }

    public int Level { get; }

    public bool LevelIsUnlocked { get; }

    public Region? UnlockedRegion { get; }

    public string? RegionLocalizationKey { get; }

    public string? RegionBackgroundAddressableKey { get; }

    /// <summary>The region's 1-based place among all regions by unlock level; 0 without a region.</summary>
    public int RegionNumber { get; }

    public IEnumerable<VirtualItemReference> LevelUpRewards { get; }

    /// <summary>
    /// Rewards compare by reference: two rows for level 5 with identical values but separately
    /// created reward lists are unequal, while rows sharing one list can be equal.
    /// </summary>
    public bool Equals(LevelContent? other) => other is not null
        && Level == other.Level
        && LevelIsUnlocked == other.LevelIsUnlocked
        && RegionNumber == other.RegionNumber
        && string.Equals(RegionLocalizationKey, other.RegionLocalizationKey, StringComparison.Ordinal)
        && string.Equals(RegionBackgroundAddressableKey, other.RegionBackgroundAddressableKey, StringComparison.Ordinal)
        && Equals(UnlockedRegion, other.UnlockedRegion)
        && ReferenceEquals(LevelUpRewards, other.LevelUpRewards);

    public override bool Equals(object? obj) => Equals(obj as LevelContent);

    /// <summary>
    /// Hashes a subset of the compared values, so equal rows get equal hashes; rows differing only
    /// in region object or rewards collide and are told apart by Equals.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Level, LevelIsUnlocked, RegionNumber, RegionLocalizationKey, RegionBackgroundAddressableKey);

    public override object Clone() => this;
}
