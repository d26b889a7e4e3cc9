/*
 * Paints the home feed's tile pictures, choosing them by key. TryDraw splits off the pixel size,
 * compares the fixed names first, then tries the rank, region and pennant prefixes and reads the
 * rest of the key as their argument. Icons, card packs and rank badges scale with the size, while
 * backgrounds, region tiles, pennants and the badge dot have a fixed canvas. Region tiles and
 * pennants both take their colours from Look, which has a fallback for unknown regions. Each
 * picture is painted back to front on a new canvas, so the order of the calls matters.
 */
using System.Numerics;
using Tidecall.Client.Ui.Components;
using Tidecall.Engine;

namespace Tidecall.Client.Art;

/// <summary>
/// The pictures of the home feed's tiles: the ranked tile's background and icon, a rank badge per rank (its
/// colour and its Roman numeral), a region tile per region and licence state (locked regions drawn in grey, a Pro
/// licence framed in gold), and a pennant per region for the tour tiles.
/// </summary>
public static class HomeTileArt
{
    /// <summary>
    /// What follows the prefix is the rank's number, as in "SP_Rank_3".
    /// </summary>
    public const string RankPrefix = "SP_Rank_";
    /// <summary>
    /// What follows is a region, an underscore and a state, as in "RegionTile_Fjord_Locked".
    /// </summary>
    public const string RegionTilePrefix = "RegionTile_";
    /// <summary>
    /// What follows is the region's name alone.
    /// </summary>
    public const string LocationFlagPrefix = "LocationFlag_";

    /// <summary>A plain white disc, tinted by the badge dots.</summary>
    public const string BadgeDotKey = "SP_BadgeDot";

    /// <summary>
    /// Region tiles use sky, land and water; pennants use water, land and accent. A region missing
    /// here still gets a picture, in the fallback colours of Look.
    /// </summary>
    private static readonly (string Region, Vector4 Sky, Vector4 Land, Vector4 Water, Vector4 Accent)[] Regions =
    [
        ("Meadow", Palette.Rgb(0x8FC8E8), Palette.Rgb(0x5E9A3E), Palette.Rgb(0x2D7F8F), Palette.Rgb(0xF2C230)),
        ("Fjord", Palette.Rgb(0x9FB7CC), Palette.Rgb(0x5C6B7A), Palette.Rgb(0x1F4E6E), Palette.Rgb(0xE8EEF2)),
        ("Delta", Palette.Rgb(0xF0C987), Palette.Rgb(0x6E8A2F), Palette.Rgb(0x7A6A3A), Palette.Rgb(0xD2483A)),
        ("Reef", Palette.Rgb(0x7FD8E8), Palette.Rgb(0xE7D3A0), Palette.Rgb(0x1FA6B8), Palette.Rgb(0xFF7F66)),
    ];

    /// <summary>Draws the picture of <paramref name="key"/> when it is one of the feed's; false for any other key.</summary>
    public static bool TryDraw(string key, out PixelCanvas canvas)
    {
        // Stays null on the path that returns false, so the canvas may only be used after true.
        canvas = null!;
        var (baseKey, pixels) = SpriteRecipes.SplitSize(key);
        if (baseKey == "SP_RankedModeTileBackground")
        {
            canvas = RankedBackground();
            return true;
        }
        if (baseKey == "SP_RankedModeTileIcon")
        {
            canvas = RankedIcon(pixels);
            return true;
        }
        if (baseKey == "SP_EventModeTileBackground")
        {
            canvas = EventBackground();
            return true;
        }
        if (baseKey == "SP_EventModeTileIcon")
        {
            canvas = EventIcon(pixels);
            return true;
        }
        if (baseKey == "SP_FreePackTileBackground")
        {
            canvas = FreePackBackground();
            return true;
        }
        if (baseKey == BadgeDotKey)
        {
            canvas = new PixelCanvas(96, 96) { Smoothing = 4 };
            // Centre 48 and radius 46 leave a margin of 2 pixels on the 96 pixel canvas.
            canvas.FillCircle(new Vector2(48f), 46f, Palette.White);
            return true;
        }
        if (baseKey == "SP_OfferTileBackground")
        {
            canvas = OfferBackground();
            return true;
        }
        // Both keys draw the same pack; only the tile's icon gets the ribbon.
        if (baseKey is "SP_FreePackTileIcon" or "SP_FreePackCard")
        {
            canvas = CardPack(pixels, baseKey == "SP_FreePackTileIcon");
            return true;
        }
        // NumberStyles.None accepts digits only, so signs and spaces fail, as does a number too
        // large for an int. Zero parses but is turned away by the last test, since ranks start at
        // 1. A rejected key falls through to the final false.
        if (baseKey.StartsWith(RankPrefix, StringComparison.Ordinal) && int.TryParse(baseKey[RankPrefix.Length..],
                System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int rank) && rank > 0)
        {
            canvas = RankBadge(rank, pixels);
            return true;
        }
        // RegionTile gives null when the key lacks a region or a state, and the key then counts as
        // unknown.
        if (baseKey.StartsWith(RegionTilePrefix, StringComparison.Ordinal) && RegionTile(baseKey[RegionTilePrefix.Length..]) is { } tile)
        {
            canvas = tile;
            return true;
        }
        if (baseKey.StartsWith(LocationFlagPrefix, StringComparison.Ordinal))
        {
            // Any name is accepted here, because Look has colours for unknown regions as well.
            canvas = Pennant(Look(baseKey[LocationFlagPrefix.Length..]));
            return true;
        }
        return false;
    }

