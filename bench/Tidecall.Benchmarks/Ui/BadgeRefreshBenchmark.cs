/*
 * Setup fills a set of in-memory repositories, builds the badges' view models over them and keeps
 * these in a list that the benchmark method walks. The repositories are passed into the stored
 * records as well as into the conditions, so a record can look up its relations in the same
 * instances the conditions query. Setup ends by running the benchmark method once and throws if
 * any badge reports true. Anyone changing the numbers or ids in the state has to keep that result
 * false.
 */
using BackendAPI.Domain.Logging;
using BackendAPI.Services_Abstraction;
using BenchmarkDotNet.Attributes;
using Gameplay.Domain.Model;
using Kavel.Repository.Client;
using Player;
using Tidecall.Client.Screens.Home.Badges;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.DeviceStore;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// A screen's refresh of 20 badges that each keep all ten conditions, over a state of 36 fish in four regions
/// with four licences, in which no condition holds, so every badge asks every condition (the worst case of the
/// short cut). Goal: a median under 1 ms.
/// </summary>
[MedianColumn]
public class BadgeRefreshBenchmark
{
    private readonly List<BadgeSubViewModel> _badges = [];

    /// <summary>
    /// Time stands still here, so a condition that compares times gets the same answer in each run.
    /// The date is derived from the stamp, which keeps the two in agreement.
    /// </summary>
    private sealed class Clock : ITimeSynchronizationService
    {
        public void InitializeTime(long serverTime)
        {
        }

        public long CurrentTimeStamp => 1_800_000_000_000;

        public DateTime CurrentDateTimeUtc => DateTimeOffset.FromUnixTimeMilliseconds(CurrentTimeStamp).UtcDateTime;

        public Action<long>? OnTimerTick { get; set; }
    }

    private sealed class SilentLogger : ILogger
    {
        public void Log(string message)
        {
        }

        public void LogWarning(string message)
        {
        }

        public void LogError(string message)
        {
        }

        public void LogHandledException(Exception exception)
        {
        }

        public void LogUnhandledException(Exception exception)
        {
        }
    }

    /// <summary>
    /// Blocks until the write is done, so setup can rely on each record being there when the next
    /// line runs. Reading the result through the awaiter rethrows a failure as itself, not wrapped
    /// in an aggregate.
    /// </summary>
    private static void Store<T>(IRepository<T> repository, params T[] items) where T : class, IItem => repository.CreateAsync(items).AsTask().GetAwaiter().GetResult();

