using System.Numerics;

namespace Tidecall.Engine.Mathematics;

/// <summary>A half-line from <see cref="Origin"/> along the unit vector <see cref="Direction"/>.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(direction);
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>
    /// Where the ray meets <paramref name="plane"/>: true with the distance along the ray when it is not parallel
    /// to the plane and meets it at a positive distance.
    /// </summary>
    public bool Intersects(Plane plane, out float distance)
    {
        float along = Vector3.Dot(Direction, plane.Normal);
        float height = -Vector3.Dot(Origin, plane.Normal) - plane.D;
        if (MathF.Abs(along) < 1e-6f)
        {
            distance = 0f;
            return false;
        }
        distance = height / along;
        return distance > 0f;
    }

    /// <summary>The plane through <paramref name="point"/> with the given normal.</summary>
    public static Plane PlaneThrough(Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
