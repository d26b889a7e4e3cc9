/*
 * Checks the points that a wire component writes into its line renderer as it hangs between two
 * posts. Each frame test moves the posts through Span, which also steps the scene one frame, and
 * then reads the line back, so the positions seen are those of the last step. Expected sags follow
 * cosh(x / 10) with x measured from the middle of the wire, and expected counts are length /
 * spacing + 1 until that exceeds the point buffer. The last test compares job values directly and
 * needs no frame.
 */
using System.Numerics;
using KavelUtility;
using Tidecall.Client.Tests.Fishing;
using Tidecall.Engine;
using Tidecall.Engine.Rendering;

namespace Tidecall.Client.Tests.Core.Utilities.Rig;

public sealed class CatenaryParallelTests : IDisposable
{
    private readonly FishingScene _scene = new();
    private readonly Transform _start;
    private readonly Transform _end;
    private readonly LineRenderer _line;
    private readonly CatenaryParallel _wire;

    public CatenaryParallelTests()
    {
        _start = _scene.Scene.CreateObject("PostA").Transform;
        _end = _scene.Scene.CreateObject("PostB").Transform;
        // The wire gets its renderer, its component and both ends before it joins the scene, so it
        // is complete when its first frame runs.
        var wire = new GameObject("Wire");
        _line = wire.AddComponent<LineRenderer>();
        _wire = wire.AddComponent<CatenaryParallel>();
        _wire.StartPosition = _start;
        _wire.EndPosition = _end;
        _scene.Scene.Add(wire);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Moves both ends and runs one frame of 1/60 s. The line is rebuilt during that step, so
    /// assertions must come after this call.
    /// </summary>
    private void Span(Vector3 from, Vector3 to)
    {
        _start.Position = from;
        _end.Position = to;
        _scene.Step(1f / 60f);
    }

    /// <summary>How far point <paramref name="index"/> hangs below the straight line at its distance along it.</summary>
    private float SagAt(int index, float spacing)
    {
        // Needs two distinct ends, since normalizing a zero vector gives NaN. The spacing passed
        // in must be the one the line really used, or the straight point and the curve point are
        // taken at different distances.
        var direction = Vector3.Normalize(_end.Position - _start.Position);
        var straight = _start.Position + direction * spacing * index;
        return straight.Y - _line.GetPosition(index).Y;
    }

    [Fact]
    public void A_ten_unit_wire_at_the_default_spacing_has_201_points_hanging_by_the_curve()
    {
        Span(new Vector3(0f, 2f, 0f), new Vector3(10f, 2f, 0f));

        // 10 / 0.05 + 1 = 201 points, both ends included.
        Assert.Equal(201, _line.PositionCount);
        Assert.Equal(201, _wire.NumberOfPoints);
        Assert.Equal(0f, SagAt(0, 0.05f), 5);
        // Point 50 lies 2.5 along, so 2.5 from the middle: cosh(0.5) - cosh(0.25) = 1.12763 -
        // 1.03141 = 0.09621. Point 150 mirrors it, and the middle point 100 gives cosh(0.5) - 1 =
        // 0.12763.
        Assert.Equal(0.09621f, SagAt(50, 0.05f), 4);
        Assert.Equal(0.12763f, SagAt(100, 0.05f), 4);
        Assert.Equal(0.09621f, SagAt(150, 0.05f), 4);
        Assert.Equal(0f, SagAt(200, 0.05f), 4);
        Assert.Equal(new Vector3(5f, 2f - 0.12763f, 0f), _line.GetPosition(100), new Vector3Tolerance(1e-4f));
    }

    [Fact]
    public void A_twenty_unit_wire_sags_cosh_one_less_one_at_its_middle()
    {
        Span(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, -20f));

        Assert.Equal(401, _line.PositionCount);
        // The middle is 10 from either end, so the sag is cosh(10 / 10) - 1 = 0.5431. The divisor
        // stays 10 although the wire is twice as long.
        Assert.Equal(0.5431f, SagAt(200, 0.05f), 4);
        Assert.Equal(-10f, _line.GetPosition(200).Z, 4);
    }