    [GlobalSetup]
    public void BuildState()
    {
        // These repositories start empty and are handed to records before they are filled. That
        // works because the records are given the repository itself, and the lookups that matter
        // come after setup has stored everything.
        var regions = new InMemoryRepository<Region>();
        var assetMap = new InMemoryRepository<AssetMapEntry>();
        var upgrades = new InMemoryRepository<FishUpgradeLevelConfig>();
        var items = new InMemoryRepository<VirtualItemBase>();
        var fishConfigs = new InMemoryRepository<VirtualItemFish>();
        var licenses = new InMemoryRepository<InventoryItemLicense>();
        var licenseConfigs = new InMemoryRepository<VirtualItemLicense>();
        var fish = new InMemoryRepository<InventoryItemFish>();
        var cards = new InMemoryRepository<InventoryItemFishCurrency>();
        var progress = new InMemoryRepository<UserProgress>();
        var playMode = new InMemoryRepository<PlayModeInfoData>();
        // Builds upgrade levels 1 to 10, each with four entries scaled from the level. Level 2
        // gives first numbers 10, 8, 6 and 4, and its first entry is (10, 1000, 100). The smallest
        // first number in the whole table is 2, from the last entry of level 1.
        for (int level = 1; level <= 10; level++)
        {
            FishUpgradeLevelConfig.CardUpgradeByRarity Entry(int c) => new(c, c * 100, c * 10);
            Store(upgrades, new FishUpgradeLevelConfig(level, Entry(level * 5), Entry(level * 4), Entry(level * 3), Entry(level * 2)));
        }
        var regionIds = new[] { "meadow", "fjord", "delta", "reef" };
        for (int r = 0; r < regionIds.Length; r++)
        {
            // Three locations with three fish each, in four regions, make the 36 fish. The ids are
            // composed from region and indexes, such as "fish_reef_2_1", so they stay unique
            // across regions.
            var locations = Enumerable.Range(0, 3).Select(l => new Location(regions, $"{regionIds[r]}_{l}", 1,
                Enumerable.Range(0, 3).Select(f => $"fish_{regionIds[r]}_{l}_{f}").ToList())).ToList();
            // The number after the id grows with the region's index: 1, 7, 13 and 19.
            Store(regions, new Region(regions, assetMap, null!, regionIds[r], 1 + r * 6, locations));
            var config = new VirtualItemLicense("lic_" + regionIds[r], regionIds[r],
                [new VirtualItemLicense.PerkSlot(0, "f", 2, LicenseType.Basic), new VirtualItemLicense.PerkSlot(1, "f", 5, LicenseType.Pro)],
                [new VirtualItemLicense.Upgrade(1, 0)], assetMap);
            // The same config object goes into the general item repository and the typed one,
            // because the owned licence looks among all items while the conditions are given the
            // licence configs alone.
            Store(items, config);
            Store(licenseConfigs, config);
            Store(licenses, new InventoryItemLicense(items, "owned_" + regionIds[r], "player", config.Id, 1, 0, LicenseType.Basic, []));
            // Each fish needs its config, an owned item and a card item that agree on ids: the
            // owned fish refers to the config by id, the card by the config's own currency id. The
            // card is created with 1, below every first number in the upgrade table.
            foreach (var id in locations.SelectMany(location => location.Fishes))
            {
                var fishConfig = new VirtualItemFish(regions, upgrades, id, FishRarity.Common, 10, 1, 1f, 3f, 10f, 30f, assetMap);
                Store(fishConfigs, fishConfig);
                Store(items, fishConfig);
                Store(fish, new InventoryItemFish(items, licenses, regions, "owned_" + id, "player", id, 2));
                Store(cards, new InventoryItemFishCurrency(items, "cards_" + id, "player", fishConfig.FishCurrencyConfigId, 1));
            }
        }
        Store(progress, new UserProgress(regions, fishConfigs, licenses, "progress", "player", 0, 30, 100, 0, 0));
        // "meadow_0" is the id composed above for the first location of the first region, so the
        // conditions that use the play mode find a location that exists.
        Store(playMode, new PlayModeInfoData { Id = "play", LocationId = "meadow_0" });
        var logger = new SilentLogger();
        var clock = new Clock();
        // The remainder spreads the regions evenly: badge 5 takes index 1, "fjord", and each
        // region ends up with five badges.
        for (int b = 0; b < 20; b++)
        {
            var region = regionIds[b % regionIds.Length];
            // Four of the ten conditions read the filled repositories: the three lure upgrades and
            // the licence bonus. The other six get fresh, empty ones, so they find no record to
            // act on.
            var badge = new BadgeSubViewModel(
            [
                new BadgeConditionAnyLureUpgrade(fish, cards),
                new BadgeConditionSpecificLocationLureUpgrade(fish, cards, playMode, regions, licenses, licenseConfigs),
                new BadgeConditionSeasonPassReward(new InMemoryRepository<LiveOpSeason>(), new InMemoryRepository<InventoryItemSeasonPassSubscription>()),
                new BadgeConditionChallengeReward(new InMemoryRepository<LiveOpSeason>(), new InMemoryRepository<ChallengeInfoData>()),
                new BadgeConditionNewChallenges(new InMemoryRepository<LocalChallengeData>(), new InMemoryRepository<LiveOpSeason>(),
                    new InMemoryRepository<ChallengeInfoData>(), logger),
                new BadgeConditionRankedReward(new InMemoryRepository<LiveOpLeague>(), new InMemoryRepository<UserLeagueRecord>(),
                    new InMemoryRepository<RankedModeConfig>()),
                new BadgeConditionUnclaimedLicenseBonus(licenses, playMode, regions, licenseConfigs, progress),
                new BadgeConditionShopFreePackReady(new InMemoryRepository<UserShopFreePack>(), clock, logger),
                new BadgeConditionProgressReward(new InMemoryRepository<UserRegionsProgress>(), logger),
                new BadgeConditionSpecificRegionLureUpgrade(fish, cards, regions, licenses, licenseConfigs, progress, logger),
            ]);
            // The key, value and type arrays run in parallel, so index 0 of each describes one
            // setting: the target region, its id and its type name.
            var target = (string key, string value) => new BadgeConditionConfig { TypeName = key, ConfigKeys = ["TargetRegion"], ConfigValues = [value], ConfigTypes = ["System.String"] };
            // All condition types are switched on, but only the two that work on a chosen region
            // receive a config.
            badge.Initialize(BadgeConditionTypes.All.ToList(),
                [target(nameof(BadgeConditionSpecificRegionLureUpgrade), region), target(nameof(BadgeConditionUnclaimedLicenseBonus), region)]);
            _badges.Add(badge);
        }
        // Uses the measured method itself as the check, so the state is tested through the same
        // path that is timed.
        if (RefreshAll().GetAwaiter().GetResult())
        {
            throw new InvalidOperationException("A badge holds in the benchmark's state, so the short cut would skip conditions.");
        }
    }

    [Benchmark]
    public async Task<bool> RefreshAll()
    {
        var any = false;
        foreach (var badge in _badges)
        {
            // The compound assignment always awaits its right side, so a badge that reports true
            // does not keep the later ones from being refreshed. The badges run one after another,
            // not in parallel.
            any |= await badge.IsConditionsMetAsync();
        }
        return any;
    }
}
