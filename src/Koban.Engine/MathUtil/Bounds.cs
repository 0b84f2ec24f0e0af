using System.Numerics;

namespace Koban.Engine;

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

    /// <summary>The smallest box holding every point; no points give a zero box at the origin.</summary>
    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty) return default;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return FromMinMax(min, max);
    }

    /// <summary>The axis-aligned box around this box after <paramref name="matrix"/> (row vectors: p × matrix).</summary>
    public Bounds Transformed(in Matrix4x4 matrix)
    {
        var c = Vector3.Transform(Center, matrix);
        var e = Extents;
        var x = MathF.Abs(matrix.M11) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M31) * e.Z;
        var y = MathF.Abs(matrix.M12) * e.X + MathF.Abs(matrix.M22) * e.Y + MathF.Abs(matrix.M32) * e.Z;
        var z = MathF.Abs(matrix.M13) * e.X + MathF.Abs(matrix.M23) * e.Y + MathF.Abs(matrix.M33) * e.Z;
        return new Bounds(c, new Vector3(x, y, z) * 2f);
    }
}
