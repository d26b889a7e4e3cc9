/*
 * Turns a player-level or licence-level step into one UpgradeData. The player-level path starts
 * from the regions the step opened and lists their contents at the licence level held there, while
 * the licence path takes one given region and tests its contents against the step itself. Both
 * then go through the same helpers, which resolve names and images in the asset map, drop repeated
 * fish and replace empty lists with null. The stored user progress decides whether tiles show as
 * unlocked, separately from the levels passed in.
 */
using Kavel.Repository.Client;
using Translation;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.Transit;
using TidecallClient.Services;
using TidecallClient.Ui.Transit;
using UI.MVVM.InventoryView.SubViews;

namespace TidecallClient.Implementations;

/// <summary>
/// Builds the level-up screen's summary from the configuration and player records. Keeps no state between
/// calls and reads the repositories synchronously; a missing asset-map entry or region id fails with the
/// repository's not-found error.
/// </summary>
public class UpgradeCalculationService : IUpgradeCalculationService
{
    /// <summary>
    /// Part of a region's image key that RegionTile replaces with the licence type's key, so one
    /// asset-map entry can serve both licence types.
    /// </summary>
    private const string LicenseTypePlaceholder = "#VALUE#";

    private readonly IRepository<Region> _regionRepository;
    private readonly IRepository<VirtualItemLicense> _licenseConfigRepository;
    private readonly IRepository<AssetMapEntry> _assetMapRepository;
    private readonly IRepository<InventoryItemLicense> _licenseRepository;
    private readonly IRepository<VirtualItemFish> _fishConfigRepository;
    private readonly IRepository<InventoryItemFishCurrency> _fishCurrencyRepository;
    private readonly IRepository<UserProgress> _userProgressRepository;
    private readonly IRepository<GameModeUnlockConfiguration> _gameModeUnlockRepository;

    public UpgradeCalculationService(IRepositoryFactory repositoryFactory)
    {
        _regionRepository = repositoryFactory.RepositoryOf<Region>();
        _licenseConfigRepository = repositoryFactory.RepositoryOf<VirtualItemLicense>();
        _assetMapRepository = repositoryFactory.RepositoryOf<AssetMapEntry>();
        _licenseRepository = repositoryFactory.RepositoryOf<InventoryItemLicense>();
        _fishConfigRepository = repositoryFactory.RepositoryOf<VirtualItemFish>();
        _fishCurrencyRepository = repositoryFactory.RepositoryOf<InventoryItemFishCurrency>();
        _userProgressRepository = repositoryFactory.RepositoryOf<UserProgress>();
        _gameModeUnlockRepository = repositoryFactory.RepositoryOf<GameModeUnlockConfiguration>();
    }

    public UpgradeData CreatePlayerLevelUpgradeData(int previousLevel, int currentLevel)
    {
        // May be null; the helpers then use player level 0 and show regions as locked.
        var progress = _userProgressRepository.GetSingleOrDefault(_ => true);
        // Held as a list because it is walked twice, once for the tiles and once for the contents.
        var unlockedRegions = _regionRepository.Get(region => IsUnlockedBy(region.UnlocksAtPlayerLevel, previousLevel, currentLevel)).ToList();
        var regionTiles = unlockedRegions.Select(region => PlayerLevelRegionTile(region, progress)).ToList();
        var locations = new List<LocationInfoData>();
        var fish = new List<VirtualItemFish>();
        foreach (var region in unlockedRegions)
        {
            // Contents are judged by licence level, not by the player step. Without a licence the
            // level is 1, so a location unlocking at 1 is listed and one unlocking at 2 is not.
            var licenseLevel = LicenseLevelOf(region);
            locations.AddRange(region.Locations.Where(location => location.UnlocksAtLicenseLevel <= licenseLevel).Select(LocationEntry));
            fish.AddRange(FishOf(region, licenseLevel));
        }
        var gameModes = _gameModeUnlockRepository.Get(unlock => IsUnlockedBy(unlock.UnlocksAtPlayerLevel, previousLevel, currentLevel))
            .Select(unlock => unlock.GameMode)
            .ToList();
        return new UpgradeData(OrAbsent(regionTiles), OrAbsent(locations), OrAbsent(Cards(fish, progress)), OrAbsent(gameModes), currentLevel,
            TranslationKeys.PlayerLevel, TranslationKeys.YouUnlocked);
    }

