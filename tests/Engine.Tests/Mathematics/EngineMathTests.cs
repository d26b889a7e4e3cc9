using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Mathematics;

namespace Tidecall.Engine.Tests.Mathematics;

public sealed class EngineMathTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    [Theory]
    // A positive turn about Y brings forward (+Z) to the right (+X) in a left-handed, Y-up space.
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    // A positive turn about X pitches forward down.
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    // A positive turn about Z rolls right (+X) to up (+Y).
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    // Z is applied first, then X, then Y: right -> up (Z), up -> forward (X), forward -> right (Y).
    [InlineData(90f, 90f, 90f, 1f, 0f, 0f, 1f, 0f, 0f)]
    // X then Y: forward -> down (X), down stays down under Y.
    [InlineData(90f, 90f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    public void Euler_rotations_follow_the_left_handed_z_x_y_convention(
        float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var rotated = EngineMath.Rotate(EngineMath.Euler(x, y, z), new Vector3(vx, vy, vz));
        Near(new Vector3(ex, ey, ez), rotated);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 0f)]
    [InlineData(0f, 270f, 180f)]
    [InlineData(30f, 0f, 300f)]
    public void Euler_angles_read_back_from_their_rotation(float x, float y, float z)
    {
        var back = EngineMath.ToEuler(EngineMath.Euler(x, y, z));
        var again = EngineMath.Euler(back);
        Assert.True(MathF.Abs(Quaternion.Dot(again, EngineMath.Euler(x, y, z))) > 0.99999f, $"read back {back}");
        Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void World_pose_survives_reparenting_and_look_rotation_faces_the_target()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child");
        child.Transform.Position = new Vector3(5, 0, 0);

        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(5, 0, 0), child.Transform.Position);
        // (5,0,0) - (1,2,3) = (4,-2,-3), turned back 90 degrees about Y and halved.
        Near(new Vector3(1.5f, -1f, 2f), child.Transform.LocalPosition);
        Near(new Vector3(5, 0, 0), parent.Transform.TransformPoint(child.Transform.LocalPosition));

        child.Transform.SetParent(parent.Transform.Parent, worldPositionStays: false);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(3, 2, 3), child.Transform.Position);

        var look = Transform.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        Near(new Vector3(1, 0, 0), EngineMath.Rotate(look, EngineMath.Forward));
        Near(new Vector3(0, 1, 0), EngineMath.Rotate(look, EngineMath.Up));
        Near(new Vector3(0, 0, -1), EngineMath.Rotate(look, EngineMath.Right));
    }
}