    /// <summary>The colour of a rank's badge: bronze, silver, gold, then the gem colours, ruby from rank 7 on.</summary>
    public static Vector4 RankColour(int rank) => rank switch
    {
        1 => Palette.Rgb(0xB87333),
        2 => Palette.Rgb(0xA8B4C0),
        3 => Palette.Gold,
        4 => Palette.Rgb(0x2EAF6E),
        5 => Palette.Rgb(0x2F6FD0),
        6 => Palette.Rgb(0x8E4FD0),
        _ => Palette.Rgb(0xD23A5A),
    };

    /// <summary>
    /// A failed search yields a default tuple whose Region is null, which is how a miss is told
    /// from a hit. A hit returns the table's spelling whatever the case of the argument; a miss
    /// keeps the given name and derives its accent colour from it.
    /// </summary>
    private static (string Region, Vector4 Sky, Vector4 Land, Vector4 Water, Vector4 Accent) Look(string region) =>
        Regions.FirstOrDefault(look => string.Equals(look.Region, region, StringComparison.OrdinalIgnoreCase)) is { Region: not null } found
            ? found
            : (region, Palette.SkyHorizon, Palette.Grass, Palette.WaterShallow, Palette.FromKey(region, 0.6f, 0.9f));

    /// <summary>
    /// Turns fractions of a rectangle into a point, v pointing down. Values outside 0 to 1 are
    /// allowed and land outside the rectangle, as the ray origin in FreePackBackground does.
    /// </summary>
    private static Vector2 P(Rect a, float u, float v) => new(a.X + a.Width * u, a.Y + a.Height * v);

    private static PixelCanvas RankedBackground()
    {
        var c = new PixelCanvas(520, 200) { Smoothing = 2 };
        var a = new Rect(0, 0, 520, 200);
        c.FillRoundedRectangle(a, 26f, PixelCanvas.LinearGradient(P(a, 0, 0), P(a, 1, 1), Palette.Rgb(0x3B2A78), Palette.Rgb(0x16204A)));
        // Five slanted streaks, each wider and less transparent than the one to its left: half
        // width 10 to 18 pixels, alpha 0.06 to 0.14.
        for (int i = 0; i < 5; i++)
        {
            float x = 0.45f + i * 0.12f;
            // Adding 0.6 of the vertical distance tilts the streak: at the top edge, 100 above the
            // middle, its centre lies 60 pixels further right.
            c.Fill(p => PixelCanvas.InsideRounded(a, 26f, p) && Math.Abs((p.X - a.Width * x) + (p.Y - a.Height * 0.5f) * 0.6f) < 10f + i * 2f,
                Palette.White with { W = 0.06f + 0.02f * i });
        }
        c.FillRing(P(a, 0.83f, 0.45f), 58f, 64f, Palette.Gold with { W = 0.35f });
        c.FillRing(P(a, 0.83f, 0.45f), 78f, 81f, Palette.Gold with { W = 0.2f });
        return c;
    }

