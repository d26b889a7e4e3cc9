/*
 * Seeds the in-memory repositories that the home feed's view models read and hands the same
 * instances out through a repository factory. The constructor fills regions, locations and
 * asset-map rows; a test then calls the helper methods, each of which builds one record, stores it
 * and returns it for later assertions. Records stored after the factory was handed out land in the
 * same repositories, so the order of seeding and binding does not matter. Times are set relative
 * to one fixed instant, and the user records share the user id "u1".
 */
using Kavel.Repository.Client;
using Tidecall.Client.Tests.Data;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.GameConfig;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using TidecallClient.Data.Runtime.LiveOpEvents;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Home;

/// <summary>
/// The records the feed's tiles read, in memory: two regions ("meadow" from level 1 with three locations,
/// "fjord" from level 6 with one), their asset-map rows, and the tours, tour records and leagues a test adds.
/// </summary>
public sealed class HomeData
{
    /// <summary>
    /// A fixed instant keeps default tour windows and countdown texts the same on every run;
    /// HomeFixture starts its fake clock here too.
    /// </summary>
    public static readonly DateTimeOffset Now = new(2026, 12, 27, 12, 0, 0, TimeSpan.Zero);

    public DataFixture Data { get; } = new();

    public InMemoryRepository<LiveOpTour> Tours { get; } = new();

    public InMemoryRepository<UserTourRecord> TourRecords { get; } = new();

    public InMemoryRepository<UserProgress> Progress { get; } = new();

    public InMemoryRepository<LiveOpLeague> Leagues { get; } = new();

    public InMemoryRepository<UserLeagueRecord> LeagueRecords { get; } = new();

    public InMemoryRepository<GameModeUnlockConfiguration> Unlocks { get; } = new();

    /// <summary>
    /// Passing false returns before any region, location or asset-map row is added, for tests that
    /// add their own.
    /// </summary>
    public HomeData(bool withRegions = true)
    {
        if (!withRegions)
        {
            return;
        }
        Data.Region("meadow", 1, Data.Location("m1", 1, "perch"), Data.Location("m2", 1, "roach"), Data.Location("m3", 2, "pike"));
        Data.Region("fjord", 6, Data.Location("f1", 1, "cod"));
        Entry("region_meadow", "Region_Meadow", "Region_Meadow_Name");
        Entry("region_fjord", "Region_Fjord", "Region_Fjord_Name");
        // A tile row's id is the region row's id with "region_tile_" in front. The fjord tile row
        // has no localization key, so both kinds of row are present.
        Entry("region_tile_region_meadow", "RegionTile_Meadow_#VALUE#", "Region_Meadow_Name");
        Entry("region_tile_region_fjord", "RegionTile_Fjord_#VALUE#", null);
        foreach (var location in new[] { "m1", "m2", "m3", "f1" })
        {
            // For "m1" this stores location_m1 and, next, location_flag_m1, both with the name key
            // Location_m1_Name. HomeScreenLayoutTests checks the same pairing on the real asset
            // map.
            Entry("location_" + location, "Location_" + location, "Location_" + location + "_Name");
            Entry("location_flag_" + location, "LocationFlag_" + location, "Location_" + location + "_Name");
        }
    }

    /// <summary>
    /// A null addressable is passed on as it is, so a test can store a row that has none.
    /// </summary>
    public AssetMapEntry Entry(string id, string? addressable, string? localization)
    {
        var entry = new AssetMapEntry(id, addressable!, localization, null, null, null);
        DataFixture.Store(Data.AssetMap, entry);
        return entry;
    }

