/*
 * Checks the reeling state: when the line breaks, which bonus messages go out, how the camera
 * zooms and which state follows. Most tests call Reel, which plays a real attempt up to the reel
 * and then swaps in a ScriptedReel whose tension comes from a queue. Where the bonus matters, the
 * machine's BonusCalculator is then replaced by one around a scripted generator. Since Reel
 * creates the attempt, listeners and calculators are set up after it. The tests of the opening
 * delay and of ranked mode run the ordinary state instead.
 */
using Fishing;
using Fishing.States;
using Fishing.StateToMessageMapping.Exceptions;
using FishingLogic;
using InGameMessages;
using InGameMessages.Messages;
using Tidecall.Client.Tests.Fishing.Machine;
using TidecallClient.Data.Common;

namespace Tidecall.Client.Tests.Fishing.States;

public sealed class FishingStateReelTests : IDisposable
{
    // A step that adds up exactly in binary, so that a counter can land on 0.5 itself.
    private const float Step = 0.125f;

    private FishingAttempt _attempt = null!;

    public void Dispose() => _attempt.Dispose();

    /// <summary>A reel whose tension follows a script and whose fish stays where it is until told to land.</summary>
    private sealed class ScriptedReel(FishingStateMachine machine, Queue<float> tensions) : FishingStateReel(machine)
    {
        /// <summary>
        /// Takes one entry per tick and falls back to 0.5, well inside the band, so a script that
        /// has run out cannot break the line.
        /// </summary>
        protected override void CalculateLineTension() => CurrentLineTension = tensions.Count > 0 ? tensions.Dequeue() : 0.5f;

        /// <summary>
        /// Left empty so that the fish does not move and the reel cannot end by the fish arriving.
        /// </summary>
        protected override void UpdateFishController()
        {
        }

        /// <summary>
        /// Ends the reel as a finished fish movement would, without running any frames.
        /// </summary>
        public void Land() => OnMovementComplete();
    }

    /// <summary>A combo model that reports the bonuses of a script, always inside the combo range.</summary>
    private sealed class ScriptedBonus(Queue<float> bonuses) : IBonusGenerator
    {
        private readonly BonusData _data = new() { BonusText = "Great" };

        public BonusData CalculateBonus(float currentRange)
        {
            _data.IsInBonusRange = true;
            // When the script runs out the last bonus is repeated, because the same data object is
            // handed out on each call.
            _data.Bonus = bonuses.Count > 0 ? bonuses.Dequeue() : _data.Bonus;
            return _data;
        }

        public void Reset()
        {
        }

        public int GetBonusValue() => 0;

        public float GetBonusPercentage() => 0f;
    }

    /// <summary>A combo model whose range follows a script, one entry per tick, and stays where the script ends.</summary>
    private sealed class ScriptedRange(Queue<bool> inRange) : IBonusGenerator
    {
        private readonly BonusData _data = new() { Bonus = 10f };

        public BonusData CalculateBonus(float currentRange)
        {
            // The bonus itself stays at 10, so only the range flag changes from tick to tick.
            _data.IsInBonusRange = inRange.Count > 0 ? inRange.Dequeue() : _data.IsInBonusRange;
            return _data;
        }

        public void Reset()
        {
        }

        public int GetBonusValue() => 0;

        public float GetBonusPercentage() => 0f;
    }

    /// <summary>
    /// Leaves the machine in a fresh ScriptedReel that has not ticked yet, so the first tension is
    /// used by the first step of the test.
    /// </summary>
    private ScriptedReel Reel(GameMode mode = GameMode.Casual, bool firstTime = false, FishRarity rarity = FishRarity.Rare, params float[] tensions)
    {
        _attempt = new FishingAttempt(mode);
        _attempt.Send(UIMessageNames.Cast);
        _attempt.RunUntil("FishingStateReelToHook", 5f);
        _attempt.Supply(_attempt.Catch(firstTime: firstTime, rarity: rarity, fishId: "fish_" + rarity.ToString().ToLowerInvariant()));
        _attempt.RunUntil("FishingStateReel", 6f);
        var reel = new ScriptedReel(_attempt.Machine, new Queue<float>(tensions));
        // The regular reel state has to be reached first, because by then the catch is supplied
        // and the fish hooked; only then is it replaced.
        _attempt.Machine.SetState(reel);
        return reel;
    }

