/*
 * Answers two questions for home-screen badges: can a fish be upgraded with the cards held, and
 * does an open licence perk slot still lack its perk. The three upgrade conditions differ in which
 * fish they look at; each narrows them with LureUpgrades.Candidates, then lets AnyAffordable
 * compare card amounts. The perk condition instead compares a licence configuration's slots with
 * the slots filled on the player's licence. Configuration should be applied before the first
 * evaluation, since the targets it sets choose the location or region. Nothing here subscribes to
 * a repository or raises the change signal, so a new answer appears when a caller evaluates again.
 */
using BackendAPI.Domain.Logging;
using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using PerkSlotState = UI.MVVM.LocationScreen.LicenseTab.PerkSlotData.State;

namespace Tidecall.Client.Screens.Home.Badges;

/// <summary>What the lure conditions share: whether some candidate fish holds the cards its next level needs.</summary>
internal static class LureUpgrades
{
    /// <summary>
    /// Fish of the given species (all when none are given) whose configuration is present and that are below
    /// their last level, with cards to their next level above 0. A fish at its last level still reports a
    /// next-level configuration, so without that test its dot would never go out. Whether a fish is unlocked is
    /// asked last, in <see cref="AnyAffordable"/>, as it walks the regions and licences.
    /// </summary>
    public static List<InventoryItemFish> Candidates(IEnumerable<InventoryItemFish> fish, IReadOnlySet<string>? fishIds) =>
        fish.Where(owned => owned.Config is { } config
                && (fishIds == null || fishIds.Contains(config.Id))
                && owned.Level < config.MaxLevel
                && owned.NextLevelConfig is { CardsToNextLevel: > 0 })
            .ToList();

    /// <summary>
    /// True when some unlocked candidate holds at least the cards its next level needs; two card records of one
    /// fish fail the evaluation, as they would tell two amounts.
    /// </summary>
    public static bool AnyAffordable(List<InventoryItemFish> candidates, IEnumerable<InventoryItemFishCurrency> currencies)
    {
        // Narrowing the card records to the candidates' currencies before the dictionary is built
        // matters: ToDictionary throws on a repeated key, so a duplicated record of a card that no
        // candidate uses does not fail the evaluation.
        var currencyIds = candidates.Select(fish => fish.Config!.FishCurrencyConfigId).Where(id => id != null).ToHashSet(StringComparer.Ordinal);
        var amounts = currencies.Where(card => currencyIds.Contains(card.ConfigId)).ToDictionary(card => card.ConfigId, card => card.AmountOwned, StringComparer.Ordinal);
        // The amount must reach the requirement, not exceed it: with 10 cards needed, 10 owned
        // passes and 9 does not. A candidate without a card record counts as not affordable.
        // Unlocked stands last so that its costly walk runs just for fish that already passed the
        // card test.
        return candidates.Any(fish => amounts.TryGetValue(fish.Config!.FishCurrencyConfigId, out var owned) && owned >= fish.NextLevelConfig.CardsToNextLevel
            && fish.Unlocked);
    }

    /// <summary>The configuration of the player's licence of the region, else the region's licence configuration, else none.</summary>
    public static VirtualItemLicense? GetLicenseConfig(string regionId, IRepository<InventoryItemLicense> licenses, IRepository<VirtualItemLicense> licenseConfigs) =>
        licenses.GetSingleOrDefault(owned => string.Equals(owned.Config?.RegionId, regionId, StringComparison.Ordinal))?.Config
        ?? licenseConfigs.GetSingleOrDefault(config => string.Equals(config.RegionId, regionId, StringComparison.Ordinal));

    /// <summary>
    /// Merges the fish of the locations into one set, so a fish found in two of them appears once.
    /// Locations without fish give an empty set, which lets no fish through Candidates; passing
    /// null there has the opposite effect and admits all fish.
    /// </summary>
    public static HashSet<string> FishIds(IEnumerable<Location> locations) =>
        locations.SelectMany(location => location.Fishes).ToHashSet(StringComparer.Ordinal);
}

