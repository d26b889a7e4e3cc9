/*
 * Checks that AimSolver turns a joint by a weighted share towards a target. The constructor builds
 * a joint and tip, with the target 90 degrees to the side; each test sets a weight, steps the
 * scene and measures the tip's bearing.
 */
using System.Numerics;
using Tidecall.Client.Fishing.Rod;
using Tidecall.Engine;
using Tidecall.Engine.Mathematics;

namespace Tidecall.Client.Tests.Fishing;

public sealed class AimSolverTests : IDisposable
{
    private readonly FishingScene _scene = new();
    private readonly AimSolver _solver;
    private readonly Transform _tip;

    /// <summary>A joint at (0, 1, 0) with its tip 2 units ahead along +z.</summary>
    public AimSolverTests()
    {
        var rod = _scene.Scene.CreateObject("Rod");
        var joint = rod.CreateChild("Joint");
        joint.Transform.Position = new Vector3(0f, 1f, 0f);
        _tip = joint.CreateChild("Tip").Transform;
        _tip.LocalPosition = new Vector3(0f, 0f, 2f);
        _solver = rod.AddComponent<AimSolver>();
        _solver.AimTransform = joint.Transform;
        _solver.Tip = _tip;
        _solver.TargetPosition = new Vector3(5f, 1f, 0f);
    }

    public void Dispose() => _scene.Dispose();

    private float TipBearing()
    {
        // Measured from the joint, 0 along +z and growing towards +x: a tip at (2, 1, 0) gives 90.
        var direction = _tip.Position - new Vector3(0f, 1f, 0f);
        return MathF.Atan2(direction.X, direction.Z) * EngineMath.Rad2Deg;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    [InlineData(3f, 90f)]    // the weight is kept within 0..1
    public void The_weight_turns_the_tip_its_share_of_the_way_to_the_target(float weight, float bearing)
    {
        _solver.Weight = weight;

        _scene.Step(1f / 60f);

        Assert.Equal(bearing, TipBearing(), 2);
        // The joint may only turn, so the tip keeps its 2 units of distance.
        Assert.Equal(2f, Vector3.Distance(new Vector3(0f, 1f, 0f), _tip.Position), 4);
    }

    [Fact]
    public void The_aim_starts_from_the_rest_pose_each_frame_and_never_builds_up()
    {
        _solver.Weight = 0.5f;
        // Were the aim added to the last frame's pose, half of the rest each time (45, 67.5,
        // 78.75) would end near 90.
        _scene.Step(1f / 60f, 10);
        Assert.Equal(45f, TipBearing(), 2);

        _solver.Weight = 0f;
        _scene.Step(1f / 60f);
        Assert.Equal(0f, TipBearing(), 3);
    }
}
