using System.Numerics;

namespace Tidecall.Client.Art;

/// <summary>
/// Collects the triangles of a model made in code (positions, normals, vertex colours) before they
/// become an engine mesh. Space is the engine's: left-handed, Y up, +Z forward. The window lights
/// whichever side of a triangle faces the viewer, so winding only matters for normals.
/// </summary>
public sealed class ShapeBuilder
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector4> Colours { get; } = new();
    public List<int> Triangles { get; } = new();

    /// <summary>Per-vertex offsets of the model's one blend shape, when it has one.</summary>
    public List<Vector3> ShapeDeltas { get; } = new();

    public int Vertex(Vector3 position, Vector3 normal, Vector4 colour, Vector3 shapeDelta = default)
    {
        Positions.Add(position);
        Normals.Add(normal == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(normal));
        Colours.Add(colour);
        ShapeDeltas.Add(shapeDelta);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Triangles.Add(a);
        Triangles.Add(b);
        Triangles.Add(c);
    }

    /// <summary>A flat triangle seen from both sides (fins, tails): two faces with opposite normals.</summary>
    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector4 colour)
    {
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = Vertex(a, -normal, colour), j = Vertex(b, -normal, colour), k = Vertex(c, -normal, colour);
        Triangle(i, j, k);
        i = Vertex(a, normal, colour);
        j = Vertex(b, normal, colour);
        k = Vertex(c, normal, colour);
        Triangle(i, k, j);
    }

    /// <summary>A closed box centred at a point.</summary>
    public void Box(Vector3 centre, Vector3 size, Vector4 colour)
    {
        var h = size / 2;
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            Vector3 Corner(float su, float sv) => centre + (n + u * su + v * sv) * h;
            int a = Vertex(Corner(-1, -1), n, colour), b = Vertex(Corner(1, -1), n, colour);
            int c = Vertex(Corner(1, 1), n, colour), d = Vertex(Corner(-1, 1), n, colour);
            Triangle(a, c, b);
            Triangle(a, d, c);
        }
    }

    /// <summary>An upright cone (a conifer, a float's tip): a ring of <paramref name="sides"/> on the base and one apex.</summary>
    public void Cone(Vector3 baseCentre, float radius, float height, int sides, Vector4 colour, Vector4 tipColour)
    {
        var apex = baseCentre + new Vector3(0, height, 0);
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            var p0 = baseCentre + new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = baseCentre + new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var n0 = new Vector3(MathF.Cos(a0) * height, radius, MathF.Sin(a0) * height);
            var n1 = new Vector3(MathF.Cos(a1) * height, radius, MathF.Sin(a1) * height);
            int i = Vertex(p0, n0, colour), j = Vertex(p1, n1, colour), t = Vertex(apex, n0 + n1, tipColour);
            Triangle(i, t, j);
        }
    }

    /// <summary>
    /// A tube along +Z from <paramref name="from"/> to <paramref name="to"/> with elliptical rings;
    /// <paramref name="ring"/> gives the half-width and half-height at 0..1 along it (0 closes the end).
    /// </summary>
    public void Loft(Vector3 from, Vector3 to, int rings, int sides, Func<float, Vector2> ring,
        Func<float, float, Vector4> colour, Func<float, float, Vector3>? shapeDelta = null)
    {
        int start = Positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float s = r / (float)rings;
            var centre = Vector3.Lerp(from, to, s);
            var radii = ring(s);
            for (int k = 0; k < sides; k++)
            {
                float angle = k * MathF.Tau / sides;
                float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                var offset = new Vector3(radii.X * cos, radii.Y * sin, 0);
                var normal = new Vector3(cos / MathF.Max(radii.X, 1e-4f), sin / MathF.Max(radii.Y, 1e-4f), 0);
                Vertex(centre + offset, normal, colour(s, sin), shapeDelta?.Invoke(s, sin) ?? default);
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int k = 0; k < sides; k++)
            {
                int a = start + r * sides + k, b = start + r * sides + (k + 1) % sides;
                int c = a + sides, d = b + sides;
                Triangle(a, b, d);
                Triangle(a, d, c);
            }
        }
    }
}
