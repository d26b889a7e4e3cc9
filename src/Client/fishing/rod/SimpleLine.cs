using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Mathematics;
using Tidecall.Engine.Rendering;

namespace Tidecall.Client.Fishing.Rod;

/// <summary>Draws the fishing line through its points and finds where the line meets the water.</summary>
public sealed class SimpleLine : Behaviour
{
    private Plane _plane = new(EngineMath.Up, 0f);

    public LineRenderer? LineRenderer { get; set; }

    /// <summary>The points of the line, in order from the rod tip.</summary>
    public Transform[] LineTargetTransforms { get; set; } = [];

    /// <summary>The ray of the water test starts at the rod tip...</summary>
    public Transform? StartRayPosition { get; set; }

    /// <summary>...and points at the lure.</summary>
    public Transform? EndRayPosition { get; set; }

    protected override void Start()
    {
        _plane = new Plane(EngineMath.Up, 0f);
        if (LineRenderer != null)
        {
            LineRenderer.PositionCount = LineTargetTransforms.Length;
        }
    }

    protected override void LateUpdate()
    {
        if (LineRenderer == null)
        {
            return;
        }
        int count = Math.Min(LineRenderer.PositionCount, LineTargetTransforms.Length);
        for (int i = 0; i < count; i++)
        {
            LineRenderer.SetPosition(i, LineTargetTransforms[i].Position);
        }
    }

    /// <summary>
    /// Where the line from the rod tip towards the lure meets the water (y = 0), or (0, 0, 0) when it points
    /// along or away from the water.
    /// </summary>
    public Vector3 IntersectionPoint()
    {
        if (StartRayPosition == null || EndRayPosition == null)
        {
            return Vector3.Zero;
        }
        var start = StartRayPosition.Position;
        var ray = new Ray(start, EngineMath.DirectionTo(start, EndRayPosition.Position));
        return ray.Intersects(_plane, out float distance) ? ray.GetPoint(distance) : Vector3.Zero;
    }
}
