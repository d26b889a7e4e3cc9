/*
 * Times turning a tour bucket's standings into leaderboard rows and merging them into a list that
 * already holds rows for the same standings. StoreABucket stores the prizes, the currency and the
 * player's own record, makes the bucket and fills the list once. Each run builds fresh rows from
 * that same bucket, and the bound callback counts the changes the list reports.
 */
using BenchmarkDotNet.Attributes;
using Player;
using SharedContracts.Responses;
using Tidecall.Benchmarks.Client;
using Tidecall.Client.Screens.Locations.Tours;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.Nested;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Services.Implementations;
using UI.MVVM;

namespace Tidecall.Benchmarks.Ui;

/// <summary>
/// The tour tab's rows of a 200-entry bucket (prizes of four segments, the player ranked midway) built and merged
/// into the bound list that already holds the rows of the same standings, as every refresh of the tab does.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TourLeaderboardBenchmark
{
    private const int Entries = 200;

    private BenchmarkRecordStore _store = null!;
    private TourTabSubViewModel<TourTabViewLifecycleResolver> _model = null!;
    private GetTourBucketResponse _bucket = null!;
    private readonly BindableList<LeaderboardItemBase> _list = new();
    private int _changes;

    [GlobalSetup]
    public void StoreABucket()
    {
        _store = new BenchmarkRecordStore();
        var factory = _store.Factory;
        var assetMap = factory.RepositoryOf<AssetMapEntry>();
        Wait(assetMap.CreateAsync([new AssetMapEntry("currency_coins", "Currency_Coins", "Coins", null, null, null)]));
        var items = factory.RepositoryOf<VirtualItemBase>();
        Wait(items.CreateAsync([new VirtualItemCurrency(VirtualItemCurrency.ID_COINS, assetMap)]));
        // First and last rank of each prize segment, both used as they stand: 1, 2 to 3, 4 to 10
        // and 11 to 20. Rows further down have no segment of their own here.
        var segments = new[] { (1, 1), (2, 3), (4, 10), (11, 20) };
        Wait(factory.RepositoryOf<TourModeConfig>().CreateAsync([new TourModeConfig(segments.Select(segment => new TourModeConfig.Reward(
            new MinMax(segment.Item1, segment.Item2), [new VirtualItemReference(items, 100, VirtualItemCurrency.ID_COINS)])).ToList(), 1, Entries)]));
        var tourId = Guid.NewGuid();
        // Used both in the stored record and in the bucket entry at index 100, which ties that row
        // to the player.
        var own = Guid.NewGuid();
        Wait(factory.RepositoryOf<TidecallClient.Data.Runtime.UserTourRecord>().CreateAsync([new TidecallClient.Data.Runtime.UserTourRecord("record",
            own.ToString(), "bucket", "meadow_millpond", tourId.ToString(), [])]));
        var countries = new[] { "SE", "DE", "FR", "GB", "JP" };
        // The multiplier scatters the scores without a random source: indexes 0, 1, 2 and 3 give
        // 0, 419, 338 and 257. As 7919 and 500 share no factor, the 200 scores all differ, and
        // they are the same in every setup although the ids are new.
        _bucket = new GetTourBucketResponse(tourId, "meadow_millpond", Guid.NewGuid(), Enumerable.Range(0, Entries)
            .Select(index => new GetTourBucketResponse.UserRecordView(index == Entries / 2 ? own : Guid.NewGuid(), "angler " + index, countries[index % 5],
                (index * 7919) % 500, 1 + index % 30)).ToList());
        _model = new TourTabSubViewModel<TourTabViewLifecycleResolver>(factory, null!, new FlagInfoService(factory.RepositoryOf<FlagInfo>()));
        _list.UpdateList(_model.BuildLeaderboardItems(_bucket).ToList());
        // Bound after the first fill, so the callback serves the later merges.
        _list.BindTo(_ => _changes++);
    }

    [GlobalCleanup]
    public void Dispose() => _store.Dispose();

    [Benchmark]
    public int BuildAndMergeTheRows()
    {
        // Reset for each run, so the returned number belongs to this merge alone and not to the
        // binding or earlier runs.
        _changes = 0;
        _list.UpdateList(_model.BuildLeaderboardItems(_bucket).ToList());
        return _changes;
    }

    /// <summary>
    /// Goes through a Task because a ValueTask that has not finished may not be blocked on
    /// directly.
    /// </summary>
    private static void Wait<T>(ValueTask<T> task) => task.AsTask().GetAwaiter().GetResult();
}
