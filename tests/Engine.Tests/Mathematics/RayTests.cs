using System.Numerics;
using Tidecall.Engine.Mathematics;

namespace Tidecall.Engine.Tests.Mathematics;

public sealed class RayTests
{
    [Theory]
    // origin, direction, hits, distance
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, true, 5f)]
    [InlineData(0f, 5f, 0f, 3f, -4f, 0f, true, 6.25f)]
    // Along the plane, away from it, and starting below it looking down.
    [InlineData(0f, 5f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, false, -5f)]
    [InlineData(0f, -1f, 0f, 0f, -1f, 0f, false, -1f)]
    // A zero direction is treated as no direction at all.
    [InlineData(0f, 5f, 0f, 0f, 0f, 0f, false, 0f)]
    public void Meets_a_plane_only_ahead_and_not_parallel(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float expected)
    {
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        var plane = Ray.PlaneThrough(Vector3.UnitY, new Vector3(7f, 0f, -3f));

        Assert.Equal(hits, ray.Intersects(plane, out var distance));
        Assert.Equal(expected, distance, 4);
        if (hits)
        {
            Assert.Equal(0f, ray.GetPoint(distance).Y, 4);
        }
    }
}
