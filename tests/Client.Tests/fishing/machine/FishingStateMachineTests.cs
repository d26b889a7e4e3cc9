/*
 * Plays casts through the fishing state machine and checks which states it passes, what it
 * publishes and what it leaves behind. Each test builds its own FishingAttempt, pushes it on with
 * messages, supplied catches or scene steps, and then reads the machine, the log or the stored
 * StateTransitionData. Two tests put in SwitchingState, a state known only here, to look at the
 * order of enter, tick and exit and at a state without a mapping. The attempt has to be made
 * before anything else in a test, because Dispose uses it.
 */
using Fishing;
using Fishing.States;
using Fishing.StateToMessageMapping;
using Fishing.StateToMessageMapping.Exceptions;
using Gameplay.Domain.Model;
using InGameMessages;
using TidecallClient.Data.Common;
using TidecallClient.Data.Runtime;

namespace Tidecall.Client.Tests.Fishing.Machine;

public sealed class FishingStateMachineTests : IDisposable
{
    private FishingAttempt _attempt = null!;

    public void Dispose() => _attempt.Dispose();

    /// <summary>A state that changes the state half way through its tick and notes what ran.</summary>
    private sealed class SwitchingState(FishingStateMachine machine, List<string> steps) : FishingState(machine)
    {
        public override void OnEnter() => steps.Add("enter");

        public override void OnExit() => steps.Add("exit");

        public override void Update()
        {
            steps.Add("before");
            // The switch is made from inside the state's own tick, so the rest of this method runs
            // on a state the machine has already left.
            StateMachine.SetState(new FishingStateIdle(StateMachine));
            // Reads the machine again after the switch: "itself" would mean the change was put off
            // until the tick had ended.
            steps.Add("after on " + (StateMachine.CurrentState == this ? "itself" : StateMachine.CurrentState!.GetType().Name));
        }

        public override void GoToNextState()
        {
        }
    }

    [Theory]
    [InlineData(GameMode.Casual, "FishingStateIdle")]
    [InlineData(GameMode.None, "FishingStateIdle")]
    [InlineData(GameMode.Event, "FishingStateIdle")]
    [InlineData(GameMode.Ranked, "FishingStateIdleRanked")]
    public void The_first_state_follows_the_game_mode_and_replaces_stale_published_states(GameMode mode, string first)
    {
        // With start set to false the test can store stale records before the step in which the
        // machine enters its first state.
        _attempt = new FishingAttempt(mode, start: false);
        // Two records, neither naming a possible first state, so the single record found below
        // shows that both were replaced and not just added to.
        _attempt.Records.Store(new StateTransitionData { CurrentState = "FishingStateCatch" }, new StateTransitionData { CurrentState = "FishingStateReel" });

        _attempt.Scene.Step(FishingAttempt.Dt);

        var published = Assert.Single(_attempt.Records.RepositoryOf<StateTransitionData>().Get(_ => true));
        Assert.Equal(first, published.CurrentState);
        Assert.Equal(first, _attempt.Machine.CurrentState!.GetType().Name);
        Assert.Contains("Log Initial State: " + first, _attempt.Logger.Lines);
        // Entering the first state has its own log line and must not count as a transition, as
        // there is no state to come from.
        Assert.DoesNotContain(_attempt.Logger.Lines, line => line.Contains("Transition from"));
    }

    [Fact]
    public void Each_transition_is_logged_and_published_after_the_new_state_has_been_entered()
    {
        _attempt = new FishingAttempt();
        string? publishedOnEntry = null;
        var repository = _attempt.Records.RepositoryOf<StateTransitionData>();
        // Reads the machine at the moment the record changes. Publishing before the switch would
        // give "FishingStateIdle=FishingStateCast" here.
        repository.ItemChanged += record => publishedOnEntry = _attempt.Machine.CurrentState!.GetType().Name + "=" + record.CurrentState;

        _attempt.Send(UIMessageNames.Cast);
        // A second press while the cast is already running must change nothing: one transition
        // line and one cast_start event are expected for both presses.
        _attempt.Send(UIMessageNames.Cast);

        Assert.Equal("FishingStateCast=FishingStateCast", publishedOnEntry);
        Assert.Equal("FishingStateCast", Assert.Single(repository.Get(_ => true)).CurrentState);
        Assert.Equal(["Log Transition from FishingStateIdle to FishingStateCast"],
            _attempt.Logger.Lines.Where(line => line.Contains("Transition")));
        Assert.Single(_attempt.Analytics.Sent, sent => sent.Name == "cast_start");
    }

