using Kavel.Repository.Client;
using TidecallClient.Data.Common;

namespace UI.MVVM.LocationScreen.LicenseTab;

/// <summary>One perk slot of a region's licence as the licence tab and the draw-licence screen show it.</summary>
public class PerkSlotData : Item, IEquatable<PerkSlotData>
{
    public PerkSlotData(
        string licenseConfigId,
        int slotIndex,
        string fishConfigId,
        string fishIconAddressableKey,
        FishRarity fishRarity,
        string fishNameLocalizationKey,
        int? coinsInc,
        int? pointsInc,
        int requiredLicenseLevel,
        State slotState)
    {
        LicenseConfigId = licenseConfigId;
        SlotIndex = slotIndex;
        FishConfigId = fishConfigId;
        FishIconAddressableKey = fishIconAddressableKey;
        FishRarity = fishRarity;
        FishNameLocalizationKey = fishNameLocalizationKey;
        this.coinsInc = coinsInc;
        this.pointsInc = pointsInc;
        RequiredLicenseLevel = requiredLicenseLevel;
        SlotState = slotState;
    }

    /// <summary>The id of the region's licence configuration.</summary>
    public string LicenseConfigId { get; }

    public int SlotIndex { get; }

    public string FishConfigId { get; }

    public string FishIconAddressableKey { get; }

    public FishRarity FishRarity { get; }

    public string FishNameLocalizationKey { get; }

    /// <summary>The coins bonus of the slot's perk group; none while the slot has no perk group.</summary>
    public int? coinsInc { get; }

    /// <summary>The points bonus of the slot's perk group; none while the slot has no perk group.</summary>
    public int? pointsInc { get; }

    public int RequiredLicenseLevel { get; }

    public State SlotState { get; }

    public override object Clone() => this;

    public bool Equals(PerkSlotData? other) =>
        other is not null && string.Equals(LicenseConfigId, other.LicenseConfigId, StringComparison.Ordinal) && SlotIndex == other.SlotIndex;

    public override bool Equals(object? obj) => Equals(obj as PerkSlotData);

    public override int GetHashCode() => HashCode.Combine(LicenseConfigId, SlotIndex);

    /// <summary>The lock state: bit 0 set when the licence type is too low, bit 1 when the licence level is.</summary>
    public enum State
    {
        Unlocked = 0,
        LockedByType = 1,
        LockedByLevel = 2,
        LockedByTypeAndLevel = 3,
    }
}