    public UpgradeData CreateLicenseLevelUpgradeData(string regionId, InventoryItemLicense license, int previousLevel, int currentLevel)
    {
        var region = _regionRepository.Get(regionId);
        var progress = _userProgressRepository.GetSingleOrDefault(_ => true);
        // The licensed region is shown whatever the step unlocked, so this list has one entry and
        // needs no OrAbsent.
        var regionTiles = new List<RegionInfoData> { LicenseRegionTile(region, license, progress) };
        var locations = region.Locations
            .Where(location => IsUnlockedBy(location.UnlocksAtLicenseLevel, previousLevel, currentLevel))
            .Select(LocationEntry)
            .ToList();
        // Ids without a configuration are dropped. A fish living in two locations appears twice
        // here, and Cards keeps the first.
        var fish = region.Locations
            .SelectMany(location => location.Fishes)
            .Select(fishId => _fishConfigRepository.GetSingleOrDefault(fishId))
            .Where(config => config != null && IsUnlockedBy(config.UnlocksAtLicenseLvl, previousLevel, currentLevel))
            .Select(config => config!)
            .ToList();
        // The level shown comes from the licence, while currentLevel only bounds the filters, so
        // the licence must already hold the new level for the two to agree. Game modes depend on
        // the player level and are therefore absent.
        return new UpgradeData(regionTiles, OrAbsent(locations), OrAbsent(Cards(fish, progress)), null, license.Level,
            TranslationKeys.Congratulations, TranslationKeys.YouLeveledUp);
    }

    /// <summary>
    /// A step from 3 to 5 accepts 4 and 5 but not 3, so consecutive steps do not report the same
    /// unlock twice. An equal or lower current level accepts nothing.
    /// </summary>
    private static bool IsUnlockedBy(int unlockLevel, int previousLevel, int currentLevel) =>
        previousLevel < unlockLevel && unlockLevel <= currentLevel;

    private static IReadOnlyList<T>? OrAbsent<T>(List<T> items) => items.Count == 0 ? null : items;

    /// <summary>
    /// The region is reached through the licence's configuration; a licence without one does not
    /// match a region that has an id.
    /// </summary>
    private InventoryItemLicense? OwnedLicenseOf(Region region) =>
        _licenseRepository.GetSingleOrDefault(license => license.Config?.RegionId == region.Id);

    /// <summary>The level of the player's licence of the region; 1 without one.</summary>
    private int LicenseLevelOf(Region region) => OwnedLicenseOf(region)?.Level ?? 1;

    /// <summary>The fish of the region's locations open at the licence level that the level allows, repeats kept.</summary>
    private IEnumerable<VirtualItemFish> FishOf(Region region, int licenseLevel)
    {
        // Both the location and the fish must be open: at licence level 1, a level 1 fish in a
        // level 2 location is left out. The lookups run only as the caller enumerates the result.
        foreach (var location in region.Locations.Where(location => location.UnlocksAtLicenseLevel <= licenseLevel))
        {
            foreach (var fishId in location.Fishes)
            {
                var config = _fishConfigRepository.GetSingleOrDefault(fishId);
                if (config != null && config.UnlocksAtLicenseLvl <= licenseLevel)
                {
                    yield return config;
                }
            }
        }
    }