/// <summary>Some unlocked fish can be upgraded with the cards the player holds.</summary>
public class BadgeConditionAnyLureUpgrade : BadgeConditionBase
{
    private readonly IRepository<InventoryItemFish> _fishRepository;
    private readonly IRepository<InventoryItemFishCurrency> _fishCurrencyRepository;

    public BadgeConditionAnyLureUpgrade(IRepository<InventoryItemFish> fishRepository, IRepository<InventoryItemFishCurrency> fishCurrencyRepository)
    {
        _fishRepository = fishRepository;
        _fishCurrencyRepository = fishCurrencyRepository;
    }

    public override async Task<bool> IsConditionMetAsync()
    {
        var candidates = LureUpgrades.Candidates(await _fishRepository.GetAsync(_ => true), null);
        // With no candidate the answer is already known, so the card records are not queried.
        if (candidates.Count == 0)
        {
            return false;
        }
        return LureUpgrades.AnyAffordable(candidates, await _fishCurrencyRepository.GetAsync(_ => true));
    }
}

/// <summary>Some fish of one location (the configured one, else the current play location) can be upgraded.</summary>
public class BadgeConditionSpecificLocationLureUpgrade : BadgeConditionBase
{
    private readonly IRepository<InventoryItemFish> _fishRepository;
    private readonly IRepository<InventoryItemFishCurrency> _fishCurrencyRepository;
    /// <summary>
    /// Consulted when no target location is configured, to find where the player currently plays.
    /// </summary>
    private readonly IRepository<PlayModeInfoData> _playModeInfoRepository;
    private readonly IRepository<Region> _regionRepository;
    private readonly IRepository<InventoryItemLicense> _licenseRepository;
    private readonly IRepository<VirtualItemLicense> _licenseConfigRepository;
    /// <summary>
    /// Null or empty means that the location of the play mode record is used instead.
    /// </summary>
    private string? _targetLocationId;

    public BadgeConditionSpecificLocationLureUpgrade(IRepository<InventoryItemFish> fishRepository, IRepository<InventoryItemFishCurrency> fishCurrencyRepository,
        IRepository<PlayModeInfoData> playModeInfoRepository, IRepository<Region> regionRepository, IRepository<InventoryItemLicense> licenseRepository,
        IRepository<VirtualItemLicense> licenseConfigRepository)
    {
        _fishRepository = fishRepository;
        _fishCurrencyRepository = fishCurrencyRepository;
        _playModeInfoRepository = playModeInfoRepository;
        _regionRepository = regionRepository;
        _licenseRepository = licenseRepository;
        _licenseConfigRepository = licenseConfigRepository;
    }

    /// <summary>"TargetLocation" as text sets the target; a value of another kind or none leaves it.</summary>
    public override void ApplyConfiguration(IReadOnlyDictionary<string, object?> configuration)
    {
        if (configuration.TryGetValue("TargetLocation", out var value) && value is string location)
        {
            _targetLocationId = location;
        }
    }

    /// <summary>
    /// Resolves the location first, then judges it. A null or empty id ends in false before any
    /// region or fish is looked up.
    /// </summary>
    public override async Task<bool> IsConditionMetAsync()
    {
        var locationId = await GetTargetLocationIdAsync();
        return !string.IsNullOrEmpty(locationId) && CheckLocationForLureUpgrade(locationId);
    }

    /// <summary>
    /// A configured target wins over the play mode record, which is then not read. Without a target
    /// the first play mode record supplies the location, and without such a record the result is
    /// null.
    /// </summary>
    internal async Task<string?> GetTargetLocationIdAsync()
    {
        if (!string.IsNullOrEmpty(_targetLocationId))
        {
            return _targetLocationId;
        }
        return (await _playModeInfoRepository.GetAsync(_ => true)).FirstOrDefault()?.LocationId;
    }

