namespace Tidecall.Engine.UI;

/// <summary>Colour keys at positions 0 to 1, evaluated by linear blending.</summary>
public sealed class Gradient
{
    private readonly List<(float Time, Color Color)> _keys = new();

    public Gradient()
    {
    }

    public Gradient(Color start, Color end)
    {
        _keys.Add((0f, start));
        _keys.Add((1f, end));
    }

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    public void SetKeys(IEnumerable<(float Time, Color Color)> keys)
    {
        _keys.Clear();
        _keys.AddRange(keys.OrderBy(k => k.Time));
        DrawnState.Changed();
    }

    public Color Evaluate(float time)
    {
        if (_keys.Count == 0)
        {
            return Color.White;
        }
        if (time <= _keys[0].Time)
        {
            return _keys[0].Color;
        }
        for (int i = 1; i < _keys.Count; i++)
        {
            if (time <= _keys[i].Time)
            {
                var (t0, c0) = _keys[i - 1];
                var (t1, c1) = _keys[i];
                return Color.Lerp(c0, c1, t1 - t0 <= 0f ? 1f : (time - t0) / (t1 - t0));
            }
        }
        return _keys[^1].Color;
    }

    public Gradient Clone()
    {
        var copy = new Gradient();
        copy._keys.AddRange(_keys);
        return copy;
    }
}

/// <summary>The axis a <see cref="GradientEffect"/> runs along.</summary>
public enum GradientDirection
{
    /// <summary>From the left edge (0) to the right edge (1).</summary>
    Horizontal,

    /// <summary>From the bottom edge (0) to the top edge (1).</summary>
    Vertical,
}

/// <summary>Tints the graphic on the same object with a gradient across its rectangle.</summary>
public sealed class GradientEffect : Behaviour
{
    private Gradient _gradient = new(Color.White, Color.White);
    private GradientDirection _direction = GradientDirection.Vertical;

    public Gradient Gradient
    {
        get => _gradient;
        set
        {
            _gradient = value;
            DrawnState.Changed();
        }
    }

    public GradientDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            DrawnState.Changed();
        }
    }

    /// <summary>Corner colours for a renderer: lower-left, upper-left, upper-right, lower-right, times <paramref name="tint"/>.</summary>
    public (Color LowerLeft, Color UpperLeft, Color UpperRight, Color LowerRight) CornerColors(Color tint)
    {
        var start = Gradient.Evaluate(0f) * tint;
        var end = Gradient.Evaluate(1f) * tint;
        return Direction == GradientDirection.Horizontal ? (start, start, end, end) : (start, end, end, start);
    }
}
