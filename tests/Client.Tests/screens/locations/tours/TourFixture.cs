using Kavel.Repository.Client;
using Player;
using SharedContracts.DTOs.Meta;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Locations.Tours;
using Tidecall.Client.Tests.Core.Repository;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Meta.Nested;
using TidecallClient.Data.Meta.VirtualItems;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Services.Implementations;

namespace Tidecall.Client.Tests.Screens.Locations.Tours;

/// <summary>
/// The records the tour screens read: a tour configuration, the player's account, progress and energy, their tour
/// record with two catches, and buckets written as score lists (the player's entry marked).
/// </summary>
internal sealed class TourFixture : IDisposable
{
    public static readonly Guid TourId = Guid.Parse("6a1f6d1e-0f9b-4c50-9d52-1d2e3f4a5b6c");
    public static readonly Guid OwnId = Guid.Parse("0b7c5e2a-91d4-4f0e-8a3b-7c6d5e4f3a2b");

    public TourFixture()
    {
        var assetMap = Store.Of<AssetMapEntry>();
        Put(assetMap, new AssetMapEntry("currency_coins", "Currency_Coins", "Item_Coins_Name", null, null, null),
            new AssetMapEntry("fish_perch", "P_fish_perch", "fish_perch_name", null, null, null),
            new AssetMapEntry("fish_pike", "P_fish_pike", "fish_pike_name", null, null, null));
        var items = Store.Of<VirtualItemBase>();
        Put(items, new VirtualItemCurrency(VirtualItemCurrency.ID_COINS, assetMap),
            new VirtualItemFish(Store.Of<Region>(), Store.Of<FishUpgradeLevelConfig>(), "fish_perch", FishRarity.Common, 10, 1, 1, 3, 10, 30, assetMap),
            new VirtualItemFish(Store.Of<Region>(), Store.Of<FishUpgradeLevelConfig>(), "fish_pike", FishRarity.Epic, 10, 1, 1, 3, 10, 30, assetMap));
        Put(Store.Of<UserAccountInfo>(), new UserAccountInfo(OwnId.ToString(), OwnId.ToString(), "Local Angler", "DE", "EN"));
        Put(Store.Of<UserProgress>(), new UserProgress(Store.Of<Region>(), Store.Of<VirtualItemFish>(), Store.Of<InventoryItemLicense>(), "progress",
            OwnId.ToString(), 0, 6, 100, 0, 0));
        Put(Store.Of<InventoryItemBase>(), new InventoryItemEnergy(items, "energy", OwnId.ToString(), "energy", 10, DateTimeOffset.UnixEpoch));
        Flags = new FlagInfoService(Store.Of<FlagInfo>());
    }

    public InstalledRepositories Store { get; } = new();

    public FlagInfoService Flags { get; }

    public Tidecall.Client.Tests.Actions.RecordingCloudFunctions Backend => Store.Backend;

    /// <summary>Stores the tour configuration with one coin reward per segment.</summary>
    public void Configure(int bucketSize, params (int Min, int Max)[] segments) =>
        Put(Store.Of<TourModeConfig>(), new TourModeConfig(segments.Select(segment => new TourModeConfig.Reward(new MinMax(segment.Min, segment.Max),
            [new VirtualItemReference(Store.Of<VirtualItemBase>(), 100 * segment.Min, VirtualItemCurrency.ID_COINS)])).ToList(), 1, bucketSize));

    /// <summary>Stores the player's record of the tour, with a perch of 40 and a pike of 90.</summary>
    public void OwnRecord(string? userId = null) =>
        Put(Store.Of<UserTourRecord>(), new UserTourRecord("record", userId ?? OwnId.ToString(), "bucket", "meadow_millpond", TourId.ToString(),
        [
            new UserCatchRecord("c1", OwnId.ToString(), "fish_perch", [], 1, 1, 1, 40, false, 0, "P_fish_perch", Store.Of<VirtualItemFish>()),
            new UserCatchRecord("c2", OwnId.ToString(), "fish_pike", [], 1, 1, 1, 90, false, 0, "P_fish_pike", Store.Of<VirtualItemFish>()),
        ]));

