/*
 * Plays fishing attempts from cast to result and checks the states passed through, the line
 * tension and the analytics sent. Start creates the attempt, CastAndHook brings it to the reel,
 * and then KeepTensionInBand plays a careful player or nobody touches the reel and the line
 * breaks. The FishingEnded message closes an attempt and leads back to idle or, in ranked mode
 * after the duel has ended, to the duel result. Ranked states carry the suffix "Ranked", which the
 * helpers take as a parameter.
 */
using InGameMessages;
using InGameMessages.Messages;
using Tidecall.Client.Services.Analytics;
using Tidecall.Client.Tests.Data;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;
using TidecallClient.Data.Runtime.Inventory;
using Tidecall.Client.Services.Notifications;

namespace Tidecall.Client.Tests.Fishing.Machine;

/// <summary>Whole fishing attempts in the fishing scene, driven as the screens and the player drive them.</summary>
public sealed class FishingControllerTests : IDisposable
{
    /// <summary>
    /// Set by Start rather than by a constructor because the mode differs between tests, so a test
    /// has to call Start before anything else, and Dispose relies on that too.
    /// </summary>
    private FishingAttempt _attempt = null!;
    private readonly List<bool> _reelingEnded = new();
    private bool _holding;

    public void Dispose() => _attempt.Dispose();

    private void Start(GameMode mode = GameMode.Casual)
    {
        _attempt = new FishingAttempt(mode);
        // Registered after the attempt exists, since creating it switches to an isolated bus and
        // an earlier listener would sit on the previous one.
        MessageManager.Instance.RegisterListener<ReelingEndedMessage>(message => _reelingEnded.Add(message.FishOnHook));
    }

    // A player who holds the reel while the line is slack and lets go once it tightens.
    private void KeepTensionInBand()
    {
        // Before the first report the tension counts as 0.5, which lies between the limits and so
        // sends nothing. The gap from 0.4 to 0.6 keeps the player from switching every frame: at
        // 0.5 a held reel stays held and a released one stays released.
        float tension = _attempt.Tensions.Count == 0 ? 0.5f : _attempt.Tensions[^1];
        if (!_holding && tension < 0.4f)
        {
            _holding = true;
            MessageManager.Instance.BroadcastMessage(UIMessageNames.ReelPressed);
        }
        else if (_holding && tension > 0.6f)
        {
            _holding = false;
            MessageManager.Instance.BroadcastMessage(UIMessageNames.ReelReleased);
        }
    }

    private void CastAndHook(CurrentCatch current, string suffix = "")
    {
        _attempt.Send(UIMessageNames.Cast);
        _attempt.RunUntil("FishingStateReelToHook" + suffix, 5f);
        // The catch is supplied only once the machine waits for it in the reel-to-hook state; the
        // reel begins after that.
        _attempt.Supply(current);
        _attempt.RunUntil("FishingStateReel" + suffix, 6f);
    }

    /// <summary>
    /// Evaluated when it is enumerated, so it includes tensions reported after the call as well.
    /// </summary>
    private IEnumerable<float> TensionsOfTheReel(int from) => _attempt.Tensions.Skip(from);

    [Fact]
    public void A_casual_attempt_lands_the_fish_reports_it_and_returns_to_idle()
    {
        Start();
        Assert.Equal(["FishingStateIdle"], _attempt.States);

        CastAndHook(_attempt.Catch());
        // Marks where the reel begins, so that tensions reported earlier do not enter the checks.
        int reelStart = _attempt.Tensions.Count;
        _attempt.RunUntil("FishingStatePullFish", 30f, KeepTensionInBand);
        _attempt.RunUntil("FishingStateCatch", 20f);

        Assert.Equal(["FishingStateIdle", "FishingStateCast", "FishingStateReelToHook", "FishingStateReel",
            "FishingStatePullFish", "FishingStateCatch"], _attempt.States);
        Assert.Equal([true], _reelingEnded);
        // The line must stay within 0.05 to 0.95 throughout, and the next check makes sure that
        // the tension really moved instead of resting at 0.5.
        Assert.All(TensionsOfTheReel(reelStart), tension => Assert.InRange(tension, 0.05f, 0.95f));
        Assert.Contains(TensionsOfTheReel(reelStart), tension => MathF.Abs(tension - 0.5f) > 0.05f);
        Assert.Contains("Log Transition from FishingStateReel to FishingStatePullFish", _attempt.Logger.Lines);

        var cast = Assert.Single(_attempt.Analytics.Sent, sent => sent.Name == "cast_start");
        Assert.True(cast.UserProperties);
        Assert.Equal(new Dictionary<string, string>
        {
            ["game_mode"] = "Casual", ["power_up_weight"] = "1", ["power_up_speed"] = "0", ["power_up_luck"] = "0",
        }, cast.Data);
        // The values are those of the boosted catch: level 4, 3.25 in weight, 46.5 in length and
        // 55 points, not the 2, 2.5, 41 and 30 of the base one.
        Assert.Equal(new Dictionary<string, string>
        {
            ["game_mode"] = "Casual", ["fish_name"] = "fish_bass", ["fish_rarity"] = "Rare", ["fish_level"] = "4",
            ["fish_stars"] = "4", ["new_record"] = "1", ["fish_weight"] = "3.25", ["fish_length"] = "46.5",
            ["power_up_weight"] = "1", ["power_up_speed"] = "0", ["power_up_luck"] = "0",
            ["gained_coins"] = "120", ["gained_points"] = "55", ["obtained_season_tokens"] = "0",
        }, _attempt.Analytics.Single("catch_win"));

        // Ending the attempt also drops the current catch and removes the spawned fish.
        _attempt.Send(UIMessageNames.FishingEnded);

        Assert.Equal("FishingStateIdle", _attempt.State);
        Assert.Null(_attempt.Machine.CurrentCatch);
        Assert.Null(_attempt.Parts.Fish.SpawnedObj);
    }

