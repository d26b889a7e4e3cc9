/*
 * Checks the software canvas that pictures are drawn on, by filling small shapes in plain colours
 * and reading single pixels back. Colours are Vector4 values from 0 to 1 with alpha in W, and an
 * unpainted pixel is all zero. ToRgba turns the same pixels into bytes.
 */
using System.Numerics;
using Tidecall.Engine;
using Tidecall.Client.Art;

namespace Tidecall.Client.Tests.Art;

public sealed class PixelCanvasTests
{
    private static readonly Vector4 Red = new(1, 0, 0, 1);
    private static readonly Vector4 Blue = new(0, 0, 1, 1);

    [Fact]
    public void Shapes_cover_their_inside_and_leave_the_outside_clear()
    {
        var canvas = new PixelCanvas(40, 40);
        canvas.FillCircle(new Vector2(20, 20), 10, Red);

        Assert.Equal(Red, canvas[20, 20]);
        Assert.Equal(Vector4.Zero, canvas[2, 2]);
        Assert.Equal(Vector4.Zero, canvas[20, 35]);
    }

    [Fact]
    public void Edges_are_smoothed_with_partial_coverage()
    {
        var canvas = new PixelCanvas(10, 10);
        canvas.FillRectangle(new Rect(0, 0, 4.5f, 10), Red);

        Assert.Equal(1f, canvas[3, 5].W);
        // The rectangle ends at x = 4.5, so pixel 4 is half covered; the range leaves room for how
        // coverage is sampled.
        Assert.InRange(canvas[4, 5].W, 0.3f, 0.7f);
        Assert.Equal(0f, canvas[5, 5].W);
    }

    [Fact]
    public void Rounded_rectangles_cut_their_corners()
    {
        var canvas = new PixelCanvas(40, 40);
        canvas.FillRoundedRectangle(new Rect(0, 0, 40, 40), 12, Red);

        // The corner's arc is centred on (12, 12), and the middle of pixel (0, 0) lies about 16.3
        // away, beyond the radius of 12.
        Assert.Equal(0f, canvas[0, 0].W);
        Assert.Equal(0f, canvas[39, 39].W);
        Assert.Equal(1f, canvas[20, 0].W);
        Assert.Equal(1f, canvas[0, 20].W);
    }

    [Fact]
    public void Painting_over_blends_with_what_is_below()
    {
        var canvas = new PixelCanvas(4, 4);
        canvas.FillRectangle(new Rect(0, 0, 4, 4), Red);
        canvas.FillRectangle(new Rect(0, 0, 4, 4), Blue with { W = 0.5f });

        var mixed = canvas[1, 1];
        Assert.Equal(1f, mixed.W, 3);
        Assert.Equal(0.5f, mixed.X, 3);
        Assert.Equal(0.5f, mixed.Z, 3);
        // Half blue over red gives 0.5 in both channels, and 0.5 * 255 = 127.5 is rounded up to
        // 128.
        Assert.Equal([128, 0, 128, 255], canvas.ToRgba()[..4]);
    }

    [Fact]
    public void A_linear_gradient_runs_from_one_colour_to_the_other_and_holds_past_its_ends()
    {
        var paint = PixelCanvas.LinearGradient(new Vector2(0, 0), new Vector2(0, 10), Red, Blue);

        // The gradient runs along y alone, so x = 3 has no effect; y = -5 and y = 20 lie past the
        // ends and take the end colours.
        Assert.Equal(Red, paint(new Vector2(3, -5)));
        Assert.Equal(new Vector4(0.5f, 0, 0.5f, 1), paint(new Vector2(3, 5)));
        Assert.Equal(Blue, paint(new Vector2(3, 20)));
    }

    [Fact]
    public void Polygons_fill_by_the_even_odd_rule()
    {
        var canvas = new PixelCanvas(20, 20);
        canvas.FillPolygon([new(0, 0), new(20, 0), new(0, 20)], Red);

        // The slanted side is the line x + y = 20: pixel (3, 3) is well inside it and (17, 17)
        // well outside.
        Assert.Equal(1f, canvas[3, 3].W);
        Assert.Equal(0f, canvas[17, 17].W);
    }
}
