namespace Tidecall.Engine.Rendering;

/// <summary>
/// Something the window host draws for its object: a mesh, a line, a trail. Disabled renderers are
/// not drawn. Materials are shared until <see cref="Material"/> or <see cref="Materials"/> is read,
/// which gives this renderer copies of its own.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _materials = [null];
    private bool[] _owned = [false];

    /// <summary>The first shared material; setting it drops this renderer's own copy of the first slot.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = new Material?[1];
                _owned = new bool[1];
            }
            _materials[0] = value;
            _owned[0] = false;
        }
    }

    /// <summary>Every material slot as it is now, shared or owned, in slot order.</summary>
    public IReadOnlyList<Material?> SharedMaterials
    {
        get => _materials;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = value.ToArray();
            _owned = new bool[_materials.Length];
        }
    }

    /// <summary>
    /// This renderer's own first material: the shared one is copied the first time it is read (a new default
    /// material when there was none), so changes touch no other renderer.
    /// </summary>
    public Material Material
    {
        get
        {
            if (_materials.Length == 0)
            {
                SharedMaterial = null;
            }
            return Own(0);
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            SharedMaterial = value;
            _owned[0] = true;
        }
    }

    /// <summary>This renderer's own copies of every slot (see <see cref="Material"/>).</summary>
    public IReadOnlyList<Material> Materials
    {
        get
        {
            var result = new Material[_materials.Length];
            for (int i = 0; i < result.Length; i++)
            {
                result[i] = Own(i);
            }
            return result;
        }
    }

    /// <summary>True while the slot holds a copy that belongs to this renderer alone.</summary>
    public bool OwnsMaterial(int slot) => slot < _owned.Length && _owned[slot];

    private Material Own(int slot)
    {
        if (!_owned[slot])
        {
            _materials[slot] = _materials[slot]?.Clone() ?? new Material();
            _owned[slot] = true;
        }
        return _materials[slot]!;
    }

    /// <summary>True when the renderer is enabled on an active object and so is drawn.</summary>
    public bool IsVisible => IsActiveAndEnabled && !IsDestroyed;

    protected internal override void OnEnable() => Runtime.Graphics.Register(this);

    protected internal override void OnDisable() => Runtime.Graphics.Unregister(this);
}

/// <summary>Draws a <see cref="Mesh"/> with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
}
