/*
 * Runs a headless engine one frame at a time and checks the exact order of callbacks against
 * expected lists. The small behaviours and systems in both test classes append lines such as
 * "root.Awake" to one list per test, and a test clears that list just before the step or call it
 * wants to judge. Objects are built either off the scene and added later, which delays their
 * callbacks, or directly in a scene, which makes them live at once. Since the lists are compared
 * whole, a missing, repeated or reordered callback fails a test just as a wrong one does.
 */
using Tidecall.Engine;
using Tidecall.Engine.Hosting;

namespace Tidecall.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Calls stays null until a test sets it, so a callback that runs earlier would throw instead
    /// of recording. That is why the fields are normally filled while the object is still outside a
    /// scene.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls = null!;
        public string Id = "";

        protected internal override void Awake() => Calls.Add($"{Id}.Awake");
        protected internal override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected internal override void Start() => Calls.Add($"{Id}.Start");
        protected internal override void Update() => Calls.Add($"{Id}.Update");
        protected internal override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");
        protected internal override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    /// <summary>
    /// Writes to the same list as the recorders, so that injection can be ordered against Awake.
    /// The id must be set before the object joins the scene, or the line would lack its name.
    /// </summary>
    private sealed class RecordingInjector(List<string> calls) : ISceneObjectInjector
    {
        public void Inject(Component component)
        {
            if (component is Recorder recorder)
            {
                calls.Add($"{recorder.Id}.Construct");
            }
        }
    }

    /// <summary>
    /// Builds the object off the scene and attaches it to the parent last. The parent may already
    /// be live, in which case SetParent is what wakes the new object, so its recorder must be
    /// filled and its active state set by then.
    /// </summary>
    private GameObject Make(string id, GameObject? parent = null, bool active = true)
    {
        var obj = new GameObject(id);
        var recorder = obj.AddComponent<Recorder>();
        recorder.Calls = _calls;
        recorder.Id = id;
        obj.SetActive(active);
        if (parent != null)
        {
            obj.Transform.SetParent(parent.Transform, false);
        }
        return obj;
    }

    [Fact]
    public void A_tree_started_at_once_starts_in_order_once_and_the_start_phase_leaves_it_and_starts_the_others()
    {
        var scene = _host.Runtime.Scenes.CreateScene("Test");
        var other = Make("other");
        scene.Add(other);
        var root = Make("root");
        var inactive = Make("inactive", root, active: false);
        Make("child", root);
        var parked = Make("parked");
        scene.Add(parked);
        // Parenting to a live object brings root into the scene: root and child wake and wait for
        // Start, while inactive does not wake. The Clear that follows drops those lines.
        root.Transform.SetParent(parked.Transform, false);
        _calls.Clear();

        // Starts the active part of root's tree outside any frame. The objects other and parked
        // stay pending, and so does the inactive branch.
        _host.Runtime.RunStartsNow(root);
        Assert.Equal(new[] { "root.Start", "child.Start" }, _calls);

        _calls.Clear();
        inactive.SetActive(true);
        _host.Step();
        // Activation wakes the branch before the step. The start phase then skips root and child,
        // which have already started. Updates follow the order of enabling, not of the tree:
        // inactive was made before child but was enabled last, so it comes last.
        Assert.Equal(new[]
        {
            "inactive.Awake", "inactive.OnEnable",
            "other.Start", "parked.Start", "inactive.Start",
            "other.Update", "parked.Update", "root.Update", "child.Update", "inactive.Update",
            "other.LateUpdate", "parked.LateUpdate", "root.LateUpdate", "child.LateUpdate", "inactive.LateUpdate",
        }, _calls);
    }

    [Fact]
    public void A_tree_is_injected_whole_then_awakened_parent_first_and_inactive_branches_wait()
    {
        // The injector has to be in place before scene.Add, which is where the tree is injected.
        _host.Runtime.Injector = new RecordingInjector(_calls);
        var root = Make("root");
        var inactive = Make("inactive", root, active: false);
        Make("hidden", inactive);
        Make("child", root);
        var scene = _host.Runtime.Scenes.CreateScene("Test");

        scene.Add(root);
        // Nothing was cleared since the objects were made, so this also shows that building them
        // off the scene calls nothing. All four are injected, even those in the inactive branch,
        // before the first Awake; then each active object gets Awake and OnEnable together before
        // its child does.
        Assert.Equal(new[]
        {
            "root.Construct", "inactive.Construct", "hidden.Construct", "child.Construct",
            "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable",
        }, _calls);

        _calls.Clear();
        _host.Step();
        Assert.Equal(new[]
        {
            "root.Start", "child.Start", "root.Update", "child.Update", "root.LateUpdate", "child.LateUpdate",
        }, _calls);

        _calls.Clear();
        inactive.SetActive(true);
        // The branch was injected with the whole tree, so waking it later brings no second
        // Construct. The callbacks run inside SetActive, without a step.
        Assert.Equal(new[] { "inactive.Awake", "inactive.OnEnable", "hidden.Awake", "hidden.OnEnable" }, _calls);

        _calls.Clear();
        inactive.SetActive(false);
        inactive.SetActive(true);
        // Awake happens once in a behaviour's life, so a second activation brings only OnEnable.
        // Each switch walks the whole branch, parent first.
        Assert.Equal(new[] { "inactive.OnDisable", "hidden.OnDisable", "inactive.OnEnable", "hidden.OnEnable" }, _calls);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_runs_disable_then_destroy()
    {
        var scene = _host.Runtime.Scenes.CreateScene("Test");
        var root = scene.Add(Make("root"));
        Make("child", root);
        // Uses up the Start calls, so the next step shows a plain frame followed by the
        // destruction.
        _host.Step();
        _calls.Clear();

        root.Destroy();
        Assert.False(root.IsDestroyed);
        Assert.Empty(_calls);

        _host.Step();
        // The doomed objects still get their full last frame. After it, the whole tree is disabled
        // before any of it is destroyed, so OnDisable can still count on both objects being
        // undestroyed.
        Assert.Equal(new[]
        {
            "root.Update", "child.Update", "root.LateUpdate", "child.LateUpdate",
            "root.OnDisable", "child.OnDisable", "root.OnDestroy", "child.OnDestroy",
        }, _calls);
        Assert.True(root.IsDestroyed);
        Assert.Empty(scene.RootObjects);
    }

    [Fact]
    public void Behaviour_added_during_update_starts_before_its_first_update_on_the_next_frame()
    {
        var scene = _host.Runtime.Scenes.CreateScene("Test");
        var root = scene.Add(new GameObject("root"));
        _host.Step();

        // The object is already live when the recorder is added, and the list is set only
        // afterwards. Callbacks that run inside AddComponent therefore can't appear in the lists
        // below, which cover Start and later.
        var recorder = root.AddComponent<Recorder>();
        recorder.Calls = _calls;
        recorder.Id = "late";
        Assert.Empty(_calls);

        _host.Step();
        Assert.Equal(new[] { "late.Start", "late.Update", "late.LateUpdate" }, _calls);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_update_and_start_waits_until_enabled()
    {
        var scene = _host.Runtime.Scenes.CreateScene("Test");
        var obj = Make("a");
        // Disabled before it joins the scene: Awake depends on the object being active, not on the
        // behaviour being enabled, so it is the one call made in the three frames.
        obj.GetComponent<Recorder>()!.Enabled = false;
        scene.Add(obj);
        _host.Step(3);
        Assert.Equal(new[] { "a.Awake" }, _calls);

        _calls.Clear();
        obj.GetComponent<Recorder>()!.Enabled = true;
        _host.Step();
        // Start was held back, not lost: it runs in the first frame after enabling, ahead of that
        // frame's Update.
        Assert.Equal(new[] { "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, _calls);
    }

    /// <summary>
    /// These objects never join a scene, so only Id is needed and Calls may stay null.
    /// </summary>
    [Fact]
    public void Component_queries_follow_pre_order_and_parent_search_starts_at_the_parent()
    {
        var root = new GameObject("root");
        root.AddComponent<Recorder>().Id = "root";
        var first = root.CreateChild("first");
        first.SetActive(false);
        first.AddComponent<Recorder>().Id = "first";
        first.CreateChild("deep").AddComponent<Recorder>().Id = "deep";
        var second = root.CreateChild("second");
        second.AddComponent<Recorder>().Id = "second";

        Assert.Equal(new[] { "root", "first", "deep", "second" },
            root.GetComponentsInChildren<Recorder>(includeInactive: true).Select(r => r.Id));
        // The object deep is not switched off itself, but the inactive one above it hides it from
        // the default search.
        Assert.Equal(new[] { "root", "second" },
            root.GetComponentsInChildren<Recorder>().Select(r => r.Id));
        // The object deep has a Recorder of its own, yet the answer is its parent's, and it is
        // found although that parent is inactive. For the same reason a root without a parent gets
        // null below.
        Assert.Equal("first", first.Transform.Find("deep")!.GameObject.GetComponentInParent<Recorder>()!.Id);
        Assert.Null(root.GetComponentInParent<Recorder>());
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        var logged = new List<LogEntry>();
        _host.Runtime.Log.LineLogged += logged.Add;
        var scene = _host.Runtime.Scenes.CreateScene("Test");
        // The throwing behaviour is enabled before its child good, so good's Update in the same
        // frame shows that the walk went on past the exception.
        scene.Add(new GameObject("bad")).AddComponent<Throwing>();
        Make("good", scene.RootObjects[0]);

        _host.Step();

        Assert.Contains(logged, entry => entry.Level == LogLevel.Exception && entry.Exception is InvalidOperationException);
        Assert.Contains("good.Update", _calls);
    }

    private sealed class Throwing : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}

/// <summary>Update and LateUpdate reach exactly the behaviours whose types override them, whatever throws.</summary>
public sealed class FrameHookTests : IDisposable
{
    private readonly Hosting.HeadlessHost _host = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// CreateObject makes these live at once, so Calls is set after they wake. That works because
    /// they override neither Awake nor OnEnable, and Update first runs in the next step.
    /// </summary>
    private class Updating : Behaviour
    {
        public List<string> Calls = null!;

        protected internal override void Update() => Calls.Add($"{GameObject.Name}.Update");
    }

    /// <summary>Overrides nothing itself: it gets its base's Update.</summary>
    private sealed class DerivedUpdating : Updating;

    private sealed class LateOnly : Behaviour
    {
        public List<string> Calls = null!;

        protected internal override void LateUpdate() => Calls.Add($"{GameObject.Name}.LateUpdate");
    }

    private sealed class Throwing : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("broken");

        protected internal override void LateUpdate() => throw new InvalidOperationException("broken late");
    }

    [Fact]
    public void Each_hook_reaches_its_overriders_and_a_throwing_one_does_not_stop_the_frame()
    {
        var scene = _host.Runtime.Scenes.CreateScene("Test");
        // Throwers stand first, in the middle and last, so a failure is met before, between and
        // after the recording behaviours in both walks.
        scene.CreateObject("first").AddComponent<Throwing>();
        scene.CreateObject("a").AddComponent<Updating>().Calls = _calls;
        scene.CreateObject("b").AddComponent<DerivedUpdating>().Calls = _calls;
        scene.CreateObject("middle").AddComponent<Throwing>();
        scene.CreateObject("c").AddComponent<LateOnly>().Calls = _calls;
        scene.CreateObject("last").AddComponent<Throwing>();
        _host.Step();
        _calls.Clear();

        _host.Step();

        Assert.Equal(["a.Update", "b.Update", "c.LateUpdate"], _calls);
    }

    private sealed class Both : Behaviour
    {
        public List<string> Calls = null!;

        protected internal override void Update() => Calls.Add($"{GameObject.Name}.Update");

        protected internal override void LateUpdate() => Calls.Add($"{GameObject.Name}.LateUpdate");
    }

    [Fact]
    public void Both_hooks_follow_the_order_of_enabling_after_a_behaviour_is_disabled_and_enabled_again()
    {
        var scene = _host.Runtime.Scenes.CreateScene("Test");
        var a = scene.CreateObject("a").AddComponent<Both>();
        a.Calls = _calls;
        scene.CreateObject("b").AddComponent<LateOnly>().Calls = _calls;
        scene.CreateObject("c").AddComponent<Both>().Calls = _calls;
        _host.Step();
        a.Enabled = false;
        a.Enabled = true;
        _calls.Clear();

        _host.Step();

        // Enabling again puts a at the end of both walks: Update goes from a, c to c, a, and
        // LateUpdate from a, b, c to b, c, a. The count of 3 shows that a was not entered twice.
        Assert.Equal(["c.Update", "a.Update", "b.LateUpdate", "c.LateUpdate", "a.LateUpdate"], _calls);
        Assert.Equal(3, _host.Runtime.EnabledBehaviourCount);
    }

    /// <summary>
    /// Records its own line before it runs the action, so the behaviour making the change shows in
    /// the list even when it disables itself.
    /// </summary>
    private sealed class Acting : Behaviour
    {
        public List<string> Calls = null!;
        public Action? OnUpdate;

        protected internal override void Update()
        {
            Calls.Add($"{GameObject.Name}.Update");
            OnUpdate?.Invoke();
        }

        protected internal override void LateUpdate() => Calls.Add($"{GameObject.Name}.LateUpdate");
    }

    /// <summary>
    /// In each row b makes the change during its Update, with a already called and c and d still to
    /// come. Disabling a therefore costs it only LateUpdate, while disabling c costs it both hooks.
    /// When a is enabled again it gets no second Update in that frame and moves to the end of
    /// LateUpdate.
    /// </summary>
    public static TheoryData<string, string[]> ChangesDuringUpdate() => new()
    {
        { "disables an earlier one", ["a.Update", "b.Update", "c.Update", "d.Update", "b.LateUpdate", "c.LateUpdate", "d.LateUpdate"] },
        { "disables itself", ["a.Update", "b.Update", "c.Update", "d.Update", "a.LateUpdate", "c.LateUpdate", "d.LateUpdate"] },
        { "disables a later one", ["a.Update", "b.Update", "d.Update", "a.LateUpdate", "b.LateUpdate", "d.LateUpdate"] },
        { "deactivates the last object", ["a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate"] },
        {
            "disables an earlier one and enables it again",
            ["a.Update", "b.Update", "c.Update", "d.Update", "b.LateUpdate", "c.LateUpdate", "d.LateUpdate", "a.LateUpdate"]
        },
    };

    [Theory]
    [MemberData(nameof(ChangesDuringUpdate))]
    public void A_behaviour_taken_out_during_update_leaves_the_others_called_once_each(string change, string[] expected)
    {
        var scene = _host.Runtime.Scenes.CreateScene("Test");
        // ToArray creates the objects once; a lazy query would create new ones each time it was
        // read.
        var all = new[] { "a", "b", "c", "d" }.Select(name =>
        {
            var behaviour = scene.CreateObject(name).AddComponent<Acting>();
            behaviour.Calls = _calls;
            return behaviour;
        }).ToArray();
        _host.Step();
        // The texts must match the rows of ChangesDuringUpdate. A text without its own arm falls
        // to the last one, so a new row needs an arm here.
        all[1].OnUpdate = change switch
        {
            "disables an earlier one" => () => all[0].Enabled = false,
            "disables itself" => () => all[1].Enabled = false,
            "disables a later one" => () => all[2].Enabled = false,
            "deactivates the last object" => () => all[3].GameObject.SetActive(false),
            _ => () =>
            {
                all[0].Enabled = false;
                all[0].Enabled = true;
            },
        };
        _calls.Clear();

        _host.Step();

        Assert.Equal(expected, _calls);
    }

    /// <summary>
    /// Counts in an int instead of adding strings to a list, so the behaviour itself allocates
    /// nothing in the measured frames.
    /// </summary>
    private sealed class Counting : Behaviour
    {
        public int Updates;
        public Action? OnUpdate;

        protected internal override void Update()
        {
            Updates++;
            OnUpdate?.Invoke();
        }
    }

    [Fact]
    public void Behaviours_taken_out_and_put_back_every_frame_are_each_called_once_a_frame_without_allocating()
    {
        var scene = _host.Runtime.Scenes.CreateScene("Test");
        var all = Enumerable.Range(0, 40).Select(i => scene.CreateObject($"b{i}").AddComponent<Counting>()).ToArray();
        // Half way along the walk, the ones before and after are taken out and put back, one at a time.
        var toggled = new[] { all[3], all[30], all[0] };
        all[20].OnUpdate = () =>
        {
            foreach (var other in toggled)
            {
                other.Enabled = false;
                other.Enabled = true;
            }
        };
        // Frames run ahead of the measurement take the Start calls and one-time allocations out of
        // it. The counts are copied before the byte counter is read, so that array is not measured
        // either.
        _host.Step(10);
        var before = all.Select(b => b.Updates).ToArray();
        long allocated = GC.GetAllocatedBytesForCurrentThread();

        _host.Step(50);

        // The counter covers only the calling thread. A single allocation in any of the 50 frames
        // makes the difference non-zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Assert.All(all.Select((b, i) => b.Updates - before[i]), updates => Assert.Equal(50, updates));
    }

    /// <summary>
    /// Records the phase before throwing, so a failing system still shows that it was reached.
    /// </summary>
    private sealed class PhaseRecorder(List<string> calls, string name, bool fail = false) : EngineSystem
    {
        protected internal override void OnInput() => Record("Input");

        protected internal override void OnLateUpdate() => Record("LateUpdate");

        private void Record(string phase)
        {
            calls.Add($"{name}.{phase}");
            if (fail)
            {
                throw new InvalidOperationException("broken system");
            }
        }
    }

    private sealed class RenderOnly(List<string> calls) : EngineSystem
    {
        protected internal override void OnRender() => calls.Add("render.Render");
    }

    [Fact]
    public void Systems_get_the_phases_they_override_in_the_order_they_were_added_whatever_throws()
    {
        var logged = new List<LogEntry>();
        _host.Runtime.Log.LineLogged += logged.Add;
        _host.Runtime.AddSystem(new PhaseRecorder(_calls, "broken", fail: true));
        _host.Runtime.AddSystem(new RenderOnly(_calls));
        _host.Runtime.AddSystem(new PhaseRecorder(_calls, "next"));

        _host.Step();

        // The lines are grouped by phase, then by order of adding: both systems get Input before
        // either gets LateUpdate, and the render system comes last though it was added second.
        Assert.Equal(["broken.Input", "next.Input", "broken.LateUpdate", "next.LateUpdate", "render.Render"], _calls);
        // One log entry for each of the two phases: a system that threw in Input is still called
        // in LateUpdate.
        Assert.Equal(2, logged.Count(entry => entry.Exception is InvalidOperationException { Message: "broken system" }));
    }
}
