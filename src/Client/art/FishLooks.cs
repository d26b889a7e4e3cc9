/*
 * Chooses colours, proportions and markings for a fish from its content key. FishLooks.For splits
 * the key into words and returns the first species whose word is among them; otherwise it derives
 * a look from a hash of the whole key. FishShapes.Build turns the resulting FishLook into a mesh.
 */
using System.Numerics;

namespace Tidecall.Client.Art;

/// <summary>How one species looks: body, belly and fin colours, body proportions and markings.</summary>
public sealed record FishLook(
    Vector4 Body,
    Vector4 Belly,
    Vector4 Fins,
    float Length,
    float Height,
    float Width,
    int Stripes,
    bool Spots);

/// <summary>The look of a fish from its content key: named species have their colours, any other key a stable look of its own.</summary>
public static class FishLooks
{
    /// <summary>
    /// Order matters: a key holding two of these words gets the earlier entry. FishShapes divides
    /// height and width by length, so a greater length makes a slimmer fish. Stripes counts half
    /// waves, of which only the positive ones darken: 6 shows three bands.
    /// </summary>
    private static readonly (string Word, FishLook Look)[] Species =
    [
        ("pike", new(Palette.Rgb(0x5E7D3A), Palette.Rgb(0xE6E2B8), Palette.Rgb(0x9A6B2F), 1.4f, 0.22f, 0.16f, 0, true)),
        ("bass", new(Palette.Rgb(0x4F7A3F), Palette.Rgb(0xE8E5C8), Palette.Rgb(0x3E5E30), 1.0f, 0.36f, 0.2f, 1, false)),
        ("perch", new(Palette.Rgb(0x8FA34A), Palette.Rgb(0xF1E6C0), Palette.Rgb(0xE0662E), 0.8f, 0.34f, 0.18f, 6, false)),
        ("trout", new(Palette.Rgb(0x7D8F8A), Palette.Rgb(0xF3D7D0), Palette.Rgb(0x8A7A6A), 1.1f, 0.28f, 0.18f, 0, true)),
        ("salmon", new(Palette.Rgb(0x8097A8), Palette.Rgb(0xF5EFEA), Palette.Rgb(0x6C7F8E), 1.3f, 0.3f, 0.2f, 0, true)),
        ("carp", new(Palette.Rgb(0xB8893A), Palette.Rgb(0xF0D69A), Palette.Rgb(0x8C5A2B), 1.0f, 0.4f, 0.24f, 0, false)),
        ("catfish", new(Palette.Rgb(0x56524A), Palette.Rgb(0xC8C0B0), Palette.Rgb(0x3C3832), 1.3f, 0.24f, 0.24f, 0, false)),
        ("tuna", new(Palette.Rgb(0x243F6E), Palette.Rgb(0xD8DEE6), Palette.Rgb(0xE6C23A), 1.2f, 0.36f, 0.26f, 0, false)),
        ("cod", new(Palette.Rgb(0x8E8A5E), Palette.Rgb(0xEEE9D6), Palette.Rgb(0x746F4A), 1.1f, 0.3f, 0.2f, 0, true)),
        ("snapper", new(Palette.Rgb(0xD2503C), Palette.Rgb(0xF6C7B8), Palette.Rgb(0xB23A2A), 1.0f, 0.4f, 0.18f, 0, false)),
        ("marlin", new(Palette.Rgb(0x1E4E8C), Palette.Rgb(0xE2E8F0), Palette.Rgb(0x16386A), 1.6f, 0.26f, 0.18f, 8, false)),
        ("walleye", new(Palette.Rgb(0x9C8A4A), Palette.Rgb(0xEFE7CC), Palette.Rgb(0x6E5E2E), 1.1f, 0.26f, 0.18f, 0, false)),
        ("sturgeon", new(Palette.Rgb(0x5B6670), Palette.Rgb(0xD6DADE), Palette.Rgb(0x464E56), 1.6f, 0.2f, 0.2f, 0, false)),
        ("zander", new(Palette.Rgb(0x8A9A84), Palette.Rgb(0xEEF0E6), Palette.Rgb(0x6A7A64), 1.2f, 0.26f, 0.18f, 7, false)),
        ("bream", new(Palette.Rgb(0xA89A6A), Palette.Rgb(0xEDE4C6), Palette.Rgb(0x7A6C44), 0.9f, 0.48f, 0.14f, 0, false)),
    ];

    public static FishLook For(string contentKey)
    {
        var words = KeyWords.Split(contentKey);
        foreach (var (word, look) in Species)
        {
            if (KeyWords.Has(words, word))
            {
                return look;
            }
        }
        // The same key must hash alike each time, or a fish would change its look.
        uint hash = Palette.StableHash(contentKey);
        var body = Palette.Hsv((hash % 360) / 360f, 0.55f, 0.65f);
        // Each divisor is the product of the ranges before it (360, 360 * 50, 18000 * 14), so each
        // trait reads its own digit of the hash. Hash 1000000 gives hue 280, length 1.17, height
        // 0.39, no stripes, and spots because it is even.
        return new FishLook(
            body,
            Palette.Rgb(0xEFEBDD),
            Palette.Shade(body, 0.75f),
            0.9f + (hash / 360 % 50) / 100f,
            0.26f + (hash / 18000 % 14) / 100f,
            0.18f,
            (int)(hash / 252000 % 3) * 3,
            hash % 2 == 0);
    }
}
