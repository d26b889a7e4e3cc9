/*
 * Turns a content key into a finished picture. Draw first offers the whole key to the home tile,
 * location, event and duel art; if none takes it, SplitSize finds the pixel size, KindOf picks a
 * kind from the key's words, and one painter fills a new canvas. The painters share two helpers, P
 * for positions and S for lengths, so their shapes are fractions of the area and work at any size.
 * They paint back to front, so the order of calls within a painter is part of the picture. The
 * class keeps only constant tables and no state between calls.
 */
using System.Numerics;
using Tidecall.Engine;

namespace Tidecall.Client.Art;

/// <summary>What a content key shows; decided from the words in the key.</summary>
public enum PictureKind
{
    /// <summary>
    /// The fallback kind: KindOf returns it when no word of the table is found, and Draw paints it
    /// in the default branch.
    /// </summary>
    Tile,
    Panel,
    Flag,
    Rarity,
    Coin,
    Gem,
    Energy,
    Star,
    Lure,
    PowerUp,
    Ticket,
    Lock,
    Trophy,
    Chest,
    Fish,
    Silhouette,
    Landscape,
    Camera,
    Wifi,
    Chevron,
}

/// <summary>
/// Draws the picture of a content key: icons made of shapes, rounded tiles, flags as colour bands,
/// rarity gradients and little landscapes for places. A size suffix (_XS, _S, _M, _L, _XL) picks the
/// pixel size; any other key gets a tile in a colour of its own, so no picture is ever blank.
/// </summary>
public static class SpriteRecipes
{
    /// <summary>
    /// The order of these entries does not matter, because the underscore belongs to the suffix:
    /// "gem_XS" ends in "_XS" but not in "_S". A new suffix that is the ending of another one would
    /// make the order count.
    /// </summary>
    private static readonly (string Suffix, int Pixels)[] Sizes =
    [
        ("_XS", 48), ("_S", 96), ("_M", 160), ("_L", 256), ("_XL", 384),
    ];

    /// <summary>
    /// The side used when a key has no size suffix, so "gem" is drawn at 128 pixels and "gem_S" at
    /// 96.
    /// </summary>
    public const int DefaultPixels = 128;

    /// <summary>Side of a panel picture and the radius of its corners, which a sliced image keeps.</summary>
    public const int PanelPixels = 64, PanelRadius = 18;

    /// <summary>
    /// The order here ranks the kinds: KindOf takes the first entry found in the key, wherever that
    /// word stands in it. A key with both "coin" and "pack" is a Coin, because "coin" is listed
    /// earlier. "silhouette" has to stay above "fish", or a fish's silhouette key would get the
    /// coloured fish tile. Check the entries above when adding a word.
    /// </summary>
    private static readonly (string Word, PictureKind Kind)[] Words =
    [
        ("panel", PictureKind.Panel), ("button", PictureKind.Panel), ("frame", PictureKind.Panel),
        ("flag", PictureKind.Flag),
        ("legendary", PictureKind.Rarity), ("epic", PictureKind.Rarity), ("rare", PictureKind.Rarity),
        ("common", PictureKind.Rarity), ("rarity", PictureKind.Rarity),
        ("coin", PictureKind.Coin), ("gold", PictureKind.Coin),
        ("gem", PictureKind.Gem), ("diamond", PictureKind.Gem),
        ("energy", PictureKind.Energy), ("bolt", PictureKind.Energy),
        ("xp", PictureKind.Star), ("star", PictureKind.Star), ("level", PictureKind.Star),
        ("lure", PictureKind.Lure), ("bait", PictureKind.Lure),
        ("power", PictureKind.PowerUp), ("boost", PictureKind.PowerUp),
        ("season", PictureKind.Ticket), ("token", PictureKind.Ticket), ("ticket", PictureKind.Ticket), ("pass", PictureKind.Ticket),
        ("lock", PictureKind.Lock),
        ("trophy", PictureKind.Trophy), ("tour", PictureKind.Trophy), ("league", PictureKind.Trophy), ("rank", PictureKind.Trophy),
        ("pack", PictureKind.Chest), ("chest", PictureKind.Chest), ("bundle", PictureKind.Chest), ("offer", PictureKind.Chest),
        ("silhouette", PictureKind.Silhouette),
        ("fish", PictureKind.Fish),
        ("location", PictureKind.Landscape), ("region", PictureKind.Landscape), ("lake", PictureKind.Landscape),
        ("river", PictureKind.Landscape), ("sea", PictureKind.Landscape), ("bay", PictureKind.Landscape),
        ("coast", PictureKind.Landscape), ("pond", PictureKind.Landscape), ("america", PictureKind.Landscape),
        ("europe", PictureKind.Landscape), ("asia", PictureKind.Landscape), ("africa", PictureKind.Landscape),
        ("camera", PictureKind.Camera),
        ("wifi", PictureKind.Wifi), ("connection", PictureKind.Wifi),
        ("chevron", PictureKind.Chevron),
    ];

