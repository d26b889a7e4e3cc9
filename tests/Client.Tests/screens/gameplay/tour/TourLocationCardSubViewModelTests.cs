/*
 * Checks the view model behind a tour card against the fixture's store and scripted backend. The
 * constructor builds the card and binds its two outputs to lists; a test then stores regions and a
 * tour, adds the player's record, scripts the bucket answer and calls the card. SetLiveOpTourAsync
 * has to come first: it publishes the header and fixes the tour whose bucket
 * RefreshOwnPositionViewAsync asks for before publishing the player's row. Failures on either path
 * are expected in the store's logger, with nothing added to the lists.
 */
using Gameplay.Domain.Model;
using Kavel.Actions;
using Player;
using SharedContracts.DTOs.Meta;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Locations.Tours;
using Tidecall.Client.Tests.Screens.Locations.Tours;
using TidecallClient.Data.Common;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using TidecallClient.Ui.Transit;
using UI.MVVM.Common.DTOs;
using UI.MVVM.Gameplay.Tour;

namespace Tidecall.Client.Tests.Screens.Gameplay.Tour;

public sealed class TourLocationCardSubViewModelTests : IDisposable
{
    /// <summary>
    /// Held in UTC while the header carries local time, so the header test compares through
    /// LocalDateTime and passes in whatever zone it runs.
    /// </summary>
    private static readonly DateTimeOffset TourEnd = new(2025, 4, 3, 18, 0, 0, TimeSpan.Zero);

    private readonly TourFixture _tours = new();
    private readonly TourLocationCardSubViewModel _card;
    private readonly List<LocationViewInfo> _headers = [];
    private readonly List<LeaderboardItemRecordOwnShort> _rows = [];

    public TourLocationCardSubViewModelTests()
    {
        var store = _tours.Store;
        var factory = store.Factory;
        TourFixture.Put(store.Of<FlagInfo>(), new FlagInfo("Germany", null, "DE"));
        _card = new TourLocationCardSubViewModel(factory.RepositoryOf<PlayModeInfoData>(), factory.RepositoryOf<Region>(),
            factory.RepositoryOf<AssetMapEntry>(), factory.RepositoryOf<UiToSceneTransitionData>(), factory.RepositoryOf<UserAccountInfo>(),
            factory.RepositoryOf<UserProgress>(), factory.RepositoryOf<LiveOpTour>(), _tours.Flags, factory.RepositoryOf<UserTourRecord>(),
            new UpdateUiToSceneAnimationDataAction(factory), _tours.Backend, store.Logger);
        // Bound before a test touches the card, so the lists hold what its calls publish; the
        // empty-list checks also rely on binding itself delivering nothing.
        _card.LocationData.BindTo(_headers.Add);
        _card.OwnRecord.BindTo(_rows.Add);
    }

    public void Dispose() => _tours.Dispose();

    private static string Tour => TourFixture.TourId.ToString();

    /// <summary>Three regions unlocking at 1, 8 and 15, stored out of that order; the millpond is in the one at 15.</summary>
    private void Regions(bool withAssetEntries = true)
    {
        var store = _tours.Store;
        // By unlocking level the order is meadow 1, coast 8, fjord 15, so the fjord is number 3;
        // by storage it would be 1 and by name 2. The millpond's id begins with meadow although it
        // lies in the fjord, so a region read off the id would show too.
        TourFixture.Put(store.Of<Region>(), store.Conversion.Convert(new RegionDto("fjord", 15, [new LocationDto("meadow_millpond", 1, [])]))!,
            store.Conversion.Convert(new RegionDto("meadow", 1, [new LocationDto("meadow_brook", 1, [])]))!,
            store.Conversion.Convert(new RegionDto("coast", 8, [new LocationDto("coast_bay", 1, [])]))!);
        if (withAssetEntries)
        {
            // Entries are keyed by prefix and id: location_ gives the background and name,
            // location_flag_ the flag, region_ the region's name.
            TourFixture.Put(store.Of<AssetMapEntry>(), new AssetMapEntry("location_meadow_millpond", "Location_MeadowMillpond", "Millpond_Name", null, null, null),
                new AssetMapEntry("location_flag_meadow_millpond", "Flag_GB", null, null, null, null),
                new AssetMapEntry("region_fjord", "Region_Fjord", "Fjord_Name", null, null, null));
        }
        TourFixture.Put(store.Of<LiveOpTour>(), new LiveOpTour(store.Of<LiveOpConfigBase>(), Tour, "tour_weekly", TourEnd.AddDays(-6), TourEnd, null,
            LiveOpBase.LiveOpState.InProgress));
    }

    private void Answer(GetTourBucketResponse bucket) => _tours.Backend.Answer<GetTourBucketRequest>("GetTourBucket", _ => bucket);

    /// <summary>
    /// Runs both steps in the order the card needs; a second row, or none, fails the calling test
    /// here.
    /// </summary>
    private async Task<LeaderboardItemRecordOwnShort> RefreshAsync()
    {
        await _card.SetLiveOpTourAsync(Tour);
        await _card.RefreshOwnPositionViewAsync();
        return Assert.Single(_rows);
    }