    /// <summary>
    /// The first row has no reward entries at all, and the two fields differ in how they show that:
    /// -1 for coins but 0 for season tokens.
    /// </summary>
    public static TheoryData<int, int, string, string> RewardCases => new()
    {
        // coins, season tokens, "gained_coins", "obtained_season_tokens"
        { 0, 0, "-1", "0" },
        { 75, 3, "75", "3" },
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void The_catch_report_reads_coins_and_season_tokens_from_the_rewards(int coins, int tokens, string gainedCoins, string seasonTokens)
    {
        Start();
        CastAndHook(_attempt.Catch(boosted: false, coins: coins, seasonTokens: tokens));
        _attempt.RunUntil("FishingStatePullFish", 30f, KeepTensionInBand);
        _attempt.RunUntil("FishingStateCatch", 20f);

        var data = _attempt.Analytics.Single("catch_win");
        Assert.Equal((gainedCoins, seasonTokens), (data["gained_coins"], data["obtained_season_tokens"]));
        // Without a boosted record the report falls back to the base catch.
        Assert.Equal(("2", "2", "0"), (data["fish_level"], data["fish_stars"], data["new_record"]));
    }

    /// <summary>
    /// The loss reports the level of the fish the player owns, or 1 when none is owned. The level 4
    /// of the lost catch does not appear.
    /// </summary>
    [Theory]
    [InlineData(null, "1")]
    [InlineData(3, "3")]
    public void A_line_left_slack_breaks_and_the_loss_is_reported_with_the_owned_level(int? ownedLevel, string reportedLevel)
    {
        Start();
        if (ownedLevel is int level)
        {
            _attempt.Records.Store(new InventoryItemFish(_attempt.Data.VirtualItems, _attempt.Data.Licenses, _attempt.Data.Regions,
                "owned_bass", "player", "fish_bass", level));
        }
        CastAndHook(_attempt.Catch());
        int reelStart = _attempt.Tensions.Count;

        // No player callback is passed, so the reel is never pressed and the tension sinks below
        // 0.05.
        _attempt.RunUntil("FishingStateNoCatch", 10f);

        Assert.Equal([false], _reelingEnded);
        Assert.Contains(TensionsOfTheReel(reelStart), tension => tension < 0.05f);
        Assert.Null(_attempt.Parts.Fish.SpawnedObj);
        Assert.Equal(new Dictionary<string, string>
        {
            ["fail_reason"] = "broke_line", ["fish_name"] = "fish_bass", ["fish_rarity"] = "Rare", ["fish_level"] = reportedLevel,
            ["power_up_weight"] = "1", ["power_up_speed"] = "0", ["power_up_luck"] = "0",
        }, _attempt.Analytics.Single("catch_fail"));
        Assert.DoesNotContain(_attempt.Analytics.Sent, sent => sent.Name == "catch_win");

        _attempt.Send(UIMessageNames.FishingEnded);

        Assert.Equal("FishingStateIdle", _attempt.State);
        Assert.Null(_attempt.Machine.CurrentCatch);
    }

    [Theory]
    [InlineData(true, "FishingStateDuelEnded")]
    [InlineData(false, "FishingStateIdleRanked")]
    public void A_ranked_attempt_ends_in_the_duel_result_once_the_duel_has_ended(bool duelEnds, string afterCatch)
    {
        Start(GameMode.Ranked);
        Assert.Equal(["FishingStateIdleRanked"], _attempt.States);

        CastAndHook(_attempt.Catch(), "Ranked");
        // The duel ends while the fish is still being reeled in, yet the attempt runs on through
        // pull and catch; the result comes after FishingEnded.
        if (duelEnds)
        {
            _attempt.Records.Store(new DuelEndedNotificationData(new Duel()));
        }
        _attempt.RunUntil("FishingStatePullFishRanked", 30f, KeepTensionInBand);
        _attempt.RunUntil("FishingStateCatchRanked", 20f);
        Assert.Equal("Ranked", _attempt.Analytics.Single("catch_win")["game_mode"]);

        _attempt.Send(UIMessageNames.FishingEnded);
        Assert.Equal(afterCatch, _attempt.State);

        if (duelEnds)
        {
            // Collecting the result leaves ranked mode, so the next cast goes through the states
            // without the suffix.
            _attempt.Send(UIMessageNames.DuelEndCollectButtonClicked);
            _attempt.Send(UIMessageNames.Cast);
            Assert.Equal(["FishingStateDuelEnded", "FishingStateIdle", "FishingStateCast"], _attempt.States[^3..]);
        }
    }

    [Fact]
    public void A_duel_that_ends_while_the_ranked_idle_state_waits_leads_straight_to_its_result()
    {
        Start(GameMode.Ranked);

        // In idle there is no attempt to finish, so one frame after the record arrives is enough
        // for the result state.
        _attempt.Scene.InFrame(() => _attempt.Records.Store(new DuelEndedNotificationData(new Duel())));

        Assert.Equal(["FishingStateIdleRanked", "FishingStateDuelEnded"], _attempt.States);
    }
}
