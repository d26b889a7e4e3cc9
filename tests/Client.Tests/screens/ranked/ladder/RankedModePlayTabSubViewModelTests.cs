/*
 * Checks how the view model turns a ranked configuration, the player's league record and the state
 * of the live leagues into ladder rows, and what it publishes on the way. A test stores entities
 * through the action fixture, calls Update, then compares the rows as text such as "Step 5" and
 * the journal of published events. Ranks are laid end to end into steps numbered from 1, the list
 * runs from the top step down, and a player with n trophies stands on step n + 1. The constructor
 * binds the journal before a test body runs.
 */
using InGameMessages;
using InGameMessages.Messages;
using Kavel.Actions;
using Tidecall.Client.Tests.Actions;
using Tidecall.Engine.Hosting;
using TidecallClient.Data.Meta;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.LiveOpEvents;
using BackendAPI.Domain.Entities;
using UI.MVVM.RankedModeScreen.DataModels;
using UI.MVVM.RankedModeScreen.SubViewModels;
using static TidecallClient.Data.Runtime.LiveOpEvents.LiveOpBase;
using Collectable = TidecallClient.Data.Runtime.UserLeagueRecord.CollectableReward;
using SoloRank = TidecallClient.Data.Meta.RankedModeConfig.SoloRank;
using RewardPoint = TidecallClient.Data.Meta.RankedModeConfig.RewardPoint;

namespace Tidecall.Client.Tests.Screens.Ranked.Ladder;

public sealed class RankedModePlayTabSubViewModelTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2026, 12, 27, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Field initialisers run in this order, so the isolated bus is in place before the host, the
    /// fixture and the view model are made; Dispose drops it last.
    /// </summary>
    private readonly IDisposable _bus = MessageManager.UseIsolatedBus();
    private readonly HeadlessHost _host = new();
    private readonly ActionFixture _fixture = new();
    private readonly RankedModePlayTabSubViewModel _viewModel;
    /// <summary>
    /// Events in the order they were published. Binding adds nothing by itself: after a single
    /// refresh the worked ladder test expects exactly one entry.
    /// </summary>
    private readonly List<string> _journal = [];

    public RankedModePlayTabSubViewModelTests()
    {
        _viewModel = new RankedModePlayTabSubViewModel(_fixture.Factory,
            new CollectRankedModeRewardAction(_fixture.Backend, _fixture.Factory, _fixture.Reload(), _fixture.Conversion), _host.Runtime.Frames);
        _viewModel.NoActiveLiveOpLeague.BindTo(() => _journal.Add("no league"));
        _viewModel.PlayerPosition.BindTo(position => _journal.Add("position " + position));
        _viewModel.RewardScreenData.BindTo(data => _journal.Add("reward screen " + data.Id));
        _viewModel.RequestedDuel.BindTo(requested => _journal.Add("requested " + requested));
    }

    public void Dispose()
    {
        // This also runs after tests that did not subscribe or have already unsubscribed, so the
        // call must tolerate both. It goes first, while the bus still exists.
        _viewModel.UnsubscribeFromDataChanges();
        _host.Dispose();
        _fixture.Dispose();
        _bus.Dispose();
    }

    private static VirtualItemReference Coins(int amount) => new(null, amount, "coins");

    /// <summary>
    /// The amount tells points apart: Point(3) pays 30 coins. A null achievement falls back to 500
    /// coins, so the fault case that needs a point without rewards builds its RewardPoint directly.
    /// </summary>
    private static RewardPoint Point(int position, VirtualItemReference? achievement = null) => new(position, [Coins(position * 10)], achievement ?? Coins(500));

    private static SoloRank Rank(int rank, int positions, params RewardPoint[] points) => new(rank, positions, null, 1, points.ToList());

    /// <summary>Ranks 1 (three steps, points at 1 and 3) and 2 (two steps, a point at 1).</summary>
    private static SoloRank[] ExampleRanks => [Rank(1, 3, Point(1), Point(3)), Rank(2, 2, Point(1))];

    /// <summary>
    /// The pending rewards in toCollect are matched by rank and position within the rank, not by
    /// ladder step: rank 2, position 1 is step 4 when rank 1 has three positions.
    /// </summary>
    private void Store(SoloRank[] ranks, int trophies, int checkpoint = 0, params Collectable[] toCollect)
    {
        _fixture.Put(new RankedModeConfig("ranked", ranks, 5));
        _fixture.Put(new UserLeagueRecord("record", "u1", "Angler", 1, trophies, 1, 1, 0, 1, 1000, 0, 0, checkpoint, 0, false, toCollect, 12, "DE"));
    }

    /// <summary>
    /// The default dates run from a day before Now to six days after it whatever the state, so the
    /// cases differ by state alone.
    /// </summary>
    private void League(LiveOpState state, int startDaysAgo = 1, string id = "league") =>
        _fixture.Put(new LiveOpLeague(null!, id, "league_config", Now.AddDays(-startDaysAgo), Now.AddDays(6), null, state));

    /// <summary>
    /// Runs the refresh to its end, including the frame wait before the position is published, and
    /// lets its exceptions reach the caller.
    /// </summary>
    private void Update() => _host.Run(() => _viewModel.UpdateDataAsync());

    private List<string> Rows => _viewModel.RankedModeLadderItems.Select(row => row.ToString()).ToList();

    private RankedModeLadderItem RowAt(int step, RankedModeLadderItem.LadderItemType type) =>
        _viewModel.RankedModeLadderItems.Single(row => row.Trophies == step && row.ItemType == type);

    [Fact]
    public void The_worked_ladder_lists_the_top_step_first_and_points_at_the_players_row_after_a_frame()
    {
        League(LiveOpState.InProgress);
        // Rank 1 fills steps 1 to 3 and rank 2 steps 4 and 5. Two trophies put the player on step
        // 3, and checkpoint 0 turns step 1 into a second my-position row. A milestone or reward
        // sits directly below the step row of the same step; step 4 has only its milestone because
        // it opens the top rank.
        Store(ExampleRanks, trophies: 2);

        Update();

        Assert.Equal(["Step 5", "RankReward 4", "MyPosition 3", "RegularReward 3", "Step 2", "MyPosition 1", "RankReward 1"], Rows);
        // The position is an index into the list, not a step: "MyPosition 3" is the third row,
        // index 2.
        Assert.Equal(["position 2"], _journal);
        Assert.All(_viewModel.RankedModeLadderItems, row => Assert.Equal(row.Rank.ToString(System.Globalization.CultureInfo.InvariantCulture), row.Id));
        // Positions start at 1 again in each rank, so steps 5 and 4 give 2 and 1, and step 3 gives
        // 3 twice, once for each of its rows.
        Assert.Equal([2, 1, 3, 3, 2, 1, 1], _viewModel.RankedModeLadderItems.Select(row => row.SoloRankPosition));
        Assert.Equal([2, 2, 1, 1, 1, 1, 1], _viewModel.RankedModeLadderItems.Select(row => row.Rank));
    }

    [Fact]
    public void The_position_is_published_one_frame_after_the_list()
    {
        League(LiveOpState.InProgress);
        Store(ExampleRanks, trophies: 2);
        var frameOfList = -1;
        _viewModel.RankedModeLadderItems.BindTo(_ => frameOfList = _host.Runtime.Time.FrameCount);
        var frameOfPosition = -1;
        _viewModel.PlayerPosition.BindTo(_ => frameOfPosition = _host.Runtime.Time.FrameCount);

        Update();

        Assert.True(frameOfPosition > frameOfList, $"list at frame {frameOfList}, position at {frameOfPosition}");
    }

    /// <summary>
    /// Each case holds ranks, trophies, checkpoint, the expected rows and the player's index. In
    /// "stored order", rank 2 takes step 1 because it is stored first, yet its number still makes
    /// it the top rank: step 1 gets no step row, and the player with 0 trophies falls back to index
    /// 0. In "checkpoint below the player", three trophies give step 4 at index 1, while checkpoint
    /// 1 marks step 2.
    /// </summary>
    public static TheoryData<string, SoloRank[], int, int, string[], int> Layouts => new()
    {
        // A rank of no or one position takes one step: its milestone and, below the top rank, the step row.
        { "positions 0 and 1", [Rank(1, 0, Point(1)), Rank(2, 1, Point(1)), Rank(3, 2, Point(1))], 1, 0,
            ["Step 4", "RankReward 3", "MyPosition 2", "RankReward 2", "MyPosition 1", "RankReward 1"], 2 },
        // Laid out in stored order, not by rank number.
        { "stored order", [Rank(2, 1, Point(1)), Rank(1, 1, Point(1))], 0, 0, ["Step 2", "RankReward 2", "RankReward 1"], 0 },
        // The top rank's milestone has no step row: a player on it has no row and the list starts at the top.
        { "on the highest rank", [Rank(1, 1, Point(1)), Rank(2, 2, Point(1))], 1, 0, ["Step 3", "RankReward 2", "MyPosition 1", "RankReward 1"], 0 },
        { "beyond the last step", [Rank(1, 2, Point(1)), Rank(2, 1, Point(1))], 7, 0, ["RankReward 3", "Step 2", "MyPosition 1", "RankReward 1"], 0 },
        // The checkpoint is a my-position row of its own; the player's row is found by the trophies alone.
        { "checkpoint below the player", [Rank(1, 4, Point(1)), Rank(2, 1, Point(1))], 3, 1,
            ["RankReward 5", "MyPosition 4", "Step 3", "MyPosition 2", "Step 1", "RankReward 1"], 1 },
        // A point beyond the rank's positions makes no row; the point at 1 serves the milestone only.
        { "point beyond the count", [Rank(1, 2, Point(1), Point(5)), Rank(2, 1, Point(1))], 0, 0, ["RankReward 3", "Step 2", "MyPosition 1", "RankReward 1"], 2 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Ladder_layouts(string name, SoloRank[] ranks, int trophies, int checkpoint, string[] rows, int position)
    {
        League(LiveOpState.InProgress);
        Store(ranks, trophies, checkpoint);

        Update();

        Assert.True(rows.SequenceEqual(Rows), $"{name}: {string.Join(", ", Rows)}");
        Assert.Equal(["position " + position], _journal);
    }

    [Fact]
    public void Collectable_entries_set_the_ids_and_only_rows_the_player_reached_can_be_collected()
    {
        League(LiveOpState.InProgress);
        _fixture.Put(new UserRankModeAchievement("u1", "rma_r1_p1", true));
        // Rank 1 covers steps 1 to 3 and rank 2 steps 4 to 6, so with two trophies the player has
        // reached step 3 and no further. Rank 2 has pending entries as well, which shows that an
        // entry alone does not make a row collectable.
        Store([Rank(1, 3, Point(1), Point(3)), Rank(2, 3, Point(1), Point(2))], trophies: 2, checkpoint: 0,
            new Collectable("a1", 1, 1, true, Coins(500)), new Collectable("r1", 1, 1, false, Coins(10)),
            new Collectable("p3", 1, 3, false, Coins(30)), new Collectable("a2", 2, 1, true, Coins(500)), new Collectable("p5", 2, 2, false, Coins(20)));

        Update();

        // Rank 1's achievement was collected before: no reward to show, but its pending entry is still sent.
        var firstMilestone = RowAt(1, RankedModeLadderItem.LadderItemType.RankReward);
        Assert.Null(firstMilestone.AchievementReward);
        Assert.Equal(("a1", "r1", false), (firstMilestone.AchievementRewardID, firstMilestone.RegularRewardID, firstMilestone.RewardCollected));
        var reachedPoint = RowAt(3, RankedModeLadderItem.LadderItemType.RegularReward);
        Assert.Equal(("p3", false, 30), (reachedPoint.RegularRewardID, reachedPoint.RewardCollected, reachedPoint.RegularReward!.Amount));
        // Above the player: collected whatever is pending.
        var secondMilestone = RowAt(4, RankedModeLadderItem.LadderItemType.RankReward);
        Assert.NotNull(secondMilestone.AchievementReward);
        Assert.Equal(("a2", "", true), (secondMilestone.AchievementRewardID, secondMilestone.RegularRewardID, secondMilestone.RewardCollected));
        var pointAbove = RowAt(5, RankedModeLadderItem.LadderItemType.RegularReward);
        Assert.Equal(("p5", true), (pointAbove.RegularRewardID, pointAbove.RewardCollected));
        Assert.Equal(["rma_r1_p1"], _viewModel.UserRankModeAchievements.Select(achievement => achievement.AchievementId));
    }

    [Theory]
    // Rank 2's first step is step 4: its reward can be collected from the trophy that reaches it, not a trophy later.
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void A_new_ranks_first_step_offers_its_reward_the_moment_it_is_reached(int trophies, bool collected)
    {
        League(LiveOpState.InProgress);
        Store([Rank(1, 3, Point(1), Point(3)), Rank(2, 3, Point(1), Point(2))], trophies, checkpoint: 0,
            new Collectable("a2", 2, 1, true, Coins(500)), new Collectable("r2", 2, 1, false, Coins(10)));

        Update();

        // Step 4 counts as reached from 4 - 1 = 3 trophies, so 2 trophies still report it as
        // collected and 3 do not, although both entries are pending in all three cases.
        var milestone = RowAt(4, RankedModeLadderItem.LadderItemType.RankReward);
        Assert.Equal(("a2", "r2", collected), (milestone.AchievementRewardID, milestone.RegularRewardID, milestone.RewardCollected));
    }

    [Fact]
    public void Rows_without_a_pending_entry_are_collected_and_a_point_has_no_id()
    {
        League(LiveOpState.InProgress);
        // Four trophies reach step 5, so both rows looked up below are within reach and only the
        // missing entries make them count as collected.
        Store(ExampleRanks, trophies: 4);

        Update();

        var point = RowAt(3, RankedModeLadderItem.LadderItemType.RegularReward);
        Assert.Equal((null, true), (point.RegularRewardID, point.RewardCollected));
        var milestone = RowAt(1, RankedModeLadderItem.LadderItemType.RankReward);
        Assert.Equal(("", "", true), (milestone.AchievementRewardID, milestone.RegularRewardID, milestone.RewardCollected));
    }

    /// <summary>
    /// An awaiting league on its own gives neither an event nor rows, unlike having no league at
    /// all. Next to an upcoming one it is reported as no league.
    /// </summary>
    public static TheoryData<string, LiveOpState[], string[]> Leagues => new()
    {
        { "none", [], ["no league"] },
        { "upcoming", [LiveOpState.Upcoming], ["no league"] },
        { "finished", [LiveOpState.Finished], ["no league"] },
        { "awaiting", [LiveOpState.Awaiting], [] },
        // A running league wins over every other state.
        { "finished and running", [LiveOpState.Finished, LiveOpState.InProgress], ["position 2"] },
        { "awaiting and upcoming", [LiveOpState.Awaiting, LiveOpState.Upcoming], ["no league"] },
    };

    [Theory]
    [MemberData(nameof(Leagues))]
    public void The_running_league_decides_whether_a_ladder_is_built(string name, LiveOpState[] states, string[] journal)
    {
        for (var index = 0; index < states.Length; index++)
        {
            League(states[index], id: "league" + index);
        }
        Store(ExampleRanks, trophies: 2);

        Update();

        Assert.True(journal.SequenceEqual(_journal), $"{name}: {string.Join(", ", _journal)}");
        Assert.Equal(journal.Contains("position 2") ? 7 : 0, _viewModel.RankedModeLadderItems.Count);
    }

    [Fact]
    public void An_awaiting_league_leaves_the_built_ladder_untouched()
    {
        League(LiveOpState.InProgress);
        Store(ExampleRanks, trophies: 2);
        Update();
        // The running league has to go first, since it would build the ladder again. The journal
        // is cleared as well, so the assertions see the second refresh alone.
        _fixture.Of<LiveOpLeague>().DeleteAsync(_ => true).AsTask().Wait();
        League(LiveOpState.Awaiting, id: "next");
        _journal.Clear();

        Update();

        Assert.Equal(7, _viewModel.RankedModeLadderItems.Count);
        Assert.Empty(_journal);
    }

    /// <summary>
    /// Each case breaks one rule: a rank has exactly one point at position 1, that point carries
    /// rewards, a position has at most one point, and a row has at most one matching entry.
    /// </summary>
    public static TheoryData<string, SoloRank[], Collectable[]> Faults => new()
    {
        { "no point at 1", [Rank(1, 2, Point(2))], [] },
        { "two points at 1", [Rank(1, 2, Point(1), Point(1))], [] },
        { "point at 1 without rewards", [Rank(1, 2, new RewardPoint(1, [], null))], [] },
        { "two points at one position", [Rank(1, 3, Point(1), Point(2), Point(2))], [] },
        { "two entries for one row", [Rank(1, 3, Point(1), Point(2))], [new("x", 1, 2, false, Coins(1)), new("y", 1, 2, false, Coins(1))] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_configuration_fault_fails_the_refresh_and_keeps_the_shown_ladder(string name, SoloRank[] ranks, Collectable[] toCollect)
    {
        League(LiveOpState.InProgress);
        Store(ExampleRanks, trophies: 2);
        Update();
        _journal.Clear();
        // The valid configuration and record are removed so that the faulty pair is what the next
        // refresh reads.
        _fixture.Of<RankedModeConfig>().DeleteAsync(_ => true).AsTask().Wait();
        _fixture.Of<UserLeagueRecord>().DeleteAsync(_ => true).AsTask().Wait();
        Store(ranks, trophies: 0, checkpoint: 0, toCollect);

        Assert.ThrowsAny<InvalidOperationException>(Update);

        // Seven rows is the first ladder's count, so a refresh must have built its rows completely
        // before it touches the shown list.
        Assert.True(_viewModel.RankedModeLadderItems.Count == 7, name);
        Assert.Empty(_journal);
    }

    [Fact]
    public void A_missing_league_record_fails_the_refresh()
    {
        League(LiveOpState.InProgress);
        _fixture.Put(new RankedModeConfig("ranked", ExampleRanks, 5));

        Assert.ThrowsAny<InvalidOperationException>(Update);
        Assert.Empty(_viewModel.RankedModeLadderItems);
    }

    [Fact]
    public void The_highest_league_record_is_used()
    {
        League(LiveOpState.InProgress);
        _fixture.Put(new RankedModeConfig("ranked", ExampleRanks, 5));
        // The records hold different trophies, 0 in "high" and 3 in "low", so PlayerTrophies tells
        // which one was read.
        _fixture.Put(new UserLeagueRecord("high", "u1", "Angler", 2, 0, 1, 1, 0, 1, 1000, 0, 0, 0, 0, false, [], 12, "DE"),
            new UserLeagueRecord("low", "u1", "Angler", 1, 3, 1, 1, 0, 1, 1000, 0, 0, 0, 0, false, [], 12, "DE"));

        Update();

        Assert.All(_viewModel.RankedModeLadderItems, row => Assert.Equal(0, row.PlayerTrophies));
    }

    [Fact]
    public void While_subscribed_a_stored_reward_screen_and_a_duel_request_are_published()
    {
        _viewModel.SubscribeToDataChanges();
        // No frame is run in this test, so both events have to reach the journal without the host
        // stepping. The second pair, sent after unsubscribing, must leave no trace.
        _fixture.Of<RewardScreenData>().CreateAsync(new RewardScreenData { Id = "claimed" }).AsTask().Wait();
        MessageManager.Instance.BroadcastMessage(new DuelRequestedMessage(true));
        _viewModel.UnsubscribeFromDataChanges();
        _fixture.Of<RewardScreenData>().CreateAsync(new RewardScreenData { Id = "later" }).AsTask().Wait();
        MessageManager.Instance.BroadcastMessage(new DuelRequestedMessage(false));

        Assert.Equal(["reward screen claimed", "requested True"], _journal);
    }

    [Fact]
    public void Equal_rows_ignore_the_reward_references()
    {
        // The amounts differ as well as the instances, so an equality that looked at the reward at
        // all would fail here. A changed collected flag must still count as a difference.
        RankedModeLadderItem Row(VirtualItemReference? reward, bool collected) =>
            new("1", 3, 1, 3, 2, 0, null, reward, "", "p3", collected, RankedModeLadderItem.LadderItemType.RegularReward);

        Assert.Equal(Row(Coins(1), false), Row(Coins(99), false));
        Assert.NotEqual(Row(Coins(1), false), Row(Coins(1), true));
    }
}
