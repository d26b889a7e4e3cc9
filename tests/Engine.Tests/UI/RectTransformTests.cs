/*
 * Checks how anchors, pivot, offsets, scale and rotation turn into world rectangles, and how a
 * canvas scaler fits the root to the screen. Tests on a single rectangle read the result straight
 * after changing it, without a host step. Scaler tests need a step before the scale factor is
 * applied, and most of them build their own scene with a chosen screen size. AssertRect at the end
 * is also used by the layout group tests.
 */
using System.Numerics;
using Tidecall.Engine.UI;

namespace Tidecall.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly UITestScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The new component takes over the object's place in the hierarchy: the child, attached
    /// earlier, must now point to it, and no second transform may remain.
    /// </summary>
    [Fact]
    public void Adding_a_rect_transform_replaces_the_plain_transform_and_keeps_the_children()
    {
        var obj = new GameObject("panel");
        var child = new GameObject("child");
        child.Transform.SetParent(obj.Transform, false);

        var rect = obj.AddComponent<RectTransform>();

        Assert.Same(rect, obj.Transform);
        Assert.Same(rect, child.Transform.Parent);
        Assert.Single(obj.GetComponents<Transform>());
    }

    /// <summary>
    /// With equal anchors the size delta is the size itself; with stretched anchors it is added to
    /// the parent's size. Second row: 1280 - 20 = 1260 and 720 - 40 = 680, centred at (10, 20).
    /// Third row: the top edge lies at 720 - 40 = 680, so the lower edge is 680 - 50 = 630.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rect under a 1280x720 canvas
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new Rect(540, 310, 200, 100) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), new Rect(10, 20, 1260, 680) },
        { new(0, 1), new(0, 1), new(0, 1), new(30, -40), new(100, 50), new Rect(30, 630, 100, 50) },
        { new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(50, 50), new Rect(1220, 10, 50, 50) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 0), new(0, 120), new Rect(0, 0, 1280, 120) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_offsets_place_the_rectangle_in_the_parent(Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta, Rect expected)
    {
        var rect = UIObject.Create("r", _ui.Root).GetRectTransform();
        rect.Set(anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);

        AssertRect(expected, rect.WorldRect);
    }

    /// <summary>
    /// Local and anchored position are two views of the same placement, so a shift written to one
    /// must appear unchanged in the other.
    /// </summary>
    [Fact]
    public void A_local_position_written_directly_as_a_tween_does_moves_the_anchored_position_with_it()
    {
        var rect = _ui.Rect("moved", 100, 100, 200, 100);
        var anchored = rect.AnchoredPosition;

        rect.LocalPosition += new Vector3(30f, -10f, 0f);

        Assert.Equal(anchored + new Vector2(30f, -10f), rect.AnchoredPosition);
    }

    [Fact]
    public void Stretched_children_follow_their_parent_and_report_the_size_change()
    {
        var parent = _ui.Rect("parent", 100, 100, 400, 300);
        var child = UIObject.Create("child", parent).GetRectTransform();
        child.Stretch();
        // The offsets are insets from the parent's corners, 10 and 20 at the lower left, 30 and 40
        // at the upper right. The upper ones are negative because they point inwards.
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        var sizes = new List<Vector2>();
        // Subscribed only after the child is set up, so the list holds just the one change caused
        // by the parent.
        child.SizeChanged += r => sizes.Add(r.Size);

        parent.SizeDelta = new Vector2(600, 300);

        // The parent keeps its left edge at 100 and becomes 600 wide, so the child measures 600 -
        // 40 = 560 by 300 - 60 = 240.
        AssertRect(new Rect(110, 120, 560, 240), child.WorldRect);
        Assert.Equal(new[] { new Vector2(560, 240) }, sizes);
    }

    [Fact]
    public void World_corners_follow_rotation_and_scale_of_the_parents()
    {
        var parent = _ui.Rect("parent", 0, 0, 200, 100);
        // With the pivot at the lower left, scaling and rotation both turn about the world origin,
        // which keeps the numbers below simple.
        parent.Pivot = Vector2.Zero;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = _ui.Rect("child", 10, 10, 20, 10, parent);
        Span<Vector3> corners = stackalloc Vector3[4];

        child.GetWorldCorners(corners);

        // Corners run lower left, upper left, upper right, lower right. The child's 10 to 30 by 10
        // to 20 is doubled by the parent's scale.
        Assert.Equal(new Vector3(20, 20, 0), corners[0]);
        Assert.Equal(new Vector3(20, 40, 0), corners[1]);
        Assert.Equal(new Vector3(60, 40, 0), corners[2]);
        Assert.Equal(new Vector3(60, 20, 0), corners[3]);
        // A quarter turn maps (x, y) to (-y, x), so the child now covers x from -40 to -20 and y
        // from 20 to 60. The point (30, 30) was inside before the turn.
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.True(child.ContainsWorldPoint(new Vector2(-30, 30)));
        Assert.False(child.ContainsWorldPoint(new Vector2(30, 30)));
    }

    [Fact]
    public void Moving_the_local_position_updates_the_anchored_position()
    {
        var rect = _ui.Rect("r", 10, 10, 50, 50);

        rect.LocalPosition += new Vector3(5, -5, 0);

        Assert.Equal(new Vector2(15, 5), rect.AnchoredPosition);
    }

    [Fact]
    public void Find_with_tag_searches_the_branch_inactive_objects_included()
    {
        var panel = _ui.Rect("panel", 0, 0, 10, 10);
        var hidden = _ui.Rect("hidden", 0, 0, 10, 10, panel);
        hidden.GameObject.SetActive(false);
        // The tagged object is active itself but sits below an inactive one, so the search must
        // not stop at inactive branches.
        var tagged = _ui.Rect("tagged", 0, 0, 10, 10, hidden);
        tagged.GameObject.Tag = "Underline";

        Assert.Same(tagged, panel.FindWithTag("Underline"));
        Assert.Null(panel.FindWithTag("Missing"));
    }

    /// <summary>
    /// A match of 0 takes the width ratio and 1 the height ratio. In between the blend is
    /// geometric: ratios 2 and 1 at 0.5 give the square root of 2, not 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1280f / 1080f)]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 1920, 1f, 1f)]
    [InlineData(2160, 1920, 0.5f, 1.4142135f)]
    public void The_scaler_blends_width_and_height_ratios_to_the_reference(int width, int height, float match, float scale)
    {
        using var ui = new UITestScene(width, height);
        var scaler = ui.Canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = match;

        ui.Host.Step();

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(width / scale, ui.Root.Width, 2);
        // The root shrinks or grows in its own units, but in world space it still covers the
        // screen exactly.
        AssertRect(new Rect(0, 0, width, height), ui.Root.WorldRect);
    }

    /// <summary>
    /// On 1920 x 1080 the column is 1080 * 1080 / 1920 = 607.5 wide. Centring would put its left
    /// edge at 656.25, and the expected value is the whole number 656. A screen taller than the
    /// reference, such as 540 x 1200, is filled completely.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 656f, 607.5f)]
    [InlineData(540, 960, 0f, 540f)]
    [InlineData(540, 1200, 0f, 540f)]
    public void A_scaler_that_keeps_the_reference_aspect_gives_a_wide_screen_a_centred_portrait_column(int width, int height, float left,
        float columnWidth)
    {
        using var ui = new UITestScene(width, height);
        var scaler = ui.Canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.KeepReferenceAspect = true;
        var middle = UIObject.Create("Play", ui.Root).GetRectTransform();
        middle.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));

        ui.Host.Step();

        AssertRect(new Rect(left, 0, columnWidth, height), ui.Root.WorldRect);
        Assert.Equal(1080f, ui.Root.Width, 1);
        // Compared as whole numbers, because the whole-number left edge puts the centre at 959.75
        // instead of 960.
        Assert.Equal(width / 2f, middle.WorldRect.Center.X, 0);
    }

    /// <summary>
    /// Replaces only the computation of the factor; the base class still calls it and applies the
    /// result, here halving 1280 x 720 to 640 x 360.
    /// </summary>
    private sealed class FixedScaler : CanvasScaler
    {
        protected override void HandleScaleWithScreenSize() => SetScaleFactor(2f);
    }

    [Fact]
    public void A_scaler_subclass_can_replace_the_scale_step()
    {
        _ui.Canvas.GameObject.AddComponent<FixedScaler>();

        _ui.Host.Step();

        Assert.Equal(2f, _ui.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(640, 360), _ui.Root.Size);
    }

    /// <summary>
    /// Compares to three decimals, so rounding errors from scaling and anchors do not fail a test.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
