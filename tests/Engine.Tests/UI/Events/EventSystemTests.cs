/*
 * Sends simulated pointer input through a UI test scene and checks which object hears each press,
 * click and drag callback, and in what order. Handler components nested in the class append
 * "name.event" strings to one shared list, and each test compares that list with the exact
 * sequence it expects. A test builds its images, attaches handlers, steps the host and only then
 * sends input. Positions are canvas units measured from the lower left, converted by ToScreen
 * before they reach the host. xUnit creates a new instance for each case, so the scene and the log
 * start fresh.
 */
using System.Numerics;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.Tests.UI.Events;

public sealed class EventSystemTests : IDisposable
{
    private readonly UITestScene _ui = new();
    private readonly List<string> _log = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Hears presses, clicks and the whole drag sequence, so one object can be both press target
    /// and drag target. The begin and drag entries print only the horizontal delta, rounded to a
    /// whole number, so a purely vertical drag logs 0.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Must be set right after AddComponent, because the callbacks use it without a null check.
        /// </summary>
        public List<string> Log = null!;
        public bool Drags = true;

        public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}.down");
        public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}.up");
        public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}.click");
        public void OnInitializePotentialDrag(PointerEventData e) => Log.Add($"{Name}.potential");
        public void OnBeginDrag(PointerEventData e) => Log.Add($"{Name}.begin {e.Delta.X:0}");
        public void OnDrag(PointerEventData e) => Log.Add($"{Name}.drag {e.Delta.X:0}");
        public void OnEndDrag(PointerEventData e) => Log.Add($"{Name}.end");
    }

    /// <summary>
    /// Implements no drag interface, so a press on it adds no "potential" entry to the log.
    /// </summary>
    private sealed class Presses : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Log = null!;

        public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}.down");
        public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}.up");
        public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}.click");
    }

    /// <summary>
    /// Leaves the press itself unhandled, so the down event travels up to an ancestor while the
    /// click can still land here.
    /// </summary>
    private sealed class ClickOnly : Behaviour, IPointerClickHandler
    {
        public List<string> Log = null!;
        public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}.click");
    }

    private Presses Handle(Component on)
    {
        var recorder = on.GameObject.AddComponent<Presses>();
        recorder.Log = _log;
        return recorder;
    }

    private void Tap(float x, float y) => _ui.Host.Click(_ui.ToScreen(x, y));

    /// <summary>
    /// The icon covers 110 to 130 on both axes and has no handler, so the tap at (115, 115) hits it
    /// and climbs to the button. The tap at (150, 115) lies inside the label, which is no raycast
    /// target, and so hits the button directly. At (300, 300) only the panel is left.
    /// </summary>
    [Fact]
    public void A_press_goes_to_the_first_handler_above_the_topmost_target()
    {
        var panel = _ui.Image("panel", 0, 0, 400, 400);
        var button = _ui.Image("button", 100, 100, 100, 50, panel.Transform);
        var icon = _ui.Image("icon", 10, 10, 20, 20, button.Transform);
        var label = _ui.Image("label", 20, 10, 40, 20, button.Transform);
        label.RaycastTarget = false;
        Handle(panel);
        Handle(button);
        _ui.Host.Step();

        Tap(115, 115);
        // The pressed object is the graphic that was hit, not the ancestor that handled the press.
        Assert.Same(icon.GameObject, _ui.Host.Runtime.GetSystem<EventSystem>()!.LastPressedObject);
        Tap(150, 115);
        Tap(300, 300);

        Assert.Equal(new[]
        {
            "button.down", "button.up", "button.click",
            "button.down", "button.up", "button.click",
            "panel.down", "panel.up", "panel.click",
        }, _log);
    }

    /// <summary>
    /// The first value of each row is matched by the switch in the test below. A name without a
    /// case there, such as "none", runs the plain scene.
    /// </summary>
    public static TheoryData<string, string[]> Blockers => new()
    {
        // A covering image blocks the button below it; a group that lets raycasts through unblocks it.
        { "none", new[] { "button.down", "button.up", "button.click" } },
        { "cover", Array.Empty<string>() },
        { "cover-passing-group", new[] { "button.down", "button.up", "button.click" } },
        { "button-passing-group", Array.Empty<string>() },
        { "disabled-canvas", Array.Empty<string>() },
        { "masked-out", Array.Empty<string>() },
        { "disabled-raycaster-of-a-nested-canvas", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Raycasts_honour_covers_canvas_groups_canvases_and_masks(string setup, string[] expected)
    {
        var area = _ui.Rect("area", 0, 0, 400, 400);
        var button = _ui.Image("button", 100, 100, 100, 50, area);
        Handle(button);
        switch (setup)
        {
            case "cover":
                // Created after the area with no parent given, so it is drawn over the button and
                // takes the hit.
                _ui.Image("cover", 0, 0, 1280, 720);
                break;
            case "cover-passing-group":
                _ui.Image("cover", 0, 0, 1280, 720).GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "button-passing-group":
                // The group sits on the button's parent, so its setting reaches down to the button
                // and nothing is left to hit.
                area.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "disabled-canvas":
                _ui.Canvas.Enabled = false;
                break;
            case "disabled-raycaster-of-a-nested-canvas":
                // The nested canvas takes the button out of the root canvas's raycast, so with its
                // own raycaster disabled no other one finds the button.
                area.GameObject.AddComponent<Canvas>();
                area.GameObject.AddComponent<GraphicRaycaster>().Enabled = false;
                break;
            case "masked-out":
                // The mask now ends at x = 120. The button still spans 100 to 200, but the tap at
                // x = 150 falls on its clipped part.
                area.SizeDelta = new Vector2(120, 400);
                area.GameObject.AddComponent<RectMask>();
                break;
        }
        _ui.Host.Step();

        Tap(150, 120);

        Assert.Equal(expected, _log);
    }

    /// <summary>
    /// Both images cover the tapped point, so the sort order alone decides: at -1 the overlay lies
    /// behind the first canvas, at 1 in front of it.
    /// </summary>
    [Fact]
    public void A_later_canvas_with_a_higher_sort_order_is_hit_first()
    {
        var button = _ui.Image("button", 0, 0, 100, 100);
        Handle(button);
        var overlay = UIObject.Create("Overlay");
        var overlayCanvas = overlay.AddComponent<Canvas>();
        _ui.Scene.Add(overlay);
        overlayCanvas.SortOrder = -1;
        var low = _ui.Image("low", 0, 0, 100, 100, overlay.Transform);
        Handle(low);
        _ui.Host.Step();

        Tap(50, 50);
        overlayCanvas.SortOrder = 1;
        Tap(50, 50);

        Assert.Equal(new[] { "button.down", "button.up", "button.click", "low.down", "low.up", "low.click" }, _log);
    }

    /// <summary>
    /// The object that took the press also gets the release, wherever the pointer is by then. A
    /// click needs both on the same target, and "b" hears nothing because it was never pressed.
    /// </summary>
    [Fact]
    public void Releasing_over_another_target_does_not_click()
    {
        Handle(_ui.Image("a", 0, 0, 100, 100));
        Handle(_ui.Image("b", 200, 0, 100, 100));
        _ui.Host.Step();

        _ui.Host.PointerDown(_ui.ToScreen(50, 50));
        _ui.Host.Step();
        _ui.Host.PointerUp(_ui.ToScreen(250, 50));
        _ui.Host.Step();

        Assert.Equal(new[] { "a.down", "a.up" }, _log);
    }

    /// <summary>
    /// Pins the boundary: a move of 9 is still a tap, a move of exactly 10 already drags.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    public void A_drag_begins_only_past_the_threshold(float distance, bool dragged)
    {
        var surface = _ui.Image("s", 0, 0, 400, 400).GameObject.AddComponent<Recorder>();
        surface.Log = _log;
        _ui.Host.Step();

        _ui.Host.PointerDown(_ui.ToScreen(100, 100));
        _ui.Host.Step();
        _ui.Host.PointerMove(_ui.ToScreen(100 + distance, 100));
        _ui.Host.Step();
        _ui.Host.PointerUp(_ui.ToScreen(100 + distance, 100));
        _ui.Host.Step();

        // Crossing the threshold logs begin and the first drag in the same step, both with the
        // full delta. The click survives the drag because the surface is its own click target and
        // drag target, and the end comes after the click.
        var expected = dragged
            ? new[] { "s.down", "s.potential", $"s.begin {distance:0}", $"s.drag {distance:0}", "s.up", "s.click", "s.end" }
            : new[] { "s.down", "s.potential", "s.up", "s.click" };
        Assert.Equal(expected, _log);
    }

    /// <summary>
    /// The list handles the press and the drag, the item only the click. Once the list is dragged
    /// the item loses its click, though the list still gets its release.
    /// </summary>
    [Fact]
    public void A_drag_over_a_button_inside_a_dragged_area_takes_the_press_from_the_button()
    {
        var list = _ui.Image("list", 0, 0, 400, 400);
        var dragRecorder = list.GameObject.AddComponent<Recorder>();
        dragRecorder.Log = _log;
        var item = _ui.Image("item", 0, 0, 400, 100, list.Transform);
        var click = item.GameObject.AddComponent<ClickOnly>();
        click.Log = _log;
        _ui.Host.Step();

        _ui.Host.PointerDown(_ui.ToScreen(50, 50));
        _ui.Host.Step();
        // Two moves are queued before one step, and each gives its own drag entry, so moves are
        // not merged within a frame.
        _ui.Host.PointerMove(_ui.ToScreen(50, 90));
        _ui.Host.PointerMove(_ui.ToScreen(50, 95));
        _ui.Host.Step();
        _ui.Host.PointerUp(_ui.ToScreen(50, 95));
        _ui.Host.Step();
        // A tap without movement shows that the lost click was due to the drag: the list still
        // takes down and up, and the item gets the click.
        Tap(50, 50);

        Assert.Equal(new[]
        {
            "list.down", "list.potential", "list.begin 0", "list.drag 0", "list.drag 0", "list.up", "list.end",
            "list.down", "list.potential", "list.up", "item.click",
        }, _log);
    }
}
