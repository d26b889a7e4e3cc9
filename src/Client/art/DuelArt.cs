using System.Numerics;
using Tidecall.Engine;

namespace Tidecall.Client.Art;

/// <summary>The pictures of the duel screens: the winner's medal on its ribbon.</summary>
public static class DuelArt
{
    public const string MedalKey = "Medal";

    /// <summary>Draws the picture of <paramref name="key"/> when it is one of these; false for any other key.</summary>
    public static bool TryDraw(string key, out PixelCanvas canvas)
    {
        canvas = null!;
        var (baseKey, pixels) = SpriteRecipes.SplitSize(key);
        if (baseKey != MedalKey)
        {
            return false;
        }
        canvas = Medal(pixels);
        return true;
    }

    private static PixelCanvas Medal(int pixels)
    {
        var c = new PixelCanvas(pixels, pixels) { Smoothing = 4 };
        var a = new Rect(0, 0, pixels, pixels);
        float s = pixels;
        // Two ribbon tails behind a gold disc with a darker rim and a star.
        c.FillPolygon([P(a, 0.28f, 0.02f), P(a, 0.46f, 0.02f), P(a, 0.58f, 0.46f), P(a, 0.42f, 0.52f)], Palette.Lure);
        c.FillPolygon([P(a, 0.54f, 0.02f), P(a, 0.72f, 0.02f), P(a, 0.58f, 0.52f), P(a, 0.42f, 0.46f)], Palette.WaterShallow);
        c.FillCircle(P(a, 0.5f, 0.64f), s * 0.33f, Palette.GoldDark);
        c.FillCircle(P(a, 0.5f, 0.64f), s * 0.27f, Palette.Gold);
        var star = new Vector2[10];
        for (int i = 0; i < star.Length; i++)
        {
            float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            float radius = s * (i % 2 == 0 ? 0.17f : 0.075f);
            star[i] = P(a, 0.5f, 0.64f) + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        c.FillPolygon(star, Palette.White with { W = 0.9f });
        c.FillCircle(P(a, 0.4f, 0.52f), s * 0.05f, Palette.Highlight);
        return c;
    }

    private static Vector2 P(Rect a, float u, float v) => new(a.X + a.Width * u, a.Y + a.Height * v);
}
