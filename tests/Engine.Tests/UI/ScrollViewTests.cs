/*
 * Checks a scroll view under drags, flings, scripted moves and the mouse wheel. The constructor
 * builds a vertical view of 400 x 400 over content 2000 high, used by most tests; the wheel theory
 * builds its own scene and views through WheelFixture. The content hangs from the top of the view,
 * so its anchored Y runs from 0 at the top to 2000 - 400 = 1600 at the end, while the normalized
 * position runs the other way, from 1 down to 0. Time advances only when the host is stepped.
 */
using System.Numerics;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.Tests.UI;

public sealed class ScrollViewTests : IDisposable
{
    private readonly UITestScene _ui = new();
    private readonly ScrollView _scroll;
    private readonly RectTransform _content;

    public ScrollViewTests()
    {
        var viewport = _ui.Image("view", 0, 0, 400, 400);
        _scroll = viewport.GameObject.AddComponent<ScrollView>();
        _scroll.Horizontal = false;
        viewport.GameObject.AddComponent<RectMask>();
        _content = UIObject.Create("content", viewport.Transform).GetRectTransform();
        // Stretched across the view's width and pivoted at its top edge, so a growing Y moves the
        // content up and reveals what lies below.
        _content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 2000));
        _scroll.Content = _content;
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Moves in equal parts with one frame for each, because the view needs movement spread over
    /// time to arrive at a velocity. From 100 to 300 in 5 steps the pointer moves 40 per frame.
    /// </summary>
    private void Fling(float fromY, float toY, int steps)
    {
        _ui.Host.PointerDown(_ui.ToScreen(200, fromY));
        _ui.Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            _ui.Host.PointerMove(_ui.ToScreen(200, fromY + (toY - fromY) * i / steps));
            _ui.Host.Step();
        }
        _ui.Host.PointerUp(_ui.ToScreen(200, toY));
        _ui.Host.Step();
    }

    [Fact]
    public void A_fling_keeps_moving_then_decelerates_to_rest_inside_the_content()
    {
        var values = new List<Vector2>();
        // Added after the constructor's step, so the list holds only changes caused by the fling.
        _scroll.OnValueChanged.AddListener(values.Add);
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 3);

        Fling(100, 300, 5);
        // Read after the release frame, as the base for showing that the content goes on moving
        // without a pointer.
        float atRelease = _content.AnchoredPosition.Y;
        Assert.True(_scroll.Velocity.Y > 100f, $"velocity {_scroll.Velocity.Y}");
        _ui.Host.StepSeconds(0.5f);
        float coasting = _content.AnchoredPosition.Y;
        _ui.Host.StepSeconds(10f);

        Assert.True(coasting > atRelease);
        // Velocity must reach exactly zero rather than just become small; the ten extra frames
        // then confirm that the position no longer drifts.
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        float rest = _content.AnchoredPosition.Y;
        _ui.Host.Step(10);
        Assert.Equal(rest, _content.AnchoredPosition.Y);
        Assert.InRange(_scroll.VerticalNormalizedPosition, 0f, 1f);
        Assert.NotEmpty(values);
        // The last value reported has to be the final position, so listeners are not left with an
        // outdated one.
        Assert.Equal(_scroll.NormalizedPosition, values[^1]);
    }

    /// <summary>
    /// Dragging down while already at the top pulls the content past its end, which shows as a
    /// normalized position above 1. After the release it must return by itself and stop.
    /// </summary>
    [Fact]
    public void Pulling_past_the_top_springs_back_to_the_end()
    {
        Fling(300, 100, 5);
        Assert.True(_scroll.VerticalNormalizedPosition > 1f, $"{_scroll.VerticalNormalizedPosition}");

        _ui.Host.StepSeconds(3f);

        Assert.InRange(_content.AnchoredPosition.Y, 0f, 0.5f);
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 2);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    [Fact]
    public void Stop_movement_halts_a_coasting_content_and_normalized_position_moves_it()
    {
        Fling(100, 300, 5);
        _scroll.StopMovement();
        float stopped = _content.AnchoredPosition.Y;
        _ui.Host.Step(5);
        Assert.Equal(stopped, _content.AnchoredPosition.Y);

        // Setting the position takes effect at once, with no step before the check.
        _scroll.VerticalNormalizedPosition = 0f;

        Assert.Equal(1600f, _content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition, 3);
    }

    /// <summary>A scroll view of <paramref name="contentSize"/> in a 400 x 400 view, at the lower left of its parent.</summary>
    private static (ScrollView Scroll, RectTransform Content) WheelFixture(UITestScene ui, string name, bool horizontal, bool vertical,
        Vector2 contentSize, Transform? parent = null, float y = 0f)
    {
        var viewport = ui.Image(name, 0, y, 400, 400, parent);
        var scroll = viewport.GameObject.AddComponent<ScrollView>();
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        var content = UIObject.Create(name + "-content", viewport.Transform).GetRectTransform();
        content.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, contentSize);
        // Fills the content but ignores the pointer, so the wheel hits the view's own image or
        // whatever handles it further in.
        ui.Image(name + "-fill", 0, 0, contentSize.X, contentSize.Y, content).RaycastTarget = false;
        scroll.Content = content;
        return (scroll, content);
    }

    /// <summary>
    /// One wheel step is 120 on screen, and steps are limited to the content: 1550 + 120 stops at
    /// 1600. Under a parent scaled by 2 the same screen distance is only 60 in content units. A
    /// strip that only scrolls sideways turns a step down into a move to the right, which makes its
    /// X negative.
    /// </summary>
    public static TheoryData<string, float, Vector2, Vector2> WheelSteps => new()
    {
        // kind, wheel steps (negative: towards the player), where the content starts, where it ends
        { "vertical, one step down", -1f, Vector2.Zero, new Vector2(0, 120) },
        { "vertical, three steps down", -3f, Vector2.Zero, new Vector2(0, 360) },
        { "vertical, back up", 1f, new Vector2(0, 500), new Vector2(0, 380) },
        { "vertical, up at the top stays", 1f, Vector2.Zero, Vector2.Zero },
        { "vertical, down near the end stops at it", -1f, new Vector2(0, 1550), new Vector2(0, 1600) },
        { "vertical, on a canvas drawn twice as large", -1f, Vector2.Zero, new Vector2(0, 60) },
        { "sideways strip, down goes right", -1f, Vector2.Zero, new Vector2(-120, 0) },
        { "sideways strip inside a vertical list", -1f, Vector2.Zero, Vector2.Zero },
    };

    /// <summary>
    /// The wording of each kind selects the setup, so renaming a row can change what it tests. The
    /// prefix "vertical" is checked first, and the nested case also mentions a vertical list but
    /// does not start with the word.
    /// </summary>
    [Theory]
    [MemberData(nameof(WheelSteps))]
    public void A_wheel_step_scrolls_the_view_under_the_pointer_by_a_fixed_screen_distance(string kind, float steps, Vector2 start, Vector2 end)
    {
        using var ui = new UITestScene();
        ScrollView scroll;
        RectTransform content;
        RectTransform? outerContent = null;
        if (kind.StartsWith("vertical", StringComparison.Ordinal))
        {
            Transform? parent = null;
            if (kind.Contains("twice", StringComparison.Ordinal))
            {
                parent = ui.Rect("zoom", 0, 0, 400, 400);
                parent.LocalScale = new Vector3(2f, 2f, 1f);
            }
            (scroll, content) = WheelFixture(ui, "list", horizontal: false, vertical: true, new Vector2(400, 2000), parent);
        }
        else if (kind.Contains("inside", StringComparison.Ordinal))
        {
            var (_, listContent) = WheelFixture(ui, "list", horizontal: false, vertical: true, new Vector2(400, 2000));
            // Placed 1600 above the lower edge of the 2000 high list content, the strip fills the
            // list's view exactly, so the pointer at (100, 100) is over both.
            outerContent = listContent;
            (scroll, content) = WheelFixture(ui, "strip", horizontal: true, vertical: false, new Vector2(2000, 400), listContent, y: 1600f);
        }
        else
        {
            (scroll, content) = WheelFixture(ui, "strip", horizontal: true, vertical: false, new Vector2(2000, 400));
        }
        ui.Host.Step();
        // Set after the first step and followed by another, so the view has settled at this start
        // before the wheel turns.
        content.AnchoredPosition = start;
        ui.Host.Step();

        ui.Host.Scroll(ui.ToScreen(100, 100), steps);
        ui.Host.Step();

        Assert.Equal(end.X, content.AnchoredPosition.X, 2);
        Assert.Equal(end.Y, content.AnchoredPosition.Y, 2);
        if (outerContent != null)
        {
            // The list the strip sits in took the vertical wheel.
            Assert.Equal(120f, outerContent.AnchoredPosition.Y, 2);
        }
        // The wheel moves the content directly and leaves no speed behind, so nothing coasts
        // afterwards.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void The_wheel_outside_every_view_or_during_a_drag_moves_nothing()
    {
        // The view ends at x = 400, so this point is outside it.
        _ui.Host.Scroll(_ui.ToScreen(600, 200), -1f);
        _ui.Host.Step();
        Assert.Equal(0f, _content.AnchoredPosition.Y);

        _ui.Host.PointerDown(_ui.ToScreen(200, 100));
        _ui.Host.Step();
        // A move of 40 is well past the drag threshold, so the view is being dragged when the
        // wheel turns.
        _ui.Host.PointerMove(_ui.ToScreen(200, 140));
        _ui.Host.Step();
        float dragged = _content.AnchoredPosition.Y;
        _ui.Host.Scroll(_ui.ToScreen(200, 140), -1f);
        _ui.Host.Step();
        Assert.Equal(dragged, _content.AnchoredPosition.Y);
        _ui.Host.PointerUp(_ui.ToScreen(200, 140));
        _ui.Host.Step();
    }
}