    /// <summary>
    /// Without dates the tour runs from one day before Now to one day after it, 26 to 28 December
    /// at 12:00. The state is stored as given and not derived from the window, so the caller keeps
    /// the two consistent.
    /// </summary>
    public LiveOpTour Tour(string id, LiveOpState state, DateTimeOffset? end = null, DateTimeOffset? start = null, DateTimeOffset? upcoming = null)
    {
        var tour = new LiveOpTour(null!, id, "tour_config", start ?? Now.AddDays(-1), end ?? Now.AddDays(1), upcoming, state);
        DataFixture.Store(Tours, tour);
        return tour;
    }

    public UserTourRecord Record(string tourId, string locationId, int catches = 4)
    {
        // The id ends in the number of records already stored for all tours, so a second record
        // for one tour gets its own id: record_t1_0, then record_t1_1. Four catches give c0 to c3,
        // and zero gives an empty list.
        var record = new UserTourRecord("record_" + tourId + "_" + TourRecords.Get(_ => true).Count(), "u1", "bucket", locationId, tourId,
            Enumerable.Range(0, catches).Select(i => new UserCatchRecord("c" + i, "u1", "perch", null, 1f, 10f, 1, 10, false, 0f, "perch",
                Data.Fish)).ToList());
        DataFixture.Store(TourRecords, record);
        return record;
    }

    /// <summary>
    /// Only the level varies; the record id and the user stay the same on each call.
    /// </summary>
    public UserProgress Player(int level)
    {
        var progress = new UserProgress(Data.Regions, Data.Fish, Data.Licenses, "progress", "u1", 0, level, 100, 0, 0);
        DataFixture.Store(Progress, progress);
        return progress;
    }

    /// <summary>
    /// The default end counts from the given start, not from Now: a start on 25 December ends on 1
    /// January.
    /// </summary>
    public LiveOpLeague League(string id, LiveOpState state, DateTimeOffset start, DateTimeOffset? end = null)
    {
        var league = new LiveOpLeague(null!, id, "league_config", start, end ?? start.AddDays(7), null, state);
        DataFixture.Store(Leagues, league);
        return league;
    }

    /// <summary>
    /// Only the rank varies, since the id and the other values are fixed.
    /// </summary>
    public UserLeagueRecord LeagueRecord(int rank)
    {
        var record = new UserLeagueRecord("league_record", "u1", "Angler", 1, 100, rank, 1, 0, 1, 1000, 10, 5, 0, 0, false, [], 12, "DE");
        DataFixture.Store(LeagueRecords, record);
        return record;
    }

    /// <summary>A factory that hands out this data's repositories and in-memory ones for the rest.</summary>
    public IRepositoryFactory Factory => _factory ??= new Repositories(this);

    /// <summary>
    /// Kept after the first use, so repositories the factory made on demand are found again through
    /// later reads of Factory.
    /// </summary>
    private Repositories? _factory;

    private sealed class Repositories(HomeData data) : IRepositoryFactory
    {
        /// <summary>
        /// Repositories made on demand, by item type.
        /// </summary>
        private readonly Dictionary<Type, object> _others = [];

        /// <summary>
        /// Picks by simple type name, so each arm must return the repository of exactly that item
        /// type or the cast throws. Other types get an empty repository on first request, and the
        /// assignment stores it, so a second request returns the same one.
        /// </summary>
        public IRepository<T> RepositoryOf<T>() where T : class, IItem => (IRepository<T>)(typeof(T).Name switch
        {
            nameof(LiveOpTour) => data.Tours,
            nameof(UserTourRecord) => data.TourRecords,
            nameof(UserProgress) => data.Progress,
            nameof(LiveOpLeague) => data.Leagues,
            nameof(UserLeagueRecord) => data.LeagueRecords,
            nameof(GameModeUnlockConfiguration) => data.Unlocks,
            nameof(Region) => data.Data.Regions,
            nameof(AssetMapEntry) => data.Data.AssetMap,
            nameof(InventoryItemLicense) => data.Data.Licenses,
            _ => _others.TryGetValue(typeof(T), out var repository) ? repository : _others[typeof(T)] = new InMemoryRepository<T>(),
        });
    }
}
