using System.Numerics;

namespace Tidecall.Engine.Rendering;

/// <summary>
/// A ribbon left behind a moving object: while emitting, the object's position is recorded after each
/// frame's updates whenever it moved at least <see cref="MinVertexDistance"/>, and each point fades out
/// after <see cref="Lifetime"/> seconds.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Position, double Born)> _points = new();
    private double _clock;

    /// <summary>One recorded point and its age in seconds.</summary>
    public readonly record struct TrailPoint(Vector3 Position, float Age);

    /// <summary>Seconds a point lives.</summary>
    public float Lifetime { get; set; } = 1f;

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>While false no new points are added; the existing ones still age and vanish.</summary>
    public bool Emitting { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; }

    public float Width
    {
        get => StartWidth;
        set => StartWidth = EndWidth = value;
    }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public Color Color
    {
        get => StartColor;
        set => StartColor = EndColor = value;
    }

    /// <summary>Live points, oldest first, with their ages.</summary>
    public IReadOnlyList<TrailPoint> Points => _points.Select(p => new TrailPoint(p.Position, (float)(_clock - p.Born))).ToList();

    public int PositionCount => _points.Count;

    /// <summary>The live point at <paramref name="index"/> (oldest first) with its age, read without copying the others.</summary>
    public TrailPoint GetPoint(int index)
    {
        var (position, born) = _points[index];
        return new TrailPoint(position, (float)(_clock - born));
    }

    /// <summary>Forgets every point.</summary>
    public void Clear() => _points.Clear();

    internal void Advance(float deltaTime)
    {
        _clock += deltaTime;
        // Points are kept oldest first, so the expired ones are at the front.
        int expired = 0;
        while (expired < _points.Count && _clock - _points[expired].Born > Lifetime)
        {
            expired++;
        }
        _points.RemoveRange(0, expired);
        if (!Emitting)
        {
            return;
        }
        var position = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, position) >= MinVertexDistance)
        {
            _points.Add((position, _clock));
        }
    }
}
