using Kavel.Repository.Client;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;

namespace TidecallClient.Data.Runtime.Inventory;

/// <summary>A fish species the player owns, at its level.</summary>
public class InventoryItemFish : InventoryItemBase
{
    private readonly IRepository<InventoryItemLicense>? _licenseRepository;
    private readonly IRepository<Region>? _regionRepository;

    public InventoryItemFish()
    {
    }

    public InventoryItemFish(
        IRepository<VirtualItemBase> configRepository,
        IRepository<InventoryItemLicense> licenseRepository,
        IRepository<Region> regionRepository,
        string id,
        string userId,
        string configId,
        int level)
        : base(configRepository, id, userId, configId)
    {
        _licenseRepository = licenseRepository;
        _regionRepository = regionRepository;
        Level = level;
    }

    public int Level { get; }

    public VirtualItemFish? Config => (VirtualItemFish?)ConfigBase;

    /// <summary>Whether the licence of a region that lists the fish has reached the fish's licence level.</summary>
    public bool Unlocked => IsFishUnlocked();

    /// <summary>The fish's next-level information for the owned level.</summary>
    public FishItemLevelInfo NextLevelConfig => FishConfig.GetNextLevelConfig(Level);

    private VirtualItemFish FishConfig => Config ?? throw new InvalidOperationException($"Fish \"{ConfigId}\" has no configuration.");

    /// <summary>
    /// Walks the regions that list the fish and looks at the first owned licence of each: the fish is unlocked
    /// once one of them has reached the fish's licence level. A region without an owned licence unlocks nothing.
    /// </summary>
    public bool IsFishUnlocked()
    {
        var fish = FishConfig;
        var regions = _regionRepository ?? throw new InvalidOperationException($"Fish \"{ConfigId}\" was built without a region repository.");
        var licenses = _licenseRepository ?? throw new InvalidOperationException($"Fish \"{ConfigId}\" was built without a licence repository.");
        foreach (var region in regions.Get(region => region.Locations.Any(location => location.Fishes.Contains(fish.Id))))
        {
            var license = licenses.GetSingleOrDefault(owned => string.Equals(owned.Config?.RegionId, region.Id, StringComparison.Ordinal));
            if (license != null && license.Level >= fish.UnlocksAtLicenseLvl)
            {
                return true;
            }
        }
        return false;
    }
}
