/*
 * Tests where the fishing line meets the water, and that the drawn line follows its points. `Line`
 * builds a line object with a tip, a lure and optional points, and steps one frame before the test
 * reads or moves anything.
 */
using System.Numerics;
using Tidecall.Client.Fishing.Rod;
using Tidecall.Engine.Rendering;

namespace Tidecall.Client.Tests.Fishing;

public sealed class SimpleLineTests : IDisposable
{
    private readonly FishingScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private SimpleLine Line(Vector3 tip, Vector3 lure, int points = 0)
    {
        var line = _scene.Scene.CreateObject("Line");
        var simpleLine = line.AddComponent<SimpleLine>();
        simpleLine.LineRenderer = line.AddComponent<LineRenderer>();
        simpleLine.StartRayPosition = line.CreateChild("Tip").Transform;
        simpleLine.StartRayPosition.Position = tip;
        simpleLine.EndRayPosition = line.CreateChild("Lure").Transform;
        simpleLine.EndRayPosition.Position = lure;
        // Point i stands at (i, 1, 2i), so no two points coincide and a wrong order would show.
        simpleLine.LineTargetTransforms = Enumerable.Range(0, points)
            .Select(i =>
            {
                var point = line.CreateChild($"Point{i}").Transform;
                point.Position = new Vector3(i, 1f, 2f * i);
                return point;
            })
            .ToArray();
        _scene.Step(1f / 60f);
        return simpleLine;
    }

    /// <summary>
    /// Rows hold tip, lure and expected point, with the water at y 0. In the first, the ray falls 1
    /// for each unit of z, so from height 2 it lands at z 2, beyond the lure. `Vector3.Zero` is the
    /// result for no hit.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Rays => new()
    {
        // Pointing down towards the lure: where the line carries on to the water.
        { new Vector3(0f, 2f, 0f), new Vector3(0f, 1f, 1f), new Vector3(0f, 0f, 2f) },
        { new Vector3(1f, 3f, -1f), new Vector3(1f, 0f, 5f), new Vector3(1f, 0f, 5f) },
        // Pointing up, along the water, or from the tip onto itself: no meeting point.
        { new Vector3(0f, 2f, 0f), new Vector3(0f, 3f, 1f), Vector3.Zero },
        { new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 4f), Vector3.Zero },
        { new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 0f), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void The_line_meets_the_water_where_the_ray_from_the_tip_through_the_lure_crosses_it(Vector3 tip, Vector3 lure, Vector3 point)
    {
        var line = Line(tip, lure);

        var hit = line.IntersectionPoint();

        Assert.True(Vector3.Distance(point, hit) < 1e-4f, $"expected {point}, got {hit}");
    }

    [Fact]
    public void The_drawn_line_runs_through_its_points_every_frame()
    {
        var line = Line(Vector3.One, Vector3.Zero, points: 3);
        // Moved after the line's first frame, so the positions match only if the next frame takes
        // them over again.
        line.LineTargetTransforms[1].Position = new Vector3(5f, 5f, 5f);

        _scene.Step(1f / 60f);

        Assert.Equal(
            line.LineTargetTransforms.Select(point => point.Position),
            line.LineRenderer!.Positions);
    }
}
