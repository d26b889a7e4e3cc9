/*
 * Checks the engine's rotation and interpolation arithmetic against hand-worked numbers, in a
 * left-handed space with Y up, angles in degrees and Euler turns applied Z, then X, then Y.
 * Vectors are compared through Near, which allows a small distance. Many rotations go through
 * NearRotation, which measures the angle between two quaternions and so accepts either sign of the
 * same turn. One test carries the convention through parented GameObject transforms, so a changed
 * sign or product order shows there as well. The tests share no state and may run in any order.
 */
using System.Numerics;
using Tidecall.Engine;
using Tidecall.Engine.Mathematics;

namespace Tidecall.Engine.Tests.Mathematics;

public sealed class EngineMathTests
{
    /// <summary>
    /// The tolerance bounds the length of the whole difference, not each component, and a NaN in
    /// either vector fails because the comparison is then false.
    /// </summary>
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
        // The angles are read back and built into a rotation again, so the test can judge the
        // rotation and the raw numbers separately.
        var back = EngineMath.ToEuler(EngineMath.Euler(x, y, z));
        var again = EngineMath.Euler(back);
        // The absolute value accepts q and -q alike. The dot product is the cosine of half the
        // angle between the two, so 0.99999 allows about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(again, EngineMath.Euler(x, y, z))) > 0.99999f, $"read back {back}");
        // This compares plain numbers, so equivalent angles fail: 350 must not come back as -10,
        // which pins the read-back range for these rows.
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

