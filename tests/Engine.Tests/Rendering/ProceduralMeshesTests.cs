/*
 * Checks the generated shapes and the rules a mesh enforces on its geometry. The shape test builds
 * each mesh by name and compares its bounds, winding and normals with what the shape should have.
 * The others cover normals derived from winding and the refusal of inconsistent input, which must
 * leave the mesh as it was.
 */
using System.Numerics;
using Tidecall.Engine.Rendering;

namespace Tidecall.Engine.Tests.Rendering;

public sealed class ProceduralMeshesTests
{
    /// <summary>
    /// The sizes must agree with the arguments in Make, which is looked up by the same name. The
    /// capsule's height of 3 includes its round ends, and a sphere of radius 0.75 measures 1.5
    /// across.
    /// </summary>
    public static TheoryData<string, Vector3> Shapes => new()
    {
        // name, expected size of the bounds
        { "plane", new Vector3(4, 0, 2) },
        { "box", new Vector3(2, 3, 4) },
        { "sphere", new Vector3(1.5f, 1.5f, 1.5f) },
        { "capsule", new Vector3(1, 3, 1) },
        { "cylinder", new Vector3(1, 2, 1) },
    };

    private static Mesh Make(string name) => name switch
    {
        "plane" => ProceduralMeshes.Plane(4f, 2f, 4, 2),
        "box" => ProceduralMeshes.Box(new Vector3(2, 3, 4)),
        "sphere" => ProceduralMeshes.Sphere(0.75f, 12, 8),
        "capsule" => ProceduralMeshes.Capsule(0.5f, 3f, 12, 8),
        "cylinder" => ProceduralMeshes.Cylinder(0.5f, 2f, 12),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_centred_with_their_size_and_every_triangle_faces_outwards(string name, Vector3 size)
    {
        var mesh = Make(name);
        var (center, actualSize) = mesh.Bounds;

        Assert.True(Vector3.Distance(Vector3.Zero, center) < 1e-4f, $"{name} centred at {center}");
        Assert.True(Vector3.Distance(size, actualSize) < 1e-3f, $"{name} is {actualSize}");
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Count);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Vertices[mesh.Indices[3 * t]];
            var b = mesh.Vertices[mesh.Indices[3 * t + 1]];
            var c = mesh.Vertices[mesh.Indices[3 * t + 2]];
            // The cross product follows the winding order, so swapping two indices of a triangle
            // flips its sign. A triangle without area gives zero and fails the strict comparisons
            // below.
            var face = Vector3.Cross(b - a, c - a);
            // The solids are convex and centred on the origin, so the direction from the origin to
            // a triangle's centre points outwards. The plane lies in y = 0, where that direction
            // would be at right angles to the face, so up is used instead.
            var outward = name == "plane" ? Vector3.UnitY : (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{name} triangle {t} faces inwards");
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[3 * t]]) > 0f, $"{name} triangle {t} disagrees with its normals");
        }
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));
    }

    [Fact]
    public void A_mesh_from_vertices_gets_normals_from_its_winding()
    {
        // For triangle 0, 1, 2 the edges are (0, 0, 1) and (1, 0, 0), and their cross product is
        // (0, 1, 0), which is up.
        var mesh = ProceduralMeshes.FromVertices("quad",
            [new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0), new Vector3(1, 0, 1)],
            [0, 1, 2, 2, 1, 3],
            colors: Enumerable.Repeat(Color.Black, 4).ToList());

        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(2, mesh.TriangleCount);
        Assert.Equal(4, mesh.Colors.Count);

        // The order 0, 2, 1 reverses the cross product, so the recalculated normal points down.
        mesh.SetGeometry(mesh.Vertices, [0, 2, 1]);
        mesh.RecalculateNormals();
        Assert.Equal(-Vector3.UnitY, mesh.Normals[0]);
    }

    /// <summary>
    /// Each row breaks one rule for a mesh of three vertices; a count of 0 passes an empty list.
    /// </summary>
    public static TheoryData<int[], int, int, string> BadGeometry => new()
    {
        // indices, normal count, colour count, text the error names
        { [0, 1], 0, 0, "whole triangles" },
        { [0, 1, 3], 0, 0, "index 3" },
        { [0, 1, 2], 2, 0, "normals" },
        { [0, 1, 2], 0, 4, "colors" },
    };

    [Theory]
    [MemberData(nameof(BadGeometry))]
    public void Inconsistent_geometry_is_refused_and_the_mesh_keeps_its_shape(int[] indices, int normals, int colors, string text)
    {
        var mesh = ProceduralMeshes.Box(Vector3.One);
        var vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };

        var error = Assert.Throws<ArgumentException>(() => mesh.SetGeometry(vertices, indices,
            Enumerable.Repeat(Vector3.UnitY, normals).ToList(), Enumerable.Repeat(Color.White, colors).ToList()));
        Assert.Contains(text, error.Message);
        // The box has four vertices for each of its six faces; still finding 24 shows that the
        // refused call did not put in its three.
        Assert.Equal(24, mesh.VertexCount);
    }
}
