using Kavel.Repository.Client;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta.VirtualItems;

namespace TidecallClient.Data.Runtime.Inventory;

/// <summary>A region's licence the player owns: its level, points, type and perk slots.</summary>
public class InventoryItemLicense : InventoryItemBase
{
    private readonly int _points;

    public InventoryItemLicense()
    {
        Level = 1;
        LicenseType = LicenseType.Basic;
        PerkSlots = new List<License.LicensePerkSlot>();
    }

    public InventoryItemLicense(
        IRepository<VirtualItemBase> configRepository,
        string id,
        string userId,
        string configId,
        int level,
        int points,
        LicenseType licenseType,
        IEnumerable<License.LicensePerkSlot> perkSlots)
        : base(configRepository, id, userId, configId)
    {
        Level = level;
        _points = points;
        LicenseType = licenseType;
        PerkSlots = perkSlots.ToList();
    }

    public int Level { get; }

    public LicenseType LicenseType { get; }

    public IReadOnlyCollection<License.LicensePerkSlot> PerkSlots { get; }

    public VirtualItemLicense? Config => (VirtualItemLicense?)ConfigBase;

    /// <summary>
    /// The stored points within [0, the points of the configuration's last upgrade]; 0 when the configuration
    /// has no upgrades. A negative maximum is a configuration error.
    /// </summary>
    public int Points
    {
        get
        {
            var last = Config?.Upgrades.LastOrDefault();
            return Math.Clamp(_points, 0, last?.Points ?? 0);
        }
    }
}