    [Fact]
    public void A_sloping_wire_sags_straight_down_not_across_the_line()
    {
        // Sides of 8 and 6 make a wire of length 10, so it has 201 points again and point 100 is
        // the middle, at (4, 3, 0) before sagging. Unchanged X and Z show that the offset is
        // purely vertical.
        Span(new Vector3(0f, 6f, 0f), new Vector3(8f, 0f, 0f));

        var middle = _line.GetPosition(100);
        var straight = new Vector3(4f, 3f, 0f);
        Assert.Equal(straight.X, middle.X, 4);
        Assert.Equal(straight.Z, middle.Z, 4);
        Assert.True(middle.Y < straight.Y - 0.05f, $"The middle at {middle} does not hang below {straight}.");
    }

    [Fact]
    public void A_spacing_below_the_smallest_is_raised_after_the_first_frame()
    {
        _wire.WireResolution = 0.001f;

        Span(new Vector3(0f, 0f, 0f), new Vector3(5f, 0f, 0f));
        // The raised value is visible after the step, yet that same frame still laid out its
        // points with 0.001.
        Assert.Equal(0.01f, _wire.WireResolution);
        // 5 / 0.001 + 1 points do not fit: this frame spreads the buffer's 1000 over the whole wire.
        Assert.Equal(CatenaryParallel.MaxPoints, _line.PositionCount);
        Assert.Equal(5f, _line.GetPosition(999).X, 3);

        // The second frame is the first to use 0.01: 5 / 0.01 + 1 = 501 points.
        _scene.Step(1f / 60f);
        Assert.Equal(501, _line.PositionCount);
    }

    [Fact]
    public void Ends_too_far_apart_for_the_buffer_spread_its_points_over_the_whole_wire_that_frame()
    {
        Span(new Vector3(0f, 0f, 0f), new Vector3(80f, 0f, 0f));

        Assert.Equal(CatenaryParallel.MaxPoints, _line.PositionCount);
        // 80 / 0.05 + 1 = 1601 points exceed the 1000 available, so the 999 gaps are stretched to
        // 80 / 999, about 0.08 each, and the last point still lands on the far end.
        Assert.Equal(80f / 999f, _line.GetPosition(1).X, 4);
        Assert.Equal(80f, _line.GetPosition(999).X, 3);
        Assert.Equal(0f, _line.GetPosition(999).Y, 3);

        // The wire's own spacing is kept: brought closer again it has its usual points.
        Span(new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f));
        Assert.Equal(201, _line.PositionCount);
    }

    [Fact]
    public void Coincident_ends_give_one_point_where_they_meet()
    {
        // With zero length there is no direction to follow, so the single point must be the shared
        // position itself and not NaN.
        Span(new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f));

        Assert.Equal(1, _line.PositionCount);
        Assert.Equal(new Vector3(1f, 2f, 3f), _line.GetPosition(0));
    }

    [Fact]
    public void The_line_follows_the_ends_every_frame()
    {
        Span(new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f));
        Span(new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f));

        // 2 / 0.05 + 1 = 41: the count shrinks with the wire, and no points of the longer line
        // remain.
        Assert.Equal(41, _line.PositionCount);
        Assert.Equal(2f, _line.GetPosition(40).X, 4);
    }

    [Fact]
    public void Jobs_are_equal_by_nearly_equal_numbers_and_exactly_equal_ends()
    {
        var a = new CatenaryParallelJob(new Vector3[4], 0.05f, 10f, 10f, Vector3.Zero, Vector3.UnitX * 10f, 201);
        // Differs from the first job in its buffer length and by one millionth in its spacing;
        // neither makes the jobs unequal.
        var close = new CatenaryParallelJob(new Vector3[8], 0.05f * (1f + 1e-6f), 10f, 10f, Vector3.Zero, Vector3.UnitX * 10f, 201);
        // An end shifted by the same tiny amount does make the job different, because ends are
        // compared exactly.
        var moved = new CatenaryParallelJob(new Vector3[4], 0.05f, 10f, 10f, new Vector3(0f, 1e-6f, 0f), Vector3.UnitX * 10f, 201);

        Assert.True(a.Equals(close));
        Assert.False(a.Equals(moved));
        Assert.Equal((float)Math.Cosh(0.5), CatenaryParallelJob.CalculateCatenary(10f, -5f));
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Values within tolerance of each other count as equal and so must share a hash code; a
        /// constant is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
