using System.Numerics;

namespace Tidecall.Engine.Mathematics;

/// <summary>Turning one direction onto another, as aiming a part of a model at a point needs.</summary>
public static partial class EngineMath
{
    /// <summary>
    /// The shortest turn that takes direction <paramref name="from"/> onto direction <paramref name="to"/>;
    /// identity when either is zero. Opposite directions turn half way round an axis perpendicular to them.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (dot > 1f - 1e-6f)
        {
            return Quaternion.Identity;
        }
        if (dot < -1f + 1e-6f)
        {
            var side = Vector3.Cross(a, Right);
            if (side.LengthSquared() < 1e-6f)
            {
                side = Vector3.Cross(a, Up);
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(side), MathF.PI);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(a, b)), MathF.Acos(dot));
    }
}
