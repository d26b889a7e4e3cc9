/*
 * Runs the tour tile as a real view inside the home fixture and checks its visible blocks, its
 * texts, its countdown and what a tap opens. Each test stores a tour and the player's record
 * first, then calls Show, which builds the tile, shows it on the main thread and steps until the
 * countdown has started. The fixture's journal records countdowns, opened views and scene loads,
 * while its timers let a test move time by hand.
 */
using Tidecall.Client.Screens.Home;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Home;

/// <summary>The tour tile's blocks, its countdown to the end's instant, and what its taps open.</summary>
public sealed class TourModeTileSubViewTests : IDisposable
{
    private readonly HomeFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private TourModeTileSubView Show(string tourId)
    {
        var tile = _fixture.Add(new TourModeTileLayout("TourTile", compact: false));
        _fixture.OnMain(() => tile.Show(tourId));
        // The tile fills itself asynchronously, so the helper steps until this journal line
        // appears, for a finished tour too. The three extra steps let the remaining work settle
        // before a test reads the blocks.
        _fixture.RunUntil(() => _fixture.Journal.Lines.Contains("countdown start"));
        _fixture.Step(3);
        return tile;
    }

    [Fact]
    public void A_running_tour_counts_down_to_its_end_s_instant_and_a_tap_opens_its_location_then_loads_its_scene()
    {
        _fixture.Home.Tour("t1", LiveOpState.InProgress, new DateTimeOffset(2026, 12, 28, 20, 0, 0, TimeSpan.FromHours(2)));
        _fixture.Home.Record("t1", "m1");

        var tile = Show("t1");

        // The end was given as 20:00+02:00, and the countdown aims at the same instant in UTC,
        // 18:00.
        Assert.Contains("countdown to 2026-12-28T18:00:00.0000000Z every 1s", _fixture.Journal.Lines);
        // A running tour shows the "ends in" block and the ongoing overlay; the two finished
        // blocks and the reward block stay off.
        Assert.Equal((true, true, false, false, false), (tile.endsInContainerGo!.ActiveSelf, tile.ongoingOverlayGo!.ActiveSelf,
            tile.finishedOverlayGo!.ActiveSelf, tile.finishedContainerGo!.ActiveSelf, tile.rewardContainerGo!.ActiveSelf));
        Assert.Equal("Tour at Millpond", tile.tourNameLabel!.Text);
        Assert.Equal("Region 1", tile.regionNumberLabel!.Text);
        // The tick carries the time left, so five minutes give "5m" without waiting for real time.
        _fixture.Timers.Made.Last().Tick(TimeSpan.FromMinutes(5));
        Assert.Equal("Ends in <b>5</b>m", tile.endsInLabel!.Text.TrimEnd());
        // Take returns the lines and empties the journal, so the check after the tap does not see
        // those from showing the tile.
        _fixture.Journal.Take();

        tile.tileButton!.Raise(Tidecall.Engine.UIKit.ButtonBehaviourType.PointerClick);
        _fixture.Step(5);

        // The location view comes first and the scene load second. Countdown lines are filtered
        // out because they do not belong to the tap.
        Assert.Equal(["prepare and show ILocationInfoView tab 0 SingleInstance hide=True", "load location m1"],
            _fixture.Journal.Take().Where(line => !line.StartsWith("countdown", StringComparison.Ordinal)));

        // Hiding must stop the timer and showing must start one again. The last timer made is read
        // anew after each step, so the check holds whether a timer is reused or replaced.
        _fixture.OnMain(tile.InstantHide);
        Assert.False(_fixture.Timers.Made.Last().IsRunning);
        _fixture.OnMain(tile.InstantShow);
        Assert.True(_fixture.Timers.Made.Last().IsRunning);
    }

    [Fact]
    public void A_finished_tour_shows_its_finished_and_reward_blocks_and_a_tap_opens_its_results()
    {
        _fixture.Home.Tour("t1", LiveOpState.Finished);
        _fixture.Home.Record("t1", "m1");

        var tile = Show("t1");
        _fixture.Journal.Take();
        tile.tileButton!.Raise(Tidecall.Engine.UIKit.ButtonBehaviourType.PointerClick);
        _fixture.Step(5);

        // The exact reverse of a running tour: the first two blocks are off and the other three
        // on.
        Assert.Equal((false, false, true, true, true), (tile.endsInContainerGo!.ActiveSelf, tile.ongoingOverlayGo!.ActiveSelf,
            tile.finishedOverlayGo!.ActiveSelf, tile.finishedContainerGo!.ActiveSelf, tile.rewardContainerGo!.ActiveSelf));
        // The whole journal is compared, so a tap on a finished tour opens its results and loads
        // no location.
        Assert.Equal(["prepare and show TourEndedView SingleInstance hide=True"], _fixture.Journal.Take());
    }
}
