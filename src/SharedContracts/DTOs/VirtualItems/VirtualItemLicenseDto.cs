/*
 * Ties a licence to a region id and holds two lists built from the nested types: slots with the
 * conditions that open them, and levels with their points.
 */
using SharedContracts.Enums;

namespace SharedContracts.DTOs.VirtualItems;

/// <summary>A region's licence: its perk slots and levels.</summary>
public class VirtualItemLicenseDto : VirtualItemBaseDto
{
    /// <summary>
    /// Both lists are kept by reference, without sorting or a check for duplicate slot indexes or
    /// levels.
    /// </summary>
    public VirtualItemLicenseDto(string id, string regionId, List<PerkSlot> perkSlots, List<Upgrade> upgrades)
        : base(id)
    {
        RegionId = regionId;
        PerkSlots = perkSlots;
        Upgrades = upgrades;
    }

    public string RegionId { get; }

    public List<PerkSlot> PerkSlots { get; }

    public List<Upgrade> Upgrades { get; }

    /// <summary>One perk slot of the licence and what opens it.</summary>
    public class PerkSlot
    {
        /// <summary>
        /// A slot carries two requirements, a licence level and a licence type, beside the fish it
        /// names by configuration id.
        /// </summary>
        public PerkSlot(int slotIndex, string fishConfigId, int requiredLicenseLevel, LicenseType requiredLicenseType)
        {
            SlotIndex = slotIndex;
            FishConfigId = fishConfigId;
            RequiredLicenseLevel = requiredLicenseLevel;
            RequiredLicenseType = requiredLicenseType;
        }

        public int SlotIndex { get; }

        public string FishConfigId { get; }

        public int RequiredLicenseLevel { get; }

        public LicenseType RequiredLicenseType { get; }
    }

    /// <summary>One licence level and the points it needs.</summary>
    public class Upgrade
    {
        /// <summary>
        /// Level comes first and points second; both are int, so a swap compiles.
        /// </summary>
        public Upgrade(int level, int points)
        {
            Level = level;
            Points = points;
        }

        public int Level { get; }

        public int Points { get; }
    }
}
