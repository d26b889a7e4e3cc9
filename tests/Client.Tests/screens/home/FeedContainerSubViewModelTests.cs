/*
 * Checks when a feed container counts as active, which tour the game-modes container shows and
 * which finished tours the rewards container lists. StubTile notes each status question and raises
 * its events on command, so tests can compare both the questions asked and the events raised. The
 * container tests attach handlers, call EnableLifecycleEventsAsync, which settles the first status
 * and raises its event, and then raise tile events. The tour tests fill HomeData's repositories
 * and record what the bound properties push.
 */
using Tidecall.Client.Screens.Home;
using TidecallClient.Data.Runtime.LiveOpEvents;
using UI.MVVM;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;

namespace Tidecall.Client.Tests.Screens.Home;

/// <summary>A tile whose status the test sets, counting how often it is asked.</summary>
public sealed class StubTile(string name, List<string> asked) : FeedTileSubViewModel
{
    public bool Status { get; set; }

    /// <summary>
    /// Noting the name before answering records the order in which a container walks its tiles.
    /// </summary>
    public override Task<bool> GetCurrentLifecycleStatusAsync()
    {
        asked.Add(name);
        return Task.FromResult(Status);
    }

    /// <summary>
    /// Leaves Status alone, so a container that activates here without asking can be told from one
    /// that checks.
    /// </summary>
    public void RaiseActivated() => Activated?.Invoke(this);

    public void RaiseDeactivated() => Deactivated?.Invoke(this);

    protected override void SubscribeActiveStatusListeners()
    {
    }

    protected override void SubscribeInactiveStatusListeners()
    {
    }

    protected override void UnsubscribeActiveStatusListeners()
    {
    }

    protected override void UnsubscribeInactiveStatusListeners()
    {
    }
}

/// <summary>The container's status walk and its two listening modes, as a table of edges; the game-modes and rewards rules.</summary>
public sealed class FeedContainerSubViewModelTests
{
    /// <summary>
    /// Shared by the stubs of a test, so questions to different tiles fall into one sequence.
    /// </summary>
    private readonly List<string> _asked = [];
    private readonly List<string> _raised = [];

    private (FeedContainerSubViewModel Container, StubTile A, StubTile B, StubTile C) Three(bool a, bool b, bool c)
    {
        var tiles = (new StubTile("A", _asked) { Status = a }, new StubTile("B", _asked) { Status = b }, new StubTile("C", _asked) { Status = c });
        var container = new FeedContainerSubViewModel();
        container.SetFeedTileSubViewModels([tiles.Item1, tiles.Item2, tiles.Item3]);
        // Attached before enabling, so the event raised by enabling is recorded as well.
        container.Activated += _ => _raised.Add("Activated");
        container.Deactivated += _ => _raised.Add("Deactivated");
        return (container, tiles.Item1, tiles.Item2, tiles.Item3);
    }

    [Fact]
    public async Task A_container_without_tiles_is_inactive_and_nothing_activates_it()
    {
        // A walk over no tiles finds no active one, so the status is false and enabling raises
        // Deactivated.
        var container = new FeedContainerSubViewModel();
        container.Deactivated += _ => _raised.Add("Deactivated");

        await container.EnableLifecycleEventsAsync();

        Assert.False(await container.GetCurrentLifecycleStatusAsync());
        Assert.Equal(["Deactivated"], _raised);
    }