    public void Tours(params LiveOpBase.LiveOpState[] states) =>
        Put(Store.Of<LiveOpTour>(), states.Select((state, index) => new LiveOpTour(Store.Of<LiveOpConfigBase>(), "tour" + index, "tour_weekly",
            DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch.AddDays(6), null, state)).ToArray());

    /// <summary>
    /// The millpond of the meadow region with its asset-map entries, and two finished tours: this one (28 March to
    /// 3 April 2025) and <paramref name="other"/> the week before.
    /// </summary>
    public void FinishedTours(Guid other)
    {
        var store = Store;
        Put(store.Of<Region>(), store.Conversion.Convert(new RegionDto("fjord", 6, [new LocationDto("fjord_harbour", 1, [])]))!,
            store.Conversion.Convert(new RegionDto("meadow", 1, [new LocationDto("meadow_millpond", 1, [])]))!);
        Put(store.Of<AssetMapEntry>(), new AssetMapEntry("location_meadow_millpond", "Location_MeadowMillpond", "Millpond_Name", null, null, null),
            new AssetMapEntry("location_flag_meadow_millpond", "Flag_GB", null, null, null, null),
            new AssetMapEntry("region_meadow", "Region_Meadow", "Meadow_Name", null, null, null));
        var start = new DateTimeOffset(2025, 3, 28, 0, 0, 0, TimeSpan.Zero);
        Put(store.Of<LiveOpTour>(), new LiveOpTour(store.Of<LiveOpConfigBase>(), TourId.ToString(), "tour_weekly", start, start.AddDays(6), null,
            LiveOpBase.LiveOpState.Finished), new LiveOpTour(store.Of<LiveOpConfigBase>(), other.ToString(), "tour_weekly", start.AddDays(-7), start.AddDays(-1), null,
            LiveOpBase.LiveOpState.Finished));
    }

    /// <summary>A bucket in response order; a score written as "own:N" is the player's entry, the others are rivals named by their index.</summary>
    public static GetTourBucketResponse Bucket(params string[] scores) => new(TourId, "meadow_millpond", Guid.NewGuid(),
        scores.Select((score, index) => score.StartsWith("own:", StringComparison.Ordinal)
            ? new GetTourBucketResponse.UserRecordView(OwnId, "Bucket Name", "SE", int.Parse(score[4..]), 9)
            : new GetTourBucketResponse.UserRecordView(Guid.NewGuid(), "r" + index, "FR", int.Parse(score), 3)).ToList());

    /// <summary>A row in short: H, _ (place), P{title}/{description}, R / O / S {place}:{points}:{name} (O with its catches' points).</summary>
    public static string Describe(LeaderboardItemBase row) => row switch
    {
        LeaderboardItemHeader => "H",
        LeaderboardItemPlaceholder => "_",
        LeaderboardItemPrize prize => "P" + prize.TitleLocalizationKey["TourPrizeTitle_".Length..] + "/" + prize.DescriptionLocalizationKey["TourPrizeDescription_".Length..],
        LeaderboardItemRecordOwn own => $"O{own.Position}:{own.Points}:{own.PlayerName}:{string.Join(",", own.TopCatches!.Select(caught => caught.Points))}",
        LeaderboardItemRecordOwnShort own => $"S{own.Position}:{own.Points}:{own.PlayerName}",
        LeaderboardItemRecord record => $"R{record.Position}:{record.Points}:{record.PlayerName}",
        _ => "?",
    };

    public static void Put<T>(IRepository<T> repository, params T[] records) where T : class, IItem =>
        repository.CreateAsync(records).AsTask().GetAwaiter().GetResult();

    public void Dispose() => Store.Dispose();
}

/// <summary>Analytics that drop every event, for view models the tests construct themselves.</summary>
internal sealed class SilentAnalytics : Tidecall.Client.Services.Analytics.IAnalyticService
{
    public Tidecall.Client.Services.Analytics.IAnalyticsDataService AnalyticsDataService => throw new NotSupportedException();

    public void SendEvent(Tidecall.Client.Services.Analytics.AnalyticEvent eventToSend, bool sendUserProperties)
    {
    }
}
