using Kavel.Repository.Client;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.AssetMapping;

namespace TidecallClient.Data.Meta.VirtualItems;

/// <summary>The licence of one region: its perk slots and the licence points of each level.</summary>
public class VirtualItemLicense : VirtualItemBase
{
    public VirtualItemLicense()
        : base(null)
    {
        RegionId = string.Empty;
        PerkSlots = new List<PerkSlot>();
        Upgrades = new List<Upgrade>();
    }

    public VirtualItemLicense(string id, string regionId, IEnumerable<PerkSlot> perkSlots, IEnumerable<Upgrade> upgrades, IRepository<AssetMapEntry> assetMapRepository)
        : base(assetMapRepository)
    {
        Id = id;
        RegionId = regionId;
        PerkSlots = perkSlots;
        Upgrades = upgrades;
    }

    /// <summary>The region the licence belongs to.</summary>
    public string RegionId { get; }

    public IEnumerable<PerkSlot> PerkSlots { get; }

    public IEnumerable<Upgrade> Upgrades { get; }

    /// <summary>The entry at position <paramref name="level"/> of the upgrades, clamped to the list.</summary>
    public Upgrade GetUpgradeForLevel(int level)
    {
        var upgrades = Upgrades.ToList();
        if (upgrades.Count == 0)
        {
            throw new InvalidOperationException("No upgrades available for license");
        }
        return upgrades[Math.Clamp(level, 0, upgrades.Count - 1)];
    }

    public override object Clone() => this;

    /// <summary>A perk slot: the fish whose card fills it and the licence it requires.</summary>
    public class PerkSlot
    {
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

    /// <summary>The licence points of one level.</summary>
    public class Upgrade
    {
        public Upgrade(int level, int points)
        {
            Level = level;
            Points = points;
        }

        public int Level { get; }

        public int Points { get; }
    }
}
