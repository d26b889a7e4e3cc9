/*
 * Adds level, points, licence type and a list of perk slots to the shared item identity, each slot
 * pairing an index with its perks. Both lists are held by reference, so later changes to a list
 * passed in show up here.
 */
using SharedContracts.DTOs.Perks;
using SharedContracts.Enums;

namespace SharedContracts.DTOs.Inventory;

/// <summary>The player's licence of a region and the perks chosen per slot.</summary>
public class InventoryItemLicenseDto : InventoryItemBaseDto
{
    public InventoryItemLicenseDto(Guid id, Guid userId, string configId, int level, int points, LicenseType licenseType, List<PerkSlot> perkSlots)
        : base(id, userId, configId)
    {
        Level = level;
        Points = points;
        LicenseType = licenseType;
        PerkSlots = perkSlots;
    }

    public int Level { get; }

    public int Points { get; }

    public LicenseType LicenseType { get; }

    public List<PerkSlot> PerkSlots { get; }

    /// <summary>The perks chosen for one slot.</summary>
    public class PerkSlot
    {
        public PerkSlot(int slotIndex, List<PerkBaseDto> perks)
        {
            SlotIndex = slotIndex;
            Perks = perks;
        }

        /// <summary>
        /// Stored explicitly and not tied to the slot's position in PerkSlots, so find a slot by
        /// this value.
        /// </summary>
        public int SlotIndex { get; }

        public List<PerkBaseDto> Perks { get; }
    }
}