    /// <summary>One card per fish, at the fish's first position.</summary>
    private List<LureCardData> Cards(IEnumerable<VirtualItemFish> fish, UserProgress? progress)
    {
        var playerLevel = progress?.CurrentLevel ?? 0;
        var cards = new List<LureCardData>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var config in fish)
        {
            // Add returns false for an id already seen. The comparison is ordinal, so ids
            // differing only in case count as different fish.
            if (!seen.Add(config.Id))
            {
                continue;
            }
            var ownedCards = _fishCurrencyRepository.GetSingleOrDefault(cardsOwned => cardsOwned.ConfigId == config.FishCurrencyConfigId);
            // The card shows the fish's first containing region and that region's licence, which
            // need not be the region being unlocked.
            var region = config.GetFirstContainingRegion();
            cards.Add(LureCardData.Create(config, null, ownedCards, region, _assetMapRepository, OwnedLicenseOf(region), playerLevel));
        }
        return cards;
    }

    private RegionInfoData PlayerLevelRegionTile(Region region, UserProgress? progress)
    {
        // No configuration for the region leaves the maximum at 0, but two for the same region
        // make SingleOrDefault throw.
        var upgrades = _licenseConfigRepository.Get(config => config.RegionId == region.Id).SingleOrDefault()?.Upgrades;
        var maxPoints = upgrades?.FirstOrDefault()?.Points ?? 0;
        // A newly opened region is presented as a Basic licence at level 1 with 0 points, without
        // consulting the owned licence.
        var summary = new LicenseInfoData(TranslationKeys.BasicLicense, 1, 0, maxPoints, LicenseType.Basic);
        return RegionTile(region, TranslationKeys.BasicLicense, summary, progress);
    }

    private RegionInfoData LicenseRegionTile(Region region, InventoryItemLicense license, UserProgress? progress)
    {
        var licenseTypeKey = license.LicenseType == LicenseType.Pro ? TranslationKeys.ProLicense : TranslationKeys.BasicLicense;
        var config = license.Config;
        // The upgrade is looked up one below the licence's level, so level 3 asks for 2. Without
        // upgrades the lookup is skipped and the maximum is 0.
        var maxPoints = config != null && config.Upgrades.Any() ? config.GetUpgradeForLevel(license.Level - 1).Points : 0;
        var summary = new LicenseInfoData(licenseTypeKey, TranslationKeys.NewLicenseLevel, license.Level, license.Points, maxPoints, license.LicenseType);
        return RegionTile(region, licenseTypeKey, summary, progress);
    }

    private RegionInfoData RegionTile(Region region, string licenseTypeKey, LicenseInfoData summary, UserProgress? progress)
    {
        // Region id "7" reads "region_tile_region_7". The entry must exist, but a null name or
        // image key in it falls back to the region id.
        var entry = _assetMapRepository.Get("region_tile_region_" + region.Id);
        var nameKey = entry.LocalizationKey ?? region.Id;
        var imageKey = entry.AddressableKey?.Replace(LicenseTypePlaceholder, licenseTypeKey, StringComparison.Ordinal) ?? region.Id;
        // Compares with the stored progress, not the step: for a region unlocking at 5, progress
        // still at 4 gives a locked tile.
        var isUnlocked = progress != null && progress.CurrentLevel >= region.UnlocksAtPlayerLevel;
        return new RegionInfoData(nameKey, imageKey, summary, isUnlocked, region.GetRegionNumber(), progress?.CurrentLevel ?? 0, region.Id);
    }

    private LocationInfoData LocationEntry(Location location)
    {
        // Each location needs two asset-map entries, one for its name and image and one for its
        // flag. A null name falls back to the id, a null image key to an empty string.
        var entry = _assetMapRepository.Get("location_" + location.Id);
        var flag = _assetMapRepository.Get("location_flag_" + location.Id);
        return new LocationInfoData(entry.LocalizationKey ?? location.Id, entry.AddressableKey ?? string.Empty, flag.AddressableKey ?? string.Empty);
    }
}
