using System.Numerics;
using Tidecall.Engine;

namespace Tidecall.Client.Art;

/// <summary>
/// The pictures of the location cards and the locked popup: a location's large picture (its picture key with
/// "_full", a wide view of the same place), the location pin, the casual-mode rod icon, and the popup's close and info buttons.
/// </summary>
public static class LocationArt
{
    public const string FullSuffix = "_full";
    public const string LocationIconKey = "SP_Icon_Location";
    public const string CasualModeIconKey = "SP_CasualModeTileIcon";
    public const string CloseIconKey = "icon_close";
    public const string InfoIconKey = "icon_info";

    /// <summary>Draws the picture of <paramref name="key"/> when it is one of these; false for any other key.</summary>
    public static bool TryDraw(string key, out PixelCanvas canvas)
    {
        canvas = null!;
        var (baseKey, pixels) = SpriteRecipes.SplitSize(key);
        if (baseKey.Length > FullSuffix.Length && baseKey.EndsWith(FullSuffix, StringComparison.Ordinal))
        {
            canvas = Wide(baseKey[..^FullSuffix.Length]);
            return true;
        }
        switch (baseKey)
        {
            case LocationIconKey:
                canvas = Pin(pixels);
                return true;
            case CasualModeIconKey:
                canvas = Rod(pixels);
                return true;
            case CloseIconKey:
                canvas = Close(pixels);
                return true;
            case InfoIconKey:
                canvas = Info(pixels);
                return true;
            default:
                return false;
        }
    }

    // Twice as wide as high: the same place as the card, seen whole. Drawn from the card's key so both agree.
    private static PixelCanvas Wide(string placeKey)
    {
        var c = new PixelCanvas(768, 384) { Smoothing = 2 };
        SpriteRecipes.DrawLandscape(c, new Rect(0, 0, c.Width, c.Height), placeKey);
        return c;
    }

    private static PixelCanvas Pin(int pixels)
    {
        var c = new PixelCanvas(pixels, pixels) { Smoothing = 4 };
        var a = new Rect(0, 0, pixels, pixels);
        float s = pixels;
        // A map pin: a round head over a point, with a hole.
        c.FillPolygon([P(a, 0.24f, 0.42f), P(a, 0.76f, 0.42f), P(a, 0.5f, 0.94f)], Palette.Lure);
        c.FillCircle(P(a, 0.5f, 0.38f), s * 0.28f, Palette.Lure);
        c.FillCircle(P(a, 0.42f, 0.3f), s * 0.08f, Palette.White with { W = 0.3f });
        c.FillCircle(P(a, 0.5f, 0.38f), s * 0.11f, Palette.White);
        return c;
    }

    private static PixelCanvas Rod(int pixels)
    {
        var c = new PixelCanvas(pixels, pixels) { Smoothing = 4 };
        var a = new Rect(0, 0, pixels, pixels);
        float s = pixels;
        c.FillCircle(P(a, 0.5f, 0.5f), s * 0.48f, Palette.WaterShallow);
        c.FillRing(P(a, 0.5f, 0.5f), s * 0.42f, s * 0.48f, Palette.White with { W = 0.6f });
        // A rod bent towards the water, its line down to a bobber.
        c.StrokeLine(P(a, 0.2f, 0.82f), P(a, 0.68f, 0.2f), s * 0.05f, Palette.Ink);
        c.StrokeLine(P(a, 0.68f, 0.2f), P(a, 0.72f, 0.62f), s * 0.012f, Palette.White);
        c.FillCircle(P(a, 0.72f, 0.66f), s * 0.06f, Palette.Lure);
        c.FillCircle(P(a, 0.3f, 0.7f), s * 0.05f, Palette.Steel);
        return c;
    }

    private static PixelCanvas Close(int pixels)
    {
        var c = new PixelCanvas(pixels, pixels) { Smoothing = 4 };
        var a = new Rect(0, 0, pixels, pixels);
        float s = pixels;
        c.FillCircle(P(a, 0.5f, 0.5f), s * 0.46f, Palette.Ink);
        c.StrokeLine(P(a, 0.33f, 0.33f), P(a, 0.67f, 0.67f), s * 0.08f, Palette.White);
        c.StrokeLine(P(a, 0.67f, 0.33f), P(a, 0.33f, 0.67f), s * 0.08f, Palette.White);
        return c;
    }

    private static PixelCanvas Info(int pixels)
    {
        var c = new PixelCanvas(pixels, pixels) { Smoothing = 4 };
        var a = new Rect(0, 0, pixels, pixels);
        float s = pixels;
        c.FillCircle(P(a, 0.5f, 0.5f), s * 0.46f, Palette.WaterShallow);
        c.FillCircle(P(a, 0.5f, 0.3f), s * 0.065f, Palette.White);
        c.FillRoundedRectangle(new Rect(a.X + s * 0.44f, a.Y + s * 0.42f, s * 0.12f, s * 0.34f), s * 0.04f, Palette.White);
        return c;
    }

    private static Vector2 P(Rect a, float u, float v) => new(a.X + a.Width * u, a.Y + a.Height * v);
}