    /// <summary>Splits a size suffix off a key: the key without it and the picture's side in pixels.</summary>
    public static (string BaseKey, int Pixels) SplitSize(string key)
    {
        foreach (var (suffix, pixels) in Sizes)
        {
            // The length test keeps the base key from becoming empty: a key that is just "_XS" is
            // returned whole with the default size. The match is case-sensitive, so "gem_M" gives
            // ("gem", 160) while "gem_m" stays as it is at 128.
            if (key.Length > suffix.Length && key.EndsWith(suffix, StringComparison.Ordinal))
            {
                return (key[..^suffix.Length], pixels);
            }
        }
        return (key, DefaultPixels);
    }

    /// <summary>
    /// Expects the key without its size suffix, as Draw passes it. A leading "fish" is settled
    /// before the table is searched; all other keys go through the table from top to bottom.
    /// </summary>
    public static PictureKind KindOf(string baseKey)
    {
        var words = KeyWords.Split(baseKey);
        // A fish's own key names the fish first: its species may end in another kind's word ("pollock", "lock").
        // An empty slot's shadow of a fish is still a silhouette.
        if (words.Count > 0 && words[0] == "fish" && !KeyWords.Has(words, "silhouette"))
        {
            return PictureKind.Fish;
        }
        foreach (var (word, kind) in Words)
        {
            if (KeyWords.Has(words, word))
            {
                return kind;
            }
        }
        return PictureKind.Tile;
    }

    /// <summary>Draws the picture of a content key.</summary>
    public static PixelCanvas Draw(string key)
    {
        // The four specialised drawers see the full key, size suffix included, and the first to
        // accept it ends the method. A key that two of them accept therefore belongs to the
        // earlier one, and the size and kind rules below do not apply to it.
        if (HomeTileArt.TryDraw(key, out var feedPicture))
        {
            return feedPicture;
        }
        if (LocationArt.TryDraw(key, out var locationPicture))
        {
            return locationPicture;
        }
        if (EventArt.TryDraw(key, out var eventPicture))
        {
            return eventPicture;
        }
        if (DuelArt.TryDraw(key, out var duelPicture))
        {
            return duelPicture;
        }
        var (baseKey, pixels) = SplitSize(key);
        var kind = KindOf(baseKey);
        if (kind == PictureKind.Panel)
        {
            // Overrides any size suffix, since PanelRadius is in fixed pixels and must keep its
            // proportion to the side. The corners take 18 + 18 of the 64 pixels and leave 28 in
            // the middle to stretch. So "particle_spark_panel_XS" is drawn at 64, not 48.
            pixels = PanelPixels;
        }
        // Flags and landscapes are 3:2, with the key's size as their height: 128 gives 192 x 128.
        // Multiplying before dividing keeps the integer result exact for the sizes in use.
        int width = kind is PictureKind.Flag or PictureKind.Landscape ? pixels * 3 / 2 : pixels;
        // The threshold looks at the height, so _L (256) and _XL (384) get 2 and the rest get 4,
        // including an _M flag that is 240 wide but 160 high.
        var canvas = new PixelCanvas(width, pixels) { Smoothing = pixels > 200 ? 2 : 4 };
        var area = new Rect(0, 0, width, pixels);
        // The branches receive baseKey rather than key, so what they derive from it, such as a
        // colour or a horizon, is the same for each size of one picture. A new PictureKind without
        // a case here ends up as a plain tile.
        switch (kind)
        {
            case PictureKind.Panel: canvas.FillRoundedRectangle(area, PanelRadius, Palette.White); break;
            case PictureKind.Flag: Flags.Draw(canvas, baseKey); break;
            case PictureKind.Rarity: DrawRarity(canvas, area, RarityOf(baseKey)); break;
            case PictureKind.Coin: DrawCoin(canvas, area); break;
            case PictureKind.Gem: DrawGem(canvas, area); break;
            case PictureKind.Energy: DrawEnergy(canvas, area); break;
            case PictureKind.Star: DrawStar(canvas, area, Palette.Gold); break;
            case PictureKind.Lure: DrawLure(canvas, area, Palette.FromKey(baseKey, 0.7f, 0.9f)); break;
            case PictureKind.PowerUp: DrawPowerUp(canvas, area, KeyWords.Split(baseKey)); break;
            case PictureKind.Ticket: DrawTicket(canvas, area); break;
            case PictureKind.Lock: DrawLock(canvas, area); break;
            case PictureKind.Trophy: DrawTrophy(canvas, area); break;
            case PictureKind.Chest: DrawChest(canvas, area, Palette.FromKey(baseKey, 0.5f, 0.75f)); break;
            case PictureKind.Fish: DrawFishTile(canvas, area, FishLooks.For(baseKey).Body); break;
            case PictureKind.Silhouette: DrawEmptySlot(canvas, area); break;
            case PictureKind.Landscape: DrawLandscape(canvas, area, baseKey); break;
            case PictureKind.Camera: DrawCamera(canvas, area); break;
            case PictureKind.Wifi: DrawWifi(canvas, area, KeyWords.Has(KeyWords.Split(baseKey), "no")); break;
            case PictureKind.Chevron: DrawChevron(canvas, area); break;
            default: DrawTile(canvas, area, Palette.FromKey(baseKey)); break;
        }
        return canvas;
    }