        // Keeping the world pose means the local position must be recomputed through the parent's
        // inverse: move back, turn back, then divide by the scale.
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(5, 0, 0), child.Transform.Position);
        // (5,0,0) - (1,2,3) = (4,-2,-3), turned back 90 degrees about Y and halved.
        Near(new Vector3(1.5f, -1f, 2f), child.Transform.LocalPosition);
        Near(new Vector3(5, 0, 0), parent.Transform.TransformPoint(child.Transform.LocalPosition));

        // The parent has no parent of its own, so this takes the child out to the top level before
        // it is attached again with its local values kept.
        child.Transform.SetParent(parent.Transform.Parent, worldPositionStays: false);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Local (0,0,1) is scaled to (0,0,2), turned by the 90 degree yaw to (2,0,0), then moved
        // by (1,2,3) to (3,2,3).
        Near(new Vector3(3, 2, 3), child.Transform.Position);

        // Checking all three axes, not forward alone, also pins the roll and rules out a mirrored
        // basis: facing +X with Y up puts right at -Z.
        var look = Transform.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        Near(new Vector3(1, 0, 0), EngineMath.Rotate(look, EngineMath.Forward));
        Near(new Vector3(0, 1, 0), EngineMath.Rotate(look, EngineMath.Up));
        Near(new Vector3(0, 0, -1), EngineMath.Rotate(look, EngineMath.Right));
    }

    /// <summary>
    /// Compares turns rather than Euler numbers, so different triples for one rotation pass. Angle
    /// returns degrees and reports 0 for a turn as small as 0.05, so differences of that size are
    /// accepted.
    /// </summary>
    private static void NearRotation(Vector3 expectedEuler, Quaternion actual)
    {
        var expected = EngineMath.Euler(expectedEuler);
        Assert.True(EngineMath.Angle(expected, actual) < 0.05f,
            $"expected Euler {expectedEuler}, got {EngineMath.ToEuler(actual)}");
    }

    [Theory]
    // from Euler, to Euler, t, expected Euler
    [InlineData(0f, 0f, 0f, 0f, 90f, 0f, 0.5f, 0f, 45f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 90f, 0f, 2f, 0f, 90f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 90f, 0f, -1f, 0f, 0f, 0f)]
    // The short way round: from 350 to 10 degrees passes 0.
    [InlineData(0f, 350f, 0f, 0f, 10f, 0f, 0.5f, 0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f, 0f, 0f, 0f, 0.25f, 22.5f, 0f, 0f)]
    public void Slerp_takes_the_short_way_and_clamps_its_fraction(
        float fx, float fy, float fz, float tx, float ty, float tz, float t, float ex, float ey, float ez)
    {
        // A fraction of 2 acts as 1 and -1 acts as 0, so those rows end on an endpoint. Between
        // 350 and 10 the way is 20 degrees through 0, not 340 through 180.
        var result = EngineMath.Slerp(EngineMath.Euler(fx, fy, fz), EngineMath.Euler(tx, ty, tz), t);
        NearRotation(new Vector3(ex, ey, ez), result);
    }

    [Theory]
    // to yaw, max degrees, expected yaw
    [InlineData(90f, 30f, 30f)]
    [InlineData(90f, 120f, 90f)]
    [InlineData(-60f, 45f, -45f)]
    [InlineData(90f, 0f, 0f)]
    public void RotateTowards_turns_by_at_most_the_given_degrees(float toYaw, float maxDegrees, float expectedYaw)
    {
        // The limit is a size without a sign; the direction comes from the target, so -60 with a
        // limit of 45 gives -45.
        var result = EngineMath.RotateTowards(Quaternion.Identity, EngineMath.Euler(0f, toYaw, 0f), maxDegrees);
        NearRotation(new Vector3(0f, expectedYaw, 0f), result);
        // Measures the turn actually made: the smaller of the wanted angle and the limit. For 90
        // with a limit of 120 that is 90, so a large limit does not overshoot.
        Assert.Equal(MathF.Min(MathF.Abs(toYaw), maxDegrees), EngineMath.Angle(Quaternion.Identity, result), 2);
    }

    [Fact]
    public void Angle_between_rotations_is_in_degrees_and_ignores_tiny_differences()
    {
        Assert.Equal(90f, EngineMath.Angle(Quaternion.Identity, EngineMath.Euler(0f, 90f, 0f)), 3);
        Assert.Equal(180f, EngineMath.Angle(Quaternion.Identity, EngineMath.Euler(0f, 180f, 0f)), 3);
        // q and -q are the same rotation.
        Assert.Equal(0f, EngineMath.Angle(EngineMath.Euler(10f, 20f, 30f), -EngineMath.Euler(10f, 20f, 30f)));
        // The cosine of half of 0.05 degrees is only about 1e-7 below 1, close to the resolution
        // of a float, so Angle has to return exactly 0 here.
        Assert.Equal(0f, EngineMath.Angle(Quaternion.Identity, EngineMath.Euler(0f, 0.05f, 0f)));
    }

    [Theory]
    // forward, expected Euler angles of the look rotation (world up as up)
    [InlineData(1f, 0f, 0f, 0f, 90f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 180f, 0f)]
    [InlineData(0f, -1f, 1f, 45f, 0f, 0f)]
    [InlineData(-1f, 1f, 0f, 315f, 270f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void LookRotation_points_forward_along_the_direction(float fx, float fy, float fz, float ex, float ey, float ez)
    {
        // Looking down is a positive pitch, so (0,-1,1) gives 45, while looking up along (-1,1,0)
        // gives 315 rather than -45. A zero direction yields no turn.
        var rotation = EngineMath.LookRotation(new Vector3(fx, fy, fz));
        NearRotation(new Vector3(ex, ey, ez), rotation);
        // The angle test above accepts any equivalent triple; this one also demands the exact
        // numbers, with roll at 0.
        Near(new Vector3(ex, ey, ez), EngineMath.ToEuler(rotation), 0.05f);
    }

    [Fact]
    public void AngleAxis_turns_the_left_handed_way()
    {
        Near(EngineMath.Right, EngineMath.Rotate(EngineMath.AngleAxis(90f, EngineMath.Up), EngineMath.Forward));
        Near(-EngineMath.Up, EngineMath.Rotate(EngineMath.AngleAxis(90f, EngineMath.Right), EngineMath.Forward));
        NearRotation(new Vector3(0f, 0f, 30f), EngineMath.AngleAxis(30f, EngineMath.Forward));
        // A zero axis has no direction to turn about, so the angle is ignored and the result is
        // exactly the identity.
        Assert.Equal(Quaternion.Identity, EngineMath.AngleAxis(45f, Vector3.Zero));
    }

    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, -270f, 0f)]
    [InlineData(720f, 45f, 45f)]
    public void DeltaAngle_is_the_signed_shortest_turn(float current, float target, float expected)
    {
        // The difference is wrapped by whole turns: 10 - 350 = -340 becomes 20, and 45 - 720 =
        // -675 becomes 45. A half turn is reported as +180, not -180.
        Assert.Equal(expected, EngineMath.DeltaAngle(current, target), 4);
    }

    [Theory]
    // current, target, max step, MoveTowards, MoveTowardsAngle
    [InlineData(0f, 10f, 3f, 3f, 3f)]
    [InlineData(0f, 1f, 3f, 1f, 1f)]
    [InlineData(5f, -5f, 4f, 1f, 1f)]
    [InlineData(350f, 10f, 5f, 345f, 355f)]
    [InlineData(350f, 10f, 30f, 320f, 10f)]
    public void Bounded_steps_land_exactly_on_their_target(float current, float target, float step, float expected, float expectedAngle)
    {
        // Plain numbers know no wrapping, so from 350 towards 10 a step of 5 goes down to 345.
        Assert.Equal(expected, EngineMath.MoveTowards(current, target, step), 4);
        // As angles the same pair is 20 degrees apart going up, so a step of 5 gives 355. A step
        // of 30 covers the gap and returns the target 10 itself, not 370.
        Assert.Equal(expectedAngle, EngineMath.MoveTowardsAngle(current, target, step), 4);
    }

    [Fact]
    public void Vector_MoveTowards_and_clamped_lerps_stop_at_their_ends()
    {
        // The target is 10 units away, so a step of 5 covers half the way.
        Near(new Vector3(3, 4, 0), EngineMath.MoveTowards(Vector3.Zero, new Vector3(6, 8, 0), 5f));
        // A step equal to the distance must return the target itself, hence the exact comparison
        // without a tolerance.
        Assert.Equal(new Vector3(6, 8, 0), EngineMath.MoveTowards(Vector3.Zero, new Vector3(6, 8, 0), 10f));
        Assert.Equal(10f, EngineMath.Lerp(0f, 10f, 1.5f));
        Assert.Equal(0f, EngineMath.Lerp(0f, 10f, -0.5f));
        Assert.Equal(new Vector3(5, 0, 0), EngineMath.Lerp(Vector3.Zero, new Vector3(10, 0, 0), 0.5f));
        // (20 - 10) / (50 - 10) = 0.25.
        Assert.Equal(0.25f, EngineMath.InverseLerp(10f, 50f, 20f));
        // Equal ends would mean dividing by zero; the result is defined as 0 instead.
        Assert.Equal(0f, EngineMath.InverseLerp(3f, 3f, 20f));
    }

    [Fact]
    public void SmoothDamp_follows_the_critically_damped_step_and_never_overshoots()
    {
        // One step of 0.1 s with smoothing time 1: omega = 2, x = 0.2,
        // decay = 1 / (1 + 0.2 + 0.48 * 0.04 + 0.235 * 0.008) = 0.818947;
        // velocity = 2 * 0.2 * decay = 0.327579; value = 1 - 1.2 * decay = 0.017264.
        float velocity = 0f;
        // The velocity is passed by reference because it is the smoothing state: the call reads
        // the old one and leaves the new one for the next step.
        float value = EngineMath.SmoothDamp(0f, 1f, ref velocity, 1f, 0.1f);
        Assert.Equal(0.017264f, value, 5);
        Assert.Equal(0.327579f, velocity, 5);

        var current = new Vector2(0f, 0f);
        var velocity2 = Vector2.Zero;
        // One component rises and the other falls, so overshoot is tested from both sides.
        var target = new Vector2(1f, -0.75f);
        float previousGap = float.MaxValue;
        for (int frame = 0; frame < 120; frame++)
        {
            // The same velocity2 must be handed back on each frame; resetting it would restart the
            // motion from rest.
            current = EngineMath.SmoothDamp(current, target, ref velocity2, 0.3f, 1f / 60f);
            float gap = Vector2.Distance(current, target);
            // The slack of 1e-6 absorbs float rounding once the value has almost settled.
            Assert.True(gap <= previousGap + 1e-6f, $"moved away from the target at frame {frame}");
            Assert.True(current.X <= 1f + 1e-6f && current.Y >= -0.75f - 1e-6f, $"overshot at frame {frame}: {current}");
            previousGap = gap;
        }
        Assert.True(previousGap < 1e-3f, $"still {previousGap} away after 2 s");

        // A speed limit caps the first steps' movement.
        float limited = 0f;
        float limitedVelocity = 0f;
        // The target is 100 away, but 1 unit per second for 0.1 s leaves at most 0.1 of movement.
        limited = EngineMath.SmoothDamp(limited, 100f, ref limitedVelocity, 0.1f, 0.1f, maxSpeed: 1f);
        Assert.True(limited <= 0.1f + 1e-4f, $"moved {limited} in 0.1 s at 1 unit per second");
    }

    [Fact]
    public void A_product_of_rotations_applies_the_right_hand_one_first()
    {
        // Two quarter turns about different axes do not commute, so swapping the factors gives a
        // clearly different direction, down or right, and not a small error.
        var yaw = EngineMath.Euler(0f, 90f, 0f);
        var pitch = EngineMath.Euler(90f, 0f, 0f);

        // Pitch first: forward turns down, and the yaw leaves down alone.
        Near(-EngineMath.Up, EngineMath.Rotate(yaw * pitch, EngineMath.Forward));
        // Yaw first: forward turns right, and the pitch about X leaves right alone.
        Near(EngineMath.Right, EngineMath.Rotate(pitch * yaw, EngineMath.Forward));
        // Euler angles are the product Y * X * Z.
        Assert.Equal(0f, EngineMath.Angle(EngineMath.Euler(30f, 60f, 10f),
            EngineMath.Euler(0f, 60f, 0f) * EngineMath.Euler(30f, 0f, 0f) * EngineMath.Euler(0f, 0f, 10f)), 2);
    }

    /// <summary>
    /// Lengths differ on purpose, since only directions should matter. Opposite directions are the
    /// awkward case: their cross product is zero and names no axis, so the rotation has to pick a
    /// perpendicular one.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToPairs => new()
    {
        { EngineMath.Forward, EngineMath.Right },
        { new Vector3(0f, 0f, 2f), new Vector3(3f, 4f, 0f) },
        { EngineMath.Up, EngineMath.Up * 5f },
        { EngineMath.Forward, -EngineMath.Forward },   // opposite: half a turn
        { EngineMath.Right, -EngineMath.Right },
    };

    [Theory]
    [MemberData(nameof(FromToPairs))]
    public void A_from_to_rotation_takes_the_first_direction_onto_the_second(Vector3 from, Vector3 to)
    {
        var turn = EngineMath.FromToRotation(from, to);

        // A rotation keeps the length of from, so both sides are normalised before they are
        // compared.
        Near(Vector3.Normalize(to), Vector3.Normalize(EngineMath.Rotate(turn, from)));
    }

    [Fact]
    public void A_from_to_rotation_with_a_zero_direction_is_no_turn()
    {
        Assert.Equal(Quaternion.Identity, EngineMath.FromToRotation(Vector3.Zero, EngineMath.Up));
        Assert.Equal(Quaternion.Identity, EngineMath.FromToRotation(EngineMath.Up, Vector3.Zero));
    }
}
