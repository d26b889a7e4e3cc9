/*
 * Draws the bottom bar's icons in code and serves them through the content store, as pixels and as
 * sprites. A request for a key reaches Picture, which parses it, lets Draw paint a canvas the
 * first time and then answers from a shared dictionary. Draw picks the colours for the state and
 * hands a centred square to the icon's own painter, which places its shapes as fractions of that
 * square. Within a painter the order of fills matters, because later paint covers earlier paint.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Content;
using Tidecall.Engine.UI;

namespace Tidecall.Client.Art;

/// <summary>
/// The pictures of the bottom navigation bar's buttons, by key "nav_" + icon + "_on" or "_off": the icon
/// white on a rounded accent plate when selected, a muted icon on nothing when not. Icons: home, shop,
/// season, profile and back.
/// </summary>
public static class NavigationIcons
{
    public const string Prefix = "nav_";

    private const int Pixels = 192;

    /// <summary>
    /// Holds finished pictures under their full key. Only keys that parse get in, so it stops at
    /// ten entries: five icons in two states.
    /// </summary>
    private static readonly ConcurrentDictionary<string, SpritePixels> Pictures = new(StringComparer.Ordinal);

    private static readonly Vector4 Plate = Palette.WaterShallow;
    private static readonly Vector4 Muted = Palette.Rgb(0x9FB8CC);

    // Cut-outs are painted in what lies behind them (the plate, or the bar's own colour), since paint covers and never erases.
    private static readonly Vector4 Bar = Palette.WaterDeep;

    /// <summary>The key of an icon's picture in the selected or unselected state.</summary>
    public static string KeyOf(string icon, bool selected) => Prefix + icon + (selected ? "_on" : "_off");

    /// <summary>Registers the navigation pictures ahead of the general recipes, which take every other key.</summary>
    public static void Register(ContentStore content)
    {
        content.RegisterPrefix<SpritePixels>(Prefix, Picture);
        // The sprite carries only the key and the size, yet it goes through Picture, so asking for
        // a sprite also draws the picture. An unknown key gives null here too.
        content.RegisterPrefix<Sprite>(Prefix, key => Picture(key) is { } picture
            ? new Sprite(key, new Vector2(picture.Width, picture.Height))
            : null);
    }

    /// <summary>The picture of a key; none for a key that names no icon or state.</summary>
    public static SpritePixels? Picture(string key)
    {
        // Checking before the cache keeps unknown keys from being stored or drawn.
        if (!TryParse(key, out _, out _))
        {
            return null;
        }
        return Pictures.GetOrAdd(key, static k =>
        {
            // The static lambda captures nothing, so the key is parsed again; it has already
            // passed the check above.
            TryParse(k, out var icon, out bool selected);
            var canvas = Draw(icon, selected);
            return new SpritePixels(canvas.Width, canvas.Height, canvas.ToRgba());
        });
    }

    /// <summary>
    /// Splits "nav_shop_off" into "shop" and false. On a false return the out values may be half
    /// filled: "nav_map_on" leaves "map" and true.
    /// </summary>
    private static bool TryParse(string key, out string icon, out bool selected)
    {
        icon = string.Empty;
        selected = false;
        if (!key.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return false;
        }
        var rest = key[Prefix.Length..];
        if (rest.EndsWith("_on", StringComparison.Ordinal))
        {
            selected = true;
            icon = rest[..^3];
        }
        else if (rest.EndsWith("_off", StringComparison.Ordinal))
        {
            icon = rest[..^4];
        }
        // A key without a state suffix still has an empty icon and fails here. A new icon needs
        // its name in this list and a case in Draw.
        return icon is "home" or "shop" or "season" or "profile" or "back";
    }

    private static PixelCanvas Draw(string icon, bool selected)
    {
        var canvas = new PixelCanvas(Pixels, Pixels) { Smoothing = 4 };
        var colour = selected ? Palette.White : Muted;
        if (selected)
        {
            // The plate goes down first, 8 pixels in from each side, so the icon lands on top of
            // it.
            canvas.FillRoundedRectangle(new Rect(8, 8, Pixels - 16, Pixels - 16), 44f, Plate);
        }
        // 0.24 + 0.52 + 0.24 makes 1, so the square is centred: about 46 pixels in, 100 wide.
        var a = new Rect(Pixels * 0.24f, Pixels * 0.24f, Pixels * 0.52f, Pixels * 0.52f);
        switch (icon)
        {
            case "home": DrawHome(canvas, a, colour, selected ? Plate : Bar); break;
            case "shop": DrawShop(canvas, a, colour, selected ? Plate : Bar); break;
            case "season": DrawSeason(canvas, a, colour, selected ? Plate : Bar); break;
            case "profile": DrawProfile(canvas, a, colour); break;
            // Only "back" gets here, but a name added to TryParse alone would also draw the arrow.
            default: DrawBack(canvas, a, colour); break;
        }
        return canvas;
    }

    /// <summary>
    /// Maps fractions of the square to canvas pixels; v grows downwards.
    /// </summary>
    private static Vector2 P(Rect a, float u, float v) => new(a.X + a.Width * u, a.Y + a.Height * v);

    private static void DrawHome(PixelCanvas c, Rect a, Vector4 colour, Vector4 hole)
    {
        // The roof ends at 0.46 and the walls begin at 0.44; the overlap hides the seam between
        // two smoothed edges.
        c.FillPolygon([P(a, 0.5f, 0.02f), P(a, 1f, 0.46f), P(a, 0f, 0.46f)], colour);
        c.FillRectangle(new Rect(a.X + a.Width * 0.14f, a.Y + a.Height * 0.44f, a.Width * 0.72f, a.Height * 0.54f), colour);
        c.FillRoundedRectangle(new Rect(a.X + a.Width * 0.4f, a.Y + a.Height * 0.64f, a.Width * 0.2f, a.Height * 0.34f), 4f, hole);
    }

    private static void DrawShop(PixelCanvas c, Rect a, Vector4 colour, Vector4 hole)
    {
        c.FillRing(P(a, 0.5f, 0.3f), a.Width * 0.16f, a.Width * 0.24f, colour);
        // Cuts the full ring at 0.30 to 0.36. The bag then covers everything from 0.34 down,
        // leaving the upper half as a handle above a thin gap.
        c.FillRectangle(new Rect(a.X, a.Y + a.Height * 0.3f, a.Width, a.Height * 0.06f), hole);
        c.FillRoundedRectangle(new Rect(a.X + a.Width * 0.06f, a.Y + a.Height * 0.34f, a.Width * 0.88f, a.Height * 0.64f), a.Width * 0.1f, colour);
        c.FillCircle(P(a, 0.34f, 0.5f), a.Width * 0.05f, hole);
        c.FillCircle(P(a, 0.66f, 0.5f), a.Width * 0.05f, hole);
    }

    private static void DrawSeason(PixelCanvas c, Rect a, Vector4 colour, Vector4 hole)
    {
        var ticket = new Rect(a.X, a.Y + a.Height * 0.18f, a.Width, a.Height * 0.64f);
        c.FillRoundedRectangle(ticket, a.Width * 0.1f, colour);
        // Centred on the ticket's side edges, so half of each circle bites a notch into it.
        c.FillCircle(P(a, 0f, 0.5f), a.Width * 0.11f, hole);
        c.FillCircle(P(a, 1f, 0.5f), a.Width * 0.11f, hole);
        for (int i = 0; i < 4; i++)
        {
            // The perforation dots sit at heights 0.30, 0.43, 0.56 and 0.69, inside the ticket's
            // 0.18 to 0.82.
            c.FillCircle(P(a, 0.68f, 0.3f + i * 0.13f), a.Width * 0.035f, hole);
        }
        SpriteRecipes.DrawStar(c, new Rect(a.X + a.Width * 0.16f, a.Y + a.Height * 0.32f, a.Width * 0.36f, a.Height * 0.36f), hole);
    }

    private static void DrawProfile(PixelCanvas c, Rect a, Vector4 colour)
    {
        c.FillCircle(P(a, 0.5f, 0.26f), a.Width * 0.22f, colour);
        // Shoulders are the upper half of an ellipse centred on the bottom edge. They top out at
        // 0.54, just below the head's end at 0.48. The "is var" patterns always match and only
        // name dx and dy.
        c.Fill(p => p.Y <= a.Y + a.Height && ((p.X - (a.X + a.Width * 0.5f)) / (a.Width * 0.46f)) is var dx
                && ((p.Y - (a.Y + a.Height * 1.0f)) / (a.Height * 0.46f)) is var dy && dx * dx + dy * dy <= 1f,
            colour, new Rect(a.X, a.Y + a.Height * 0.5f, a.Width, a.Height * 0.5f));
    }

    private static void DrawBack(PixelCanvas c, Rect a, Vector4 colour)
    {
        c.FillPolygon([P(a, 0f, 0.5f), P(a, 0.46f, 0.08f), P(a, 0.46f, 0.92f)], colour);
        // The shaft starts at 0.4, inside the arrowhead that ends at 0.46, so the two join without
        // a seam.
        c.FillRectangle(new Rect(a.X + a.Width * 0.4f, a.Y + a.Height * 0.36f, a.Width * 0.6f, a.Height * 0.28f), colour);
    }
}
