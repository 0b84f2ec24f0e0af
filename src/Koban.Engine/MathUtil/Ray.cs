using System.Numerics;

namespace Koban.Engine;

/// <summary>A half-line in world space: an origin and a unit direction.</summary>
public readonly record struct Ray
{
    /// <summary>Makes a ray; <paramref name="direction"/> is normalised (a zero direction is rejected).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        if (direction.LengthSquared() < MathEx.Epsilon) throw new ArgumentException("A ray needs a non-zero direction.", nameof(direction));
        Origin = origin;
        Direction = Vector3.Normalize(direction);
    }

    public Vector3 Origin { get; }

    /// <summary>Unit direction.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> world units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
