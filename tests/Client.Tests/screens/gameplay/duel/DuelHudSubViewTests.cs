/*
 * Tests the duel's heads-up display: the share of points on the bar, the countdown, the names and
 * the top-catch slots. The constructor places the display in a host, and ShowWith stores a duel,
 * shows the display and lets half a second pass. Tests then change the stored duel or set a model
 * property within a frame, and compare the labels after more time has run. The number of routines
 * on the host serves to show that a new end time does not leave a second timer running.
 */
using UI.MVVM.Gameplay.SubViews;

namespace Tidecall.Client.Tests.Screens.Gameplay.Duel;

[Collection(SceneSingletonsCollection.Name)]
public sealed class DuelHudSubViewTests : IDisposable
{
    private readonly DuelFixture _duels = new();
    private readonly DuelHudSubView _hud;

    public DuelHudSubViewTests()
    {
        // Filled in by the callback, so Open must have run it by the time it returns.
        DuelHudSubView? hud = null;
        _duels.Parts.Open((ui, host) => hud = ui.Place(new DuelHudLayout(), host));
        _hud = hud!;
    }

    public void Dispose() => _duels.Dispose();

    private GameplayPartsFixture Parts => _duels.Parts;

    /// <summary>
    /// The duel is stored before Show, so that the display finds it when it opens.
    /// </summary>
    private void ShowWith(TidecallClient.Data.Runtime.Duel duel)
    {
        _duels.Store(duel);
        Parts.InFrame(_hud.Show);
        Parts.Run(0.5f);
    }

    private string Points => $"{_hud.playerPoints!.Text}:{_hud.opponentPoints!.Text}";

    private string Names => $"{_hud.playerInfo.nameLabel!.Text}/{_hud.opponentInfo.nameLabel!.Text}";

    /// <summary>
    /// The share is player / (player + rival): 30 / 40 = 0.75, and 20 + 10 against 10 gives the
    /// same. With no points on either side the division has no meaning and 0.5 is expected; 0
    /// against 40 gives 0.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new int[0], 0.5f)]
    [InlineData(new[] { 30 }, new[] { 10 }, 0.75f)]
    [InlineData(new[] { 20, 10 }, new[] { 10 }, 0.75f)]
    [InlineData(new int[0], new[] { 40 }, 0f)]
    public void The_share_is_the_player_points_over_both_and_even_while_neither_has_any(int[] player, int[] rival, float ratio)
    {
        // Bound before the show, and Single then proves that showing a duel publishes the share
        // once.
        var ratios = new List<float>();
        _hud.Model.PointsRatio.BindTo(ratios.Add);

        ShowWith(_duels.Duel(player, rival));

        Assert.Equal(ratio, Assert.Single(ratios), 4);
        Assert.Equal($"{player.Sum()}:{rival.Sum()}", Points);
    }

    /// <summary>
    /// 61,500 ms shows as 1:01, without the half second. Hours are dropped: 3,725,000 ms is 1 h 2
    /// min 5 s and shows as 2:05. An end that has passed stays at 0:00 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(61_500, "1:01")]
    [InlineData(59_000, "0:59")]
    [InlineData(3_725_000, "2:05")]
    [InlineData(0, "0:00")]
    [InlineData(-4_000, "0:00")]
    public void The_timer_shows_minutes_and_two_digit_seconds_of_the_time_left_on_the_server_clock(int remainingMs, string shown)
    {
        ShowWith(_duels.Duel(endsIn: TimeSpan.FromMilliseconds(remainingMs)));

        Assert.Equal(shown, _hud.remainingTime!.Text);
    }

    [Fact]
    public void A_second_end_time_replaces_the_running_timer()
    {
        ShowWith(_duels.Duel(endsIn: TimeSpan.FromMinutes(2)));
        // Taken with one timer running; a second timer beside it would raise the count.
        int routines = Parts.Host.Runtime.Routines.Count;

        // EndTime holds Unix milliseconds and is reckoned from the fixture's server time.
        Parts.InFrame(() => _hud.Model.EndTime.SetPropertyValue(new DateTimeOffset(Parts.Screens.ServerNow.AddSeconds(30)).ToUnixTimeMilliseconds()));
        Parts.Run(0.1f);

        Assert.Equal(routines, Parts.Host.Runtime.Routines.Count);
        Assert.Equal("0:30", _hud.remainingTime!.Text);
    }

    [Fact]
    public void A_duel_shown_before_its_end_was_known_counts_down_once_the_end_arrives()
    {
        ShowWith(_duels.Duel(hasEnd: false));
        Assert.Equal("0:00", _hud.remainingTime!.Text);
        // Counted while the end is still unknown. The count must be the same once the 95 seconds
        // arrive and show as 1:35.
        int routines = Parts.Host.Runtime.Routines.Count;

        Parts.InFrame(() => _duels.Change(_duels.Duel(endsIn: TimeSpan.FromSeconds(95))));
        Parts.Run(0.1f);

        Assert.Equal("1:35", _hud.remainingTime.Text);
        Assert.Equal(routines, Parts.Host.Runtime.Routines.Count);
    }

