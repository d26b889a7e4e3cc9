/*
 * Describes one slot through getter-only properties and returns itself as its clone, so holders of
 * a clone share the slot and its perk list.
 */
using Kavel.Repository.Client;
using TidecallClient.Data.Common.Perks;

namespace TidecallClient.Data.Runtime;

/// <summary>One perk slot of a licence as the licence screens show it.</summary>
public class LicensePerkSlot : Item, IEquatable<LicensePerkSlot>
{
    public LicensePerkSlot()
    {
        // Keeps the non-nullable id from being null on an empty slot; Perks does stay null.
        FishConfigId = string.Empty;
    }

    public LicensePerkSlot(int slotIndex, bool canBeAcquired, bool isUnlocked, string fishConfigId, List<PerkBase>? perks)
    {
        SlotIndex = slotIndex;
        CanBeAcquired = canBeAcquired;
        IsUnlocked = isUnlocked;
        FishConfigId = fishConfigId;
        Perks = perks;
    }

    public int SlotIndex { get; }

    public bool CanBeAcquired { get; }

    public bool IsUnlocked { get; }

    /// <summary>The fish whose card fills the slot.</summary>
    public string FishConfigId { get; }

    /// <summary>
    /// The list passed in, not a copy: changing it changes this slot for every holder.
    /// </summary>
    public List<PerkBase>? Perks { get; }

    public bool Equals(LicensePerkSlot? other) =>
        other is not null && string.Equals(Id, other.Id, StringComparison.Ordinal) && CanBeAcquired == other.CanBeAcquired && SlotIndex == other.SlotIndex;

    public override bool Equals(object? obj) => Equals(obj as LicensePerkSlot);

    /// <summary>
    /// Leaves out CanBeAcquired, so slots differing only there share a hash but remain unequal.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Id, SlotIndex);

    public override object Clone() => this;
}
