using System.Numerics;

namespace Tidecall.Engine.Mathematics;

/// <summary>Rotation helpers in the engine's left-handed, Y-up space (angles in degrees).</summary>
public static partial class EngineMath
{
    /// <summary>Spherical interpolation the short way round, with <paramref name="t"/> clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(from, to, Clamp01(t)));

    /// <summary>The angle in degrees between two rotations; a dot product above 0.999999 counts as 0.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>, landing exactly on it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f || maxDegrees >= angle)
        {
            return Quaternion.Normalize(to);
        }
        return Quaternion.Normalize(Quaternion.Slerp(from, to, MathF.Max(0f, maxDegrees) / angle));
    }

    /// <summary>The rotation whose forward (+Z) is <paramref name="forward"/> with world up as up; identity for a zero direction.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Up);

    public static Quaternion LookRotation(Vector3 forward, Vector3 up) =>
        forward.LengthSquared() < 1e-12f ? Quaternion.Identity : Transform.LookRotation(forward, up);

    /// <summary>A turn of <paramref name="degrees"/> about <paramref name="axis"/> (positive turns +Z towards +X about +Y).</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        axis.LengthSquared() < 1e-12f
            ? Quaternion.Identity
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    /// <summary>The unit vector from <paramref name="from"/> to <paramref name="to"/>, or zero when they are within 1e-5.</summary>
    public static Vector3 DirectionTo(Vector3 from, Vector3 to)
    {
        var gap = to - from;
        float length = gap.Length();
        return length > 1e-5f ? gap / length : Vector3.Zero;
    }
}
