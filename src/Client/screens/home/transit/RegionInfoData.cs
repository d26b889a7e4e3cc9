/*
 * Carries the display data of one region's licence tile, fixed at construction except for the
 * region number. The shorter constructor feeds the longer one, and equality and hashing both rest
 * on the inherited Id alone.
 */
using Kavel.Repository.Client;

namespace TidecallClient.Ui.Transit;

/// <summary>A region's licence tile: name and picture keys, licence summary, unlock state and number.</summary>
public class RegionInfoData : Item, IEquatable<RegionInfoData>
{
    /// <summary>
    /// For callers without an unlock level or region id: the level becomes -1 and RegionId null.
    /// </summary>
    public RegionInfoData(string regionNameLocalizationKey, string regionImageAddressableKey, LicenseInfoData licenseInfo, bool isUnlocked, int regionOrderNumber)
        : this(regionNameLocalizationKey, regionImageAddressableKey, licenseInfo, isUnlocked, regionOrderNumber, -1, null)
    {
    }

    public RegionInfoData(
        string regionNameLocalizationKey,
        string regionImageAddressableKey,
        LicenseInfoData licenseInfo,
        bool isUnlocked,
        int regionOrderNumber,
        int playerLevel,
        string? regionId)
    {
        RegionNameLocalizationKey = regionNameLocalizationKey;
        RegionImageAddressableKey = regionImageAddressableKey;
        LicenseInfo = licenseInfo;
        IsUnlocked = isUnlocked;
        RegionOrderNumber = regionOrderNumber;
        PlayerLevel = playerLevel;
        RegionId = regionId;
    }

    public string RegionNameLocalizationKey { get; }

    /// <summary>Content key of the licence-tile picture.</summary>
    public string RegionImageAddressableKey { get; }

    public LicenseInfoData LicenseInfo { get; }

    public bool IsUnlocked { get; }

    /// <summary>The region number.</summary>
    public int RegionOrderNumber { get; set; }

    /// <summary>The player level that unlocks the region; -1 when not given.</summary>
    public int PlayerLevel { get; }

    public string? RegionId { get; }

    /// <summary>
    /// Returns this same object, so a number set through the clone also changes the source.
    /// </summary>
    public override object Clone() => this;

    /// <summary>
    /// Two objects with the same Id are equal even if their unlock state or licence differs.
    /// </summary>
    public bool Equals(RegionInfoData? other) => other is not null && string.Equals(Id, other.Id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as RegionInfoData);

    /// <summary>
    /// Must use the same ordinal Id comparison as Equals, so that equal objects share a hash.
    /// </summary>
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id);
}
