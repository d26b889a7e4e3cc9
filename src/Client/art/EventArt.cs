/*
 * Draws the raster pictures for the live-event screens from code, picked by key. TryDraw splits
 * the key into a base key and a pixel size, and one switch hands it to a drawing method. The
 * banner and the prize frame have a fixed canvas and ignore the size; the fish and the icons scale
 * with it. The drawing methods share no state: each paints a new canvas from back to front, so the
 * order of the calls decides what covers what.
 */
using System.Numerics;
using Tidecall.Engine;

namespace Tidecall.Client.Art;

/// <summary>
/// The pictures of the live-event screens: the banner over dusk water with lanterns, the gold frame of the grand
/// prize, two leaping fish for the banner's decoration, and the small clock, info and tick icons.
/// </summary>
public static class EventArt
{
    /// <summary>
    /// Keys are compared exactly, case included, after the size has been split off.
    /// </summary>
    public const string BannerKey = "event_banner";
    public const string GrandPrizeFrameKey = "event_grand_prize_frame";
    public const string FishOneKey = "event_fish_one";
    public const string FishTwoKey = "event_fish_two";
    public const string ClockIconKey = "icon_clock";
    public const string InfoIconKey = "icon_info";
    public const string CheckIconKey = "icon_check";

    /// <summary>Draws the picture of <paramref name="key"/> when it is one of the event's; false for any other key.</summary>
    public static bool TryDraw(string key, out PixelCanvas canvas)
    {
        var (baseKey, pixels) = SpriteRecipes.SplitSize(key);
        canvas = baseKey switch
        {
            BannerKey => Banner(),
            GrandPrizeFrameKey => Frame(),
            FishOneKey => Fish(pixels, Palette.Rgb(0xFF8A3D), Palette.Rgb(0xFFD23F)),
            FishTwoKey => Fish(pixels, Palette.Rgb(0x3FA7FF), Palette.Rgb(0xB8F0FF)),
            ClockIconKey => Clock(pixels),
            InfoIconKey => Info(pixels),
            CheckIconKey => Check(pixels),
            _ => null!,
        };
        // Only the default arm gives null, so the result is false just when no picture matched,
        // and the caller must not use the canvas then.
        return canvas != null;
    }

    /// <summary>
    /// Maps fractions of a rectangle to a point, with v growing downwards: in the 540 by 200 banner
    /// (0.5, 0.72) becomes (270, 144).
    /// </summary>
    private static Vector2 P(Rect a, float u, float v) => new(a.X + a.Width * u, a.Y + a.Height * v);

    private static PixelCanvas Banner()
    {
        var c = new PixelCanvas(540, 200) { Smoothing = 2 };
        var a = new Rect(0, 0, 540, 200);
        c.FillRoundedRectangle(a, 24f, PixelCanvas.LinearGradient(P(a, 0, 0), P(a, 0, 1), Palette.Rgb(0x5B2A86), Palette.Rgb(0xE0705A)));
        // The sun low over the water and its glitter.
        c.FillCircle(P(a, 0.5f, 0.72f), 46f, Palette.Rgb(0xFFC857, 0.9f));
        // The water starts at y 140, just above the sun's centre at 144, and is painted after it,
        // so only the part of the disc above the waterline stays visible.
        var water = new Rect(0, 140, 540, 60);
        // Testing against the whole banner, not the water strip, keeps the two lower corners
        // rounded and the waterline straight.
        c.Fill(p => PixelCanvas.InsideRounded(a, 24f, p) && p.Y >= water.Y,
            PixelCanvas.LinearGradient(P(water, 0, 0), P(water, 0, 1), Palette.Rgb(0x2A3F7A), Palette.Rgb(0x14204A)));
        // Six bars of glitter narrow with depth: the first is 68 wide at y 150, the last 28 wide
        // at y 190.
        for (int i = 0; i < 6; i++)
        {
            float y = 150f + i * 8f, half = 34f - i * 4f;
            c.FillRectangle(new Rect(270f - half, y, 2f * half, 2.5f), Palette.Rgb(0xFFC857, 0.55f));
        }
        // Lanterns on a string across the sky.
        for (int i = 0; i < 7; i++)
        {
            // Lanterns stand 76 apart, from x 40 to 496, and the sine moves each up or down by at
            // most 6.
            float x = 40f + i * 76f, y = 26f + MathF.Sin(i * 0.9f) * 6f + 8f;
            // The cord ends at y - 8, which is 12 above the lantern's centre at y + 4, so cord and
            // lantern meet. Change these offsets together.
            c.StrokeLine(new Vector2(x, 12f), new Vector2(x, y - 8f), 1.5f, Palette.Rgb(0xFFFFFF, 0.5f));
            c.FillEllipse(new Vector2(x, y + 4f), new Vector2(9f, 12f), i % 2 == 0 ? Palette.Gold : Palette.Rgb(0xFF6F61));
            c.FillEllipse(new Vector2(x - 3f, y), new Vector2(3f, 5f), Palette.Highlight);
        }
        c.StrokeLine(new Vector2(0f, 12f), new Vector2(540f, 12f), 1.5f, Palette.Rgb(0xFFFFFF, 0.5f));
        return c;
    }