    /// <summary>
    /// Ticks outside 0.05 to 0.95 add 0.125 to the counter and ticks inside take 0.125 off, both
    /// borders counting as inside. In the third case 0, 0, 0 gives 0.375, the 0.5 brings it to 0.25
    /// and two more zeros reach 0.5, which still holds. One more zero gives 0.625 and the line
    /// breaks.
    /// </summary>
    public static TheoryData<float[], bool, float> BandCases => new()
    {
        // tensions, one per step of 0.125 s; whether the line broke; the out-of-band counter at the end
        { [0.05f, 0.95f, 0.05f, 0.95f, 0.05f], false, 0f },
        { [0f, 0f, 0f, 0.5f], false, 0.25f },
        { [0f, 0f, 0f, 0.5f, 0f, 0f], false, 0.5f },
        { [0f, 0f, 0f, 0.5f, 0f, 0f, 0f], true, 0.625f },
        { [1f, 0.96f, 1f, 1f], false, 0.5f },
        { [1f, 0.96f, 1f, 1f, 0.99f], true, 0.625f },
    };

    [Theory]
    [MemberData(nameof(BandCases))]
    public void The_line_breaks_only_once_the_tension_has_been_out_of_band_for_more_than_half_a_second(float[] tensions, bool broke, float counter)
    {
        var reel = Reel(tensions: tensions);
        var ended = new List<bool>();
        MessageManager.Instance.RegisterListener<ReelingEndedMessage>(message => ended.Add(message.FishOnHook));

        _attempt.Scene.Step(Step, tensions.Length);

        // Exact equality works because multiples of 0.125 carry no rounding error.
        Assert.Equal(counter, reel.CurrentTensionTime);
        Assert.Equal(broke, _attempt.Machine.CurrentState is FishingStateNoCatch);
        // A break must announce the end exactly once, with no fish on the hook; an unbroken line
        // announces nothing.
        Assert.Equal(broke ? [false] : [], ended);
    }

    [Fact]
    public void A_broken_line_ends_the_reel_tick_without_touching_the_removed_fish_or_leaving_twice()
    {
        Reel(tensions: [0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f]);
        var bonuses = new List<float>();
        MessageManager.Instance.RegisterListener<BonusChangedMessage>(message => bonuses.Add(message.BonusValue));
        _attempt.Machine.BonusCalculator = new BonusCalculator(new ScriptedBonus(new Queue<float>([10f, 20f, 30f, 40f, 50f, 60f, 70f, 80f])));

        // The fifth tick brings the counter to 0.625 and breaks the line; the last three run in
        // the state that follows.
        _attempt.Scene.Step(Step, 8);

        Assert.IsType<FishingStateNoCatch>(_attempt.Machine.CurrentState);
        // Four bonuses and not five: the tick that breaks the line stops before it reports its
        // bonus.
        Assert.Equal([10f, 20f, 30f, 40f], bonuses);
        Assert.Single(_attempt.Logger.Lines, line => line.Contains("to FishingStateNoCatch"));
        // Exceptions about state mapping are let through; any other kind would mean that the tick
        // went on working after the fish was removed.
        Assert.DoesNotContain(_attempt.Logger.UnhandledExceptions, exception => exception is not StateMapResolveException);
    }

    [Fact]
    public void Bonus_messages_stop_after_the_first_one_at_a_hundred()
    {
        Reel(tensions: [0.5f, 0.5f, 0.5f, 0.5f, 0.5f]);
        var bonuses = new List<(float Value, string Text)>();
        MessageManager.Instance.RegisterListener<BonusChangedMessage>(message => bonuses.Add((message.BonusValue, message.BonusText)));
        _attempt.Machine.BonusCalculator = new BonusCalculator(new ScriptedBonus(new Queue<float>([40f, 99f, 110f, 120f, 100f])));

        _attempt.Scene.Step(Step, 5);

        // 110 is sent as it is, not cut to 100, and it silences the 120 and even the later 100.
        Assert.Equal([(40f, "Great"), (99f, "Great"), (110f, "Great")], bonuses);
        Assert.True(Assert.IsType<ScriptedReel>(_attempt.Machine.CurrentState).InBonus);
    }

