/*
 * Drives the hall-of-fame view model against a scripted backend and an in-memory store, and checks
 * what it publishes and in which order. The constructor stores the player's account, progress and
 * league record, creates the view model, then binds its outputs to a shared journal of strings. A
 * refresh sends one request, whose answer reaches both the store and the bound outputs. Tests
 * compare the journal exactly, so a reordered or additional notification fails them.
 */
using Kavel.Actions;
using SharedContracts.DTOs;
using SharedContracts.Exceptions;
using SharedContracts.Requests;
using SharedContracts.Responses;
using Tidecall.Client.Tests.Actions;
using UI.MVVM.RankedModeScreen.DataModels;
using UI.MVVM.RankedModeScreen.SubViewModels;

namespace Tidecall.Client.Tests.Screens.Ranked.HallOfFameTab;

public sealed class RankedModeHallOfFameTabSubViewModelTests : IDisposable
{
    private static readonly Guid Player = Guid.Parse("00000000-0000-0000-0000-0000000000aa");
    private readonly InjectedActions _actions = new();
    private readonly RankedModeHallOfFameTabSubViewModel _viewModel;
    private readonly List<string> _journal = [];

    /// <summary>
    /// The player's records are stored before the view model exists. Binding adds no entry by
    /// itself: the first refresh test finds "loader True" at the head of a journal nobody cleared.
    /// </summary>
    public RankedModeHallOfFameTabSubViewModelTests()
    {
        _actions.Put(_actions.Conversion.Convert(new UserAccountInfoDto(Player, "KARL", "FI", "en"))!);
        _actions.Put(_actions.Conversion.Convert(new UserProgressDto(Guid.NewGuid(), Player, 120, 14, 300, 9, 2))!);
        _actions.Put(_actions.Conversion.Convert(Record(Player, "KARL", 1234))!);
        _viewModel = new RankedModeHallOfFameTabSubViewModel(_actions.Store.Factory, _actions.Action<GetHallOfFameDataAction>(),
            new UpdatePlayModeInfoDataAction(_actions.Store.Factory), _actions.Action<TidecallClient.Services.IFlagInfoService>());
        _viewModel.ShowLoader.BindTo(shown => _journal.Add("loader " + shown));
        _viewModel.ErrorPopupData.BindTo(data => _journal.Add("error panel " + data.ShowErrorPopup));
        _viewModel.PlayerPosition.BindTo(position => _journal.Add("position " + position));
        _viewModel.PlayerHallOfFameData.BindTo(row => _journal.Add("own row " + row.Position));
    }

    /// <summary>
    /// The view model lets go of its subscriptions while the store behind them still exists. This
    /// also runs after tests that never subscribed, so unsubscribing has to tolerate that.
    /// </summary>
    public void Dispose()
    {
        _viewModel.UnsubscribeFromDataChanges();
        _actions.Dispose();
    }

    /// <summary>
    /// Callers vary the user, name and rating; the record's own id is new on each call, so two
    /// records for the same user are still distinct.
    /// </summary>
    private static LeagueRecordDto Record(Guid user, string? name, int rating) =>
        new(Guid.NewGuid(), user, name, "SE", 20, 1, 10, 3, 1, 0, 1, rating, 20, 12, 0, 0, false, null);

    /// <summary>
    /// Ratings fall by one per record, so P0 has 2000 and P3 has 1997, giving a page already in
    /// descending order. The records are built inside the handler, so each request receives new ids
    /// even when the answer is set up once.
    /// </summary>
    private void AnswerPage(int records, int playerPosition) =>
        _actions.Backend.Answer<GetRankedModeDataRequest>("GetRankedModeData", _ => new GetRankedModeDataResponse(
            Enumerable.Range(0, records).Select(i => Record(Guid.NewGuid(), "P" + i, 2000 - i)).ToList(), playerPosition, []));

