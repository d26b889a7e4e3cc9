using System.Numerics;

namespace Tidecall.Client.Art;

/// <summary>
/// The body of a fish one unit long, nose at +Z, back up: a lofted body with a belly, a forked tail,
/// dorsal, belly and side fins and eyes, coloured per species. Its blend shape fattens the belly and
/// back (the catch's shape value drives it).
/// </summary>
public static class FishShapes
{
    public const float BodyLength = 1f;

    public static ShapeBuilder Build(FishLook look)
    {
        var shape = new ShapeBuilder();
        float height = look.Height / look.Length * BodyLength;
        float width = look.Width / look.Length * BodyLength;
        var tail = new Vector3(0, 0, -BodyLength * 0.42f);
        var nose = new Vector3(0, 0, BodyLength * 0.5f);

        // Thickest a little ahead of the middle, narrowing to the tail wrist, round at the nose.
        Vector2 Ring(float s)
        {
            float profile = s < 0.62f
                ? 0.22f + 0.78f * MathF.Sin(s / 0.62f * MathF.PI / 2)
                : MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((s - 0.62f) / 0.38f, 2)));
            return new Vector2(width / 2 * profile, height / 2 * profile);
        }

        Vector4 Colour(float s, float up)
        {
            var colour = Vector4.Lerp(look.Belly, look.Body, Math.Clamp((up + 0.35f) / 0.7f, 0f, 1f));
            if (look.Stripes > 0 && up > -0.2f && s is > 0.15f and < 0.75f &&
                MathF.Sin((s - 0.15f) / 0.6f * look.Stripes * MathF.PI) > 0.55f)
            {
                colour = Palette.Shade(colour, 0.62f);
            }
            if (look.Spots && up > 0.1f && MathF.Sin(s * 61f) * MathF.Sin(up * 23f) > 0.7f)
            {
                colour = Palette.Shade(colour, 0.55f);
            }
            return colour;
        }

        Vector3 Fatter(float s, float up) =>
            new(0, up * height * 0.18f * MathF.Sin(s * MathF.PI) - (up < 0 ? height * 0.08f * MathF.Sin(s * MathF.PI) : 0), 0);

        shape.Loft(tail, nose, rings: 18, sides: 16, Ring, Colour, Fatter);

        var fin = look.Fins;
        float tailZ = tail.Z;
        float spread = height * 0.85f;
        shape.FlatTriangle(new Vector3(0, 0, tailZ + 0.02f), new Vector3(0, spread, tailZ - 0.16f), new Vector3(0, spread * 0.25f, tailZ - 0.1f), fin);
        shape.FlatTriangle(new Vector3(0, 0, tailZ + 0.02f), new Vector3(0, -spread * 0.25f, tailZ - 0.1f), new Vector3(0, -spread, tailZ - 0.16f), fin);
        shape.FlatTriangle(new Vector3(0, 0, tailZ + 0.02f), new Vector3(0, spread * 0.25f, tailZ - 0.1f), new Vector3(0, -spread * 0.25f, tailZ - 0.1f), fin);

        shape.FlatTriangle(new Vector3(0, height * 0.45f, 0.12f), new Vector3(0, height * 0.95f, -0.02f), new Vector3(0, height * 0.38f, -0.2f), fin);
        shape.FlatTriangle(new Vector3(0, -height * 0.4f, -0.05f), new Vector3(0, -height * 0.75f, -0.15f), new Vector3(0, -height * 0.32f, -0.22f), fin);
        foreach (float side in new[] { -1f, 1f })
        {
            var root = new Vector3(side * width * 0.45f, -height * 0.12f, 0.22f);
            shape.FlatTriangle(root, root + new Vector3(side * width * 0.7f, -height * 0.25f, -0.1f), root + new Vector3(0, -height * 0.05f, -0.12f), fin);
            var eye = new Vector3(side * width * 0.3f, height * 0.12f, 0.4f);
            shape.Box(eye, new Vector3(0.02f, height * 0.14f, height * 0.14f), Palette.Ink);
        }
        return shape;
    }
}