    /// <summary>0 common, 1 rare, 2 epic, 3 legendary, from the words of a key.</summary>
    public static int RarityOf(string key)
    {
        var words = KeyWords.Split(key);
        // The highest rarity is tested first, so a key with both "legendary" and "rare" gives 3. A
        // key with none of the three words, "common" included, gives 0.
        return KeyWords.Has(words, "legendary") ? 3 : KeyWords.Has(words, "epic") ? 2 : KeyWords.Has(words, "rare") ? 1 : 0;
    }

    /// <summary>
    /// Maps fractions of the area to a canvas point, with v growing downwards: in a 192 x 128 area
    /// at the origin, (0.5, 0.25) is (96, 32). Values are not clamped, so a fraction below 0 or
    /// above 1 lands outside the area.
    /// </summary>
    private static Vector2 P(Rect a, float u, float v) => new(a.X + a.Width * u, a.Y + a.Height * v);

    /// <summary>
    /// The shorter side, used for radii and stroke widths so that circles stay round in an area
    /// that is not square. In a 192 x 128 area it is 128.
    /// </summary>
    private static float S(Rect a) => MathF.Min(a.Width, a.Height);

    public static void DrawRarity(PixelCanvas c, Rect a, int rarity)
    {
        var (light, dark) = Palette.Rarity(rarity);
        c.FillRoundedRectangle(a, S(a) * 0.16f, PixelCanvas.LinearGradient(P(a, 0.5f, 0), P(a, 0.5f, 1), light, dark));
        // A faint gloss over the upper part: inset by 6% of the shorter side, hence 12% off the
        // width, and with only the alpha of the highlight colour replaced. It must follow the
        // gradient, which would cover it.
        c.FillRoundedRectangle(new Rect(a.X + S(a) * 0.06f, a.Y + S(a) * 0.06f, a.Width - S(a) * 0.12f, a.Height * 0.4f),
            S(a) * 0.12f, Palette.Highlight with { W = 0.18f });
    }

    public static void DrawTile(PixelCanvas c, Rect a, Vector4 colour)
    {
        c.FillRoundedRectangle(a, S(a) * 0.18f,
            PixelCanvas.LinearGradient(P(a, 0.5f, 0), P(a, 0.5f, 1), Palette.Shade(colour, 1.2f), Palette.Shade(colour, 0.75f)));
        // Two waves: the mark of a game about water.
        for (int i = 0; i < 2; i++)
        {
            float y = 0.45f + i * 0.2f;
            // Nine points from u 0.2 to 0.8, a quarter turn of the sine apart, so the heights run
            // 0, 1, 0, -1, 0 and on through two full waves. The eight straight strokes below join
            // neighbouring points, giving a zigzag whose corners the stroke's width softens.
            var points = Enumerable.Range(0, 9).Select(k => P(a, 0.2f + k * 0.075f, y + 0.05f * MathF.Sin(k * MathF.PI / 2))).ToList();
            for (int k = 0; k + 1 < points.Count; k++)
            {
                c.StrokeLine(points[k], points[k + 1], S(a) * 0.06f, Palette.White with { W = 0.85f });
            }
        }
    }

