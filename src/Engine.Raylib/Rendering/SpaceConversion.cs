using System.Numerics;

namespace Tidecall.Engine.Raylib.Rendering;

/// <summary>
/// The one place where the engine's left-handed, Y-up space becomes raylib's right-handed one:
/// the Z axis is negated. Every position, direction and model matrix the window draws passes
/// through here.
/// </summary>
public static class SpaceConversion
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>A point or direction of the engine in raylib's space.</summary>
    public static Vector3 ToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>
    /// The model matrix raylib needs for an engine world matrix (System.Numerics, row vectors): the
    /// engine transform, then the flip, in raylib's column-vector layout.
    /// </summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 engineWorld) => Matrix4x4.Transpose(engineWorld * FlipZ);
}
