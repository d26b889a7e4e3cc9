/*
 * Drives an Animator through a headless host with 0.1 s frames, so expected times follow from the
 * number of steps. The constructor builds one state machine for the tests: Swim loops and goes to
 * Fight on the Hooked trigger, and Fight goes to Rest once Tired is set and Tension is low. State
 * events call methods by name on an EventReceiver of the same object, whose list of calls the
 * tests compare. xUnit makes a new instance for each test, so no state carries over.
 */
using Tidecall.Engine.Animation;
using Tidecall.Engine.Hosting;

namespace Tidecall.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameDelta = 0.1f });
    private readonly Animator _animator;
    private readonly EventReceiver _receiver;

    public AnimatorTests()
    {
        var obj = new GameObject("fish");
        _animator = obj.AddComponent<Animator>();
        _receiver = obj.AddComponent<EventReceiver>();
        var layer = _animator.GetLayer(0);
        _animator.AddParameter("Hooked", AnimatorParameterType.Trigger);
        _animator.AddParameter("Tired", AnimatorParameterType.Bool);
        _animator.AddParameter("Tension", AnimatorParameterType.Float);
        layer.AddState("Swim", duration: 1f, loop: true).AddEvent(0.5f, nameof(EventReceiver.Splash), "tail");
        // The target is given by name, so the transition can be declared before Fight exists.
        layer.GetState("Swim")!.AddTransition("Fight").When("Hooked");
        var fight = layer.AddState("Fight", duration: 2f, loop: false);
        fight.AddEvent(1f, nameof(EventReceiver.Done));
        fight.AddTransition("Rest").When("Tired").When("Tension", AnimatorConditionMode.Less, 0.5f).WithDuration(0.25f);
        layer.AddState("Rest", duration: 1f, loop: true);
        _host.Runtime.Scenes.CreateScene("S").Add(obj);
    }

    public void Dispose() => _host.Dispose();

    private sealed class EventReceiver : Behaviour
    {
        public List<string> Calls { get; } = new();

        public void Splash(string side) => Calls.Add($"Splash({side})");

        public void Done() => Calls.Add("Done");
    }

    [Fact]
    public void A_looping_state_grows_past_one_and_fires_its_event_once_per_loop()
    {
        // 26 frames make 2.6 s of a 1 s loop; the event is passed at 0.5, 1.5 and 2.5, hence three
        // calls.
        _host.Step(26);

        var info = _animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Swim"));
        Assert.Equal(2.6f, info.NormalizedTime, 3);
        Assert.Equal(new[] { "Splash(tail)", "Splash(tail)", "Splash(tail)" }, _receiver.Calls);
    }

    [Fact]
    public void A_trigger_moves_to_its_state_once_and_is_consumed()
    {
        // Leaving Swim after about 0.3 s keeps it short of its event at 0.5, so Done is the only
        // call recorded.
        _host.Step(3);
        _animator.SetTrigger("Hooked");
        _host.Step();

        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName("Fight"));
        Assert.False(_animator.GetBool("Hooked"));
        // 3 s outlast the 2 s of Fight: without a loop, its time holds at 1 and its event fires
        // once. Tired is still false, so the transition to Rest stays shut.
        _host.Step(30);
        var info = _animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Fight"));
        Assert.Equal(1f, info.NormalizedTime);
        Assert.Equal(new[] { "Done" }, _receiver.Calls);
    }

    [Fact]
    public void A_transition_with_a_duration_waits_for_every_condition_and_reports_its_progress()
    {
        _animator.Play("Fight");
        _animator.SetBool("Tired", true);
        _animator.SetFloat("Tension", 0.9f);
        // Tired holds, but 0.9 is not below 0.5, and one condition of two is not enough.
        _host.Step(2);
        Assert.False(_animator.IsInTransition(0));

        _animator.SetFloat("Tension", 0.2f);
        _host.Step();
        Assert.True(_animator.IsInTransition(0));
        Assert.True(_animator.GetNextAnimatorStateInfo(0).IsName("Rest"));
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName("Fight"));

        // The blend lasts 0.25 s, so three more frames, 0.3 s, carry it past its end; until then
        // Fight stays current and Rest is next.
        _host.Step(3);
        Assert.False(_animator.IsInTransition(0));
        Assert.True(_animator.GetCurrentAnimatorStateInfo(0).IsName("Rest"));
    }

    [Fact]
    public void A_disabled_animator_stands_still_and_speed_scales_time()
    {
        _animator.Enabled = false;
        _host.Step(5);
        Assert.Equal(0f, _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        _animator.Enabled = true;
        _animator.Speed = 2f;
        // Two 0.1 s frames at speed 2 on a 1 s state give 0.4; the five disabled frames add
        // nothing.
        _host.Step(2);
        Assert.Equal(0.4f, _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void A_state_with_a_speed_parameter_runs_at_the_parameter_times_its_own_speed()
    {
        var swim = _animator.GetLayer(0).GetState("Swim")!;
        swim.SpeedParameter = "Tension";
        swim.Speed = 2f;
        _animator.SetFloat("Tension", 0.25f);

        // 0.4 s x 0.25 (parameter) x 2 (own speed) = 0.2; a parameter of 0 then freezes the state
        // where it is.
        _host.Step(4);
        Assert.Equal(0.2f, _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);

        _animator.SetFloat("Tension", 0f);
        _host.Step(4);
        Assert.Equal(0.2f, _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Play_jumps_to_a_state_and_time_and_an_unknown_state_fails_with_its_name()
    {
        _animator.Play("Rest", 0, 0.5f);
        Assert.Equal(0.5f, _animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        var error = Assert.Throws<ArgumentException>(() => _animator.Play("Jump"));
        Assert.Contains("\"Jump\"", error.Message);
    }

    [Fact]
    public void Play_by_short_name_hash_reaches_the_state_whose_info_reports_that_hash()
    {
        int hash = Animator.StringToHash("Rest");
        Assert.NotEqual(Animator.StringToHash("Fight"), hash);

        _animator.Play(hash, 0, 0.25f);

        var info = _animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Rest"));
        Assert.Equal(hash, info.ShortNameHash);
        Assert.Throws<ArgumentException>(() => _animator.Play(Animator.StringToHash("Jump")));
    }

    [Fact]
    public void An_event_at_the_start_fires_when_the_state_is_entered()
    {
        _animator.GetLayer(0).GetState("Rest")!.AddEvent(0f, nameof(EventReceiver.Splash), "start");
        _animator.Play("Rest");

        // 1.2 s of a 1 s loop: the event at 0 fires on entry and again when the loop wraps at 1 s.
        _host.Step(12);

        Assert.Equal(new[] { "Splash(start)", "Splash(start)" }, _receiver.Calls);
    }
}
