/*
 * Copies an engine mesh into raylib's native mesh memory and uploads it to the graphics card.
 * Upload picks one of two layouts, indexed or one vertex per triangle corner, and that choice
 * decides how UpdatePositions later maps engine vertices to buffer slots. The object owns the
 * native buffers, and Dispose releases them once, however often it is called.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Tidecall.Engine.Raylib.Rendering;

/// <summary>
/// A mesh's vertices on the graphics card, in the engine's own space (the model matrix does the
/// conversion). Meshes of more than 65 535 vertices are drawn without an index buffer.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    /// <summary>
    /// Null for an indexed mesh; otherwise entry i names the source vertex of buffer slot i. It is
    /// the array passed to Upload, not a copy.
    /// </summary>
    private readonly int[]? _expandedFrom;
    private Mesh _mesh;
    private bool _disposed;

    private GpuMesh(Mesh mesh, int[]? expandedFrom)
    {
        _mesh = mesh;
        _expandedFrom = expandedFrom;
    }

    public Mesh Mesh => _mesh;

    public static unsafe GpuMesh Upload(Vector3[] positions, Vector3[]? normals, Vector4[]? colours, Vector2[]? uv, int[] triangles, bool dynamic)
    {
        // Indices are 16-bit: 65 535 vertices still fit, while 65 536 vertices with 300 000
        // indices become 300 000 unshared vertices.
        bool indexed = positions.Length <= ushort.MaxValue;
        int[]? map = indexed ? null : triangles;
        int count = indexed ? positions.Length : triangles.Length;
        var mesh = new Mesh(count, triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        var vertices = mesh.VerticesAs<Vector3>();
        var meshNormals = mesh.NormalsAs<Vector3>();
        var meshColours = mesh.ColorsAs<RColor>();
        var meshUv = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < count; i++)
        {
            int source = map == null ? i : map[i];
            vertices[i] = positions[source];
            // Missing or short attribute arrays fall back vertex by vertex: an upward normal,
            // white, and a zero texture coordinate.
            meshNormals[i] = normals != null && source < normals.Length ? normals[source] : Vector3.UnitY;
            var c = colours != null && source < colours.Length ? colours[source] : Vector4.One;
            meshColours[i] = new RColor(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));
            meshUv[i] = uv != null && source < uv.Length ? uv[source] : Vector2.Zero;
        }
        if (indexed)
        {
            mesh.AllocIndices();
            var indices = mesh.IndicesAs<ushort>();
            for (int i = 0; i < triangles.Length; i++)
            {
                indices[i] = (ushort)triangles[i];
            }
        }
        RL.UploadMesh(ref mesh, dynamic);
        return new GpuMesh(mesh, map);
    }

    /// <summary>Replaces the vertex positions (blend shapes, water); the mesh must have been uploaded as dynamic.</summary>
    public unsafe void UpdatePositions(IReadOnlyList<Vector3> positions)
    {
        var vertices = _mesh.VerticesAs<Vector3>();
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = positions[_expandedFrom == null ? i : _expandedFrom[i]];
        }
        // Buffer 0 holds the positions in raylib; the other attributes stay as uploaded.
        RL.UpdateMeshBuffer(_mesh, 0, (ReadOnlySpan<Vector3>)vertices, 0);
    }

    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        RL.UnloadMesh(_mesh);
    }
}