    /// <summary>
    /// Works from the location to its region, because the licence belongs to the region while the
    /// fish list belongs to the location. The player's level is not compared here, unlike in the
    /// region condition; a licence configuration for the region is what is asked for.
    /// </summary>
    internal bool CheckLocationForLureUpgrade(string locationId)
    {
        var region = _regionRepository.GetSingleOrDefault(candidate => candidate.Locations.Any(location => location.Id == locationId));
        var location = region?.Locations.FirstOrDefault(candidate => candidate.Id == locationId);
        // An unknown location, or a region for which neither the player's licence nor the stored
        // configurations give a licence configuration, means no badge rather than an error.
        if (region == null || location == null || GetLicenseConfig(region.Id) == null)
        {
            return false;
        }
        var candidates = LureUpgrades.Candidates(_fishRepository.Get(_ => true), LureUpgrades.FishIds([location]));
        return candidates.Count > 0 && LureUpgrades.AnyAffordable(candidates, _fishCurrencyRepository.Get(_ => true));
    }

    /// <summary>
    /// Binds this condition's two licence repositories to the shared lookup; the location check
    /// uses the result just to learn whether a configuration exists.
    /// </summary>
    internal VirtualItemLicense? GetLicenseConfig(string regionId) => LureUpgrades.GetLicenseConfig(regionId, _licenseRepository, _licenseConfigRepository);
}

/// <summary>Some fish of the configured region can be upgraded, once the player's level has opened the region.</summary>
public class BadgeConditionSpecificRegionLureUpgrade : BadgeConditionBase
{
    private readonly IRepository<InventoryItemFish> _fishRepository;
    private readonly IRepository<InventoryItemFishCurrency> _fishCurrencyRepository;
    private readonly IRepository<Region> _regionRepository;
    private readonly IRepository<InventoryItemLicense> _licenseRepository;
    private readonly IRepository<VirtualItemLicense> _licenseConfigRepository;
    private readonly IRepository<UserProgress> _userProgressRepository;
    private readonly ILogger _logger;
    /// <summary>
    /// Needed for a true answer: this condition has no fallback to the current play location.
    /// </summary>
    private string? _targetRegionId;

    public BadgeConditionSpecificRegionLureUpgrade(IRepository<InventoryItemFish> fishRepository, IRepository<InventoryItemFishCurrency> fishCurrencyRepository,
        IRepository<Region> regionRepository, IRepository<InventoryItemLicense> licenseRepository, IRepository<VirtualItemLicense> licenseConfigRepository,
        IRepository<UserProgress> userProgressRepository, ILogger logger)
    {
        _fishRepository = fishRepository;
        _fishCurrencyRepository = fishCurrencyRepository;
        _regionRepository = regionRepository;
        _licenseRepository = licenseRepository;
        _licenseConfigRepository = licenseConfigRepository;
        _userProgressRepository = userProgressRepository;
        _logger = logger;
    }

    /// <summary>"TargetRegion" as text sets the target; a value of another kind or none leaves it.</summary>
    public override void ApplyConfiguration(IReadOnlyDictionary<string, object?> configuration)
    {
        if (configuration.TryGetValue("TargetRegion", out var value) && value is string region)
        {
            _targetRegionId = region;
        }
    }

    /// <summary>
    /// All the work runs synchronously and the result is wrapped in a finished task. As the method
    /// is not async, an exception from a repository or from AnyAffordable leaves the call itself,
    /// not the returned task.
    /// </summary>
    public override Task<bool> IsConditionMetAsync()
    {
        var regionId = GetTargetRegionI();
        return Task.FromResult(regionId != null && CheckRegionForLureUpgrade(regionId));
    }

    /// <summary>
    /// Turns an empty target into null, so the caller has one case to test. The error is logged at
    /// each evaluation without a target, not once per condition.
    /// </summary>
    internal string? GetTargetRegionI()
    {
        if (!string.IsNullOrEmpty(_targetRegionId))
        {
            return _targetRegionId;
        }
        _logger.LogError("Target region ID is not set.");
        return null;
    }

    internal bool CheckRegionForLureUpgrade(string regionId)
    {
        var region = _regionRepository.GetSingleOrDefault(candidate => candidate.Id == regionId);
        var progress = _userProgressRepository.GetSingleOrDefault(_ => true);
        // The level bound is inclusive: a region that unlocks at level 5 is refused at level 4 and
        // accepted at level 5. The null tests must stay in front, as the level comparison reads
        // both records. A missing progress record counts as a closed region.
        if (region == null || progress == null || progress.CurrentLevel < region.UnlocksAtPlayerLevel || GetLicenseConfig(region.Id) == null)
        {
            return false;
        }
        // Takes the fish of all the region's locations together, so one affordable fish in any of
        // them lights the badge, whether or not that location's own licence level has been
        // reached.
        var candidates = LureUpgrades.Candidates(_fishRepository.Get(_ => true), LureUpgrades.FishIds(region.Locations));
        return candidates.Count > 0 && LureUpgrades.AnyAffordable(candidates, _fishCurrencyRepository.Get(_ => true));
    }