    [Fact]
    public void The_bar_takes_a_near_target_at_once_and_glides_towards_a_far_one_by_frame_time()
    {
        ShowWith(_duels.Duel());
        var bar = _hud.pointsBar!;
        Assert.Equal(0.5f, bar.Value, 4);

        // A step from 0.5 to 0.58 is near enough to be taken whole within one frame.
        Parts.InFrame(() => _hud.Model.PointsRatio.SetPropertyValue(0.58f));
        Parts.Host.Step(1f / 60f);
        Assert.Equal(0.58f, bar.Value, 4);

        // The bar is put back to 0.5 so that the target is 0.4 away. One frame of 1/60 s covers
        // 3/60 = 0.05 of that gap, which gives 0.52; two seconds later the bar has arrived.
        Parts.InFrame(() => bar.Value = 0.5f);
        Parts.InFrame(() => _hud.Model.PointsRatio.SetPropertyValue(0.9f));
        Parts.Host.Step(1f / 60f);
        Assert.Equal(0.5f + 0.4f * Math.Clamp(3f / 60f, 0f, 1f), bar.Value, 4);
        Parts.Run(2f);
        Assert.Equal(0.9f, bar.Value, 4);
    }

    /// <summary>
    /// The flag swaps who started the duel. Names and points must still put the local player first,
    /// with the rival's 20 + 5 = 25 second.
    /// </summary>
    [Theory]
    [InlineData(false, "Local Angler/Rival")]
    [InlineData(true, "Local Angler/Rival")]
    public void The_opponent_is_the_other_player_whether_the_player_started_or_joined(bool playerJoined, string names)
    {
        ShowWith(_duels.Duel([50], [20, 5], playerJoined: playerJoined));

        Assert.Equal(names, Names);
        Assert.Equal("50:25", Points);
    }

    [Fact]
    public void A_changed_duel_updates_points_and_catches_but_not_the_names()
    {
        ShowWith(_duels.Duel([50], [20]));

        // The names change in the stored duel too, but the display keeps those it had when shown.
        // Points become 50 + 40 = 90.
        Parts.InFrame(() => _duels.Change(_duels.Duel([50, 40], [20], playerName: "Renamed", rivalName: "Other")));
        Parts.Run(0.5f);

        Assert.Equal("90:20", Points);
        Assert.Equal("Local Angler/Rival", Names);
        Assert.Equal(["50", "40", "--"], _hud.playerTopCatches.Select(slot => slot.pointsLabel!.Text));
    }

    [Fact]
    public void Slots_past_the_list_keep_their_look_and_hiding_empties_every_slot()
    {
        ShowWith(_duels.Duel([120, 80], [45]));
        Assert.Equal(["120", "80", "--"], _hud.playerTopCatches.Select(slot => slot.pointsLabel!.Text));
        Assert.Equal(["45", "--", "--"], _hud.opponentTopCatches.Select(slot => slot.pointsLabel!.Text));

        Parts.InFrame(_hud.Hide);
        Parts.Run(0.5f);

        Assert.All(_hud.playerTopCatches.Concat(_hud.opponentTopCatches), slot => Assert.Equal("--", slot.pointsLabel!.Text));
    }

    [Fact]
    public void A_catch_shown_again_after_the_empty_look_is_shown_again()
    {
        // The slot is emptied behind the display's back, then the same catch is published. A slot
        // that compared only with the last points it was given would stay at "--".
        ShowWith(_duels.Duel([120], [45]));
        var slot = _hud.playerTopCatches[0];
        Parts.InFrame(() => slot.SetData(null));
        Parts.InFrame(() => _duels.Change(_duels.Duel([120], [45])));
        Parts.Run(0.5f);

        Assert.Equal("120", slot.pointsLabel!.Text);
    }

    [Fact]
    public void The_same_catches_published_twice_pop_each_slot_once()
    {
        ShowWith(_duels.Duel([120, 80], [45]));
        // The slots' Shown values are copied into a list now; a lazy query would read them after
        // the second publication and compare them with themselves.
        var firstPops = _hud.playerTopCatches.Select(slot => slot.Shown).ToList();

        Parts.InFrame(() => _duels.Change(_duels.Duel([120, 80], [45])));
        Parts.Run(0.5f);

        Assert.Equal(firstPops, _hud.playerTopCatches.Select(slot => slot.Shown));
        // Just the first two slots hold a catch; their animators must be off again, with no pop
        // left running.
        Assert.All(_hud.playerTopCatches.Take(2), slot => Assert.False(slot.animator!.Enabled));
    }
}
