/*
 * Drives a TourEndedViewModel over the fixture's records and a backend that answers only when a
 * test says so. The constructor stores two finished tours, holds each bucket request open in
 * _answers, and binds four published properties to one shared list of lines, so comparing that
 * list checks values and order together. A test starts a load with SetLiveOpTour, looks at the
 * state while the request is open, then completes or fails the answer and awaits the load.
 */
using SharedContracts.DTOs.Meta;
using TidecallClient.Data.Runtime;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Screens.Locations;
using Tidecall.Client.Tests.Actions;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Meta.AssetMapping;
using TidecallClient.Data.Meta.LiveOps;
using TidecallClient.Data.Runtime.LiveOpEvents;
using UI.MVVM.Common.DTOs;

namespace Tidecall.Client.Tests.Screens.Locations.Tours;

/// <summary>The tour-ended screen's load: what it publishes and in which order, and which load may publish at all.</summary>
public sealed class TourEndedViewModelTests : IDisposable
{
    private static readonly Guid OtherTour = Guid.Parse("2d4c6e8a-1b3d-4f5a-8c7e-9f0a1b2c3d4e");
    private readonly TourFixture _fixture = new();
    private readonly TourEndedViewModel _model;
    private readonly List<string> _published = [];
    /// <summary>
    /// Keyed by tour id, so a second request for the same tour replaces the first one's source. A
    /// test must answer the earlier request before it starts another load for that tour.
    /// </summary>
    private readonly Dictionary<Guid, TaskCompletionSource<object>> _answers = [];

    public TourEndedViewModelTests()
    {
        var store = _fixture.Store;
        _fixture.FinishedTours(OtherTour);
        _fixture.Backend.AnswerAsync<GetTourBucketRequest>("GetTourBucket", request =>
        {
            var answer = new TaskCompletionSource<object>();
            _answers[request.TourId!.Value] = answer;
            return answer.Task;
        });
        _model = new TourEndedViewModel(store.Of<UserAccountInfo>(), store.Of<AssetMapEntry>(), store.Of<LiveOpTour>(), store.Of<Region>(), _fixture.Backend,
            new RecordingViewManager(store.Runtime));
        _model.Period.BindTo(period => _published.Add($"period {period.Start:MM-dd}..{period.End:MM-dd}"));
        _model.OwnPosition.BindTo(position => _published.Add("place " + position));
        _model.LocationData.BindTo(header => _published.Add($"header {Header(header)}"));
        _model.ContinueInteractable.BindTo(interactable => _published.Add("continue " + interactable));
    }

    public void Dispose() => _fixture.Dispose();

    private static string Header(LocationViewInfo header) =>
        $"{header.LocationNameLocalizationKey} {header.BackgroundAddressableKey} {header.FlagAddressableKey} {header.RegionNumber} {header.RegionNameLocalizationKey}";

    private static GetTourBucketResponse Bucket(Guid tourId, params string[] scores)
    {
        // The fixture's bucket carries TourFixture.TourId whatever is asked, so its contents are
        // wrapped again under the id of the requested tour.
        var bucket = TourFixture.Bucket(scores);
        return new GetTourBucketResponse(tourId, bucket.LocationId, bucket.BucketId, bucket.Leaderboard);
    }

    /// <summary>
    /// The place is counted by descending score with ties kept in response order: for 30, own 30,
    /// 50 the rival with 50 is first, the rival with 30 second and the player third. A score of 0
    /// gives place 0 and no qualification, just like a player missing from the bucket.
    /// </summary>
    public static TheoryData<string, string[], int, bool> Places => new()
    {
        { "placed behind an equal score listed first", ["30", "own:30", "50"], 3, true },
        { "first", ["own:60", "50"], 1, true },
        { "in the bucket with no score", ["own:0", "50"], 0, false },
        { "not in the bucket", ["10", "50"], 0, false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public async Task A_load_publishes_period_place_and_header_then_lets_continue_decide(string situation, string[] scores, int place, bool qualified)
    {
        var load = _model.SetLiveOpTour(TourFixture.TourId.ToString());
        Assert.Equal(["continue False"], _published);
        Assert.False(await _model.IsUserQualifiedAsync());

        _answers[TourFixture.TourId].SetResult(Bucket(TourFixture.TourId, scores));
        await load;

        // The tour starts at midnight UTC but the period is published in local dates, so the
        // expected days are converted as well: 03-28..04-03 in UTC, 03-27..04-02 five hours behind
        // it.
        var localStart = new DateTimeOffset(2025, 3, 28, 0, 0, 0, TimeSpan.Zero).LocalDateTime;
        Assert.Equal(["continue False", $"period {localStart:MM-dd}..{localStart.AddDays(6):MM-dd}", "place " + place,
            "header Millpond_Name Location_MeadowMillpond Flag_GB 1 Meadow_Name", "continue True"], _published);
        Assert.True(qualified == await _model.IsUserQualifiedAsync(), situation);
    }

    [Fact]
    public async Task Only_the_latest_load_publishes_and_a_new_tour_forgets_the_bucket_of_the_one_before()
    {
        var first = _model.SetLiveOpTour(OtherTour.ToString());
        _answers[OtherTour].SetResult(Bucket(OtherTour, "own:10"));
        await first;
        Assert.True(await _model.IsUserQualifiedAsync());

        var slow = _model.SetLiveOpTour(OtherTour.ToString());
        var latest = _model.SetLiveOpTour(TourFixture.TourId.ToString());
        // The first load qualified the player, so false here, with both new requests still open,
        // shows that starting a load drops the old bucket.
        Assert.False(await _model.IsUserQualifiedAsync());
        _published.Clear();
        _answers[TourFixture.TourId].SetResult(Bucket(TourFixture.TourId, "50", "own:0"));
        await latest;
        // The overtaken load answers last, and its 90 would mean place 1 and qualified; the checks
        // below fail if it publishes or replaces the bucket.
        _answers[OtherTour].SetResult(Bucket(OtherTour, "own:90"));
        await slow;

        Assert.Equal(4, _published.Count);
        Assert.Equal(["place 0", "continue True"], _published.Skip(1).Where(line => !line.StartsWith("header", StringComparison.Ordinal)));
        Assert.Equal(TourFixture.TourId, _model.TourBucketInfo!.TourId);
        Assert.False(await _model.IsUserQualifiedAsync());
    }

    [Fact]
    public async Task A_failed_bucket_publishes_nothing_and_keeps_continue_waiting()
    {
        var load = _model.SetLiveOpTour(TourFixture.TourId.ToString());
        // Faulting the held answer makes the load itself throw, so the error reaches whoever
        // awaits SetLiveOpTour.
        _answers[TourFixture.TourId].SetException(new TimeoutException("GetTourBucket"));

        await Assert.ThrowsAsync<TimeoutException>(() => load);

        Assert.Equal(["continue False"], _published);
        Assert.Null(_model.TourBucketInfo);
    }
}
