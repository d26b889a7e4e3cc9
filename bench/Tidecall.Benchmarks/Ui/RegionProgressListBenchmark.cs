/*
 * Fills in-memory repositories with made-up regions, locations, fish, licences, rewards and one
 * player's progress, then times how long the progress page's view model takes to turn them into
 * its list. Build runs once and must come first, since it creates the model that BuildList uses.
 * The nested Repositories class hands out one repository per item type. Items made in the loops
 * are therefore given the very repositories that the Store calls fill afterwards.
 */
using BenchmarkDotNet.Attributes;
using Kavel.Repository.Client;
using Player;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using UI.MVVM.PlayerCardScreen;
using RewardConfigType = TidecallClient.Data.Meta.UserProgressRewardConfig.ProgressRewardType;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// The progress page's rebuild: 40 regions of 3 locations with 12 fish each, the player owning every other fish
/// and a licence in every other region. The goal is a median under 2 ms.
/// </summary>
[MedianColumn]
public class RegionProgressListBenchmark
{
    private PlayerCardRegionProgressSubViewModel _model = null!;

    /// <summary>
    /// Keeps repositories by the exact type argument. A base type and a type derived from it get
    /// separate entries, and an item stored under one is not put under the other by this class.
    /// </summary>
    private sealed class Repositories : IRepositoryFactory
    {
        private readonly Dictionary<Type, object> _repositories = new();

        public IRepository<T> RepositoryOf<T>() where T : class, IItem
        {
            // Created on first request and reused after that, so a repository passed to a
            // constructor while still empty is the same instance that Store fills later.
            if (!_repositories.TryGetValue(typeof(T), out var repository))
            {
                repository = new InMemoryRepository<T>();
                _repositories.Add(typeof(T), repository);
            }
            return (IRepository<T>)repository;
        }

        /// <summary>
        /// Waits for the insert to end, so the records are in place when the call returns and a
        /// failure stops the setup with its own exception. T comes from the static type of the
        /// argument unless it is given.
        /// </summary>
        public void Store<T>(IEnumerable<T> items) where T : class, IItem => RepositoryOf<T>().CreateAsync(items).AsTask().GetAwaiter().GetResult();
    }

    [GlobalSetup]
    public void Build()
    {
        var records = new Repositories();
        var regions = records.RepositoryOf<Region>();
        var assets = records.RepositoryOf<AssetMapEntry>();
        var items = records.RepositoryOf<VirtualItemBase>();
        var fish = new List<VirtualItemFish>();
        var rows = new List<Region>();
        var entries = new List<AssetMapEntry> { new("currency_coins", "Currency_Coins", null, null, null, null) };
        var rewards = new List<UserProgressRewardConfig>();
        var licences = new List<VirtualItemLicense>();
        var owned = new List<InventoryItemBase>();
        for (int r = 0; r < 40; r++)
        {
            var locations = new List<Location>();
            for (int l = 0; l < 3; l++)
            {
                string locationId = $"region{r}_location{l}";
                var fishIds = Enumerable.Range(0, 12).Select(f => $"{locationId}_fish{f}").ToList();
                foreach (var id in fishIds)
                {
                    // The last number here is taken from the count before the add, so it runs 1,
                    // 2, 3, 1 over the fish across location and region borders.
                    fish.Add(new VirtualItemFish(regions, records.RepositoryOf<FishUpgradeLevelConfig>(), id, FishRarity.Common, 10, 1 + fish.Count % 3,
                        1f, 3f, 10f, 30f, assets));
                }
                locations.Add(new Location(regions, locationId, l + 1, fishIds));
                entries.Add(new AssetMapEntry("account_progress_location_" + locationId, "Location", "Location_Name", null, null, null));
                entries.Add(new AssetMapEntry("account_progress_location_flag_" + locationId, "Flag", null, null, null, null));
                // Two rewards go to each location, so 40 regions of 3 locations give 240 reward
                // rows.
                rewards.Add(new UserProgressRewardConfig(RewardConfigType.UnlockeAllFishes, locationId, new VirtualItemReference(items, 20, "currency_gems")));
                rewards.Add(new UserProgressRewardConfig(RewardConfigType.MaxLevelAllFishes, locationId, new VirtualItemReference(items, 100, "currency_coins")));
            }
            rows.Add(new Region(regions, assets, null!, "region" + r, 1 + r * 3, locations));
            entries.Add(new AssetMapEntry("region_region" + r, "Region", "Region_Name", null, null, null));
            // Even r only: regions 0, 2 and so on to 38 get a licence, 20 in all.
            if (r % 2 == 0)
            {
                licences.Add(new VirtualItemLicense("license_region" + r, "region" + r, [], [], assets));
            }
        }
        records.Store(rows);
        records.Store(entries);
        records.Store(fish);
        // The same fish go in a second time under the base type, because lookups through the items
        // repository use VirtualItemBase and would not see the entries stored as VirtualItemFish.
        records.Store<VirtualItemBase>(fish);
        records.Store<VirtualItemBase>(licences);
        records.Store(rewards);
        // With 12 fish to a location, even positions in the whole list are also even within a
        // location, so each location has 6 owned fish and the player 720 of 1440. The last number
        // follows the id's length: region0_location0_fish0 has 23 characters and gives 1 + 3 = 4,
        // region10_location0_fish10 has 25 and gives 6.
        records.Store(fish.Where((_, i) => i % 2 == 0).Select(config =>
            new InventoryItemFish(items, records.RepositoryOf<InventoryItemLicense>(), regions, "owned_" + config.Id, "player", config.Id, 1 + config.Id.Length % 10)));
        records.Store(licences.Select(licence => new InventoryItemLicense(items, "owned_" + licence.Id, "player", licence.Id, 2, 0, LicenseType.Basic, [])));
        records.Store([new UserProgress(regions, records.RepositoryOf<VirtualItemFish>(), records.RepositoryOf<InventoryItemLicense>(), "progress", "player", 0, 30, 100, 0, 0)]);
        _model = new PlayerCardRegionProgressSubViewModel(records, null!);
    }

    /// <summary>
    /// Blocks until the list is complete, so the time covers the whole asynchronous build.
    /// Returning the count keeps the result in use.
    /// </summary>
    [Benchmark]
    public int BuildList() => _model.BuildList().GetAwaiter().GetResult().Count;
}