    [Fact]
    public void The_machine_counts_the_reel_presses_of_the_cast_from_its_construction()
    {
        _attempt = new FishingAttempt();
        // The counter is taken before the cast and read after it, so the machine has to go on
        // using this same object.
        var counter = _attempt.Machine.TapCounter;

        // A press in idle is not part of the cast. Counting it would give 3 instead of 2.
        _attempt.Send(UIMessageNames.ReelPressed);
        _attempt.Send(UIMessageNames.Cast);
        _attempt.Send(UIMessageNames.ReelPressed);
        _attempt.Send(UIMessageNames.ReelPressed);

        Assert.Equal(2, counter.Counter);
    }

    [Fact]
    public void A_state_change_inside_a_tick_lets_the_tick_finish_and_the_new_state_ticks_from_the_next_frame()
    {
        _attempt = new FishingAttempt();
        var steps = new List<string>();
        _attempt.Machine.SetState(new SwitchingState(_attempt.Machine, steps));
        // SetState has already noted "enter", so the list is emptied to leave only what the ticks
        // add.
        steps.Clear();

        _attempt.Scene.Step(FishingAttempt.Dt);
        // If the old state were still ticked, this second frame would add another "before" to the
        // list.
        _attempt.Scene.Step(FishingAttempt.Dt);

        // "exit" stands between the two halves of the tick: SetState leaves the old state at once,
        // and the interrupted Update still runs to its end.
        Assert.Equal(["before", "exit", "after on FishingStateIdle"], steps);
        Assert.IsType<FishingStateIdle>(_attempt.Machine.CurrentState);
        Assert.Equal("FishingStateIdle", _attempt.State);
    }

    [Fact]
    public void An_unmapped_state_is_entered_but_not_published_and_the_failure_is_logged()
    {
        _attempt = new FishingAttempt();
        var steps = new List<string>();

        _attempt.Machine.SetState(new SwitchingState(_attempt.Machine, steps));

        Assert.Equal(["enter"], steps);
        // The record still names idle although "enter" was noted, because entering comes before
        // the name is looked up and the failed lookup stops only the publishing.
        Assert.Equal("FishingStateIdle", Assert.Single(_attempt.Records.RepositoryOf<StateTransitionData>().Get(_ => true)).CurrentState);
        var failure = Assert.IsType<StateMapResolveException>(Assert.Single(_attempt.Logger.UnhandledExceptions));
        Assert.Equal("There is no known mapping for state " + typeof(SwitchingState).FullName, failure.Message);
    }

    [Fact]
    public void Every_fishing_state_publishes_its_own_class_name()
    {
        _attempt = new FishingAttempt();
        var machine = _attempt.Machine;
        // The reel states read the catch they are built for.
        machine.CurrentCatch = _attempt.Catch();
        // Searches the assembly that declares FishingState, so a new concrete state is picked up
        // by itself, while SwitchingState, which lives with the tests, is not.
        var states = typeof(FishingState).Assembly.GetTypes()
            .Where(type => type.IsSubclassOf(typeof(FishingState)) && !type.IsAbstract)
            .ToList();

        // Assert.All passes on an empty list, so the count makes sure the search found the states.
        // Adding or removing a state means changing this number.
        Assert.Equal(15, states.Count);
        Assert.All(states, type =>
            Assert.Equal(type.Name, StateToStateMessageMapper.Instance.ResolveStateMaping((FishingState)Activator.CreateInstance(type, machine)!)));
    }

