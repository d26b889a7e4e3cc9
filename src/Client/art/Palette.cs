/*
 * Supplies colours as RGBA vectors in 0..1, either fixed or computed from a hex number, a rarity,
 * a hue or a text. For a text, FromKey turns StableHash's number into a hue and Hsv turns that
 * into red, green and blue. Rarity numbers other than 1 to 3 share the grey pair.
 */
using System.Numerics;

namespace Tidecall.Client.Art;

/// <summary>The colours the pictures made in code share, so screens and scene read as one game.</summary>
public static class Palette
{
    /// <summary>
    /// Takes one byte per channel: 0xF2C230 gives 242, 194 and 48, each over 255. Bits above the
    /// lowest 24 are ignored, so alpha comes only from the parameter.
    /// </summary>
    public static Vector4 Rgb(int hex, float alpha = 1f) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, alpha);

    public static readonly Vector4 White = Rgb(0xFFFFFF);
    public static readonly Vector4 Ink = Rgb(0x1B2A3A);
    public static readonly Vector4 Shadow = Rgb(0x000000, 0.25f);
    public static readonly Vector4 Highlight = Rgb(0xFFFFFF, 0.35f);

    public static readonly Vector4 SkyTop = Rgb(0x2F6FB6);
    public static readonly Vector4 SkyHorizon = Rgb(0xBFE3F2);
    public static readonly Vector4 WaterDeep = Rgb(0x0E4A6B);
    public static readonly Vector4 WaterShallow = Rgb(0x2A8FA8);
    public static readonly Vector4 Sand = Rgb(0xD9C48C);
    public static readonly Vector4 Grass = Rgb(0x4E8A3A);
    public static readonly Vector4 Forest = Rgb(0x2E5B2C);

    public static readonly Vector4 Gold = Rgb(0xF2C230);
    public static readonly Vector4 GoldDark = Rgb(0xB8860B);
    public static readonly Vector4 Gem = Rgb(0x3FD0E0);
    public static readonly Vector4 GemDark = Rgb(0x1780A8);
    public static readonly Vector4 Energy = Rgb(0xFFD23F);
    public static readonly Vector4 Lure = Rgb(0xE8553E);
    public static readonly Vector4 Steel = Rgb(0xB8C2CC);

    /// <summary>Two ends of the gradient that marks a rarity, from common to legendary.</summary>
    public static (Vector4 Light, Vector4 Dark) Rarity(int rarity) => rarity switch
    {
        1 => (Rgb(0x5DB8FF), Rgb(0x1F5FB0)),
        2 => (Rgb(0xC58BFF), Rgb(0x6A2DB8)),
        3 => (Rgb(0xFFD86B), Rgb(0xD9821E)),
        _ => (Rgb(0xC9D3DC), Rgb(0x7D8B99)),
    };

    /// <summary>A stable, pleasant colour for any text (same text, same colour).</summary>
    public static Vector4 FromKey(string key, float saturation = 0.55f, float value = 0.8f)
    {
        // The hash is unsigned, so the remainder is 0 to 359 and the hue stays below 1. Different
        // texts can share a hue.
        float hue = (StableHash(key) % 360) / 360f;
        return Hsv(hue, saturation, value);
    }

    public static Vector4 Hsv(float h, float s, float v)
    {
        // Wraps any finite hue, negatives included, then scales it to six sectors: -0.25 becomes
        // 0.75, then 4.5, which is sector 4 with f at 0.5.
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)h;
        // Within a sector p is the lowest channel, q falls from v and t rises towards it.
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        var (r, g, b) = i switch
        {
            0 => (v, t, p),
            1 => (q, v, p),
            2 => (p, v, t),
            3 => (p, q, v),
            4 => (t, p, v),
            _ => (v, p, q),
        };
        return new Vector4(r, g, b, 1f);
    }

    /// <summary>
    /// Factors below 1 darken and above 1 lighten; alpha is kept. Clamped channels stop at 1, which
    /// can shift the hue.
    /// </summary>
    public static Vector4 Shade(Vector4 colour, float factor) =>
        new(Math.Clamp(colour.X * factor, 0, 1), Math.Clamp(colour.Y * factor, 0, 1), Math.Clamp(colour.Z * factor, 0, 1), colour.W);

    /// <summary>FNV-1a over the characters: stable across runs and machines, unlike string.GetHashCode.</summary>
    public static uint StableHash(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text)
        {
            // The multiplication relies on unsigned wrap-around and would throw in a checked
            // context. Changing either constant or the order recolours keys.
            hash = (hash ^ c) * 16777619;
        }
        return hash;
    }
}
