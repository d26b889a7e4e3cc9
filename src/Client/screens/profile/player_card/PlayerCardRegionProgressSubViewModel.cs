/*
 * Builds the rows of the progress page by joining the region and fish configuration with the
 * player's levels, licences and claims. UpdateDataAsync calls BuildList and hands the finished
 * list to UserRegionProgress, to which the page is bound. BuildList first reads the player and
 * configuration data into memory, then walks the regions and their locations, counts the fish, and
 * lets RewardOf and MeasureAsync turn each count into a measure with its reward. The two claim
 * methods pass the location on to the claim action and leave the rows as they are, so a claim
 * shows in a row only after another UpdateDataAsync.
 */
using Kavel.Actions;
using Kavel.Repository.Client;
using Player;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using RewardConfigType = TidecallClient.Data.Meta.UserProgressRewardConfig.ProgressRewardType;

namespace UI.MVVM.PlayerCardScreen;

/// <summary>
/// The progress page: one row per location, in unlock order, with its unlocked-fish and maximum-level measures
/// and their rewards, and the two claims. Rows are rebuilt only at a data update.
/// </summary>
public class PlayerCardRegionProgressSubViewModel : SubViewModel
{
    /// <summary>The reward item whose icon is the coin; any other reward shows the gem.</summary>
    public const string CoinsItemId = "currency_coins";

    private readonly IRepository<Region> _regionRepository;
    private readonly IRepository<VirtualItemFish> _fishRepository;
    private readonly IRepository<InventoryItemFish> _ownedFishRepository;
    private readonly IRepository<InventoryItemLicense> _licenseRepository;
    private readonly IRepository<UserProgressRewardConfig> _rewardConfigRepository;
    private readonly IRepository<UserLocationProgress> _locationProgressRepository;
    private readonly IRepository<UserProgress> _userProgressRepository;
    private readonly IRepository<AssetMapEntry> _assetMapRepository;
    private readonly ClaimProgressRewardAction _claimProgressRewardAction;

    public PlayerCardRegionProgressSubViewModel(IRepositoryFactory repositoryFactory, ClaimProgressRewardAction claimProgressRewardAction)
    {
        _regionRepository = repositoryFactory.RepositoryOf<Region>();
        _fishRepository = repositoryFactory.RepositoryOf<VirtualItemFish>();
        _ownedFishRepository = repositoryFactory.RepositoryOf<InventoryItemFish>();
        _licenseRepository = repositoryFactory.RepositoryOf<InventoryItemLicense>();
        _rewardConfigRepository = repositoryFactory.RepositoryOf<UserProgressRewardConfig>();
        _locationProgressRepository = repositoryFactory.RepositoryOf<UserLocationProgress>();
        _userProgressRepository = repositoryFactory.RepositoryOf<UserProgress>();
        _assetMapRepository = repositoryFactory.RepositoryOf<AssetMapEntry>();
        _claimProgressRewardAction = claimProgressRewardAction;
    }

    /// <summary>The page's rows.</summary>
    public BindableList<UserLocationStats> UserRegionProgress { get; } = new();

    public override async Task UpdateDataAsync()
    {
        await base.UpdateDataAsync();
        // The new list is complete before the bound one is touched, so an exception in BuildList
        // leaves the previous rows in place.
        UserRegionProgress.UpdateList(await BuildList());
    }