    [Fact]
    public async Task The_header_names_the_location_and_its_region_numbered_by_unlocking_level()
    {
        Regions();
        _tours.OwnRecord();

        await _card.SetLiveOpTourAsync(Tour);

        var header = Assert.Single(_headers);
        Assert.Equal(("Flag_GB", "Location_MeadowMillpond", "Millpond_Name", 3, "Fjord_Name"),
            (header.FlagAddressableKey, header.BackgroundAddressableKey, header.LocationNameLocalizationKey, header.RegionNumber, header.RegionNameLocalizationKey));
        Assert.Equal(TourEnd.LocalDateTime, header.TourEndDate);
    }

    [Theory]
    [InlineData("tour record")]
    [InlineData("asset entries")]
    [InlineData("tour")]
    public async Task A_header_that_cannot_be_built_is_logged_and_publishes_nothing(string missing)
    {
        Regions(withAssetEntries: missing != "asset entries");
        if (missing != "tour record")
        {
            _tours.OwnRecord();
        }

        // A fresh Guid is well formed but matches no stored tour.
        await _card.SetLiveOpTourAsync(missing == "tour" ? Guid.NewGuid().ToString() : Tour);

        Assert.Empty(_headers);
        // The call completes normally, so the failure reaches the logger once and not the caller.
        Assert.Single(_tours.Store.Logger.UnhandledExceptions);
    }

    /// <summary>
    /// Columns are the bucket's scores, then the expected position, level and points; own: marks
    /// the player's entry. In the first row descending order gives 80, own 80, 50, hence position
    /// 2. Level 9 comes with the entry and 6 from the progress, so the number tells which source
    /// was read.
    /// </summary>
    public static TheoryData<string[], int, int, int> Buckets => new()
    {
        // Equal scores keep the response's order: the player is the second 80.
        { ["50", "80", "own:80"], 2, 9, 80 },
        // A score of 0 is not placed, but the level is the entry's.
        { ["50", "own:0"], 0, 9, 0 },
        // Absent from the bucket: the level of the player's progress.
        { ["50", "80"], 0, 6, 0 },
        { [], 0, 6, 0 },
    };

    [Theory]
    [MemberData(nameof(Buckets))]
    public async Task The_own_row_ranks_the_bucket_by_score_and_names_the_player_from_the_account(string[] scores, int position, int level, int points)
    {
        Regions();
        _tours.OwnRecord();
        Answer(TourFixture.Bucket(scores));

        var row = await RefreshAsync();

        Assert.Equal((position, level, points), (row.Position, row.Level, row.Points));
        Assert.Equal("Local Angler", row.PlayerName);
        Assert.Equal("DE", row.FlagInfo!.CountryCode);
    }

    [Fact]
    public async Task Each_refresh_asks_for_the_tour_bucket_once_with_the_tour_id()
    {
        Regions();
        _tours.OwnRecord();
        Answer(TourFixture.Bucket("own:10"));
        await _card.SetLiveOpTourAsync(Tour);

        await _card.RefreshOwnPositionViewAsync();
        await _card.RefreshOwnPositionViewAsync();

        // Two calls for two refreshes show that setting the tour asks for nothing and that an
        // earlier answer is not reused.
        Assert.Equal(2, _tours.Backend.Calls.Count);
        Assert.All(_tours.Backend.Calls, call =>
        {
            Assert.Equal("GetTourBucket", call.Function);
            Assert.Equal(TourFixture.TourId, ((GetTourBucketRequest)call.Request).TourId);
        });
    }

    [Theory]
    [InlineData("time-out")]
    [InlineData("no progress")]
    [InlineData("tour id")]
    public async Task A_row_that_cannot_be_built_is_logged_and_publishes_nothing(string failure)
    {
        Regions();
        _tours.OwnRecord();
        switch (failure)
        {
            case "time-out":
                _tours.Backend.AnswerAsync<GetTourBucketRequest>("GetTourBucket", _ => Task.FromException<object>(new TimeoutException("GetTourBucket")));
                break;
            case "no progress":
                // The player is left out of the bucket, so the level must come from the progress,
                // which is then deleted.
                Answer(TourFixture.Bucket("50"));
                _tours.Store.Of<UserProgress>().DeleteAsync(_ => true).AsTask().Wait();
                break;
            default:
                // The bucket can be answered, so the malformed id is what stops the row.
                Answer(TourFixture.Bucket("50"));
                break;
        }

        await _card.SetLiveOpTourAsync(failure == "tour id" ? "not-a-guid" : Tour);
        // Setting the malformed id already logs a failure for the header; clearing leaves the
        // refresh's own entry to be counted.
        _tours.Store.Logger.UnhandledExceptions.Clear();
        await _card.RefreshOwnPositionViewAsync();

        Assert.Empty(_rows);
        Assert.Single(_tours.Store.Logger.UnhandledExceptions);
    }
}
