/*
 * Scales each channel by 255, rounds it and clamps it, so 1.2 gives 255 and -0.1 gives 0.
 */
using RColor = Raylib_cs.Color;

namespace Tidecall.Engine.Raylib.Rendering;

/// <summary>Engine colours (0..1 floats) as raylib's 8-bit ones.</summary>
internal static class RaylibColors
{
    public static RColor ToRaylib(this Color colour) =>
        new(ToByte(colour.R), ToByte(colour.G), ToByte(colour.B), ToByte(colour.A));

    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);
}