    private static PixelCanvas RankedIcon(int pixels)
    {
        var c = new PixelCanvas(pixels, pixels) { Smoothing = 4 };
        var a = new Rect(0, 0, pixels, pixels);
        float s = pixels;
        c.FillCircle(P(a, 0.5f, 0.5f), s * 0.48f, Palette.Rgb(0x2A1F5C));
        c.FillRing(P(a, 0.5f, 0.5f), s * 0.42f, s * 0.48f, Palette.Gold);
        // Two rods crossed behind a cup: the duel.
        c.StrokeLine(P(a, 0.22f, 0.2f), P(a, 0.78f, 0.8f), s * 0.035f, Palette.Steel);
        c.StrokeLine(P(a, 0.78f, 0.2f), P(a, 0.22f, 0.8f), s * 0.035f, Palette.Steel);
        // The rods cross at the middle of the icon, and the cup is painted over that point, so
        // they seem to pass behind it.
        c.FillEllipse(P(a, 0.5f, 0.42f), new Vector2(s * 0.17f, s * 0.15f), Palette.Gold);
        // Squares off the upper half of the ellipse, which gives the cup a flat rim and leaves the
        // round bottom.
        c.FillRectangle(new Rect(a.X + s * 0.33f, a.Y + s * 0.27f, s * 0.34f, s * 0.15f), Palette.Gold);
        c.FillRectangle(new Rect(a.X + s * 0.46f, a.Y + s * 0.55f, s * 0.08f, s * 0.1f), Palette.GoldDark);
        // Starts at 0.64, just above the stem's end at 0.65, so that no gap opens between stem and
        // foot.
        c.FillRoundedRectangle(new Rect(a.X + s * 0.36f, a.Y + s * 0.64f, s * 0.28f, s * 0.08f), s * 0.02f, Palette.GoldDark);
        return c;
    }

    // A sunset over open water with a row of festival pennants: the weekend event.
    private static PixelCanvas EventBackground()
    {
        var c = new PixelCanvas(520, 200) { Smoothing = 2 };
        var a = new Rect(0, 0, 520, 200);
        const float radius = 26f;
        c.FillRoundedRectangle(a, radius, PixelCanvas.LinearGradient(P(a, 0, 0), P(a, 0, 0.62f), Palette.Rgb(0x6A2C70), Palette.Rgb(0xF08A4B)));
        // The waterline at 0.62 is y 124, the same height at which the sky's gradient ends. The
        // reflection below repeats the number, so they must change together.
        c.Fill(p => PixelCanvas.InsideRounded(a, radius, p) && p.Y >= a.Y + a.Height * 0.62f,
            PixelCanvas.LinearGradient(P(a, 0, 0.62f), P(a, 0, 1), Palette.Rgb(0x2D4F7A), Palette.Rgb(0x142842)));
        // Painted after the water, so the whole disc shows and dips across the waterline.
        c.FillCircle(P(a, 0.8f, 0.6f), 34f, Palette.Rgb(0xFFD38A));
        // The reflection narrows with depth, from a half width of 40 at the waterline to about 10
        // at the bottom edge. The row test keeps every other strip of 6 pixels, which breaks it
        // into ripples.
        c.Fill(p => PixelCanvas.InsideRounded(a, radius, p) && p.Y > a.Y + a.Height * 0.62f && Math.Abs(p.X - a.Width * 0.8f) < 40f - (p.Y - a.Height * 0.62f) * 0.4f
            && (int)(p.Y / 6f) % 2 == 0, Palette.Rgb(0xFFD38A) with { W = 0.5f });
        var colours = new[] { Palette.Rgb(0xF2C230), Palette.Rgb(0xD2483A), Palette.Rgb(0x2EAF6E), Palette.Rgb(0x2F6FD0) };
        for (int i = 0; i < 9; i++)
        {
            float u = 0.42f + i * 0.065f;
            // The sine lets the pennants hang at slightly different heights, between 0.05 and 0.15
            // of the tile.
            float top = 0.1f + 0.05f * MathF.Sin(i * 0.7f);
            c.FillPolygon([P(a, u, top), P(a, u + 0.05f, top + 0.01f), P(a, u + 0.027f, top + 0.13f)], colours[i % colours.Length]);
        }
        // Sin(6.3) is about 0.017, so the cord's right end is practically level with its left.
        c.StrokeLine(P(a, 0.42f, 0.1f), P(a, 1f, 0.1f + 0.05f * MathF.Sin(6.3f)), 2f, Palette.White with { W = 0.7f });
        return c;
    }

