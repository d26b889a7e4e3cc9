using System.Numerics;

namespace Tidecall.Engine.Rendering;

/// <summary>
/// Meshes made in code, centred on the origin, with outward normals and triangles wound clockwise seen
/// from outside (the front of a, b, c faces (b − a) × (c − a)).
/// </summary>
public static class ProceduralMeshes
{
    /// <summary>A flat grid in the XZ plane facing +Y, <paramref name="width"/> along X and <paramref name="depth"/> along Z.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int segmentsX = 1, int segmentsZ = 1)
    {
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        var builder = new Builder();
        for (int j = 0; j <= segmentsZ; j++)
        {
            for (int i = 0; i <= segmentsX; i++)
            {
                float u = i / (float)segmentsX;
                float v = j / (float)segmentsZ;
                builder.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (int j = 0; j < segmentsZ; j++)
        {
            for (int i = 0; i < segmentsX; i++)
            {
                int a = j * (segmentsX + 1) + i;
                builder.Quad(a, a + 1, a + segmentsX + 1, a + segmentsX + 2);
            }
        }
        return builder.Build("Plane");
    }

    /// <summary>A box with flat faces of the given size.</summary>
    public static Mesh Box(Vector3 size)
    {
        var half = size / 2f;
        var builder = new Builder();
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes across the face, scaled to the half size along them.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var center = n * half;
            var su = u * half;
            var sv = v * half;
            int start = builder.Count;
            builder.Vertex(center - su - sv, n, new Vector2(0, 0));
            builder.Vertex(center + su - sv, n, new Vector2(1, 0));
            builder.Vertex(center - su + sv, n, new Vector2(0, 1));
            builder.Vertex(center + su + sv, n, new Vector2(1, 1));
            builder.Quad(start, start + 1, start + 2, start + 3);
        }
        return builder.Build("Box");
    }

    /// <summary>A latitude-longitude sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int longitudeSegments = 24, int latitudeSegments = 16) =>
        Capsule(radius, 2f * radius, longitudeSegments, latitudeSegments, "Sphere");

    /// <summary>A capsule along Y: <paramref name="height"/> from tip to tip, hemispherical ends of <paramref name="radius"/>.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int longitudeSegments = 24, int latitudeSegments = 16) =>
        Capsule(radius, height, longitudeSegments, latitudeSegments, "Capsule");

    private static Mesh Capsule(float radius, float height, int longitudeSegments, int latitudeSegments, string name)
    {
        int around = Math.Max(3, longitudeSegments);
        // An even number of rings so that the equator splits the two halves.
        int rings = Math.Max(2, latitudeSegments + latitudeSegments % 2);
        float halfCylinder = MathF.Max(0f, height / 2f - radius);
        var builder = new Builder();
        var rowStarts = new List<int>();
        for (int s = 0; s <= rings; s++)
        {
            float theta = MathF.PI * s / rings;
            // The equator ring appears twice when there is a cylinder between the halves.
            int copies = s == rings / 2 && halfCylinder > 0f ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float shift = s < rings / 2 || (s == rings / 2 && copy == 0) ? halfCylinder : -halfCylinder;
                rowStarts.Add(builder.Count);
                for (int l = 0; l <= around; l++)
                {
                    float phi = 2f * MathF.PI * l / around;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    builder.Vertex(n * radius + new Vector3(0f, shift, 0f), n,
                        new Vector2(l / (float)around, s / (float)rings));
                }
            }
        }
        for (int row = 0; row + 1 < rowStarts.Count; row++)
        {
            for (int l = 0; l < around; l++)
            {
                int a = rowStarts[row] + l;
                int b = rowStarts[row + 1] + l;
                builder.Quad(a, a + 1, b, b + 1);
            }
        }
        return builder.Build(name);
    }

    /// <summary>A closed cylinder along Y.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        int around = Math.Max(3, segments);
        float half = height / 2f;
        var builder = new Builder();
        int side = builder.Count;
        for (int l = 0; l <= around; l++)
        {
            float phi = 2f * MathF.PI * l / around;
            var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            builder.Vertex(n * radius + new Vector3(0f, half, 0f), n, new Vector2(l / (float)around, 1f));
            builder.Vertex(n * radius - new Vector3(0f, half, 0f), n, new Vector2(l / (float)around, 0f));
        }
        for (int l = 0; l < around; l++)
        {
            int a = side + 2 * l;
            builder.Quad(a, a + 2, a + 1, a + 3);
        }
        foreach (float y in (ReadOnlySpan<float>)[half, -half])
        {
            var n = new Vector3(0f, MathF.Sign(y), 0f);
            int center = builder.Count;
            builder.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            for (int l = 0; l <= around; l++)
            {
                float phi = 2f * MathF.PI * l / around;
                builder.Vertex(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius), n,
                    new Vector2(0.5f + 0.5f * MathF.Cos(phi), 0.5f + 0.5f * MathF.Sin(phi)));
            }
            for (int l = 0; l < around; l++)
            {
                builder.Triangle(center, center + 1 + l, center + 2 + l);
            }
        }
        return builder.Build("Cylinder");
    }

    /// <summary>A mesh from given vertices and triangle indices; normals are computed from the triangles when none are given.</summary>
    public static Mesh FromVertices(
        string name,
        IReadOnlyList<Vector3> vertices,
        IReadOnlyList<int> indices,
        IReadOnlyList<Vector3>? normals = null,
        IReadOnlyList<Color>? colors = null,
        IReadOnlyList<Vector2>? uv = null)
    {
        var mesh = new Mesh(name);
        mesh.SetGeometry(vertices, indices, normals ?? Mesh.ComputeNormals(vertices, indices), colors, uv);
        return mesh;
    }

    /// <summary>Collects vertices and orders each triangle so that its front faces along its vertex normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _vertices = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _indices = new();

        public int Count => _vertices.Count;

        public void Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _vertices.Add(position);
            _normals.Add(normal);
            _uv.Add(uv);
        }

        /// <summary>Two triangles of the quad whose corners a, b, c, d run a-b along one edge and c-d along the opposite one.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, c, b);
            Triangle(b, c, d);
        }

        public void Triangle(int a, int b, int c)
        {
            var pa = _vertices[a];
            var face = Vector3.Cross(_vertices[b] - pa, _vertices[c] - pa);
            if (face.LengthSquared() < 1e-14f)
            {
                // Collapsed at a pole: nothing to draw.
                return;
            }
            var outward = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(face, outward) < 0f)
            {
                (b, c) = (c, b);
            }
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetGeometry(_vertices, _indices, _normals, null, _uv);
            return mesh;
        }
    }
}
