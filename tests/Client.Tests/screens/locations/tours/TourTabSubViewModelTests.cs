/*
 * Checks the refresh of the tour tab's model against a fixture that supplies its store, backend
 * and flags. The constructor binds three handlers that append to one shared list of strings, so
 * the order of publishing can be read straight from that list. The refresh tests prepare records
 * and a backend answer first, then await UpdateDataAsync and compare the list, the rows or the
 * recorded backend calls. The last test leaves the refresh aside and asks for the lifecycle status
 * alone.
 */
using Kavel.Repository.Client;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using Tidecall.Client.Screens.Locations.Tours;
using TidecallClient.Data.Runtime.Inventory;
using UI.MVVM;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Locations.Tours;

/// <summary>The tour tab's refresh: what it publishes, in which order, and what it keeps when no tour runs.</summary>
public sealed class TourTabSubViewModelTests : IDisposable
{
    private readonly TourFixture _fixture = new();
    private readonly TourTabSubViewModel<TourTabViewLifecycleResolver> _model;
    /// <summary>
    /// xUnit builds a new instance for each test case, so this starts empty. Binding must not add
    /// to it either: the test without an energy record ends by expecting it empty.
    /// </summary>
    private readonly List<string> _published = [];

    public TourTabSubViewModelTests()
    {
        _fixture.Configure(6, (1, 1), (2, 3));
        _model = new TourTabSubViewModel<TourTabViewLifecycleResolver>(_fixture.Store.Factory, _fixture.Backend, _fixture.Flags);
        _model.OwnRecordIndex.BindTo(index => _published.Add("index " + index));
        _model.OwnTourRecord.BindTo(own => _published.Add("own " + TourFixture.Describe(own)));
        _model.LeaderboardItems.BindTo(change => _published.Add("rows " + change.Kind));
    }

    public void Dispose() => _fixture.Dispose();

    private void Answer(params string[] scores) => _fixture.Backend.Answer<GetTourBucketRequest>("GetTourBucket", _ => TourFixture.Bucket(scores));

    /// <summary>
    /// The index is -1 both when the answer lacks the own row and when no own tour record is
    /// stored, even though that last answer does contain "own:50".
    /// </summary>
    public static TheoryData<string, bool, string[], int, string> OwnRows => new()
    {
        { "ranked", true, ["20", "own:50"], 2, "O1:50:Bucket Name:40,90" },
        { "zero score", true, ["20", "own:0"], 4, "O2:0:Local Angler:40,90" },
        { "absent", true, ["20", "30"], -1, "O1:0:Local Angler:" },
        { "no tour record", false, ["own:50"], -1, "O1:0:Local Angler:" },
    };

    [Theory]
    [MemberData(nameof(OwnRows))]
    public async Task The_own_index_and_the_own_row_are_published_before_the_rows(string situation, bool ownRecord, string[] scores, int index, string own)
    {
        if (ownRecord)
        {
            _fixture.OwnRecord();
        }
        Answer(scores);

        await _model.UpdateDataAsync();

        // Assert.All passes on an empty sequence, so without this count a refresh that published
        // no rows at all would go unnoticed.
        Assert.True(_published.Count > 2, situation);
        Assert.Equal(["index " + index, "own " + own], _published.Take(2));
        Assert.All(_published.Skip(2), line => Assert.StartsWith("rows ", line));
        var request = (GetTourBucketRequest)Assert.Single(_fixture.Backend.Calls).Request;
        Assert.Null(request.TourId);
        Assert.Null(Assert.Single(_fixture.Backend.Calls).TimeoutSeconds);
    }

    [Fact]
    public async Task No_running_tour_completes_the_refresh_and_keeps_what_an_earlier_one_published()
    {
        _fixture.OwnRecord();
        Answer("own:50");
        await _model.UpdateDataAsync();
        // A copy, because comparing the model's collection with itself after the second refresh
        // would prove nothing.
        var rows = _model.LeaderboardItems.ToList();
        _published.Clear();
        // Replaces the first answer. The await below must also finish without throwing, so the
        // exception has to be absorbed by the refresh.
        _fixture.Backend.Answer<GetTourBucketRequest>("GetTourBucket", _ => throw new NoActiveTourException());

        await _model.UpdateDataAsync();

        Assert.Empty(_published);
        Assert.Equal(rows, _model.LeaderboardItems);
    }

    [Fact]
    public async Task Without_an_energy_record_the_refresh_fails_before_the_backend_is_asked()
    {
        // Empties the whole inventory. The backend still gets a valid answer, so the failure can't
        // come from there.
        await _fixture.Store.Of<InventoryItemBase>().DeleteAsync(_ => true, CancellationToken.None);
        Answer("own:50");

        await Assert.ThrowsAsync<InvalidOperationException>(_model.UpdateDataAsync);

        Assert.Empty(_fixture.Backend.Calls);
        Assert.Empty(_published);
    }

    /// <summary>
    /// One tour in progress is enough, even behind a finished one; an empty list counts as
    /// inactive.
    /// </summary>
    [Theory]
    [InlineData(new[] { LiveOpState.Finished, LiveOpState.InProgress }, true)]
    [InlineData(new[] { LiveOpState.Finished, LiveOpState.Upcoming }, false)]
    [InlineData(new LiveOpState[0], false)]
    public async Task The_tab_is_active_while_a_tour_is_in_progress(LiveOpState[] tours, bool active)
    {
        _fixture.Tours(tours);

        Assert.Equal(active, await _model.GetCurrentLifecycleStatusAsync());
    }
}
