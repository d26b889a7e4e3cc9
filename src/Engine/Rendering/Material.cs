namespace Tidecall.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader name and named colour, float and integer properties that the
/// shader reads. Renderers share materials; <see cref="Renderer.Material"/> gives an object its own copy.
/// </summary>
public sealed class Material
{
    /// <summary>The main colour property.</summary>
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, Color> _colors;
    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, int> _ints;

    public Material(string shader = "Standard", string? name = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(shader);
        Shader = shader;
        Name = name ?? shader;
        _colors = new Dictionary<string, Color>(StringComparer.Ordinal) { [ColorProperty] = Color.White };
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
        _ints = new Dictionary<string, int>(StringComparer.Ordinal);
    }

    private Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _ints = new Dictionary<string, int>(source._ints, StringComparer.Ordinal);
    }

    public string Name { get; set; }

    /// <summary>Which shader the window host draws the surface with ("Standard", "Unlit", "Water" ...).</summary>
    public string Shader { get; }

    /// <summary>Grows by one on every property change, so a renderer can cache what it uploaded.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, int> Ints => _ints;

    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _ints.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    /// <summary>The colour property, or white when it was never set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var value) ? value : Color.White;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    /// <summary>The float property, or 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var value) ? value : 0f;

    public void SetInt(string name, int value)
    {
        _ints[name] = value;
        Version++;
    }

    /// <summary>The integer property, or 0 when it was never set.</summary>
    public int GetInt(string name) => _ints.TryGetValue(name, out var value) ? value : 0;

    /// <summary>An independent copy with the same shader and properties.</summary>
    public Material Clone() => new(this);

    public override string ToString() => $"Material {Name} ({Shader})";
}
