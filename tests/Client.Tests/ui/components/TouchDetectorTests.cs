/*
 * Feeds pointer input to a headless host and checks which static TouchDetector events come out, in
 * what order and with what data. The constructor subscribes first and then loads the Bootstrap
 * scene, whose set-up adds the detector; the handlers write each event as text into _events and
 * keep the drag data in _drags. Input is queued with a pointer call and takes effect in the step
 * that follows, so tests alternate the two. The last tests cover the detector's lifetime across
 * scene loads, destruction and two hosts in one process.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Scenes;

namespace Tidecall.Client.Tests.Ui.Components;

/// <summary>
/// The touch detector on a headless host 1080 x 1920 pixels; pointer positions are given from the top-left, as a
/// host reports them. The detector's events are static, so one test at a time listens to them.
/// </summary>
[Collection(nameof(TouchDetectorTests))]
[CollectionDefinition(nameof(TouchDetectorTests), DisableParallelization = true)]
public sealed class TouchDetectorTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
    private readonly List<string> _events = [];
    /// <summary>
    /// Filled by drag starts and drag ends alike, so an index counts both: a full drag adds two
    /// entries, a tap one.
    /// </summary>
    private readonly List<DragInfoData> _drags = [];

    public TouchDetectorTests()
    {
        TouchDetector.OnScreenClicked += Clicked;
        TouchDetector.OnDragStarted += Started;
        TouchDetector.OnDragEnded += Ended;
        TouchDetector.OnDragInProgress += InProgress;
        _host.Runtime.SceneCatalog.Register("Bootstrap", scene => TouchDetector.AddTo(scene));
        // An empty scene to move to, so that a load can replace Bootstrap without adding another
        // detector.
        _host.Runtime.SceneCatalog.Register("Next", _ => { });
        Load("Bootstrap");
    }

    public void Dispose()
    {
        // The events are static and would otherwise go on calling this finished test object.
        TouchDetector.OnScreenClicked -= Clicked;
        TouchDetector.OnDragStarted -= Started;
        TouchDetector.OnDragEnded -= Ended;
        TouchDetector.OnDragInProgress -= InProgress;
        _host.Dispose();
    }

    private void Clicked(bool pressed) => _events.Add($"clicked {pressed}");

    private void Started(DragInfoData drag)
    {
        _events.Add($"started {drag.Direction}");
        _drags.Add(drag);
    }

    private void Ended(DragInfoData drag)
    {
        // At most two decimals are written, so a distance of 31.6228 reads 31.62 and 0 reads 0.
        _events.Add($"ended {drag.Direction} {drag.DragDelta:0.##}");
        _drags.Add(drag);
    }

    private void InProgress() => _events.Add("progress");

    private void Load(string scene)
    {
        var handle = _host.Runtime.Scenes.LoadSceneAsync(scene, LoadSceneMode.Single);
        _host.RunUntil(() => handle.IsDone, 30);
        // One more frame after the load lets the new scene's objects start, and a surplus detector
        // go, before input arrives.
        _host.Step();
    }

    [Fact]
    public void A_tap_is_a_press_a_drag_end_of_no_distance_and_a_release()
    {
        _host.PointerDown(new Vector2(300f, 800f));
        _host.Step();
        _host.PointerUp(new Vector2(300f, 800f));
        _host.Step();

        // A drag end is raised even though no drag started, with distance 0 and Down as the
        // direction of no movement.
        Assert.Equal(["clicked True", "ended Down 0", "clicked False"], _events);
        // Drag positions count y from the bottom, so 800 from the top becomes 1920 - 800 = 1120.
        // The single entry here is the drag end.
        Assert.Equal(new Vector2(300f, 1920f - 800f), _drags[0].Position);
    }

    [Fact]
    public void A_finger_moved_less_than_half_a_pixel_raises_no_drag()
    {
        _host.PointerDown(new Vector2(300f, 800f));
        _host.Step();
        // A move of 0.4 pixels stays under the threshold, so three frames bring neither a start
        // nor progress. The release still reports the 0.4 and its direction.
        _host.PointerMove(new Vector2(300.4f, 800f));
        _host.Step(3);
        _host.PointerUp(new Vector2(300.4f, 800f));
        _host.Step();

        Assert.Equal(["clicked True", "ended Right 0.4", "clicked False"], _events);
    }

    [Fact]
    public void A_swipe_to_the_upper_right_starts_one_drag_reports_every_frame_and_ends_with_its_distance()
    {
        var start = new Vector2(100f, 500f);
        _host.PointerDown(start);
        _host.Step();
        // The first move is about 6.3 pixels and starts the drag. That same frame reports progress
        // too, so five frames give one start and five progress lines.
        for (int frame = 1; frame <= 5; frame++)
        {
            // Screen y grows downwards in the host's coordinates, so the finger moves up.
            _host.PointerMove(start + new Vector2(6f * frame, -2f * frame));
            _host.Step();
        }
        _host.PointerUp(start + new Vector2(30f, -10f));
        _host.Step();

        // The whole movement is (30, -10), so the distance is the root of 900 + 100, about 31.62,
        // and the larger horizontal part makes the direction Right.
        Assert.Equal(
            ["clicked True", "started Right", "progress", "progress", "progress", "progress", "progress", "ended Right 31.62", "clicked False"],
            _events);
        // Start and end both carry the point of the press, 1920 - 500 = 1420 from the bottom, and
        // not where the finger is by then.
        Assert.All(_drags, drag => Assert.Equal(new Vector2(100f, 1420f), drag.Position));
    }

    [Fact]
    public void After_a_release_the_next_drag_announces_its_start_again_from_its_own_press()
    {
        // Two separate drags, 40 pixels down and 40 pixels left, from different points. A start
        // flag or press point left over from the first would show up in the second.
        foreach (var (start, move) in new[] { (new Vector2(100f, 500f), new Vector2(0f, 40f)), (new Vector2(700f, 900f), new Vector2(-40f, 0f)) })
        {
            _host.PointerDown(start);
            _host.Step();
            _host.PointerMove(start + move);
            _host.Step();
            _host.PointerUp(start + move);
            _host.Step();
        }

        Assert.Equal(
            ["clicked True", "started Down", "progress", "ended Down 40", "clicked False",
             "clicked True", "started Left", "progress", "ended Left 40", "clicked False"],
            _events);
        // Entries 0 and 1 belong to the first drag, so 2 is the start of the second one.
        Assert.Equal(new Vector2(700f, 1920f - 900f), _drags[2].Position);
    }

    [Fact]
    public void The_detector_survives_a_scene_load_and_a_second_one_gives_way()
    {
        var first = TouchDetector.InstanceIn(_host.Runtime);
        Assert.NotNull(first);

        Load("Next");
        // Runs the Bootstrap set-up again while the first detector is still alive, which calls
        // AddTo a second time.
        Load("Bootstrap");

        Assert.Same(first, TouchDetector.InstanceIn(_host.Runtime));
        Assert.False(first.IsDestroyed);
        _host.Click(new Vector2(10f, 10f));
        // Heard once: the detector of the second load removed itself.
        Assert.Equal(["clicked True", "ended Down 0", "clicked False"], _events);
    }

    [Fact]
    public void A_destroyed_detector_stops_being_the_instance()
    {
        var first = TouchDetector.InstanceIn(_host.Runtime)!;
        first.GameObject.Destroy();
        // The destruction is given a frame to take effect before the instance is asked for.
        _host.Step();

        Assert.Null(TouchDetector.InstanceIn(_host.Runtime));
        _host.Click(new Vector2(10f, 10f));
        Assert.Empty(_events);
    }

    [Fact]
    public void Games_side_by_side_each_run_their_own_detector_and_a_scene_object_hears_only_its_own_game()
    {
        using var other = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        other.Runtime.SceneCatalog.Register("Bootstrap", scene => TouchDetector.AddTo(scene));
        var load = other.Runtime.Scenes.LoadSceneAsync("Bootstrap", LoadSceneMode.Single);
        other.RunUntil(() => load.IsDone, 30);
        other.Step();
        // One listener in each host's active scene. The step after adding it lets it go live in
        // its own host before clicks are sent.
        var listeners = new[] { _host, other }.Select(host =>
        {
            var listener = new GameObject("Listener").AddComponent<ClickListener>();
            host.Runtime.Scenes.ActiveScene!.Add(listener.GameObject);
            host.Step();
            return listener;
        }).ToArray();

        _host.Click(new Vector2(10f, 10f));
        other.Click(new Vector2(10f, 10f));
        other.Click(new Vector2(20f, 20f));

        Assert.NotSame(TouchDetector.InstanceIn(_host.Runtime), TouchDetector.InstanceIn(other.Runtime));
        // A click is a press and a release, so one click gives two entries here and two clicks
        // give four. Neither listener hears the other host.
        Assert.Equal([true, false], listeners[0].Heard);
        Assert.Equal([true, false, true, false], listeners[1].Heard);
        // A listener that is no scene object (this test) hears every game.
        Assert.Equal(9, _events.Count);
    }

    /// <summary>
    /// A scene object that records the clicks it hears. It subscribes from its own OnEnable, which
    /// ties the handler to an object of one game, unlike the handlers of the test class.
    /// </summary>
    private sealed class ClickListener : Behaviour
    {
        public List<bool> Heard { get; } = [];

        protected override void OnEnable() => TouchDetector.OnScreenClicked += OnScreenClicked;

        protected override void OnDisable() => TouchDetector.OnScreenClicked -= OnScreenClicked;

        private void OnScreenClicked(bool pressed) => Heard.Add(pressed);
    }
}
