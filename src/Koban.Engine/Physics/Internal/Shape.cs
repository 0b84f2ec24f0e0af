using System.Numerics;

namespace Koban.Engine.Physics.Internal;

internal enum ShapeKind : byte
{
    /// <summary>Segment A-B swept by a radius: a capsule, a sphere when A = B, a ray or point when the radius is 0.</summary>
    Capsule,

    /// <summary>Oriented box: centre, three unit axes and half extents.</summary>
    Box,
}

/// <summary>A collider's or a query's shape in world space.</summary>
internal struct Shape
{
    public ShapeKind Kind;
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;

    public static Shape Capsule(Vector3 a, Vector3 b, float radius) => new()
    {
        Kind = ShapeKind.Capsule,
        A = a,
        B = b,
        Radius = radius,
        Center = (a + b) * 0.5f,
    };

    public static Shape Box(Vector3 center, Quaternion rotation, Vector3 half) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        AxisX = Vector3.Transform(Vector3.UnitX, rotation),
        AxisY = Vector3.Transform(Vector3.UnitY, rotation),
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        Half = Vector3.Abs(half),
    };

    /// <summary>A world point in the box's own frame (centre at the origin).</summary>
    public readonly Vector3 ToBox(Vector3 p)
    {
        var q = p - Center;
        return new Vector3(Vector3.Dot(q, AxisX), Vector3.Dot(q, AxisY), Vector3.Dot(q, AxisZ));
    }

    public readonly Vector3 DirToBox(Vector3 v) => new(Vector3.Dot(v, AxisX), Vector3.Dot(v, AxisY), Vector3.Dot(v, AxisZ));

    public readonly Vector3 FromBox(Vector3 p) => Center + DirFromBox(p);

    public readonly Vector3 DirFromBox(Vector3 v) => AxisX * v.X + AxisY * v.Y + AxisZ * v.Z;

    /// <summary>World-space bounding box.</summary>
    public readonly void GetBounds(out Vector3 min, out Vector3 max)
    {
        if (Kind == ShapeKind.Box)
        {
            var ext = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
            min = Center - ext;
            max = Center + ext;
            return;
        }
        var r = new Vector3(Radius);
        min = Vector3.Min(A, B) - r;
        max = Vector3.Max(A, B) + r;
    }

    /// <summary>Half size of the bounding box about <see cref="Center"/>.</summary>
    public readonly Vector3 BoundsExtent()
    {
        GetBounds(out var min, out var max);
        return (max - min) * 0.5f;
    }

    public readonly Shape Moved(Vector3 offset)
    {
        var s = this;
        s.A += offset;
        s.B += offset;
        s.Center += offset;
        return s;
    }
}