    /// <summary>
    /// Four records come back for a request of ten, and the view model pads the list with six
    /// nameless rows. The player's position, 23, is also the position of the own row. The loader is
    /// taken away before the results are published.
    /// </summary>
    [Fact]
    public async Task A_refresh_asks_for_the_top_ten_behind_the_loader_and_publishes_the_page()
    {
        AnswerPage(4, playerPosition: 23);

        await _viewModel.UpdateDataAsync();

        var request = (GetRankedModeDataRequest)Assert.Single(_actions.Backend.Calls).Request!;
        Assert.Equal((0, 10, (int?)null), (request.Offset, request.Count, request.League));
        Assert.Equal(["loader True", "loader False", "error panel False", "position 23", "own row 23"], _journal);
        Assert.Equal(10, _viewModel.HallOfFameData.Count);
        Assert.Equal(["P0", "P1", "P2", "P3", "", "", "", "", "", ""], _viewModel.HallOfFameData.Select(row => row.DisplayName));
        // Same instance, not just equal content: the list shows the very row objects that were put
        // in the store.
        Assert.Same(_viewModel.HallOfFameData[0], _actions.All<HallOfFame>().Single().HallOfFameRecords[0]);
    }

    /// <summary>
    /// Both refreshes use the one scripted answer. Since it creates new ids per request, any id
    /// common to both lists would be a row left over from the first.
    /// </summary>
    [Fact]
    public async Task Every_refresh_replaces_every_row()
    {
        AnswerPage(10, playerPosition: 3);
        await _viewModel.UpdateDataAsync();
        var first = _viewModel.HallOfFameData.Select(row => row.Id).ToList();

        await _viewModel.UpdateDataAsync();

        Assert.Empty(first.Intersect(_viewModel.HallOfFameData.Select(row => row.Id)));
        Assert.Equal(10, _viewModel.HallOfFameData.Count);
    }

    /// <summary>
    /// On a time-out the panel is requested before the loader goes, and the exception still reaches
    /// the caller. The rows are copied beforehand, because comparing the live list with itself
    /// would prove nothing.
    /// </summary>
    [Fact]
    public async Task A_time_out_asks_for_the_error_panel_keeps_the_rows_and_the_next_success_takes_it_away()
    {
        AnswerPage(10, playerPosition: 3);
        await _viewModel.UpdateDataAsync();
        var shown = _viewModel.HallOfFameData.ToList();
        _journal.Clear();
        _actions.Backend.Answer<GetRankedModeDataRequest>("GetRankedModeData", _ => throw new TimeoutException("GetRankedModeData"));

        await Assert.ThrowsAsync<TimeoutException>(_viewModel.UpdateDataAsync);

        Assert.Equal(["loader True", "error panel True", "loader False"], _journal);
        Assert.Equal(shown, _viewModel.HallOfFameData);
        _journal.Clear();
        AnswerPage(10, playerPosition: 3);
        await _viewModel.UpdateDataAsync();
        Assert.Contains("error panel False", _journal);
    }

    /// <summary>
    /// The exact journal shows that no "error panel" entry of either value is made here, unlike on
    /// success, which publishes False, or on a time-out, which publishes True.
    /// </summary>
    [Fact]
    public async Task Other_failures_fail_the_refresh_without_the_error_panel()
    {
        _actions.Backend.Answer<GetRankedModeDataRequest>("GetRankedModeData", _ => throw new AccessDeniedException());

        await Assert.ThrowsAsync<AccessDeniedException>(_viewModel.UpdateDataAsync);

        Assert.Equal(["loader True", "loader False"], _journal);
    }

    /// <summary>
    /// No request is made: storing a page is enough to publish it once subscribed. The single row
    /// stays single, so padding to ten belongs to the refresh and not to publishing. Neither loader
    /// nor error panel is touched.
    /// </summary>
    [Fact]
    public async Task While_subscribed_a_stored_page_is_published()
    {
        _viewModel.SubscribeToDataChanges();
        HallOfFame? published = null;
        _viewModel.HallOfFame.BindTo(record => published = record);
        var page = new HallOfFame([new HallOfFameData(1, null, "ANNA", 3, 900)], -1, new HallOfFameData(-1, null, "KARL", 14, 0));

        await _actions.Of<HallOfFame>().CreateAsync(page);

        Assert.Same(page, published);
        Assert.Equal(["position -1", "own row -1"], _journal);
        Assert.Equal("ANNA", Assert.Single(_viewModel.HallOfFameData).DisplayName);
    }
}
