/*
 * Paints a country's flag onto a canvas the caller supplies. Draw asks BandsOf for the direction
 * and colours, fills equal bands inside a rounded rectangle, then adds an emblem for the two
 * countries that have one here. BandsOf finds the country through CountryCode and the table, or
 * derives bands from a hash when the table has no entry.
 */
using System.Numerics;
using Tidecall.Engine;

namespace Tidecall.Client.Art;

/// <summary>Country flags drawn as colour bands, found by the country code at the end of a key ("Flag_FR", "flag-de").</summary>
public static class Flags
{
    private enum Bands
    {
        /// <summary>
        /// Bands stand side by side, from left to right.
        /// </summary>
        Vertical,
        /// <summary>
        /// Bands lie on top of each other, from top to bottom.
        /// </summary>
        Horizontal,
    }

    /// <summary>
    /// Bands share the side equally, so a wider one is made by repeating its colour: CO lists
    /// yellow twice among four and gets a yellow upper half.
    /// </summary>
    private static readonly Dictionary<string, (Bands Direction, int[] Colours)> Known = new(StringComparer.OrdinalIgnoreCase)
    {
        ["FR"] = (Bands.Vertical, [0x0055A4, 0xFFFFFF, 0xEF4135]),
        ["IT"] = (Bands.Vertical, [0x009246, 0xFFFFFF, 0xCE2B37]),
        ["IE"] = (Bands.Vertical, [0x169B62, 0xFFFFFF, 0xFF883E]),
        ["BE"] = (Bands.Vertical, [0x000000, 0xFDDA24, 0xEF3340]),
        ["RO"] = (Bands.Vertical, [0x002B7F, 0xFCD116, 0xCE1126]),
        ["MX"] = (Bands.Vertical, [0x006847, 0xFFFFFF, 0xCE1126]),
        ["NG"] = (Bands.Vertical, [0x008751, 0xFFFFFF, 0x008751]),
        ["CA"] = (Bands.Vertical, [0xD52B1E, 0xFFFFFF, 0xD52B1E]),
        ["PE"] = (Bands.Vertical, [0xD91023, 0xFFFFFF, 0xD91023]),
        ["DE"] = (Bands.Horizontal, [0x000000, 0xDD0000, 0xFFCE00]),
        ["NL"] = (Bands.Horizontal, [0xAE1C28, 0xFFFFFF, 0x21468B]),
        ["RU"] = (Bands.Horizontal, [0xFFFFFF, 0x0039A6, 0xD52B1E]),
        ["AT"] = (Bands.Horizontal, [0xED2939, 0xFFFFFF, 0xED2939]),
        ["HU"] = (Bands.Horizontal, [0xCD2A3E, 0xFFFFFF, 0x436F4D]),
        ["BG"] = (Bands.Horizontal, [0xFFFFFF, 0x00966E, 0xD62612]),
        ["EE"] = (Bands.Horizontal, [0x0072CE, 0x000000, 0xFFFFFF]),
        ["LT"] = (Bands.Horizontal, [0xFDB913, 0x006A44, 0xC1272D]),
        ["PL"] = (Bands.Horizontal, [0xFFFFFF, 0xDC143C]),
        ["UA"] = (Bands.Horizontal, [0x0057B7, 0xFFD700]),
        ["ID"] = (Bands.Horizontal, [0xFF0000, 0xFFFFFF]),
        ["CO"] = (Bands.Horizontal, [0xFCD116, 0xFCD116, 0x003893, 0xCE1126]),
        ["ES"] = (Bands.Horizontal, [0xAA151B, 0xF1BF00, 0xF1BF00, 0xAA151B]),
        ["AR"] = (Bands.Horizontal, [0x74ACDF, 0xFFFFFF, 0x74ACDF]),
        ["US"] = (Bands.Horizontal, [0xB22234, 0xFFFFFF, 0xB22234, 0xFFFFFF, 0xB22234, 0xFFFFFF, 0xB22234]),
        ["GB"] = (Bands.Horizontal, [0x012169, 0xFFFFFF, 0xC8102E, 0xFFFFFF, 0x012169]),
        ["SE"] = (Bands.Horizontal, [0x006AA7, 0xFECC00, 0x006AA7]),
        ["FI"] = (Bands.Horizontal, [0xFFFFFF, 0x002F6C, 0xFFFFFF]),
        ["JP"] = (Bands.Horizontal, [0xFFFFFF]),
        ["BR"] = (Bands.Horizontal, [0x009C3B, 0xFFDF00, 0x009C3B]),
    };

    /// <summary>The two-letter country code at the end of a key, upper case; none when the key ends otherwise.</summary>
    public static string? CountryCode(string key)
    {
        int cut = key.LastIndexOfAny(['_', '-', ' ']);
        // Without a separator the whole key is the candidate, so a bare "fr" works too.
        // "Flag_FR_2" leaves "2", which the test below rejects.
        var code = cut >= 0 ? key[(cut + 1)..] : key;
        return code.Length == 2 && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1]) ? code.ToUpperInvariant() : null;
    }

    /// <summary>The band colours of a flag; an unknown country gets three bands of its own.</summary>
    public static (bool Vertical, Vector4[] Colours) BandsOf(string key)
    {
        var code = CountryCode(key);
        if (code != null && Known.TryGetValue(code, out var flag))
        {
            return (flag.Direction == Bands.Vertical, flag.Colours.Select(c => Palette.Rgb(c)).ToArray());
        }
        // Hashing the code rather than the key gives "Flag_ZZ" and "flag-zz" the same bands; a key
        // without a code is hashed whole.
        uint hash = Palette.StableHash(code ?? key);
        var colours = new[]
        {
            Palette.Hsv((hash % 360) / 360f, 0.7f, 0.8f),
            Palette.White,
            Palette.Hsv(((hash / 360) % 360) / 360f, 0.7f, 0.6f),
        };
        return (hash % 2 == 0, colours);
    }

    public static void Draw(PixelCanvas canvas, string key)
    {
        var (vertical, colours) = BandsOf(key);
        var area = new Rect(0, 0, canvas.Width, canvas.Height);
        float radius = MathF.Min(canvas.Width, canvas.Height) * 0.08f;
        // The band's thickness along the direction of change: 90 pixels and three colours give 30.
        float step = (vertical ? area.Width : area.Height) / colours.Length;
        canvas.Fill(p => PixelCanvas.InsideRounded(area, radius, p), p =>
        {
            int band = (int)((vertical ? p.X : p.Y) / step);
            // The clamp keeps a point on the far edge in the last band: 90 / 30 would be index 3
            // of three colours.
            return colours[Math.Clamp(band, 0, colours.Length - 1)];
        });
        // Emblems go over the finished bands. CountryCode returns upper case, so lower-case keys
        // reach these cases too.
        switch (CountryCode(key))
        {
            case "JP":
                canvas.FillCircle(area.Center, canvas.Height * 0.3f, Palette.Rgb(0xBC002D));
                break;
            case "US":
                // The canton covers four of the seven bands and 40 percent of the width; the fill
                // also tests the rounded area, so the corner stays round.
                var canton = new Rect(0, 0, area.Width * 0.4f, step * 4);
                canvas.Fill(p => canton.Contains(p) && PixelCanvas.InsideRounded(area, radius, p), Palette.Rgb(0x3C3B6E), canton);
                break;
        }
    }
}