    private static PixelCanvas Frame()
    {
        var c = new PixelCanvas(320, 320) { Smoothing = 2 };
        var a = new Rect(0, 0, 320, 320);
        c.FillRoundedRectangle(a, 40f, PixelCanvas.LinearGradient(P(a, 0, 0), P(a, 1, 1), Palette.Gold, Palette.GoldDark));
        // The inset of 14 on each side leaves the gold below visible as the frame's border.
        var inner = new Rect(14, 14, 292, 292);
        c.FillRoundedRectangle(inner, 30f, PixelCanvas.LinearGradient(P(inner, 0.5f, 0), P(inner, 0.5f, 1), Palette.Rgb(0x4A2A7A), Palette.Rgb(0x231446)));
        // Rays from the centre, where the prize stands.
        var centre = P(a, 0.5f, 0.5f);
        // The factor 8 gives eight rays, 45 degrees apart; the threshold 0.6 makes each about 13
        // degrees wide. The factor must stay a whole number, or a seam shows on the left where
        // Atan2 jumps from pi to -pi.
        c.Fill(p =>
        {
            if (!PixelCanvas.InsideRounded(inner, 30f, p))
            {
                return false;
            }
            var d = p - centre;
            float angle = MathF.Atan2(d.Y, d.X);
            return MathF.Sin(angle * 8f) > 0.6f;
        }, Palette.Rgb(0xFFFFFF, 0.07f));
        c.FillRing(centre, 96f, 102f, Palette.Rgb(0xF2C230, 0.35f));
        return c;
    }

    private static PixelCanvas Fish(int pixels, Vector4 body, Vector4 belly)
    {
        // Positions and radii below are fractions of the canvas, so the fish keeps its proportions
        // at any size.
        var c = new PixelCanvas(pixels, pixels) { Smoothing = 4 };
        var a = new Rect(0, 0, pixels, pixels);
        float s = pixels;
        // A fish leaping in an arc, tail down, with a splash under it.
        c.FillPolygon([P(a, 0.18f, 0.62f), P(a, 0.02f, 0.5f), P(a, 0.06f, 0.8f)], Palette.Shade(body, 0.75f));
        // The body starts at 0.16 of the width and so covers the tail's tip at 0.18, which hides
        // the joint.
        c.FillEllipse(P(a, 0.52f, 0.52f), new Vector2(s * 0.36f, s * 0.2f), body);
        c.FillEllipse(P(a, 0.56f, 0.6f), new Vector2(s * 0.26f, s * 0.09f), belly);
        c.FillPolygon([P(a, 0.42f, 0.34f), P(a, 0.6f, 0.18f), P(a, 0.64f, 0.36f)], Palette.Shade(body, 0.8f));
        c.FillCircle(P(a, 0.76f, 0.46f), s * 0.04f, Palette.White);
        // The pupil sits 0.01 further right than the white, towards the nose.
        c.FillCircle(P(a, 0.77f, 0.46f), s * 0.02f, Palette.Ink);
        for (int i = 0; i < 3; i++)
        {
            // The middle drop is higher and larger: radius 0.045 at height 0.86, against 0.03 at
            // 0.9 for the outer two.
            c.FillCircle(P(a, 0.3f + i * 0.2f, 0.9f - (i % 2) * 0.04f), s * (0.03f + i % 2 * 0.015f), Palette.Rgb(0xBFE3F2, 0.85f));
        }
        return c;
    }

    private static PixelCanvas Clock(int pixels)
    {
        var c = new PixelCanvas(pixels, pixels) { Smoothing = 4 };
        var a = new Rect(0, 0, pixels, pixels);
        float s = pixels;
        c.FillRing(P(a, 0.5f, 0.5f), s * 0.36f, s * 0.46f, Palette.White);
        c.StrokeLine(P(a, 0.5f, 0.5f), P(a, 0.5f, 0.24f), s * 0.08f, Palette.White);
        // Both hands start at the centre; this one is slightly shorter, about 0.22 of the size
        // against 0.26.
        c.StrokeLine(P(a, 0.5f, 0.5f), P(a, 0.7f, 0.6f), s * 0.08f, Palette.White);
        return c;
    }

    private static PixelCanvas Info(int pixels)
    {
        var c = new PixelCanvas(pixels, pixels) { Smoothing = 4 };
        var a = new Rect(0, 0, pixels, pixels);
        float s = pixels;
        c.FillRing(P(a, 0.5f, 0.5f), s * 0.38f, s * 0.47f, Palette.White);
        c.FillCircle(P(a, 0.5f, 0.3f), s * 0.065f, Palette.White);
        // The stem runs from 0.44 to 0.56 across, centred under the dot.
        c.FillRoundedRectangle(new Rect(s * 0.44f, s * 0.42f, s * 0.12f, s * 0.34f), s * 0.04f, Palette.White);
        return c;
    }

    private static PixelCanvas Check(int pixels)
    {
        var c = new PixelCanvas(pixels, pixels) { Smoothing = 4 };
        var a = new Rect(0, 0, pixels, pixels);
        float s = pixels;
        c.FillCircle(P(a, 0.5f, 0.5f), s * 0.46f, Palette.Rgb(0x2EAF6E));
        c.StrokeLine(P(a, 0.28f, 0.52f), P(a, 0.44f, 0.68f), s * 0.1f, Palette.White);
        // Starts where the previous stroke ended, so that the two join at the tick's corner.
        c.StrokeLine(P(a, 0.44f, 0.68f), P(a, 0.74f, 0.34f), s * 0.1f, Palette.White);
        return c;
    }
}