    private static PixelCanvas EventIcon(int pixels)
    {
        var c = new PixelCanvas(pixels, pixels) { Smoothing = 4 };
        var a = new Rect(0, 0, pixels, pixels);
        float s = pixels;
        c.FillCircle(P(a, 0.5f, 0.5f), s * 0.48f, Palette.Rgb(0x5A2466));
        c.FillRing(P(a, 0.5f, 0.5f), s * 0.42f, s * 0.48f, Palette.Gold);
        // A star over a leaping fish: the event's prize.
        var star = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up, since y grows downwards, and turns 36 degrees per point. Even
            // points take the long radius and odd ones the short, which makes five tips.
            float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? s * 0.16f : s * 0.07f;
            star.Add(new Vector2(a.X + s * 0.5f + MathF.Cos(angle) * r, a.Y + s * 0.33f + MathF.Sin(angle) * r));
        }
        c.FillPolygon(star, Palette.Gold);
        c.FillEllipse(P(a, 0.47f, 0.66f), new Vector2(s * 0.2f, s * 0.085f), Palette.Rgb(0x7FD8E8));
        // The tail's tip at 0.64 lies inside the body, which reaches 0.67, so both join in one
        // colour. The fish faces left, with its eye at 0.36.
        c.FillPolygon([P(a, 0.64f, 0.66f), P(a, 0.8f, 0.56f), P(a, 0.8f, 0.76f)], Palette.Rgb(0x7FD8E8));
        c.FillCircle(P(a, 0.36f, 0.64f), s * 0.02f, Palette.Ink);
        return c;
    }

    private static PixelCanvas FreePackBackground()
    {
        var c = new PixelCanvas(520, 200) { Smoothing = 2 };
        var a = new Rect(0, 0, 520, 200);
        const float radius = 26f;
        c.FillRoundedRectangle(a, radius, PixelCanvas.LinearGradient(P(a, 0, 0), P(a, 0, 1), Palette.Rgb(0x1F6E8C), Palette.Rgb(0x123A5A)));
        // Soft rays behind the packs.
        for (int i = 0; i < 7; i++)
        {
            float u = 0.05f + i * 0.15f;
            // The rays meet at 1.1, below the bottom edge, so their common point never shows.
            c.FillPolygon([P(a, 0.5f, 1.1f), P(a, u, 0f), P(a, u + 0.06f, 0f)], Palette.White with { W = 0.06f });
        }
        return c;
    }

    /// <summary>The offer tile's ground: a warm evening gradient with a gold band along its top edge.</summary>
    private static PixelCanvas OfferBackground()
    {
        var c = new PixelCanvas(520, 280) { Smoothing = 2 };
        var a = new Rect(0, 0, 520, 280);
        const float radius = 26f;
        c.FillRoundedRectangle(a, radius, PixelCanvas.LinearGradient(P(a, 0, 0), P(a, 1, 1), Palette.Rgb(0x8E3B5A), Palette.Rgb(0x2A1F4E)));
        for (int i = 0; i < 5; i++)
        {
            float u = 0.55f + i * 0.1f;
            // Each streak reaches the bottom 0.3 of the width further left than it starts, so it
            // leans from upper right to lower left.
            c.FillPolygon([P(a, u, 0f), P(a, u + 0.05f, 0f), P(a, u - 0.25f, 1f), P(a, u - 0.3f, 1f)], Palette.White with { W = 0.05f });
        }
        // The band begins and ends one corner radius from the sides, from x 26 to 494, and so
        // stays clear of the rounded corners.
        c.FillRectangle(new Rect(radius, 6, 520 - 2 * radius, 6), Palette.Gold with { W = 0.8f });
        return c;
    }

    /// <summary>A lure-card pack, tilted; as the tile's icon it wears a gift ribbon.</summary>
    private static PixelCanvas CardPack(int pixels, bool ribbon)
    {
        var c = new PixelCanvas(pixels, pixels) { Smoothing = 4 };
        var a = new Rect(0, 0, pixels, pixels);
        float s = pixels;
        c.FillPolygon([P(a, 0.22f, 0.14f), P(a, 0.74f, 0.08f), P(a, 0.82f, 0.86f), P(a, 0.3f, 0.92f)], Palette.Rgb(0x0E2A40));
        // Lies inside the dark shape before it and leaves that visible as the pack's edge.
        c.FillPolygon([P(a, 0.26f, 0.18f), P(a, 0.71f, 0.13f), P(a, 0.78f, 0.82f), P(a, 0.33f, 0.87f)], Palette.Rgb(0x2F6FD0));
        c.FillEllipse(P(a, 0.52f, 0.5f), new Vector2(s * 0.15f, s * 0.065f), Palette.Rgb(0x7FD8E8));
        c.FillPolygon([P(a, 0.64f, 0.5f), P(a, 0.74f, 0.42f), P(a, 0.74f, 0.58f)], Palette.Rgb(0x7FD8E8));
        c.FillCircle(P(a, 0.44f, 0.48f), s * 0.018f, Palette.Ink);
        if (ribbon)
        {
            c.StrokeLine(P(a, 0.5f, 0.15f), P(a, 0.56f, 0.85f), s * 0.06f, Palette.Gold);
            c.StrokeLine(P(a, 0.28f, 0.55f), P(a, 0.8f, 0.48f), s * 0.06f, Palette.Gold);
            // Covers the place where the two ribbon strokes cross, as the knot.
            c.FillCircle(P(a, 0.53f, 0.51f), s * 0.07f, Palette.Rgb(0xD2483A));
        }
        return c;
    }

    private static PixelCanvas RankBadge(int rank, int pixels)
    {
        // Badges larger than 200 pixels use the lower smoothing value that the large backgrounds
        // have.
        var c = new PixelCanvas(pixels, pixels) { Smoothing = pixels > 200 ? 2 : 4 };
        var a = new Rect(0, 0, pixels, pixels);
        float s = pixels;
        var colour = RankColour(rank);
        // A shield: a rounded top and a point at the bottom.
        var shield = new List<Vector2>
        {
            P(a, 0.14f, 0.12f), P(a, 0.86f, 0.12f), P(a, 0.86f, 0.55f), P(a, 0.5f, 0.94f), P(a, 0.14f, 0.55f),
        };
        // The darker shield is the larger one; the inner shield painted over it leaves a rim.
        c.FillPolygon(shield, Palette.Shade(colour, 0.6f));
        var inner = new List<Vector2>
        {
            P(a, 0.2f, 0.17f), P(a, 0.8f, 0.17f), P(a, 0.8f, 0.53f), P(a, 0.5f, 0.86f), P(a, 0.2f, 0.53f),
        };
        c.FillPolygon(inner, colour);
        // A sheen on the upper part only. The polygon test confines it to the inner shield, so the
        // rim stays dark.
        c.Fill(p => p.Y < a.Y + s * 0.35f && InsidePolygon(inner, p), Palette.White with { W = 0.18f });
        // Comes last, so that the sheen does not lighten the numeral. On a 100 pixel badge the box
        // is 52 by 30 and the stroke 5.5.
        DrawNumeral(c, RomanNumberUtil.To(rank), new Rect(a.X + s * 0.24f, a.Y + s * 0.28f, s * 0.52f, s * 0.3f), s * 0.055f);
        return c;
    }

    // Roman numerals in strokes: I a bar, V two slants, X two crossing slants, L and C and M as their outlines. Each
    // stroke ends in a serif, so that a lone V on the shield reads as the numeral and not as a chevron.
    private static void DrawNumeral(PixelCanvas c, string numeral, Rect box, float width)
    {
        // An empty numeral has nothing to draw, and its length must not reach the division below.
        if (numeral.Length == 0)
        {
            return;
        }
        // Long numerals shrink to fit the width, short ones are limited by the height. In a 52 by
        // 30 box VIII gets 13 per letter, while V gets 22.5 instead of 52.
        float glyph = MathF.Min(box.Width / numeral.Length, box.Height * 0.75f);
        // Centres the numeral: the single V leaves 29.5 of the 52 free, half of it on each side.
        float start = box.X + (box.Width - glyph * numeral.Length) / 2f;
        var ink = Palette.White;
        for (int i = 0; i < numeral.Length; i++)
        {
            // A tenth of the cell stays free on both sides, so neighbouring letters keep a gap.
            var g = new Rect(start + i * glyph + glyph * 0.1f, box.Y, glyph * 0.8f, box.Height);
            switch (numeral[i])
            {
                case 'I':
                    c.StrokeLine(P(g, 0.5f, 0f), P(g, 0.5f, 1f), width, ink);
                    Serif(g, 0.5f, 0f);
                    Serif(g, 0.5f, 1f);
                    break;
                case 'V':
                    c.StrokeLine(P(g, 0.12f, 0f), P(g, 0.5f, 1f), width, ink);
                    // Both slants end at the same bottom point, which is why only the two tops get
                    // a serif.
                    c.StrokeLine(P(g, 0.88f, 0f), P(g, 0.5f, 1f), width, ink);
                    Serif(g, 0.12f, 0f);
                    Serif(g, 0.88f, 0f);
                    break;
                case 'X':
                    c.StrokeLine(P(g, 0.12f, 0f), P(g, 0.88f, 1f), width, ink);
                    c.StrokeLine(P(g, 0.88f, 0f), P(g, 0.12f, 1f), width, ink);
                    Serif(g, 0.12f, 0f);
                    Serif(g, 0.88f, 0f);
                    Serif(g, 0.12f, 1f);
                    Serif(g, 0.88f, 1f);
                    break;
                case 'L':
                    c.StrokeLine(P(g, 0.2f, 0f), P(g, 0.2f, 1f), width, ink);
                    c.StrokeLine(P(g, 0.2f, 1f), P(g, 0.9f, 1f), width, ink);
                    break;
                default:
                    // Letters without a case of their own are drawn as a ring.
                    c.FillRing(P(g, 0.5f, 0.5f), g.Width * 0.3f, g.Width * 0.3f + width, ink);
                    break;
            }
        }

        void Serif(Rect g, float u, float v)
        {
            // The half length is never less than the stroke's width, because on narrow letters a
            // fifth of the cell would vanish inside the stroke.
            float half = MathF.Max(g.Width * 0.2f, width);
            var at = P(g, u, v);
            c.StrokeLine(at - new Vector2(half, 0f), at + new Vector2(half, 0f), width * 0.7f, ink);
        }
    }

    private static PixelCanvas? RegionTile(string rest)
    {
        int cut = rest.IndexOf('_', StringComparison.Ordinal);
        // No underscore gives -1 and a leading one gives 0; in both cases there is no region name
        // to draw.
        if (cut <= 0)
        {
            return null;
        }
        var look = Look(rest[..cut]);
        string state = rest[(cut + 1)..];
        // Only the start of the state is compared, so longer states with the same beginning count
        // too. A state cannot be both locked and pro, and any other state draws the plain tile.
        bool locked = state.StartsWith("Locked", StringComparison.Ordinal);
        bool pro = state.StartsWith("Pro", StringComparison.Ordinal);
        var c = new PixelCanvas(520, 220) { Smoothing = 2 };
        var a = new Rect(0, 0, 520, 220);
        const float radius = 26f;
        // Scene colours pass through here, so one flag turns the whole landscape grey.
        Vector4 Tone(Vector4 colour) => locked ? Grey(colour) : colour;
        float horizon = 0.56f;
        c.FillRoundedRectangle(a, radius, PixelCanvas.LinearGradient(P(a, 0.5f, 0), P(a, 0.5f, horizon),
            Tone(Palette.Shade(look.Sky, 0.8f)), Tone(look.Sky)));
        c.FillCircle(P(a, 0.8f, 0.2f), 22f, Tone(Palette.Rgb(0xFFF3C4)));
        // The hash shifts the hills' waves, so a region keeps the same skyline in each state. Look
        // has already replaced the name by the table's spelling, so upper or lower case does not
        // alter a known region's hills.
        uint hash = Palette.StableHash(look.Region);
        var hills = new List<Vector2> { P(a, 0, horizon) };
        for (int i = 0; i <= 16; i++)
        {
            float u = i / 16f;
            // Fjord gets steep peaks up to 0.3 high, with the absolute value folding the troughs
            // upwards. Elsewhere the wave stays within 0.08, which the fixed 0.08 below balances,
            // so the land never dips under the horizon.
            float peak = look.Region == "Fjord" ? 0.3f * MathF.Abs(MathF.Sin(u * 5f + hash % 5)) : 0.08f * MathF.Sin(u * 6f + hash % 7);
            hills.Add(P(a, u, horizon - 0.08f - peak));
        }
        // Brings the outline back down to the horizon, so that the polygon closes along the
        // waterline.
        hills.Add(P(a, 1, horizon));
        c.FillPolygon(hills, Tone(look.Land));
        c.Fill(p => PixelCanvas.InsideRounded(a, radius, p) && p.Y >= a.Y + a.Height * horizon,
            PixelCanvas.LinearGradient(P(a, 0.5f, horizon), P(a, 0.5f, 1), Tone(look.Water), Tone(Palette.Shade(look.Water, 0.6f))));
        for (int i = 0; i < 5; i++)
        {
            // The five ripples step down from 0.63 to 0.93 of the height while each shifts right
            // by 0.13.
            float y = horizon + 0.07f + i * 0.075f;
            c.StrokeLine(P(a, 0.1f + i * 0.13f, y), P(a, 0.26f + i * 0.13f, y), 3f, Palette.White with { W = 0.3f });
        }
        if (locked)
        {
            // A dark veil at 30 percent over the finished scene, in addition to the grey tones.
            c.Fill(p => PixelCanvas.InsideRounded(a, radius, p), new Vector4(0.05f, 0.07f, 0.1f, 0.3f));
        }
        if (pro)
        {
            // The frame is what lies inside the tile but outside a copy inset by 8 pixels.
            // Reducing the radius by the same 8 keeps its thickness even around the corners.
            c.Fill(p => PixelCanvas.InsideRounded(a, radius, p) && !PixelCanvas.InsideRounded(
                new Rect(a.X + 8, a.Y + 8, a.Width - 16, a.Height - 16), radius - 8, p), Palette.Gold);
        }
        return c;
    }

    private static PixelCanvas Pennant((string Region, Vector4 Sky, Vector4 Land, Vector4 Water, Vector4 Accent) look)
    {
        var c = new PixelCanvas(180, 120) { Smoothing = 4 };
        var a = new Rect(0, 0, 180, 120);
        c.FillRoundedRectangle(a, 14f, look.Water);
        c.FillRectangle(new Rect(0, 80, 180, 40), look.Land);
        c.Fill(p => PixelCanvas.InsideRounded(a, 14f, p) && p.Y >= 80, look.Land);
        c.FillCircle(P(a, 0.5f, 0.42f), 26f, look.Accent);
        // The ring's inner radius equals the disc's radius, so it borders the accent colour
        // without a gap.
        c.FillRing(P(a, 0.5f, 0.42f), 26f, 31f, Palette.White);
        return c;
    }

    private static Vector4 Grey(Vector4 colour)
    {
        // The weights add up to 1, so white stays white and greys keep their brightness, while
        // pure red becomes 0.3. Alpha is passed through.
        float l = 0.3f * colour.X + 0.59f * colour.Y + 0.11f * colour.Z;
        return new Vector4(l, l, l, colour.W);
    }

    /// <summary>
    /// Counts the edges that a ray from the point to the right crosses; an odd count means inside.
    /// Each crossing flips the flag.
    /// </summary>
    private static bool InsidePolygon(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        bool inside = false;
        // j trails i by one and starts at the last vertex, so the closing edge is tested as well.
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            // Only edges with one end above the point's height and one not above it pass. This
            // also skips horizontal edges, so the division below never has a zero divisor.
            if ((polygon[i].Y > p.Y) != (polygon[j].Y > p.Y)
                && p.X < (polygon[j].X - polygon[i].X) * (p.Y - polygon[i].Y) / (polygon[j].Y - polygon[i].Y) + polygon[i].X)
            {
                inside = !inside;
            }
        }
        return inside;
    }
}