    [Fact]
    public void The_tension_is_held_at_the_centre_for_the_first_200_ms_of_real_time_then_follows_the_reel()
    {
        _attempt = new FishingAttempt();
        _attempt.Send(UIMessageNames.Cast);
        _attempt.RunUntil("FishingStateReelToHook", 5f);
        // The press is sent while still waiting for the bite, so the reel is already held when the
        // reeling state starts.
        _attempt.Send(UIMessageNames.ReelPressed);
        _attempt.Supply(_attempt.Catch());
        _attempt.RunUntil("FishingStateReel", 6f);
        // Drops the values recorded up to here, so that index 0 is the first frame stepped below.
        _attempt.Tensions.Clear();

        // Frames of 1/60 s: the 200 ms are over in the twelfth.
        _attempt.Scene.Step(FishingAttempt.Dt, 30);

        Assert.True(Assert.IsType<FishingStateReel>(_attempt.Machine.CurrentState).IsReelingFish);
        Assert.All(_attempt.Tensions.Take(11), tension => Assert.Equal(0.5f, tension));
        Assert.True(_attempt.Tensions[^1] > 0.5f, "the held reel does not raise the tension once the delay is over: " + string.Join(", ", _attempt.Tensions));
    }

    [Fact]
    public void The_field_of_view_zooms_only_when_the_tension_enters_or_leaves_the_combo_range()
    {
        Reel(tensions: [.. Enumerable.Repeat(0.5f, 200)]);
        var camera = _attempt.Parts.CameraRig.Camera;
        // In range for half a second, then out of it.
        _attempt.Machine.BonusCalculator = new BonusCalculator(new ScriptedRange(new Queue<bool>([.. Enumerable.Repeat(true, 30), false])));
        // This frame uses up the first in-range entry, so the value read next is from the very
        // start of the zoom.
        _attempt.Scene.Step(FishingAttempt.Dt);
        float outside = camera.FieldOfView;

        _attempt.Scene.Step(FishingAttempt.Dt, 29);
        float inside = camera.FieldOfView;
        // The first of these frames takes the closing false and the range then stays left, which
        // gives the zoom a full second to return.
        _attempt.Scene.Step(FishingAttempt.Dt, 60);

        Assert.True(inside < outside - 1f, $"no zoom in on entering the range ({outside} to {inside})");
        Assert.True(camera.FieldOfView > inside + 1f, $"no zoom out on leaving it ({inside} to {camera.FieldOfView})");
    }

    [Theory]
    [InlineData(false, FishRarity.Rare, false)]
    [InlineData(true, FishRarity.Common, true)]
    [InlineData(false, FishRarity.Legendary, true)]
    public void A_first_time_or_legendary_catch_lands_in_slow_motion_set_before_the_reel_ends(bool firstTime, FishRarity rarity, bool slowMotion)
    {
        var reel = Reel(firstTime: firstTime, rarity: rarity);
        // Stays null if the message never arrives, which would fail the comparison for either
        // expected value.
        bool? slowWhenEnded = null;
        // Reads the flag while the message is being delivered; a check after Land could not tell
        // whether slow motion was set before or after it.
        MessageManager.Instance.RegisterListener<ReelingEndedMessage>(_ => slowWhenEnded = _attempt.Parts.Rod.SlowMotionOn);

        reel.Land();

        Assert.Equal(slowMotion, slowWhenEnded);
        Assert.IsType<FishingStatePullFish>(_attempt.Machine.CurrentState);
    }

    [Fact]
    public void The_ranked_reel_leads_to_the_ranked_pull_and_the_ranked_loss()
    {
        _attempt = new FishingAttempt(GameMode.Ranked);
        _attempt.Send(UIMessageNames.Cast);
        _attempt.RunUntil("FishingStateReelToHookRanked", 5f);
        _attempt.Supply(_attempt.Catch());
        _attempt.RunUntil("FishingStateReelRanked", 6f);

        // The reel is never pressed in this attempt, so the fish is lost without further help.
        _attempt.RunUntil("FishingStateNoCatchRanked", 10f);
        _attempt.Send(UIMessageNames.FishingEnded);

        Assert.Equal("FishingStateIdleRanked", _attempt.State);
    }
}
