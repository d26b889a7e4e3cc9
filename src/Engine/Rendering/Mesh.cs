using System.Numerics;

namespace Tidecall.Engine.Rendering;

/// <summary>A named set of per-vertex offsets that a weight between 0 and 100 blends into a mesh.</summary>
public sealed class BlendShape
{
    internal BlendShape(string name, Vector3[] deltaVertices, Vector3[] deltaNormals)
    {
        Name = name;
        DeltaVertices = deltaVertices;
        DeltaNormals = deltaNormals;
    }

    public string Name { get; }

    /// <summary>Offset of each vertex at full weight (100).</summary>
    public IReadOnlyList<Vector3> DeltaVertices { get; }

    /// <summary>Offset of each normal at full weight; empty when the shape leaves normals alone.</summary>
    public IReadOnlyList<Vector3> DeltaNormals { get; }
}

/// <summary>
/// Triangle geometry in the engine's left-handed space: positions, normals, colours, texture
/// coordinates, triangle indices (three per triangle, clockwise seen from the front) and blend shapes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private Vector2[] _uv = [];
    private int[] _indices = [];
    private readonly List<BlendShape> _blendShapes = new();

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Grows by one on every change of the geometry.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<Vector3> Vertices => _vertices;

    /// <summary>One per vertex, or empty.</summary>
    public IReadOnlyList<Vector3> Normals => _normals;

    /// <summary>One per vertex, or empty (the material colour alone then).</summary>
    public IReadOnlyList<Color> Colors => _colors;

    /// <summary>One per vertex, or empty.</summary>
    public IReadOnlyList<Vector2> Uv => _uv;

    public IReadOnlyList<int> Indices => _indices;

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    public IReadOnlyList<BlendShape> BlendShapes => _blendShapes;

    public int BlendShapeCount => _blendShapes.Count;

    /// <summary>
    /// Replaces the geometry. Normals, colours and texture coordinates are optional but, when given, hold one
    /// entry per vertex; every index names a vertex. Existing blend shapes must match the new vertex count.
    /// </summary>
    public void SetGeometry(
        IReadOnlyList<Vector3> vertices,
        IReadOnlyList<int> indices,
        IReadOnlyList<Vector3>? normals = null,
        IReadOnlyList<Color>? colors = null,
        IReadOnlyList<Vector2>? uv = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        int count = vertices.Count;
        if (indices.Count % 3 != 0)
        {
            throw new ArgumentException($"Mesh \"{Name}\": {indices.Count} indices do not make whole triangles.", nameof(indices));
        }
        for (int i = 0; i < indices.Count; i++)
        {
            if ((uint)indices[i] >= (uint)count)
            {
                throw new ArgumentException(
                    $"Mesh \"{Name}\": index {indices[i]} at {i} names no vertex (there are {count}).", nameof(indices));
            }
        }
        CheckPerVertex(normals?.Count, count, nameof(normals));
        CheckPerVertex(colors?.Count, count, nameof(colors));
        CheckPerVertex(uv?.Count, count, nameof(uv));
        if (_blendShapes.Count > 0 && count != _vertices.Length)
        {
            throw new ArgumentException($"Mesh \"{Name}\" has blend shapes for {_vertices.Length} vertices, not {count}.", nameof(vertices));
        }
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        _normals = normals?.ToArray() ?? [];
        _colors = colors?.ToArray() ?? [];
        _uv = uv?.ToArray() ?? [];
        Version++;
    }

    private void CheckPerVertex(int? given, int count, string what)
    {
        if (given is { } n && n != 0 && n != count)
        {
            throw new ArgumentException($"Mesh \"{Name}\" has {count} vertices but {n} {what}.", what);
        }
    }

    /// <summary>Sets one colour on every vertex.</summary>
    public void SetColor(Color color)
    {
        _colors = Enumerable.Repeat(color, _vertices.Length).ToArray();
        Version++;
    }

    /// <summary>Adds a blend shape with one vertex offset per vertex (and optionally one normal offset per vertex).</summary>
    public void AddBlendShape(string name, IReadOnlyList<Vector3> deltaVertices, IReadOnlyList<Vector3>? deltaNormals = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (GetBlendShapeIndex(name) >= 0)
        {
            throw new ArgumentException($"Mesh \"{Name}\" already has a blend shape \"{name}\".", nameof(name));
        }
        if (deltaVertices.Count != _vertices.Length)
        {
            throw new ArgumentException(
                $"Blend shape \"{name}\" has {deltaVertices.Count} offsets for {_vertices.Length} vertices.", nameof(deltaVertices));
        }
        CheckPerVertex(deltaNormals?.Count, _vertices.Length, nameof(deltaNormals));
        _blendShapes.Add(new BlendShape(name, deltaVertices.ToArray(), deltaNormals?.ToArray() ?? []));
        Version++;
    }

    /// <summary>The index of the named blend shape, or -1.</summary>
    public int GetBlendShapeIndex(string name) => _blendShapes.FindIndex(shape => shape.Name == name);

    public string GetBlendShapeName(int index) => _blendShapes[index].Name;

    /// <summary>Computes smooth normals from the triangles (the front of a triangle a, b, c faces (b − a) × (c − a)).</summary>
    public void RecalculateNormals()
    {
        _normals = ComputeNormals(_vertices, _indices);
        Version++;
    }

    internal static Vector3[] ComputeNormals(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices)
    {
        var normals = new Vector3[vertices.Count];
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            var a = vertices[indices[i]];
            var face = Vector3.Cross(vertices[indices[i + 1]] - a, vertices[indices[i + 2]] - a);
            normals[indices[i]] += face;
            normals[indices[i + 1]] += face;
            normals[indices[i + 2]] += face;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.UnitY;
        }
        return normals;
    }

    /// <summary>The smallest axis-aligned box (centre, size) around the vertices, in the mesh's own space.</summary>
    public (Vector3 Center, Vector3 Size) Bounds
    {
        get
        {
            if (_vertices.Length == 0)
            {
                return (Vector3.Zero, Vector3.Zero);
            }
            var min = _vertices[0];
            var max = _vertices[0];
            foreach (var v in _vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return ((min + max) / 2f, max - min);
        }
    }

    /// <summary>An independent copy, blend shapes included.</summary>
    public Mesh Clone()
    {
        var copy = new Mesh(Name);
        copy.SetGeometry(_vertices, _indices, _normals, _colors, _uv);
        foreach (var shape in _blendShapes)
        {
            copy.AddBlendShape(shape.Name, shape.DeltaVertices,
                shape.DeltaNormals.Count == 0 ? null : shape.DeltaNormals);
        }
        return copy;
    }

    public override string ToString() => $"Mesh {Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