    [Fact]
    public void The_bite_waits_for_the_catch_however_long_its_wait_and_hooks_only_after_the_wait()
    {
        _attempt = new FishingAttempt();
        _attempt.Send(UIMessageNames.Cast);
        _attempt.RunUntil("FishingStateReelToHook", 5f);
        var bite = Assert.IsType<FishingStateReelToHook>(_attempt.Machine.CurrentState);
        Assert.InRange(bite.AutoCatchTime, 2f, 5f);

        // Six seconds is longer than the longest wait of 5, so from here only the missing catch
        // can hold the state.
        _attempt.Scene.StepSeconds(6f);
        Assert.Equal("FishingStateReelToHook", _attempt.State);

        // The wait is already over, so supplying the catch is enough to reach the reel, with no
        // RunUntil in between.
        _attempt.Supply(_attempt.Catch());
        Assert.Equal("FishingStateReel", _attempt.State);
        Assert.IsType<FishingStateReel>(_attempt.Machine.CurrentState);
    }

    [Fact]
    public void A_reel_button_held_from_the_cast_is_set_by_a_press_and_cleared_by_a_release_during_the_bite()
    {
        _attempt = new FishingAttempt();
        _attempt.Send(UIMessageNames.Cast);
        // Pressed while the rod is still casting, so the bite state starts with the button already
        // held.
        _attempt.Send(UIMessageNames.ReelPressed);
        _attempt.RunUntil("FishingStateReelToHook", 5f);
        var bite = Assert.IsType<FishingStateReelToHook>(_attempt.Machine.CurrentState);

        _attempt.Send(UIMessageNames.ReelReleased);
        Assert.False(bite.IsReeling);
        _attempt.Send(UIMessageNames.ReelPressed);
        // Two presses in a row tell setting from toggling: a toggle would be back at false after
        // the second one.
        _attempt.Send(UIMessageNames.ReelPressed);
        Assert.True(bite.IsReeling);

        _attempt.Supply(_attempt.Catch());
        _attempt.RunUntil("FishingStateReel", 6f);
        // The held button is handed on, so the reel state starts out reeling without a new press.
        Assert.True(Assert.IsType<FishingStateReel>(_attempt.Machine.CurrentState).IsReelingFish);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fish_model_that_fails_to_load_sends_the_cast_back_to_idle_instead_of_waiting_for_ever(bool duringTheCast)
    {
        _attempt = new FishingAttempt();
        // The catch below asks for "broken" and the content is registered as "P_broken": the model
        // is looked up under the catch's key with "P_" in front.
        _attempt.Scene.Runtime.Content.Register<Tidecall.Engine.GameObject>("P_broken", () => throw new InvalidOperationException("The model is damaged."));
        int timeOuts = 0;
        // A failed load is announced with the same message as a request that timed out, and must
        // be announced exactly once.
        MessageManager.Instance.RegisterListener(() => timeOuts++, GameplayMessages.RequestTimedOut);
        _attempt.Send(UIMessageNames.Cast);
        if (!duringTheCast)
        {
            _attempt.RunUntil("FishingStateReelToHook", 5f);
        }

        _attempt.Supply(_attempt.Catch(contentKey: "broken"));
        _attempt.RunUntil("FishingStateIdle", 5f);

        Assert.Equal(1, timeOuts);
        // The path is the same in both cases: a load that fails during the cast does not cut it
        // short, and the bite is still entered before idle.
        Assert.Equal(["FishingStateIdle", "FishingStateCast", "FishingStateReelToHook", "FishingStateIdle"], _attempt.States);
        Assert.Null(_attempt.Machine.CurrentCatch);
        Assert.Null(_attempt.Machine.SpawnedFish);
        Assert.Contains(_attempt.Logger.UnhandledExceptions, exception => exception.Message == "The model is damaged.");

        _attempt.Send(UIMessageNames.Cast);
        _attempt.RunUntil("FishingStateReelToHook", 5f);
        // A second in the new bite shows that nothing of the failed load is left to throw the next
        // cast back to idle.
        _attempt.Scene.StepSeconds(1f);
        Assert.Equal("FishingStateReelToHook", _attempt.State);
    }

    [Fact]
    public void A_timed_out_cast_returns_the_casting_and_the_biting_states_to_idle_and_idle_ignores_it()
    {
        _attempt = new FishingAttempt();
        // Sent in idle, where it must add no entry to the list of states checked below.
        _attempt.Send(GameplayMessages.RequestTimedOut);
        _attempt.Send(UIMessageNames.Cast);
        // A cast refused at once: its popup was closed while the rod was still casting.
        _attempt.Send(GameplayMessages.RequestTimedOut);
        Assert.Equal(["FishingStateIdle", "FishingStateCast", "FishingStateIdle"], _attempt.States);
        _attempt.Send(UIMessageNames.Cast);
        _attempt.RunUntil("FishingStateReelToHook", 5f);

        _attempt.Send(GameplayMessages.RequestTimedOut);

        Assert.Equal("FishingStateIdle", _attempt.State);
        Assert.Empty(_attempt.Logger.UnhandledExceptions);
    }

    [Fact]
    public void After_a_lost_fish_left_on_screen_for_five_seconds_the_next_cast_plays_through_to_the_bite()
    {
        _attempt = new FishingAttempt();
        _attempt.Send(UIMessageNames.Cast);
        // Supplied while the rod is still casting, so the catch is already there when the bite
        // begins.
        _attempt.Supply(_attempt.Catch());
        // Never reeling: the tension falls out of its band and the line breaks.
        _attempt.RunUntil("FishingStateNoCatch", 15f);
        _attempt.Scene.StepSeconds(5f);
        Assert.Equal("Lost", _attempt.Parts.Rod.Animator!.GetCurrentAnimatorStateInfo(0).Name);

        // The lost fish stays on screen until this message, which takes the machine back to idle
        // and so makes the next cast possible.
        _attempt.Send(UIMessageNames.FishingEnded);
        _attempt.Send(UIMessageNames.Cast);
        _attempt.RunUntil("FishingStateReelToHook", 3f);

        Assert.Equal(["FishingStateIdle", "FishingStateCast", "FishingStateReelToHook", "FishingStateReel", "FishingStateNoCatch",
            "FishingStateIdle", "FishingStateCast", "FishingStateReelToHook"], _attempt.States);
    }

    [Fact]
    public void Big_hook_and_the_end_of_fishing_each_give_the_machine_a_new_combo_model()
    {
        _attempt = new FishingAttempt();
        var first = _attempt.Machine.BonusCalculator;

        _attempt.Send(GameplayMessages.BigHook);
        var bigHook = _attempt.Machine.BonusCalculator;
        _attempt.Send(UIMessageNames.FishingEnded);

        // Compares identity, not content: each message replaces the object, so code that keeps an
        // old BonusCalculator would go on reading a model the machine no longer uses.
        Assert.NotSame(first, bigHook);
        Assert.NotSame(bigHook, _attempt.Machine.BonusCalculator);
    }

    [Fact]
    public void Disabling_the_controller_while_reeling_leaves_the_reel_and_removes_the_fish()
    {
        _attempt = new FishingAttempt();
        _attempt.Send(UIMessageNames.Cast);
        _attempt.RunUntil("FishingStateReelToHook", 5f);
        _attempt.Supply(_attempt.Catch());
        _attempt.RunUntil("FishingStateReel", 6f);
        // Kept before the controller is disabled, so that the fish itself can be checked whatever
        // the machine then does with its property.
        var fish = _attempt.Machine.SpawnedFish!;

        _attempt.Scene.InFrame(() => _attempt.Parts.Controller.Enabled = false);
        _attempt.Scene.Step(FishingAttempt.Dt);

        Assert.True(fish.IsDestroyed);
        Assert.False(_attempt.Parts.Rod.IsReeling);
        Assert.Equal(_attempt.Parts.Fish.StartTimeToReel, _attempt.Parts.Fish.TimeToReel);
    }
}
