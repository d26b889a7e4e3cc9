using Kavel.Repository.Client;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime.Inventory;

namespace TidecallClient.Data.Runtime;

/// <summary>
/// The player's experience, level and catch counters, and the unlock rules of locations and fish that follow
/// from the level and the owned licences. Never changed after construction.
/// </summary>
public class UserProgress : UserData
{
    private readonly IRepository<Region>? _regionRepository;
    private readonly IRepository<VirtualItemFish>? _fishRepository;
    private readonly IRepository<InventoryItemLicense>? _licenseRepository;

    public UserProgress()
    {
        Id = string.Empty;
        UserId = string.Empty;
    }

    public UserProgress(
        IRepository<Region> regionRepository,
        IRepository<VirtualItemFish> fishRepository,
        IRepository<InventoryItemLicense> licenseRepository,
        string id,
        string userId,
        int currentExperience,
        int currentLevel,
        int experienceToNextLevel,
        int successfulCatchCount,
        int failedCatchCount)
    {
        _regionRepository = regionRepository;
        _fishRepository = fishRepository;
        _licenseRepository = licenseRepository;
        Id = id;
        UserId = userId;
        CurrentExperience = currentExperience;
        CurrentLevel = currentLevel;
        ExperienceToNextLevel = experienceToNextLevel;
        SuccessfulCatchCount = successfulCatchCount;
        FailedCatchCount = failedCatchCount;
    }

    public int CurrentExperience { get; }

    /// <summary>The player level.</summary>
    public int CurrentLevel { get; }

    public int ExperienceToNextLevel { get; }

    public int SuccessfulCatchCount { get; }

    public int FailedCatchCount { get; }

    public int TotalCastCount => SuccessfulCatchCount + FailedCatchCount;

    private IRepository<Region> Regions => _regionRepository ?? throw MissingRepository("region");

    private IRepository<InventoryItemLicense> Licenses => _licenseRepository ?? throw MissingRepository("licence");

    /// <summary>The fish configuration with that id; a missing one fails with the repository's not-found error.</summary>
    public VirtualItemFish GetFish(string virtualItemId) => (_fishRepository ?? throw MissingRepository("fish")).Get(virtualItemId);

    /// <summary>
    /// Whether the player's level has reached the level of the location's region and the region's licence
    /// the level of the location (both inclusive). A location listed by two regions is a configuration error.
    /// </summary>
    public bool IsLocationUnlocked(string? locationId)
    {
        if (string.IsNullOrEmpty(locationId))
        {
            return false;
        }
        var region = Regions.Get(region => HasLocation(region, locationId)).SingleOrDefault();
        var location = region?.GetLocationById(locationId);
        if (region == null || location == null)
        {
            return false;
        }
        return CurrentLevel >= region.UnlocksAtPlayerLevel && LicenseLevelOf(region) >= location.UnlocksAtLicenseLevel;
    }

    /// <summary>
    /// How many of the location's fish ids (repeats counted) the licence of its region has unlocked; the
    /// player's level plays no part. An id no region lists fails.
    /// </summary>
    public int GetUnlockedFishCountForLocation(string locationId)
    {
        var regions = Regions.Get(region => HasLocation(region, locationId)).ToList();
        var location = regions.SelectMany(region => region.Locations).First(location => IsLocation(location, locationId));
        // By id: a region may hand out new location objects on each enumeration.
        var licenseLevel = LicenseLevelOf(regions.First(region => HasLocation(region, locationId)));
        return location.Fishes.Count(fishId => GetFish(fishId).UnlocksAtLicenseLvl <= licenseLevel);
    }

    /// <summary>How many distinct fish of the region the region's licence has unlocked; 0 for an unknown region.</summary>
    public int GetUnlockedFishCountForRegion(string regionId)
    {
        var region = Regions.GetSingleOrDefault(region => string.Equals(region.Id, regionId, StringComparison.Ordinal));
        if (region == null)
        {
            return 0;
        }
        var licenseLevel = LicenseLevelOf(region);
        return region.Locations
            .SelectMany(location => location.Fishes)
            .Distinct(StringComparer.Ordinal)
            .Count(fishId => GetFish(fishId).UnlocksAtLicenseLvl <= licenseLevel);
    }

    public override object Clone() => this;

    /// <summary>The level of the player's first licence of the region; 1 without one.</summary>
    private int LicenseLevelOf(Region region) =>
        Licenses.GetSingleOrDefault(license => string.Equals(license.Config?.RegionId, region.Id, StringComparison.Ordinal))?.Level ?? 1;

    private static bool HasLocation(Region region, string locationId) => region.Locations.Any(location => IsLocation(location, locationId));

    private static bool IsLocation(Location location, string locationId) => string.Equals(location.Id, locationId, StringComparison.Ordinal);

    private InvalidOperationException MissingRepository(string kind) => new($"The progress \"{Id}\" was built without a {kind} repository.");
}
