using Kavel.Repository.Client;
using TidecallClient.Data.Common.Perks;

namespace TidecallClient.Data.Runtime.Inventory.License;

/// <summary>One perk slot of an owned licence with the perks drawn into it.</summary>
public class LicensePerkSlot : Item
{
    public LicensePerkSlot(string licenseId, int slotIndex, IEnumerable<PerkBase> perks)
    {
        LicenseId = licenseId;
        SlotIndex = slotIndex;
        Perks = perks;
    }

    public string LicenseId { get; }

    public int SlotIndex { get; }

    public IEnumerable<PerkBase> Perks { get; }

    public override object Clone() => this;
}
