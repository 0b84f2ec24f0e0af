using System.Numerics;

namespace Koban.Engine.Physics;

/// <summary>An axis-aligned box in world space, given by its centre and half size (extents), in world units.</summary>
public readonly record struct Bounds
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = Vector3.Abs(size) * 0.5f;
    }

    /// <summary>The box spanning <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Vector3 Center { get; init; }

    /// <summary>Half the size along each axis.</summary>
    public Vector3 Extents { get; init; }

    public Vector3 Size => Extents * 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    /// <summary>Whether the point lies inside or on the box.</summary>
    public bool Contains(Vector3 point) =>
        Vector3.GreaterThanOrEqualAll(point, Min) && Vector3.LessThanOrEqualAll(point, Max);

    /// <summary>Whether the two boxes overlap or touch.</summary>
    public bool Intersects(Bounds other) =>
        Vector3.LessThanOrEqualAll(Min, other.Max) && Vector3.LessThanOrEqualAll(other.Min, Max);

    /// <summary>The smallest box holding this one and <paramref name="other"/>.</summary>
    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>This box grown by <paramref name="amount"/> on every side.</summary>
    public Bounds Expand(float amount) => this with { Extents = Extents + new Vector3(amount) };
}
