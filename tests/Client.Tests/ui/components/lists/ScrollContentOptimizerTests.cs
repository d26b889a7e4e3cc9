/*
 * Checks the scroll optimizer, which hides sections outside the canvas and shows them again, along
 * with the rectangle helpers and an overlay that follows markers. The optimizer tests build
 * sections under a stretched content rectangle, hand them to Watch, then move the content and step
 * the host so that a pass can run. The rectangle tests need no host. The overlay tests place
 * markers in a scene before asking the overlay to prepare itself.
 */
using System.Numerics;
using Tidecall.Client.Tests.Ui.Components;
using Tidecall.Client.Ui.Components;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using Tidecall.Engine.UIKit;

namespace Tidecall.Client.Tests.Ui.Components.Lists;

public sealed class ScrollContentOptimizerTests : IDisposable
{
    private readonly WidgetFixture _fixture = new();
    private readonly Canvas _canvas;
    private readonly RectTransform _content;

    public ScrollContentOptimizerTests()
    {
        // A canvas of the host's 1280 x 720 pixels, no scaling: world units are pixels, Y up from the bottom.
        _canvas = UIObject.Create<Canvas>("Page");
        _content = UIObject.Create("Content", _canvas.Transform).GetRectTransform();
        _content.Stretch();
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Anchors and pivot are all at the lower left, so bottom is the section's lower edge in pixels
    /// and bottom + height its upper edge. It starts visible, so a hidden section later is the
    /// optimizer's doing.
    /// </summary>
    private UIContainer Section(string name, float bottom, float height = 200f)
    {
        var rect = UIObject.Create(name, _content.Transform).GetRectTransform();
        rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, bottom), new Vector2(600f, height));
        var container = rect.GameObject.AddComponent<UIContainer>();
        container.StartVisibility = VisibilityState.Visible;
        return container;
    }

    /// <summary>
    /// Canvas and sections are assigned before the canvas joins the scene, so the optimizer has
    /// them when it starts; the single step then gives it its first frame.
    /// </summary>
    private ScrollContentOptimizer Watch(params UIContainer[] sections)
    {
        var optimizer = _canvas.AddComponent<ScrollContentOptimizer>();
        optimizer._mainCanvas = _canvas;
        foreach (var section in sections)
        {
            optimizer.AddContainer(section);
        }
        _fixture.Add(_canvas);
        _fixture.Host.Step(1);
        return optimizer;
    }

    [Fact]
    public void Sections_off_screen_or_only_touching_its_edge_are_hidden_and_shown_again_when_scrolled_back()
    {
        var inside = Section("Inside", 100f);
        // Starts exactly at the canvas's upper edge, 720, so it shares a border with the view but
        // no area.
        var touching = Section("Touching", 720f);
        var below = Section("Below", -400f);
        var inactive = Section("Inactive", -400f);
        // Deactivated before the watch begins; it lies off screen like Below, yet must keep its
        // visible state.
        inactive.GameObject.SetActive(false);
        Watch(inside, touching, below, inactive);
        _fixture.Host.Step(1);

        Assert.Equal([true, false, false], new[] { inside, touching, below }.Select(section => section.IsVisible));
        Assert.True(inactive.IsVisible, "An inactive section was hidden.");

        // Moves everything up by 650: Inside now spans 750 to 950 and Touching starts at 1370,
        // both above the 720 edge, while Below spans 250 to 450 and comes into view.
        _content.AnchoredPosition = new Vector2(0f, 650f);
        _fixture.Host.Step(1);

        Assert.Equal([false, false, true], new[] { inside, touching, below }.Select(section => section.IsVisible));
    }

    [Fact]
    public void A_disabled_canvas_hides_every_section_and_the_watch_ends_with_the_canvas()
    {
        var first = Section("First", 100f);
        var second = Section("Second", 350f);
        var optimizer = Watch(first, second);

        _canvas.Enabled = false;
        _fixture.Host.Step(1);
        Assert.False(first.IsVisible || second.IsVisible);
        _canvas.Enabled = true;
        _fixture.Host.Step(1);
        Assert.True(first.IsVisible && second.IsVisible);

        // Taking the canvas reference away is what ends the watch here; the optimizer itself is
        // still alive when IsWatching is read.
        optimizer._mainCanvas = null;
        _fixture.Host.Step(2);
        Assert.False(optimizer.IsWatching);
    }

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0.3f, 3f)]
    public void The_pause_is_one_over_the_rate_in_whole_seconds(float rate, float pause)
    {
        var optimizer = UIObject.Create<ScrollContentOptimizer>("Optimizer");
        optimizer._refreshRatePerSecond = rate;

        // The fraction is dropped: 1 / 10 = 0.1 gives 0, 1 / 0.5 gives 2, and 1 / 0.3 = 3.33 gives
        // 3.
        Assert.Equal(pause, optimizer.PauseSeconds);
    }

    [Fact]
    public void With_a_two_second_pause_a_section_scrolled_away_is_hidden_at_the_next_pass_only()
    {
        var section = Section("Section", 100f);
        var optimizer = _canvas.AddComponent<ScrollContentOptimizer>();
        // Set up by hand instead of through Watch, because the rate must be in place before the
        // optimizer starts and takes its first pause.
        optimizer._mainCanvas = _canvas;
        optimizer._refreshRatePerSecond = 0.5f;
        optimizer.AddContainer(section);
        _fixture.Add(_canvas);
        _fixture.Host.Step(1);

        _content.AnchoredPosition = new Vector2(0f, 2000f);
        // The rate of 0.5 gives a pause of 2 seconds. After 1.5 seconds no new pass has run, so
        // the section still counts as visible although it is off screen; the further 0.6 brings
        // the total to 2.1, past the next pass.
        _fixture.Host.StepSeconds(1.5f);
        Assert.True(section.IsVisible);
        _fixture.Host.StepSeconds(0.6f);
        Assert.False(section.IsVisible);
    }
}

