/*
 * Checks how a LineRenderer keeps its points as the count grows and shrinks, and how it maps them
 * to world space.
 */
using System.Numerics;
using Tidecall.Engine.Rendering;

namespace Tidecall.Engine.Tests.Rendering;

public sealed class LineRendererTests
{
    [Fact]
    public void Points_keep_their_values_across_a_growing_count_and_local_points_follow_the_object()
    {
        var obj = new GameObject("line");
        obj.Transform.Position = new Vector3(0, 1, 0);
        var line = obj.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(1, 0, 0));
        line.SetPosition(1, new Vector3(2, 0, 0));

        line.PositionCount = 3;
        Assert.Equal(new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0), Vector3.Zero }, line.Positions);
        Assert.Equal(new Vector3(2, 0, 0), line.GetWorldPosition(1));

        // The object stands at y = 1, so point 1, stored as (2, 0, 0), now maps to (2, 1, 0).
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(2, 1, 0), line.GetWorldPosition(1));

        // Index 1 is now out of range, whereas SetPositions below raises the count itself, from 1
        // to 4.
        line.PositionCount = 1;
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(1, Vector3.One));
        line.SetPositions([Vector3.One, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ]);
        Assert.Equal(4, line.PositionCount);
    }
}