    /// <summary>A chevron pointing down, white so that an image's colour tints it: "further down".</summary>
    private static void DrawChevron(PixelCanvas c, Rect a)
    {
        float width = S(a) * 0.14f;
        c.StrokeLine(P(a, 0.2f, 0.34f), P(a, 0.5f, 0.66f), width, Palette.White);
        c.StrokeLine(P(a, 0.8f, 0.34f), P(a, 0.5f, 0.66f), width, Palette.White);
        // Fills the joint where the two strokes end, with half their width as its radius, so that
        // the tip is round.
        c.FillCircle(P(a, 0.5f, 0.66f), width / 2f, Palette.White);
    }

    private static void DrawCoin(PixelCanvas c, Rect a)
    {
        float r = S(a) * 0.44f;
        // The dark disc is the same size but 3% lower, so only a crescent shows under the coin as
        // its edge. It reaches 0.44 + 0.03 = 0.47 from the centre, still inside the area.
        c.FillCircle(a.Center + new Vector2(0, S(a) * 0.03f), r, Palette.GoldDark);
        c.FillCircle(a.Center, r, Palette.Gold);
        c.FillRing(a.Center, r * 0.72f, r * 0.82f, Palette.GoldDark);
        c.FillEllipse(a.Center - new Vector2(r * 0.3f, r * 0.45f), new Vector2(r * 0.28f, r * 0.14f), Palette.Highlight);
    }

    private static void DrawGem(PixelCanvas c, Rect a)
    {
        // The upper and lower parts share the edge at v 0.45 from u 0.1 to 0.9. Move those points
        // in both arrays together, or a gap opens between them.
        var top = new[] { P(a, 0.25f, 0.3f), P(a, 0.75f, 0.3f), P(a, 0.9f, 0.45f), P(a, 0.1f, 0.45f) };
        var bottom = new[] { P(a, 0.1f, 0.45f), P(a, 0.9f, 0.45f), P(a, 0.5f, 0.9f) };
        c.FillPolygon(bottom, Palette.GemDark);
        c.FillPolygon(top, Palette.Gem);
        // A bright middle facet on the dark lower part; it ends in the same tip at (0.5, 0.9), so
        // it has to change with that point.
        c.FillPolygon([P(a, 0.35f, 0.45f), P(a, 0.65f, 0.45f), P(a, 0.5f, 0.9f)], Palette.Gem);
        c.FillPolygon([P(a, 0.3f, 0.32f), P(a, 0.45f, 0.32f), P(a, 0.38f, 0.43f)], Palette.Highlight with { W = 0.7f });
    }

    private static void DrawEnergy(PixelCanvas c, Rect a)
    {
        var bolt = new[]
        {
            P(a, 0.58f, 0.06f), P(a, 0.22f, 0.56f), P(a, 0.46f, 0.56f),
            P(a, 0.38f, 0.94f), P(a, 0.78f, 0.4f), P(a, 0.54f, 0.4f),
        };
        // The same outline moved 3% down in a darker shade serves as the shadow, so it must be
        // painted before the bolt.
        c.FillPolygon(bolt.Select(p => p + new Vector2(0, S(a) * 0.03f)).ToArray(), Palette.Shade(Palette.Energy, 0.6f));
        c.FillPolygon(bolt, Palette.Energy);
    }

