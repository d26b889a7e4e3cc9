/*
 * Checks scene loading from request to activation, along with injection, abandoning, unloading and
 * shutdown. The constructor registers small scenes whose root objects carry a Marker, and the
 * markers write their callbacks to one shared event list. Tests start a load, step the host until
 * its handle reaches the wanted state, and then compare the events and the scene lists. For
 * injection, a larger scene and an injector writing to the same list show the order of injecting
 * and waking.
 */
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Scenes;

namespace Tidecall.Engine.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so neither the runtime nor the event list
    /// carries anything over between cases.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();

    public SceneManagerTests()
    {
        foreach (var name in new[] { "Bootstrap", "MenuV3", "Lake" })
        {
            // The builder runs on each load, and it sets Events before the scene goes live, which
            // Marker.Awake relies on.
            _host.Runtime.SceneCatalog.Register(name, scene => scene.Add(new GameObject(name + "Root")).AddComponent<Marker>().Events = _events);
        }
    }

    public void Dispose() => _host.Dispose();

    private sealed class Marker : Behaviour
    {
        public List<string> Events = null!;

        protected internal override void Awake() => Events.Add($"{GameObject.Name}.Awake");

        protected internal override void OnDestroy() => Events.Add($"{GameObject.Name}.OnDestroy");
    }

    /// <summary>
    /// Loading advances only while the host runs, so this steps it until the handle is done.
    /// Asserting success here makes a failed load show up at its cause and not as a null scene
    /// later.
    /// </summary>
    private Scene Load(string name, LoadSceneMode mode)
    {
        var handle = _host.Runtime.Scenes.LoadSceneAsync(name, mode);
        _host.RunUntil(() => handle.IsDone, 5);
        Assert.Equal(SceneLoadStatus.Succeeded, handle.Status);
        return handle.Scene!;
    }

    [Fact]
    public void Single_load_replaces_every_scene_but_keeps_surviving_objects()
    {
        var scenes = _host.Runtime.Scenes;
        var bootstrap = Load("Bootstrap", LoadSceneMode.Single);
        var survivor = bootstrap.CreateObject("Splash");
        // The survivor leaves its scene's fate behind: the single load below destroys
        // BootstrapRoot but moves on with this object in SurvivorScene. That scene does not appear
        // in LoadedScenes.
        scenes.KeepAcrossLoads(survivor);
        Load("Lake", LoadSceneMode.Additive);
        Assert.Equal(new[] { "Bootstrap", "Lake" }, scenes.LoadedScenes.Select(s => s.Name));

        var menu = Load("MenuV3", LoadSceneMode.Single);

        Assert.Equal(new[] { "MenuV3" }, scenes.LoadedScenes.Select(s => s.Name));
        Assert.Same(menu, scenes.ActiveScene);
        Assert.False(bootstrap.IsValid);
        Assert.False(survivor.IsDestroyed);
        Assert.Same(scenes.SurvivorScene, survivor.Scene);
        Assert.Contains("BootstrapRoot.OnDestroy", _events);
        Assert.Contains("LakeRoot.OnDestroy", _events);
    }

    [Fact]
    public void Delayed_activation_builds_the_scene_and_waits_for_activate()
    {
        var loaded = new List<string>();
        _host.Runtime.Scenes.SceneLoaded += (scene, _) => loaded.Add(scene.Name);
        var handle = _host.Runtime.Scenes.LoadSceneAsync("MenuV3", LoadSceneMode.Additive, activateOnLoad: false);

        _host.RunUntil(() => handle.Status == SceneLoadStatus.WaitingForActivation, 5);
        // The host runs on after the scene is built, to show that waiting alone wakes nothing,
        // raises no SceneLoaded and does not make the scene findable by name.
        _host.Step(5);
        Assert.Empty(_events);
        Assert.Empty(loaded);
        Assert.Null(_host.Runtime.Scenes.GetSceneByName("MenuV3"));

        handle.Activate();
        _host.RunUntil(() => handle.IsDone, 5);
        Assert.Equal(new[] { "MenuV3Root.Awake" }, _events);
        Assert.Equal(new[] { "MenuV3" }, loaded);
    }

    /// <summary>Notes each marker it is handed, with the frame it came on.</summary>
    private sealed class RecordingInjector(EngineRuntime runtime, List<string> events) : ISceneObjectInjector
    {
        public List<int> Frames { get; } = new();

        public void Inject(Component component)
        {
            // Other components are skipped, so each harbour object counts once, through its one
            // Marker.
            if (component is not Marker)
            {
                return;
            }
            // Writing to the list the markers use puts injections and awakenings in one sequence,
            // so their order can be compared.
            events.Add($"{component.GameObject.Name}.Inject");
            Frames.Add(runtime.Time.FrameCount);
        }
    }

    /// <summary>
    /// Registers a scene with the tree Harbour &gt; (Pier &gt; Crane, Boat), with Crane inactive.
    /// It has four objects to inject but only three that wake.
    /// </summary>
    private void RegisterHarbour()
    {
        _host.Runtime.SceneCatalog.Register("Harbour", scene =>
        {
            var root = scene.Add(new GameObject("Harbour"));
            // A parent must be listed before its children, because each is looked up by name in
            // the tree built so far.
            foreach (var (name, parent) in new[] { ("Pier", "Harbour"), ("Crane", "Pier"), ("Boat", "Harbour") })
            {
                var obj = new GameObject(name);
                // Single throws if the parent's name is missing or appears twice in the tree.
                // Inactive objects are included so that the search covers the whole tree.
                obj.Transform.SetParent(root.SelfAndDescendants(includeInactive: true).Single(o => o.Name == parent).Transform, false);
                if (name == "Crane")
                {
                    obj.SetActive(false);
                }
            }
            // The default search might miss Crane, so inactive objects are asked for explicitly;
            // each object gets a marker that reports to the shared list.
            foreach (var obj in root.SelfAndDescendants(includeInactive: true).ToList())
            {
                obj.AddComponent<Marker>().Events = _events;
            }
        });
    }

    /// <summary>The harbour built and waiting to be let go, its injection let through one object a frame.</summary>
    private (RecordingInjector Injector, SceneLoadHandle Handle) BuildHarbourAheadSlicedPerObject() => BuildHarbourAhead(TimeSpan.Zero);

    /// <summary>The harbour built and waiting to be let go, its injection cut into slices of <paramref name="slice"/>.</summary>
    private (RecordingInjector Injector, SceneLoadHandle Handle) BuildHarbourAhead(TimeSpan slice)
    {
        var scenes = _host.Runtime.Scenes;
        var injector = new RecordingInjector(_host.Runtime, _events);
        // The injector and the slice are set before the load starts, so the whole load runs with
        // them.
        _host.Runtime.Injector = injector;
        scenes.InjectionSlice = slice;
        RegisterHarbour();
        var handle = scenes.LoadSceneAsync("Harbour", LoadSceneMode.Additive, activateOnLoad: false);
        _host.RunUntil(() => handle.Status == SceneLoadStatus.WaitingForActivation, 5);
        return (injector, handle);
    }

    [Fact]
    public void A_scene_built_ahead_is_injected_whole_over_frames_in_order_before_it_goes_live()
    {
        var scenes = _host.Runtime.Scenes;
        var (injector, handle) = BuildHarbourAheadSlicedPerObject();
        // Building ahead neither injects nor wakes anything; both wait for Activate.
        Assert.Empty(_events);

        handle.Activate();
        var liveWhileInjecting = new List<bool>();
        // The frame limit turns a load that never finishes into a failed assertion instead of an
        // endless loop.
        for (int frame = 0; frame < 20 && !handle.IsDone; frame++)
        {
            _host.Step(1);
            // Only frames that end with fewer than four injections are sampled. Until then the
            // scene must be neither findable by name nor live; once the fourth is through, it may
            // go live.
            if (_events.Count(e => e.EndsWith(".Inject", StringComparison.Ordinal)) < 4)
            {
                liveWhileInjecting.Add(scenes.GetSceneByName("Harbour") != null || handle.Scene!.IsLive);
            }
        }

        Assert.Equal(SceneLoadStatus.Succeeded, handle.Status);
        // Parent before child, the inactive one too; each a frame of its own; every one before anything wakes.
        Assert.Equal(["Harbour.Inject", "Pier.Inject", "Crane.Inject", "Boat.Inject", "Harbour.Awake", "Pier.Awake", "Boat.Awake"], _events);
        Assert.Equal(4, injector.Frames.Distinct().Count());
        Assert.DoesNotContain(true, liveWhileInjecting);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3600)]
    public void A_scene_built_ahead_wakes_in_a_frame_after_the_one_its_last_object_was_injected_in(int sliceSeconds)
    {
        // A slice of none lets one object through a frame; an hour's slice injects the whole scene in one frame.
        var (injector, handle) = BuildHarbourAhead(TimeSpan.FromSeconds(sliceSeconds));
        handle.Activate();
        // If the scene never wakes, this stays at -1, which is below any injection frame, so the
        // comparison at the end fails.
        int wokeIn = -1;
        for (int frame = 0; frame < 20 && wokeIn < 0; frame++)
        {
            _host.Step(1);
            if (_events.Contains("Harbour.Awake"))
            {
                wokeIn = _host.Runtime.Time.FrameCount;
            }
        }

        Assert.Equal(4, injector.Frames.Count);
        // The comparison is strict: waking in the same frame as the last injection fails, even
        // when one slice covers all four objects.
        Assert.True(wokeIn > injector.Frames.Max(), $"woke in frame {wokeIn}, the last object was injected in frame {injector.Frames.Max()}");
        Assert.Equal(SceneLoadStatus.Succeeded, handle.Status);
    }

    /// <summary>
    /// Abandoned while it is injected a slice an object (the rest is never injected), or once its one slice has
    /// injected it whole but before the frame it wakes in.
    /// </summary>
    [Theory]
    [InlineData(0.0, 2)]
    [InlineData(3600.0, 4)]
    public void A_scene_built_ahead_abandoned_before_it_wakes_never_goes_live_and_destroys_what_it_built(double sliceSeconds, int injectedWhenAbandoned)
    {
        var scenes = _host.Runtime.Scenes;
        var (injector, handle) = BuildHarbourAhead(TimeSpan.FromSeconds(sliceSeconds));
        handle.Activate();
        // The first case stops halfway, after two of four objects; the second stops when all four
        // are injected but none has woken.
        _host.RunUntil(() => injector.Frames.Count == injectedWhenAbandoned, 5);
        // The scene is fetched before the load is abandoned, so its root objects can be checked
        // afterwards.
        var built = handle.Scene!;

        var abandoned = scenes.AbandonLoadAsync(handle);
        _host.RunUntil(() => abandoned.IsCompleted, 5);

        Assert.True(handle.Task.IsCanceled);
        Assert.Empty(scenes.LoadedScenes);
        Assert.DoesNotContain(_events, e => e.EndsWith(".Awake", StringComparison.Ordinal));
        Assert.All(built.RootObjects, root => Assert.True(root.IsDestroyed));
        // In the second case all four were injected before the load was abandoned, so there is no
        // remainder to check.
        if (injectedWhenAbandoned < 4)
        {
            Assert.True(injector.Frames.Count < 4);
        }
    }

    [Fact]
    public void Unknown_scene_fails_the_handle_and_unload_destroys_its_objects()
    {
        // An unknown name does not throw from the call; the failure arrives through the handle
        // once the host has run.
        var missing = _host.Runtime.Scenes.LoadSceneAsync("Nowhere");
        _host.RunUntil(() => missing.IsDone, 5);
        Assert.Equal(SceneLoadStatus.Failed, missing.Status);
        Assert.IsType<SceneNotFoundException>(missing.Failure);

        var lake = Load("Lake", LoadSceneMode.Additive);
        var root = lake.RootObjects[0];
        // This blocks without stepping the host, so the unload has to complete without another
        // frame from this test.
        _host.Runtime.Scenes.UnloadSceneAsync(lake).GetAwaiter().GetResult();
        Assert.True(root.IsDestroyed);
        Assert.Empty(_host.Runtime.Scenes.LoadedScenes);
    }

    [Theory]
    [InlineData(SceneLoadStatus.Loading)]
    [InlineData(SceneLoadStatus.WaitingForActivation)]
    public void An_abandoned_load_never_goes_live_destroys_what_it_built_and_ends_cancelled(SceneLoadStatus abandonedWhile)
    {
        var scenes = _host.Runtime.Scenes;
        var errors = new List<LogEntry>();
        // Subscribed before the load starts, so that an error logged at any point of loading or
        // abandoning is caught.
        _host.Runtime.Log.LineLogged += entry => errors.AddRange(entry.Level >= LogLevel.Error ? [entry] : []);
        var handle = scenes.LoadSceneAsync("MenuV3", LoadSceneMode.Additive, activateOnLoad: false);
        Assert.Equal([handle], scenes.PendingLoads);
        // In the Loading case no frame runs before the load is abandoned, so the scene has not
        // been built yet.
        if (abandonedWhile == SceneLoadStatus.WaitingForActivation)
        {
            _host.RunUntil(() => handle.Status == SceneLoadStatus.WaitingForActivation, 5);
        }
        var built = handle.Scene;

        var abandoned = scenes.AbandonLoadAsync(handle);
        _host.RunUntil(() => abandoned.IsCompleted, 5);
        // Activating after the load was abandoned must not revive it, even with the host running
        // on.
        handle.Activate();
        _host.Step(3);

        Assert.True(handle.Task.IsCanceled);
        // The handle has no separate status for cancellation: it reads Failed, while its task
        // reads as cancelled.
        Assert.Equal(SceneLoadStatus.Failed, handle.Status);
        Assert.Empty(scenes.PendingLoads);
        Assert.Empty(scenes.LoadedScenes);
        Assert.DoesNotContain("MenuV3Root.Awake", _events);
        Assert.All(built?.RootObjects ?? [], root => Assert.True(root.IsDestroyed));
        // The handle exposes a scene only in the case that waited for the build, which is also why
        // the check above allows for null.
        Assert.Equal(abandonedWhile == SceneLoadStatus.WaitingForActivation, built != null);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_load_still_building_when_the_runtime_shuts_down_never_goes_live()
    {
        // The scene's builder waits for something (its content, say) that comes only after the runtime is gone: the
        // rest of the load then runs on a worker, and must not inject or wake the scene there.
        var content = new TaskCompletionSource();
        GameObject? root = null;
        _host.Runtime.SceneCatalog.Register("Harbour", async (scene, _) =>
        {
            root = scene.Add(new GameObject("HarbourRoot"));
            root.AddComponent<Marker>().Events = _events;
            await content.Task;
        });
        var handle = _host.Runtime.Scenes.LoadSceneAsync("Harbour", LoadSceneMode.Additive);
        // A root that is set shows that the builder has started; it then stays suspended on the
        // content task.
        _host.RunUntil(() => root != null, 5);

        // The class's own Dispose runs after the test as well, so the host has to accept being
        // disposed twice.
        _host.Dispose();
        // Released only now, so the builder resumes with the runtime already gone. The wait that
        // follows uses the task's wait handle, which returns on cancellation where Wait would
        // throw.
        content.SetResult();
        ((IAsyncResult)handle.Task).AsyncWaitHandle.WaitOne();

        Assert.True(handle.Task.IsCanceled);
        Assert.DoesNotContain("HarbourRoot.Awake", _events);
        Assert.True(root!.IsDestroyed);
    }

    [Fact]
    public void Abandoning_a_finished_load_changes_nothing()
    {
        var handle = _host.Runtime.Scenes.LoadSceneAsync("Lake", LoadSceneMode.Additive);
        _host.RunUntil(() => handle.IsDone, 5);

        // The returned task is already complete without a frame being run, and the loaded scene
        // stays in place.
        Assert.True(_host.Runtime.Scenes.AbandonLoadAsync(handle).IsCompleted);
        Assert.Equal(SceneLoadStatus.Succeeded, handle.Status);
        Assert.Equal(["Lake"], _host.Runtime.Scenes.LoadedScenes.Select(scene => scene.Name));
        Assert.Empty(_host.Runtime.Scenes.PendingLoads);
    }
}
