/*
 * Checks how RectDynamicSizeControl divides the width of a canvas among a row of rectangles. xUnit
 * creates the class anew for each test, so the constructor supplies a fresh canvas 900 wide and
 * three rectangles. Each test first calls StretchAllEqualy to get three columns of 300, then
 * changes the row and compares positions and widths through Row.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Tests.Ui.Components;

public sealed class RectDynamicSizeControlTests
{
    private readonly RectTransform _canvas;
    private readonly RectTransform[] _rects;
    private readonly RectDynamicSizeControl _control;

    public RectDynamicSizeControlTests()
    {
        _canvas = UIObject.Create("Canvas").GetRectTransform();
        _canvas.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(900f, 1600f));
        _rects = Enumerable.Range(0, 3).Select(i =>
        {
            var rect = UIObject.Create("Rect" + i, _canvas).GetRectTransform();
            // Centred anchors and pivot differ from the lower left corner the layout uses, so a
            // test can see them rewritten while the height of 200 and the Y of 40 survive.
            rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 40f), new Vector2(100f, 200f));
            return rect;
        }).ToArray();
        _control = new RectDynamicSizeControl(_rects, _canvas);
    }

    private (float X, float Width)[] Row => _rects.Select(rect => (rect.AnchoredPosition.X, rect.Width)).ToArray();

    [Fact]
    public void Equal_shares_are_laid_left_to_right_from_the_lower_left_corner_keeping_height_and_height_position()
    {
        _control.StretchAllEqualy();

        Assert.Equal([(0f, 300f), (300f, 300f), (600f, 300f)], Row);
        Assert.All(_rects, rect =>
        {
            Assert.Equal(Vector2.Zero, rect.AnchorMin);
            Assert.Equal(Vector2.Zero, rect.AnchorMax);
            Assert.Equal(Vector2.Zero, rect.Pivot);
            Assert.Equal(200f, rect.Height);
            Assert.Equal(40f, rect.AnchoredPosition.Y);
        });
    }

    [Fact]
    public void A_stretch_widens_one_from_its_current_width_and_the_others_share_the_rest()
    {
        _control.StretchAllEqualy();

        _control.StretchBy(_rects[1], 1.5f);
        // 300 × 1.5 gives 450, and the other 450 is split into two of 225; each X is the sum of
        // the widths before it.
        Assert.Equal([(0f, 225f), (225f, 450f), (675f, 225f)], Row);

        // The same rectangle again: nothing is laid out anew.
        _rects[1].SizeDelta = new Vector2(10f, 200f);
        _control.StretchBy(_rects[1], 1.5f);
        Assert.Equal(10f, _rects[1].Width);
        _rects[1].SizeDelta = new Vector2(450f, 200f);

        // Another one starts from its shrunk width.
        _control.StretchBy(_rects[0], 2f);
        // 225 × 2 gives 450. Starting from the equal share of 300 would have given 600.
        Assert.Equal([(0f, 450f), (450f, 225f), (675f, 225f)], Row);
    }

    [Fact]
    public void A_rectangle_outside_the_row_changes_nothing()
    {
        _control.StretchAllEqualy();

        _control.StretchBy(UIObject.Create("Stranger").GetRectTransform(), 2f);

        Assert.Equal([(0f, 300f), (300f, 300f), (600f, 300f)], Row);
    }
}