    public static void DrawStar(PixelCanvas c, Rect a, Vector4 colour)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten corners 36 degrees apart, starting straight up because y grows downwards. Even
            // ones lie on the outer radius and odd ones on the inner, which makes five points.
            float angle = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = S(a) * (i % 2 == 0 ? 0.46f : 0.2f);
            // The star is set 3% below the centre because its lower points reach less far than its
            // top one. In a square area it spans about 0.07 to 0.90 of the height instead of 0.04
            // to 0.87.
            points[i] = a.Center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r + new Vector2(0, S(a) * 0.03f);
        }
        c.FillPolygon(points.Select(p => p + new Vector2(0, S(a) * 0.03f)).ToArray(), Palette.Shade(colour, 0.65f));
        c.FillPolygon(points, colour);
    }

    private static void DrawLure(PixelCanvas c, Rect a, Vector4 colour)
    {
        // The line runs to 0.2 while the body painted next begins at 0.45 - 0.28 = 0.17, so the
        // body hides its end and no gap shows.
        c.StrokeLine(P(a, 0.5f, 0.05f), P(a, 0.5f, 0.2f), S(a) * 0.04f, Palette.Steel);
        c.FillEllipse(P(a, 0.5f, 0.45f), new Vector2(S(a) * 0.17f, S(a) * 0.28f), colour);
        c.FillEllipse(P(a, 0.5f, 0.36f), new Vector2(S(a) * 0.09f, S(a) * 0.12f), Palette.Highlight);
        c.FillCircle(P(a, 0.5f, 0.3f), S(a) * 0.04f, Palette.Ink);
        // The hook: a shank and a curl.
        c.StrokeLine(P(a, 0.5f, 0.72f), P(a, 0.5f, 0.86f), S(a) * 0.04f, Palette.Steel);
        // The band's middle radius is 0.08 and its centre is at 0.42, so in a square area it
        // passes through u 0.5, exactly where the shank ends.
        c.FillRing(P(a, 0.42f, 0.86f), S(a) * 0.06f, S(a) * 0.1f, Palette.Steel);
        c.FillRectangle(new Rect(a.X + a.Width * 0.3f, a.Y + a.Height * 0.72f, a.Width * 0.12f, a.Height * 0.14f), Vector4.Zero);
    }

    /// <summary>
    /// A green badge with the power-up's own sign: a reel for a reeling power-up, a clover charm for a combo one,
    /// and the rising arrow of a boost for any other.
    /// </summary>
    private static void DrawPowerUp(PixelCanvas c, Rect a, IReadOnlyList<string> words)
    {
        var body = Palette.Rgb(0x7CE0A0);
        c.FillCircle(P(a, 0.5f, 0.5f), S(a) * 0.44f, Palette.Rgb(0x2F8F5B));
        // The first matching sign wins and returns: a key with both "reel" and "combo" shows the
        // reel.
        if (KeyWords.Has(words, "reel"))
        {
            // The spool with its spokes, and the crank's arm and knob off to the side.
            c.FillRing(P(a, 0.46f, 0.5f), S(a) * 0.12f, S(a) * 0.24f, body);
            c.FillCircle(P(a, 0.46f, 0.5f), S(a) * 0.06f, body);
            c.StrokeLine(P(a, 0.46f, 0.5f), P(a, 0.76f, 0.3f), S(a) * 0.05f, Palette.White);
            c.FillCircle(P(a, 0.76f, 0.3f), S(a) * 0.07f, Palette.White);
            return;
        }
        if (KeyWords.Has(words, "charm") || KeyWords.Has(words, "combo"))
        {
            // Four leaves around a centre, on a short stem: a lucky clover.
            c.StrokeLine(P(a, 0.5f, 0.52f), P(a, 0.62f, 0.8f), S(a) * 0.05f, body);
            // Each leaf's centre is 0.2 from the middle and its radius is 0.13, so the white
            // centre of radius 0.07 just touches all four. Change these three numbers together.
            foreach (var (x, y) in new[] { (0.5f, 0.3f), (0.7f, 0.5f), (0.5f, 0.7f), (0.3f, 0.5f) })
            {
                c.FillCircle(P(a, x, y), S(a) * 0.13f, body);
            }
            c.FillCircle(P(a, 0.5f, 0.5f), S(a) * 0.07f, Palette.White);
            return;
        }
        // The arrow as one outline: the head spans u 0.2 to 0.8 at v 0.52, and the shaft spans
        // 0.38 to 0.62 below it. Its corners stay within the badge's radius of 0.44.
        c.FillPolygon([P(a, 0.5f, 0.18f), P(a, 0.8f, 0.52f), P(a, 0.62f, 0.52f), P(a, 0.62f, 0.8f), P(a, 0.38f, 0.8f),
            P(a, 0.38f, 0.52f), P(a, 0.2f, 0.52f)], body);
    }

    private static void DrawTicket(PixelCanvas c, Rect a)
    {
        var rect = new Rect(a.X + a.Width * 0.08f, a.Y + a.Height * 0.25f, a.Width * 0.84f, a.Height * 0.5f);
        c.FillRoundedRectangle(rect, S(a) * 0.06f,
            PixelCanvas.LinearGradient(P(a, 0, 0.5f), P(a, 1, 0.5f), Palette.Rgb(0xFF8A5C), Palette.Rgb(0xE0457B)));
        c.FillCircle(P(a, 0.08f, 0.5f), S(a) * 0.07f, Vector4.Zero);
        for (int i = 0; i < 4; i++)
        {
            // The dots sit at v 0.31, 0.43, 0.55 and 0.67, inside the ticket's band from 0.25 to
            // 0.75.
            c.FillCircle(P(a, 0.66f, 0.31f + i * 0.12f), S(a) * 0.02f, Palette.White with { W = 0.7f });
        }
        // DrawStar scales to the smaller rectangle it is given, so the star keeps to the left of
        // the dots at u 0.66.
        DrawStar(c, new Rect(a.X + a.Width * 0.2f, a.Y + a.Height * 0.3f, a.Width * 0.4f, a.Height * 0.4f), Palette.White);
    }

    private static void DrawLock(PixelCanvas c, Rect a)
    {
        c.FillRing(P(a, 0.5f, 0.42f), S(a) * 0.14f, S(a) * 0.22f, Palette.Steel);
        c.FillRectangle(new Rect(a.X, a.Y + a.Height * 0.42f, a.Width, a.Height * 0.1f), Vector4.Zero);
        // Painted after the shackle and starting just below the ring's centre at 0.42, so the body
        // covers the ring's lower part and leaves an arch standing on it.
        c.FillRoundedRectangle(new Rect(a.X + a.Width * 0.22f, a.Y + a.Height * 0.45f, a.Width * 0.56f, a.Height * 0.45f),
            S(a) * 0.08f, Palette.Gold);
        c.FillCircle(P(a, 0.5f, 0.62f), S(a) * 0.06f, Palette.GoldDark);
        c.FillRectangle(new Rect(a.X + a.Width * 0.48f, a.Y + a.Height * 0.62f, a.Width * 0.04f, a.Height * 0.14f), Palette.GoldDark);
    }

    /// <summary>The connection symbol: three arcs over a dot, struck through in red when the key says "no".</summary>
    private static void DrawWifi(PixelCanvas c, Rect a, bool struckThrough)
    {
        var centre = P(a, 0.5f, 0.78f);
        float unit = S(a);
        c.FillCircle(centre, unit * 0.07f, Palette.White);
        for (int arc = 1; arc <= 3; arc++)
        {
            // The bands are 0.25 to 0.34, 0.42 to 0.51 and 0.59 to 0.68 of the shorter side, with
            // even gaps of 0.08. The centre is at v 0.78, so the outermost arc tops out at 0.10.
            float inner = unit * (0.08f + 0.17f * arc), outer = inner + unit * 0.09f;
            c.Fill(p =>
            {
                var d = p - centre;
                float length = d.Length();
                // Keeps the part of the ring above the centre, where d.Y is negative, and within
                // 45 degrees of straight up on either side. That cuts each ring to a quarter
                // circle.
                return length >= inner && length <= outer && d.Y < 0f && MathF.Abs(d.X) <= -d.Y;
            }, Palette.White);
        }
        if (struckThrough)
        {
            // The dark stroke is wider than the red one on top, leaving a border of 0.02 on each
            // side that separates the red from the white arcs.
            c.StrokeLine(P(a, 0.18f, 0.16f), P(a, 0.82f, 0.88f), unit * 0.11f, Palette.Ink);
            c.StrokeLine(P(a, 0.18f, 0.16f), P(a, 0.82f, 0.88f), unit * 0.07f, Palette.Rgb(0xD2483A));
        }
    }

    private static void DrawCamera(PixelCanvas c, Rect a)
    {
        // The hump reaches down to 0.36 and the body starts at 0.3 in the same colour, so the two
        // merge into one outline.
        c.FillRoundedRectangle(new Rect(a.X + a.Width * 0.34f, a.Y + a.Height * 0.2f, a.Width * 0.32f, a.Height * 0.16f),
            S(a) * 0.04f, Palette.Steel);
        c.FillRoundedRectangle(new Rect(a.X + a.Width * 0.1f, a.Y + a.Height * 0.3f, a.Width * 0.8f, a.Height * 0.5f),
            S(a) * 0.1f, Palette.Steel);
        c.FillCircle(P(a, 0.5f, 0.55f), S(a) * 0.19f, Palette.Ink);
        c.FillCircle(P(a, 0.5f, 0.55f), S(a) * 0.12f, Palette.WaterShallow);
        c.FillCircle(P(a, 0.45f, 0.5f), S(a) * 0.04f, Palette.Highlight);
        c.FillCircle(P(a, 0.78f, 0.39f), S(a) * 0.035f, Palette.Lure);
    }

    private static void DrawTrophy(PixelCanvas c, Rect a)
    {
        // The handles are whole rings; the cup painted over them hides their inner sides and
        // leaves only the outer curves.
        c.FillRing(P(a, 0.27f, 0.33f), S(a) * 0.08f, S(a) * 0.13f, Palette.GoldDark);
        c.FillRing(P(a, 0.73f, 0.33f), S(a) * 0.08f, S(a) * 0.13f, Palette.GoldDark);
        c.FillPolygon([P(a, 0.25f, 0.15f), P(a, 0.75f, 0.15f), P(a, 0.66f, 0.5f), P(a, 0.34f, 0.5f)], Palette.Gold);
        // Rounds off the cup: its half-width of 0.16 matches the cup's lower edge, u 0.34 to 0.66,
        // in a square area.
        c.FillEllipse(P(a, 0.5f, 0.5f), new Vector2(S(a) * 0.16f, S(a) * 0.08f), Palette.Gold);
        c.FillRectangle(new Rect(a.X + a.Width * 0.45f, a.Y + a.Height * 0.55f, a.Width * 0.1f, a.Height * 0.2f), Palette.GoldDark);
        c.FillRoundedRectangle(new Rect(a.X + a.Width * 0.3f, a.Y + a.Height * 0.74f, a.Width * 0.4f, a.Height * 0.12f),
            S(a) * 0.03f, Palette.GoldDark);
        c.FillEllipse(P(a, 0.4f, 0.26f), new Vector2(S(a) * 0.05f, S(a) * 0.09f), Palette.Highlight);
    }

    private static void DrawChest(PixelCanvas c, Rect a, Vector4 colour)
    {
        var wood = Palette.Shade(colour, 0.9f);
        c.FillRoundedRectangle(new Rect(a.X + a.Width * 0.12f, a.Y + a.Height * 0.2f, a.Width * 0.76f, a.Height * 0.3f),
            S(a) * 0.12f, Palette.Shade(wood, 1.15f));
        c.FillRoundedRectangle(new Rect(a.X + a.Width * 0.12f, a.Y + a.Height * 0.45f, a.Width * 0.76f, a.Height * 0.38f),
            S(a) * 0.05f, wood);
        // The strip covers v 0.45 to 0.50, exactly where the box overlaps the lid, and so marks
        // the seam. The latch comes last, to lie across it.
        c.FillRectangle(new Rect(a.X + a.Width * 0.12f, a.Y + a.Height * 0.45f, a.Width * 0.76f, a.Height * 0.05f), Palette.GoldDark);
        c.FillRoundedRectangle(new Rect(a.X + a.Width * 0.43f, a.Y + a.Height * 0.42f, a.Width * 0.14f, a.Height * 0.16f),
            S(a) * 0.03f, Palette.Gold);
    }

    public static void DrawFishTile(PixelCanvas c, Rect a, Vector4 colour)
    {
        c.FillRoundedRectangle(a, S(a) * 0.18f,
            PixelCanvas.LinearGradient(P(a, 0.5f, 0), P(a, 0.5f, 1), Palette.WaterShallow, Palette.WaterDeep));
        DrawFishSilhouette(c, new Rect(a.X + a.Width * 0.1f, a.Y + a.Height * 0.25f, a.Width * 0.8f, a.Height * 0.5f), colour);
    }

    /// <summary>The shadow of a fish, flat and eyeless, in a slot that holds no catch yet.</summary>
    public static void DrawEmptySlot(PixelCanvas c, Rect a)
    {
        // One shade for all parts keeps the shape flat. It has its own outline because
        // DrawFishSilhouette adds a lighter belly and an eye. No background is painted, so what
        // the canvas already holds stays visible around the fish.
        var shade = Palette.Steel with { W = 0.85f };
        var body = new Rect(a.X + a.Width * 0.08f, a.Y + a.Height * 0.28f, a.Width * 0.84f, a.Height * 0.44f);
        c.FillPolygon([P(body, 0.3f, 0.5f), P(body, 0.02f, 0.1f), P(body, 0.12f, 0.5f), P(body, 0.02f, 0.9f)], shade);
        c.FillPolygon([P(body, 0.42f, 0.22f), P(body, 0.54f, -0.05f), P(body, 0.7f, 0.24f)], shade);
        c.FillEllipse(P(body, 0.6f, 0.5f), new Vector2(body.Width * 0.37f, body.Height * 0.36f), shade);
    }

    /// <summary>A side view of a fish facing right inside the area.</summary>
    public static void DrawFishSilhouette(PixelCanvas c, Rect a, Vector4 colour)
    {
        // The tail and fin go first, and their roots reach under the body: the tail's tip is at u
        // 0.3, while the body's ellipse starts at 0.24.
        c.FillPolygon([P(a, 0.3f, 0.5f), P(a, 0.02f, 0.12f), P(a, 0.1f, 0.5f), P(a, 0.02f, 0.88f)], Palette.Shade(colour, 0.8f));
        c.FillPolygon([P(a, 0.45f, 0.2f), P(a, 0.55f, 0.0f), P(a, 0.68f, 0.22f)], Palette.Shade(colour, 0.8f));
        c.FillEllipse(P(a, 0.6f, 0.5f), new Vector2(a.Width * 0.36f, a.Height * 0.34f), colour);
        c.FillEllipse(P(a, 0.62f, 0.62f), new Vector2(a.Width * 0.28f, a.Height * 0.14f), Palette.Highlight with { W = 0.3f });
        // The eye is sized by the shorter side, so it stays round although the area is usually
        // wide; the pupil sits slightly further right, the way the fish faces.
        c.FillCircle(P(a, 0.82f, 0.42f), S(a) * 0.07f, Palette.White);
        c.FillCircle(P(a, 0.83f, 0.42f), S(a) * 0.035f, Palette.Ink);
    }

    internal static void DrawLandscape(PixelCanvas c, Rect a, string key)
    {
        // The key's hash varies the scene without any random state. For a hash of 1234 the horizon
        // is 0.5 + 4 / 100 = 0.54 and the hills' phase is 1234 % 7 = 2; the horizon ranges from
        // 0.50 to 0.59.
        uint hash = Palette.StableHash(key);
        float horizon = 0.5f + (hash % 10) / 100f;
        c.FillRoundedRectangle(a, S(a) * 0.1f, PixelCanvas.LinearGradient(P(a, 0.5f, 0), P(a, 0.5f, horizon), Palette.SkyTop, Palette.SkyHorizon));
        c.FillCircle(P(a, 0.78f, 0.22f), S(a) * 0.08f, Palette.Rgb(0xFFF3C4));
        // Far hills along the horizon, then the water and a near shore.
        var hills = new List<Vector2> { P(a, 0, horizon) };
        for (int i = 0; i <= 12; i++)
        {
            float u = i / 12f;
            // The sine moves the ridge between 0.01 and 0.11 above the horizon, so it never dips
            // below it. The first and last points of the list lie on the horizon and close the
            // shape.
            hills.Add(P(a, u, horizon - 0.06f - 0.05f * MathF.Sin(u * 7 + hash % 7)));
        }
        hills.Add(P(a, 1, horizon));
        c.FillPolygon(hills, Palette.Forest);
        // Repeats the sky's rounded outline with the same radius, so that the water does not fill
        // the picture's lower corners. Both radii must change together, as must the one for the
        // sand.
        c.Fill(p => PixelCanvas.InsideRounded(a, S(a) * 0.1f, p) && p.Y >= a.Y + a.Height * horizon,
            PixelCanvas.LinearGradient(P(a, 0.5f, horizon), P(a, 0.5f, 1), Palette.WaterShallow, Palette.WaterDeep));
        for (int i = 0; i < 4; i++)
        {
            float y = horizon + 0.08f + i * 0.08f;
            c.StrokeLine(P(a, 0.15f + i * 0.1f, y), P(a, 0.35f + i * 0.1f, y), S(a) * 0.015f, Palette.White with { W = 0.35f });
        }
        // The shore's edge is at 0.92 of the height, but rises towards the left: at the left side
        // it is 0.92 - 0.25 * 0.4 = 0.82, and from 40% of the width onwards it is level. Painted
        // last, it lies over the water.
        c.Fill(p => PixelCanvas.InsideRounded(a, S(a) * 0.1f, p) && p.Y > a.Y + a.Height * (0.92f - 0.25f * MathF.Max(0, 0.4f - (p.X - a.X) / a.Width)),
            Palette.Sand);
    }
}
