/*
 * Checks that ScrollAreaChild passes a drag up to its parent when the swipe runs along an axis it
 * does not scroll. The first test puts it on the inner object of DragForwarding and compares the
 * events that reach the recorder above. The second nests a vertical area inside a horizontal
 * ScrollView and checks which content moves. Both step the host once after building, before the
 * first swipe.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;
using UI.MVVM.Layout;

namespace Tidecall.Client.Tests.Ui.Components;

public sealed class ScrollAreaChildTests : IDisposable
{
    private readonly DragForwarding _drags = new();

    public void Dispose() => _drags.Dispose();

    /// <summary>Scrolling switches (horizontal, vertical), the swipe's movement, and whether it goes up from the parent.</summary>
    public static TheoryData<bool, bool, float, float, bool> Rules => new()
    {
        { false, true, 30f, 10f, true },
        { false, true, 10f, 30f, false },
        { true, false, -10f, 30f, true },
        { true, false, 30f, -10f, false },
        { false, false, 20f, 20f, false },
        { true, true, 30f, 10f, false },
    };

    /// <summary>
    /// The larger movement decides the direction and its sign does not matter: (-10, 30) is
    /// vertical, so an area that scrolls only horizontally passes it up. With both axes on, or both
    /// off, nothing but the potential drag is passed up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void A_drag_along_an_axis_the_area_does_not_scroll_goes_up_for_the_whole_drag(
        bool horizontal, bool vertical, float dx, float dy, bool routed)
    {
        var area = _drags.Inner.AddComponent<ScrollAreaChild>();
        area.Horizontal = horizontal;
        area.Vertical = vertical;
        _drags.Host.Step();

        _drags.Swipe(dx, dy);

        // The potential drag always goes up as well; the end of the drag clears the flag.
        Assert.Equal(routed ? ["potential", "begin", "drag", "drag", "end"] : ["potential"], _drags.Recorder.Events);
        Assert.False(area.routeToParent);
    }

    [Fact]
    public void A_vertical_inner_area_lets_a_horizontal_swipe_scroll_the_outer_one_and_keeps_vertical_swipes()
    {
        var canvas = _drags.Outer.Parent!;
        Scrolling(canvas, "OuterArea", new Vector2(3000f, 1920f), horizontal: true, vertical: false, out var outerContent);
        var innerObject = UIObject.Create<Image>("InnerArea", outerContent).Pin(Alignment.UpperLeft, new Vector2(1080f, 1920f)).GameObject;
        var inner = innerObject.AddComponent<ScrollAreaChild>();
        inner.Horizontal = false;
        inner.Vertical = true;
        // Without inertia, and with clamping, the content rests where the swipe leaves it, so
        // positions can be compared straight afterwards.
        inner.Inertia = false;
        inner.MovementType = ScrollMovementType.Clamped;
        var innerContent = UIObject.Create("Content", innerObject.Transform).GetRectTransform();
        // The content hangs from the top edge and is taller than the 1920 view, which leaves room
        // to scroll; scrolling down makes Y positive.
        innerContent.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 6000f));
        inner.Content = innerContent;
        _drags.Host.Step();

        _drags.Swipe(-200f, 20f);

        // The swipe covers 200, but the test asks only for more than 150 and so does not fix the
        // exact travel.
        Assert.True(outerContent.AnchoredPosition.X < -150f, $"The outer area is at {outerContent.AnchoredPosition}.");
        // The swipe also moved 20 vertically, yet the inner content stays at 0: the drag goes to
        // one area as a whole and is not split by axis.
        Assert.Equal(0f, innerContent.AnchoredPosition.Y);

        float outerX = outerContent.AnchoredPosition.X;
        // This second swipe also proves that the routing of the first one has ended, since the
        // outer content must not move at all.
        _drags.Swipe(15f, 200f);

        Assert.True(innerContent.AnchoredPosition.Y > 150f, $"The inner area is at {innerContent.AnchoredPosition}.");
        Assert.Equal(outerX, outerContent.AnchoredPosition.X);
    }

    /// <summary>
    /// Builds a ScrollView that fills its parent, with content pinned to the upper left corner. The
    /// content is handed out so that the caller can nest objects in it and read its position.
    /// </summary>
    private static void Scrolling(Transform parent, string name, Vector2 contentSize, bool horizontal, bool vertical,
        out RectTransform content)
    {
        var obj = UIObject.Create(name, parent);
        obj.GetRectTransform().Stretch();
        var scroll = obj.AddComponent<ScrollView>();
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        scroll.Inertia = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        content = UIObject.Create("Content", obj.Transform).GetRectTransform();
        content.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, contentSize);
        scroll.Content = content;
    }
}
