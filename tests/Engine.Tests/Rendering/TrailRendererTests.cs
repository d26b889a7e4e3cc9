/*
 * Checks, frame by frame, when a trail adds points and when it lets them expire.
 */
using System.Numerics;
using Tidecall.Engine.Hosting;
using Tidecall.Engine.Rendering;

namespace Tidecall.Engine.Tests.Rendering;

public sealed class TrailRendererTests
{
    [Fact]
    public void A_trail_records_moves_beyond_its_minimum_distance_and_drops_points_older_than_its_lifetime()
    {
        using var host = new HeadlessHost();
        var lure = host.Runtime.Scenes.CreateScene("Test").CreateObject("lure");
        var trail = lure.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        trail.MinVertexDistance = 0.5f;

        host.Step(0.25f);
        // A move of 0.2 is below the minimum of 0.5, so this frame adds no point.
        lure.Transform.Position = new Vector3(0.2f, 0, 0);
        host.Step(0.25f);
        lure.Transform.Position = new Vector3(1, 0, 0);
        host.Step(0.25f);

        Assert.Equal(new[] { Vector3.Zero, new Vector3(1, 0, 0) }, trail.Points.Select(p => p.Position));
        // The first point has reached exactly its lifetime of 0.5 s and is still kept.
        Assert.Equal(new[] { 0.5f, 0f }, trail.Points.Select(p => p.Age));

        // Not emitting: no new points, and the old ones still run out.
        trail.Emitting = false;
        lure.Transform.Position = new Vector3(5, 0, 0);
        // The first point is now 0.75 s old and goes; the second is at 0.25 s and goes in the next
        // step, at 0.75 s.
        host.Step(0.25f);
        Assert.Equal(new[] { new Vector3(1, 0, 0) }, trail.Points.Select(p => p.Position));
        host.Step(0.5f);
        Assert.Equal(0, trail.PositionCount);
    }
}