    /// <summary>
    /// Every location's row, ordered by the player level of its region and then by its licence level; equal rows
    /// keep region and location order.
    /// </summary>
    public async Task<List<UserLocationStats>> BuildList()
    {
        var rewardConfigs = (await _rewardConfigRepository.GetAsync(_ => true)).ToList();
        // First throws when there is no progress record, so the player's record must be loaded
        // before the page updates.
        var player = (await _userProgressRepository.GetAsync(_ => true)).First();
        // The lookups replace a search per fish. TryAdd keeps the first of two entries with the
        // same id, where Add would throw.
        var fishConfigs = new Dictionary<string, VirtualItemFish>(StringComparer.Ordinal);
        foreach (var fish in await _fishRepository.GetAsync(_ => true))
        {
            fishConfigs.TryAdd(fish.Id, fish);
        }
        // Keyed by the configuration id, because the locations name their fish by that id.
        var ownedLevels = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var owned in await _ownedFishRepository.GetAsync(_ => true))
        {
            ownedLevels.TryAdd(owned.ConfigId, owned.Level);
        }
        var licenses = (await _licenseRepository.GetAsync(_ => true)).ToList();
        var locationProgress = (await _locationProgressRepository.GetAsync(_ => true)).ToList();
        var rows = new List<UserLocationStats>();
        foreach (var region in await _regionRepository.GetAsync(_ => true))
        {
            var regionEntry = _assetMapRepository.Get("region_" + region.Id);
            // A region without a licence counts as licence level 1. A licence whose Config is null
            // matches no region and is passed over.
            int licenseLevel = licenses.FirstOrDefault(license => string.Equals(license.Config?.RegionId, region.Id, StringComparison.Ordinal))?.Level ?? 1;
            bool playerLevelReached = player.CurrentLevel >= region.UnlocksAtPlayerLevel;
            foreach (var location in region.Locations)
            {
                var locationEntry = _assetMapRepository.Get("account_progress_location_" + location.Id);
                var flagEntry = _assetMapRepository.Get("account_progress_location_flag_" + location.Id);
                // The counts keep the order atMaxLevel <= unlocked <= target. With five fish
                // unlocking at licence levels 1, 1, 2, 3 and 4 and a licence of level 2, target is
                // 5 and unlocked is 3.
                int target = 0, unlocked = 0, atMaxLevel = 0;
                foreach (var fishId in location.Fishes)
                {
                    // Counted before the filter below, so fish that are still locked, or have no
                    // configuration, raise the target and keep the location from being complete.
                    target++;
                    if (!fishConfigs.TryGetValue(fishId, out var fish) || fish.UnlocksAtLicenseLvl > licenseLevel)
                    {
                        continue;
                    }
                    unlocked++;
                    // A fish the player does not own counts as level 1, so it is at its maximum
                    // only if its MaxLevel is 1.
                    if ((ownedLevels.TryGetValue(fishId, out int level) ? level : 1) == fish.MaxLevel)
                    {
                        atMaxLevel++;
                    }
                }
                // A location without a progress record gives null here, and both rewards then
                // count as unclaimed.
                var claimed = locationProgress.FirstOrDefault(progress => string.Equals(progress.LocationId, location.Id, StringComparison.Ordinal));
                // Both rewards must be configured for every location, even a locked one, as one
                // missing entry makes RewardOf throw and the whole list fail.
                var unlockedReward = RewardOf(rewardConfigs, RewardConfigType.UnlockeAllFishes, location.Id);
                var maxLevelReward = RewardOf(rewardConfigs, RewardConfigType.MaxLevelAllFishes, location.Id);
                // The arguments go by position, and several neighbours share a type: the unlocked
                // measure comes before the maximum-level one, the location's name before the
                // region's, and the flag's key before the picture's. A swap would still compile.
                rows.Add(new UserLocationStats(
                    await MeasureAsync(unlocked, target, unlockedReward, claimed?.IsRewardClaimedUnlockedAllFish ?? false),
                    await MeasureAsync(atMaxLevel, target, maxLevelReward, claimed?.IsRewardClaimedAllFishMaxLevel ?? false),
                    locationEntry.LocalizationKey ?? string.Empty,
                    regionEntry.LocalizationKey ?? string.Empty,
                    flagEntry.AddressableKey,
                    locationEntry.AddressableKey,
                    location.Id,
                    playerLevelReached && licenseLevel >= location.UnlocksAtLicenseLevel,
                    playerLevelReached,
                    region.UnlocksAtPlayerLevel,
                    location.UnlocksAtLicenseLevel));
            }
        }
        // OrderBy is stable, as equal rows must keep region and location order.
        return rows.OrderBy(row => row.RegionUnlocksAtPlayerLevel).ThenBy(row => row.LocationUnlocksAtLicenseLevel).ToList();
    }

    /// <summary>Claims the reward for all of the location's fish being unlocked; failures reach the caller.</summary>
    public Task ClaimUnlockAllFishRewardAsync(string locationId) =>
        _claimProgressRewardAction.ExecuteAsync(locationId, UserProgressRewardType.UnlockedAllFish);

    /// <summary>Claims the reward for all of the location's fish at their maximum level; failures reach the caller.</summary>
    public Task ClaimMaxLvlFishRewardAsync(string locationId) =>
        _claimProgressRewardAction.ExecuteAsync(locationId, UserProgressRewardType.AllFishMaxLvl);

    /// <summary>
    /// Completes at once with false whatever the rows hold. The four listener overrides below are
    /// empty, so this class never rebuilds its rows by itself.
    /// </summary>
    public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromResult(false);

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
    }

    /// <summary>
    /// Takes the first entry that matches both type and location, and throws
    /// InvalidOperationException when there is none.
    /// </summary>
    private static VirtualItemReference RewardOf(List<UserProgressRewardConfig> configs, RewardConfigType type, string locationId) =>
        configs.First(config => config.RewardType == type && string.Equals(config.LocationId, locationId, StringComparison.Ordinal)).Reward;

    /// <summary>
    /// Pairs a count with its reward. The asset map is asked whether it contains the reward before
    /// Get is called; an unmapped reward gets an empty key, for which the row loads no icon.
    /// </summary>
    private async Task<RegionProgress> MeasureAsync(int current, int target, VirtualItemReference reward, bool claimed) => new()
    {
        CurrentProgress = current,
        TargetProgress = target,
        Reward = reward,
        RewardClaimed = claimed,
        RewardAddressableContentKey = await _assetMapRepository.ContainsAsync(reward.VirtualItemId)
            ? _assetMapRepository.Get(reward.VirtualItemId).AddressableKey
            : string.Empty,
        ProgressRewardType = string.Equals(reward.VirtualItemId, CoinsItemId, StringComparison.Ordinal) ? ProgressRewardType.Coin : ProgressRewardType.Gem,
    };
}