/// <summary>
/// Checks the edge setters and the world rectangle on plain UI objects, including measurements made
/// by several threads at once.
/// </summary>
public sealed class LayoutRectExtensionsTests
{
    [Fact]
    public void Each_edge_is_set_as_an_inset_from_its_anchor()
    {
        var parent = UIObject.Create("Parent").GetRectTransform();
        parent.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400f, 300f));
        var rect = UIObject.Create("Panel", parent.Transform).GetRectTransform();
        rect.Stretch();

        // The panel is stretched, so its anchors lie on the parent's edges. Left and bottom insets
        // go into OffsetMin as they are, right and top into OffsetMax with the sign turned.
        rect.SetRight(20f);
        rect.SetLeft(10f);
        rect.SetTop(30f);
        rect.SetBottom(5f);

        Assert.Equal((new Vector2(10f, 5f), new Vector2(-20f, -30f)), (rect.OffsetMin, rect.OffsetMax));
        var world = rect.WorldRectNew();
        // Width is 400 - 10 - 20 = 370 and height is 300 - 5 - 30 = 265.
        Assert.Equal((10f, 5f, 370f, 265f), (world.X, world.Y, world.Width, world.Height));
    }

    [Fact]
    public void Threads_measuring_at_once_each_get_their_own_rectangle()
    {
        // As the main threads of games side by side in one process do.
        const int Threads = 8;
        var rects = Enumerable.Range(0, Threads).Select(index =>
        {
            var rect = UIObject.Create("Panel" + index).GetRectTransform();
            // Each panel gets its own position and width, so a result mixed up with another
            // thread's cannot equal the expected one.
            rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(index * 100f, 0f), new Vector2(10f + index, 20f));
            return rect;
        }).ToArray();
        // Measured one after another before the threads start, as the reference for the parallel
        // rounds.
        var expected = rects.Select(rect => rect.WorldRectNew()).ToArray();
        int wrong = 0;

        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, index =>
        {
            for (int round = 0; round < 20_000; round++)
            {
                if (rects[index].WorldRectNew() != expected[index])
                {
                    // Several threads may count at once, and a plain increment could lose some of
                    // them.
                    Interlocked.Increment(ref wrong);
                }
            }
        });

        Assert.Equal(0, wrong);
        // Checks the reference values too, since the loop only shows that parallel and serial
        // results agree.
        Assert.Equal(Enumerable.Range(0, Threads).Select(index => 10f + index), expected.Select(rect => rect.Width));
    }
}

/// <summary>
/// Checks which marker the overlay moves to and how large it makes its panels.
/// </summary>
public sealed class DynamicOverlayTests : IDisposable
{
    private readonly WidgetFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Button and arrow are separate root objects, so each is added to the scene on its own. The
    /// button's position is the one the overlay is expected to take, and the arrow's active state
    /// decides whether the marker counts.
    /// </summary>
    private SetMaskForClickableArea Marker(string name, Vector3 buttonPosition, bool arrowShown)
    {
        var marker = new GameObject(name).AddComponent<SetMaskForClickableArea>();
        marker._button = new GameObject(name + "Button");
        marker._button.Transform.Position = buttonPosition;
        marker._arrow = new GameObject(name + "Arrow");
        marker._arrow.SetActive(arrowShown);
        _fixture.Add(marker);
        _fixture.Add(marker._button.Transform);
        _fixture.Add(marker._arrow.Transform);
        return marker;
    }

    [Fact]
    public void The_overlay_stretches_its_panels_and_follows_the_last_marker_whose_arrow_shows()
    {
        var overlay = UIObject.Create<DynamicOverlay>("Overlay");
        var top = UIObject.Create("Top", overlay.Transform).GetRectTransform();
        top.SizeDelta = new Vector2(300f, 50f);
        var left = UIObject.Create("Left", overlay.Transform).GetRectTransform();
        overlay._panels = [new PanelData(PanelOrientation.Top, top), new PanelData(PanelOrientation.Left, left)];
        _fixture.Add(overlay);
        Marker("First", new Vector3(10f, 20f, 0f), arrowShown: true);
        Marker("Hidden", new Vector3(99f, 99f, 0f), arrowShown: false);
        Marker("Last", new Vector3(300f, 400f, 0f), arrowShown: true);

        overlay.PrepareOverlay();

        Assert.Equal(new Vector3(300f, 400f, 0f), overlay.Transform.Position);
        // The host is 1280 x 720, and panels stretch to twice that. Top keeps its width of 300 and
        // only its height becomes 1440; Left ends at 2560 x 1440.
        Assert.Equal((new Vector2(300f, 1440f), new Vector2(2560f, 1440f)), (top.SizeDelta, left.SizeDelta));
    }
}