    /// <summary>
    /// Columns are the edge's name, the statuses of A, B and C, the act, the names asked and the
    /// events raised. While active the container hears deactivations and walks again from A up to
    /// the first active tile; while inactive it takes an activation at its word. With B alone
    /// active, enabling asks A and B, and B's going asks A, B and C before Deactivated.
    /// </summary>
    public static TheoryData<string, bool[], Action<StubTile, StubTile, StubTile>, string[], string[]> Edges => new()
    {
        { "A active: B and C are not asked", [true, false, false], (_, _, _) => { }, ["A"], ["Activated"] },
        { "A and B active, B goes: A still holds", [true, true, false], (a, b, _) => b.RaiseDeactivated(), ["A", "A"], ["Activated"] },
        {
            "only B active, B goes: the container goes", [false, true, false], (_, b, _) => { b.Status = false; b.RaiseDeactivated(); },
            ["A", "B", "A", "B", "C"], ["Activated", "Deactivated"]
        },
        { "inactive, C comes: activated without asking", [false, false, false], (_, _, c) => c.RaiseActivated(), ["A", "B", "C"], ["Deactivated", "Activated"] },
        { "active, a tile activates: not observed", [true, false, false], (_, b, _) => b.RaiseActivated(), ["A"], ["Activated"] },
        { "inactive, a tile deactivates: not observed", [false, false, false], (a, _, _) => a.RaiseDeactivated(), ["A", "B", "C"], ["Deactivated"] },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public async Task The_container_follows_its_tiles(string edge, bool[] statuses, Action<StubTile, StubTile, StubTile> act, string[] asked,
        string[] raised)
    {
        var (container, a, b, c) = Three(statuses[0], statuses[1], statuses[2]);
        // Enabling already walks the tiles and raises one event, so each expected list begins with
        // that part.
        await container.EnableLifecycleEventsAsync();

        act(a, b, c);

        // The message carries the row's name and the actual sequence, which a bare False would
        // hide.
        Assert.True(asked.SequenceEqual(_asked), $"{edge}: asked {string.Join(",", _asked)}");
        Assert.True(raised.SequenceEqual(_raised), $"{edge}: raised {string.Join(",", _raised)}");
    }

    [Fact]
    public async Task After_going_inactive_the_container_listens_to_every_tile_s_activation_and_disabling_stops_both()
    {
        var (container, _, b, c) = Three(false, true, false);
        await container.EnableLifecycleEventsAsync();
        // Set before the event, because the walk would otherwise find B active and the container
        // would stay active.
        b.Status = false;
        b.RaiseDeactivated();

        c.RaiseActivated();
        container.DisableLifecycleEvents();
        // C's status is still false, so if the container were listening, B's deactivation would
        // lead to a walk that finds nothing active and add a fourth event.
        b.RaiseActivated();
        b.RaiseDeactivated();

        Assert.Equal(["Activated", "Deactivated", "Activated"], _raised);
    }

    [Fact]
    public async Task A_failing_tile_fails_the_status_and_the_rest_are_not_asked()
    {
        var failing = new FailingTile();
        var container = new FeedContainerSubViewModel();
        container.SetFeedTileSubViewModels([failing, new StubTile("B", _asked)]);

        // The exception passes through the walk and ends it, so B is left unasked.
        await Assert.ThrowsAsync<InvalidOperationException>(container.GetCurrentLifecycleStatusAsync);
        Assert.Empty(_asked);
    }

    [Fact]
    public async Task A_rule_that_is_always_true_never_deactivates_through_a_tile()
    {
        var home = new HomeData();
        var rewards = new RewardsFeedContainerSubViewModel(home.Tours, home.TourRecords);
        // The tile's status is false by default, so a rule resting on the tiles would raise
        // Deactivated on enabling already.
        var tile = new StubTile("A", _asked);
        rewards.SetFeedTileSubViewModels([tile]);
        rewards.Deactivated += _ => _raised.Add("Deactivated");
        await rewards.EnableLifecycleEventsAsync();

        tile.RaiseDeactivated();

        Assert.Empty(_raised);
    }

    private sealed class FailingTile : FeedTileSubViewModel
    {
        public override Task<bool> GetCurrentLifecycleStatusAsync() => Task.FromException<bool>(new InvalidOperationException("broken"));

        protected override void SubscribeActiveStatusListeners()
        {
        }

        protected override void SubscribeInactiveStatusListeners()
        {
        }

        protected override void UnsubscribeActiveStatusListeners()
        {
        }

        protected override void UnsubscribeInactiveStatusListeners()
        {
        }
    }
}

/// <summary>Which tour the game-modes container shows, and which finished tours the rewards container lists.</summary>
public sealed class GameModesSubViewModelTests
{
    private readonly HomeData _home = new();
    /// <summary>
    /// Pairs of tour id and flag; in the runs below the flag is false for a push by UpdateDataAsync
    /// and true for one caused by a repository change.
    /// </summary>
    private readonly List<(string, bool)> _pushed = [];
    private readonly GameModesSubViewModel _modes;

    public GameModesSubViewModelTests()
    {
        _modes = new GameModesSubViewModel(_home.Tours, _home.TourRecords);
        _modes.ActiveTour.BindTo(_pushed.Add);
    }

