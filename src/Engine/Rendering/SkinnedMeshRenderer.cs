using System.Numerics;

namespace Tidecall.Engine.Rendering;

/// <summary>
/// Draws a mesh bound to a skeleton: a bone list (transforms, in the mesh's bone order) and a root
/// bone, with blend-shape weights (0 to 100) applied on the CPU. Bones do not deform the mesh; it is drawn
/// with its own object's transform.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _sharedMesh;
    private float[] _weights = [];
    private Transform?[] _bones = [];
    private Vector3[] _deformedVertices = [];
    private Vector3[] _deformedNormals = [];
    private bool _dirty = true;
    private int _meshVersion = -1;

    /// <summary>The mesh drawn; changing it keeps the weights of blend shapes that it still has.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            Array.Resize(ref _weights, value?.BlendShapeCount ?? 0);
            _dirty = true;
        }
    }

    /// <summary>The skeleton's bones in the mesh's bone order; entries may be missing.</summary>
    public IReadOnlyList<Transform?> Bones
    {
        get => _bones;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _bones = value.ToArray();
        }
    }

    public Transform? RootBone { get; set; }

    /// <summary>Weight of a blend shape, 0 (none) to 100 (full).</summary>
    public float GetBlendShapeWeight(int index) => _weights[CheckShape(index)];

    /// <summary>Sets the weight of a blend shape; values outside 0 to 100 extrapolate the offset.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        _weights[CheckShape(index)] = weight;
        _dirty = true;
    }

    private int CheckShape(int index)
    {
        if ((uint)index >= (uint)_weights.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index,
                $"\"{(GameObject is { } o ? o.Name : "?")}\" has {_weights.Length} blend shapes.");
        }
        return index;
    }

    /// <summary>The mesh's vertices with every blend shape added at its weight / 100.</summary>
    public IReadOnlyList<Vector3> DeformedVertices
    {
        get
        {
            Refresh();
            return _deformedVertices;
        }
    }

    /// <summary>The mesh's normals with the blend shapes' normal offsets applied and renormalised.</summary>
    public IReadOnlyList<Vector3> DeformedNormals
    {
        get
        {
            Refresh();
            return _deformedNormals;
        }
    }

    /// <summary>A standalone mesh of the current deformed shape (no blend shapes of its own).</summary>
    public Mesh BakeMesh()
    {
        var mesh = _sharedMesh ?? throw new InvalidOperationException($"\"{GameObject.Name}\" has no mesh to bake.");
        Refresh();
        var baked = new Mesh(mesh.Name + " (baked)");
        baked.SetGeometry(_deformedVertices, mesh.Indices, _deformedNormals, mesh.Colors, mesh.Uv);
        return baked;
    }

    private void Refresh()
    {
        var mesh = _sharedMesh;
        if (mesh == null)
        {
            _deformedVertices = [];
            _deformedNormals = [];
            return;
        }
        if (mesh.Version != _meshVersion)
        {
            Array.Resize(ref _weights, mesh.BlendShapeCount);
            _meshVersion = mesh.Version;
            _dirty = true;
        }
        if (!_dirty)
        {
            return;
        }
        _dirty = false;
        int count = mesh.VertexCount;
        if (_deformedVertices.Length != count)
        {
            _deformedVertices = new Vector3[count];
        }
        bool hasNormals = mesh.Normals.Count == count;
        if (_deformedNormals.Length != (hasNormals ? count : 0))
        {
            _deformedNormals = new Vector3[hasNormals ? count : 0];
        }
        for (int i = 0; i < count; i++)
        {
            _deformedVertices[i] = mesh.Vertices[i];
        }
        for (int i = 0; i < _deformedNormals.Length; i++)
        {
            _deformedNormals[i] = mesh.Normals[i];
        }
        bool normalsMoved = false;
        for (int s = 0; s < mesh.BlendShapeCount; s++)
        {
            float w = _weights[s] / 100f;
            if (w == 0f)
            {
                continue;
            }
            var shape = mesh.BlendShapes[s];
            for (int i = 0; i < count; i++)
            {
                _deformedVertices[i] += shape.DeltaVertices[i] * w;
            }
            if (hasNormals && shape.DeltaNormals.Count == count)
            {
                normalsMoved = true;
                for (int i = 0; i < count; i++)
                {
                    _deformedNormals[i] += shape.DeltaNormals[i] * w;
                }
            }
        }
        if (normalsMoved)
        {
            for (int i = 0; i < _deformedNormals.Length; i++)
            {
                float length = _deformedNormals[i].Length();
                if (length > 1e-12f)
                {
                    _deformedNormals[i] /= length;
                }
            }
        }
    }
}