    internal VirtualItemLicense? GetLicenseConfig(string regionId) => LureUpgrades.GetLicenseConfig(regionId, _licenseRepository, _licenseConfigRepository);
}

/// <summary>A perk slot of a licence is unlocked but holds no perk yet: for one region, or any region.</summary>
public class BadgeConditionUnclaimedLicenseBonus : BadgeConditionBase
{
    private readonly IRepository<InventoryItemLicense> _licenseRepository;
    private readonly IRepository<PlayModeInfoData> _playModeInfoRepository;
    private readonly IRepository<Region> _regionRepository;
    private readonly IRepository<VirtualItemLicense> _licenseConfigRepository;
    private readonly IRepository<UserProgress> _userProgressRepository;
    /// <summary>
    /// Null means the region that contains the current play location.
    /// </summary>
    private string? _targetRegionId;
    /// <summary>
    /// When true, it takes precedence and the target region is ignored.
    /// </summary>
    private bool _anyRegion;

    public BadgeConditionUnclaimedLicenseBonus(IRepository<InventoryItemLicense> licenseRepository, IRepository<PlayModeInfoData> playModeInfoRepository,
        IRepository<Region> regionRepository, IRepository<VirtualItemLicense> licenseConfigRepository, IRepository<UserProgress> userProgressRepository)
    {
        _licenseRepository = licenseRepository;
        _playModeInfoRepository = playModeInfoRepository;
        _regionRepository = regionRepository;
        _licenseConfigRepository = licenseConfigRepository;
        _userProgressRepository = userProgressRepository;
    }

    /// <summary>A present key always sets its field: to the value of the expected kind, else to unset or false.</summary>
    public override void ApplyConfiguration(IReadOnlyDictionary<string, object?> configuration)
    {
        if (configuration.TryGetValue("TargetRegion", out var region))
        {
            // A value that is not text clears an earlier target, after which evaluation falls back
            // to the region of the play location.
            _targetRegionId = region as string;
        }
        if (configuration.TryGetValue("AnyRegion", out var any))
        {
            // The pattern matches a boxed bool that is true; the text "true" or the number 1 turns
            // the setting off.
            _anyRegion = any is true;
        }
    }

    /// <summary>
    /// The unlock test comes before the licence check for a reason: CheckRegionForUnclaimedBonus
    /// fails when the region has no licence configuration, and an unknown or still closed region is
    /// answered with false before reaching it.
    /// </summary>
    public override async Task<bool> IsConditionMetAsync()
    {
        if (_anyRegion)
        {
            return await CheckAllRegionsAsync();
        }
        var target = await GetTargetRegionIdAsync();
        return target != null && IsRegionUnlocked(target) && CheckRegionForUnclaimedBonus(target);
    }

    /// <summary>
    /// Starts from the licence configurations, not from the player's licences, so that an open
    /// region whose licence the player does not hold is judged too. The first region with an open,
    /// empty slot ends the search. Slots come from the stored configuration here, even when the
    /// player's licence carries its own.
    /// </summary>
    internal Task<bool> CheckAllRegionsAsync()
    {
        var licenses = _licenseRepository.Get(_ => true).ToList();
        foreach (var config in _licenseConfigRepository.Get(_ => true))
        {
            if (IsRegionUnlocked(config.RegionId))
            {
                // May be null when the player holds no licence for the region; the slot checks
                // then apply their defaults for a missing licence.
                var license = licenses.FirstOrDefault(owned => string.Equals(owned.Config?.RegionId, config.RegionId, StringComparison.Ordinal));
                if (HasUnclaimedBonusInLicense(config, license))
                {
                    return Task.FromResult(true);
                }
            }
        }
        return Task.FromResult(false);
    }