    [Fact]
    public async Task The_running_tour_the_player_is_in_is_shown_and_followed_until_it_finishes_or_goes_away()
    {
        var tour = _home.Tour("t1", LiveOpState.InProgress);
        _home.Record("t1", "m1");
        await _modes.UpdateDataAsync();
        _modes.SubscribeToDataChanges();

        // Same id and dates with a new state: the subscription alone, without another update call,
        // pushes t1 again with true.
        await _home.Tours.UpdateAsync(new LiveOpTour(null!, "t1", "c", tour.StartDate, tour.EndDate, null, LiveOpState.Finished));
        _home.Tour("t2", LiveOpState.Upcoming);
        await _home.Tours.DeleteAsync("t2");
        // From here the running t3 goes unnoticed, although a running tour created under
        // subscription is pushed.
        _modes.UnsubscribeFromDataChanges();
        _home.Tour("t3", LiveOpState.InProgress);

        Assert.Equal([("t1", false), ("t1", true), ("t2", true)], _pushed);
    }

    [Fact]
    public async Task No_running_tour_or_no_record_of_the_player_shows_nothing()
    {
        await _modes.UpdateDataAsync();
        _home.Tour("t1", LiveOpState.InProgress);
        await _modes.UpdateDataAsync();
        _modes.SubscribeToDataChanges();
        // Created while subscribed, t2 is pushed though no record of the player was stored for it;
        // UpdateDataAsync passed over t1 for want of one.
        await _home.Tours.CreateAsync(new LiveOpTour(null!, "t2", "c", HomeData.Now, HomeData.Now.AddDays(1), null, LiveOpState.InProgress));

        Assert.Equal([("t2", true)], _pushed);
    }

    [Fact]
    public async Task Two_running_tours_fail_the_update_and_push_nothing()
    {
        // Neither tour has a record, so the failure comes from two tours running at once, not from
        // two the player is in.
        _home.Tour("t1", LiveOpState.InProgress);
        _home.Tour("t2", LiveOpState.InProgress);

        await Assert.ThrowsAsync<InvalidOperationException>(_modes.UpdateDataAsync);
        Assert.Empty(_pushed);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Only_a_full_catch_list_of_exactly_four_qualifies_a_finished_tour(int catches, bool listed)
    {
        _home.Tour("t1", LiveOpState.Finished);
        _home.Record("t1", "m1", catches);
        var rewards = new RewardsFeedContainerSubViewModel(_home.Tours, _home.TourRecords);

        // With nothing to list the method returns null, not an empty list, so a caller has to
        // check for it.
        Assert.Equal(listed ? ["t1"] : null, rewards.GetFinishedToursWithRewards());
    }

    [Fact]
    public async Task The_three_latest_of_five_finished_tours_are_listed_latest_first_and_a_running_one_is_not()
    {
        // From latest to earliest the days are b 5, d 4, c 3, e 2, a 1, so the cut after three
        // drops e and a.
        foreach (var (id, day) in new[] { ("a", 1), ("b", 5), ("c", 3), ("d", 4), ("e", 2) })
        {
            _home.Tour(id, LiveOpState.Finished, HomeData.Now.AddDays(-10 + day));
            _home.Record(id, "m1");
        }
        // Its date is the latest, so it would lead the list if the state were ignored.
        _home.Tour("running", LiveOpState.InProgress, HomeData.Now.AddDays(30));
        _home.Record("running", "m1");
        var rewards = new RewardsFeedContainerSubViewModel(_home.Tours, _home.TourRecords);
        var pushed = new List<IReadOnlyList<string>>();
        rewards.FinishedTours.BindTo(pushed.Add);

        await rewards.UpdateDataAsync();

        // Single also checks that the update pushes one list and not one per tour.
        Assert.Equal(["b", "d", "c"], Assert.Single(pushed));
        Assert.True(await rewards.GetCurrentLifecycleStatusAsync());
    }

    [Fact]
    public async Task Without_a_qualifying_tour_nothing_is_pushed_and_the_container_stays_active()
    {
        _home.Tour("t1", LiveOpState.InProgress);
        _home.Record("t1", "m1");
        var rewards = new RewardsFeedContainerSubViewModel(_home.Tours, _home.TourRecords);
        var pushed = new List<IReadOnlyList<string>>();
        rewards.FinishedTours.BindTo(pushed.Add);

        await rewards.UpdateDataAsync();

        // Not even an empty list is pushed, so a bound view gets no call to clear itself.
        Assert.Empty(pushed);
        Assert.True(await rewards.GetCurrentLifecycleStatusAsync());
    }
}