    /// <summary>
    /// Without a configured target, the play mode's location is traced to the region that contains
    /// it. Null comes back when there is no play mode record or no region lists that location, and
    /// the caller reads it as no badge.
    /// </summary>
    internal async Task<string?> GetTargetRegionIdAsync()
    {
        if (_targetRegionId != null)
        {
            return _targetRegionId;
        }
        var playMode = (await _playModeInfoRepository.GetAsync(_ => true)).FirstOrDefault();
        return playMode == null
            ? null
            : _regionRepository.GetSingleOrDefault(region => region.Locations.Any(location => location.Id == playMode.LocationId))?.Id;
    }

    /// <summary>
    /// Reaching the region's level exactly is enough. An unknown region or a missing progress
    /// record counts as locked, so callers need no null checks of their own.
    /// </summary>
    internal bool IsRegionUnlocked(string regionId)
    {
        var region = _regionRepository.GetSingleOrDefault(candidate => candidate.Id == regionId);
        var progress = _userProgressRepository.GetSingleOrDefault(_ => true);
        return region != null && progress != null && progress.CurrentLevel >= region.UnlocksAtPlayerLevel;
    }

    /// <summary>Judged on the player's licence of the region, else on the region's one licence configuration (none or several fail).</summary>
    internal bool CheckRegionForUnclaimedBonus(string regionId)
    {
        // The match reads the region id through Config, so a licence found here has a
        // configuration and is judged on it. The fallback below therefore handles a player with no
        // licence for the region.
        var license = _licenseRepository.GetSingleOrDefault(owned => string.Equals(owned.Config?.RegionId, regionId, StringComparison.Ordinal));
        if (license?.Config is { } owned)
        {
            return HasUnclaimedBonusInLicense(owned, license);
        }
        return HasUnclaimedBonusInLicense(_licenseConfigRepository.GetSingle(config => string.Equals(config.RegionId, regionId, StringComparison.Ordinal)), license);
    }

    /// <summary>
    /// One slot that is open and empty is enough; a configuration without slots gives false.
    /// </summary>
    internal static bool HasUnclaimedBonusInLicense(VirtualItemLicense licenseConfig, InventoryItemLicense? license) =>
        licenseConfig.PerkSlots.OrderBy(slot => slot.SlotIndex).Any(slot => IsSlotUnlockedWithUnclaimed(slot, license));

    /// <summary>
    /// The licence's own slot list holds the filled slots, matched by SlotIndex. With slots 0 and 1
    /// open and just slot 0 on the licence, slot 1 makes this true. Without a licence nothing is
    /// filled, so any open slot counts.
    /// </summary>
    internal static bool IsSlotUnlockedWithUnclaimed(VirtualItemLicense.PerkSlot slot, InventoryItemLicense? license) =>
        CalculatePerkSlotState(slot, license) == PerkSlotState.Unlocked
        && (license == null || license.PerkSlots.All(claimed => claimed.SlotIndex != slot.SlotIndex));

    /// <summary>Without a licence the slot is judged at level 1 and type <see cref="LicenseType.Basic"/>.</summary>
    public static PerkSlotState CalculatePerkSlotState(VirtualItemLicense.PerkSlot perkSlot, InventoryItemLicense? license)
    {
        var level = license?.Level ?? 1;
        var type = license?.LicenseType ?? LicenseType.Basic;
        // Each failed requirement adds its enum value, so a slot locked by both type and level
        // gets the sum of the two. A slot that meets both stays at 0, and
        // IsSlotUnlockedWithUnclaimed relies on that being PerkSlotState.Unlocked; keep this in
        // mind when changing the enum's values.
        var state = 0;
        // Compares enum values, so the declared order of LicenseType is the ranking of the
        // licences. Equal types pass.
        if (type < perkSlot.RequiredLicenseType)
        {
            state += (int)PerkSlotState.LockedByType;
        }
        // A level 3 licence is locked out of a slot that requires level 4, and a level 4 licence
        // meets it.
        if (level < perkSlot.RequiredLicenseLevel)
        {
            state += (int)PerkSlotState.LockedByLevel;
        }
        return (PerkSlotState)state;
    }
}
