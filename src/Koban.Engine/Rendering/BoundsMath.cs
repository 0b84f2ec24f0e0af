using System.Numerics;
using Koban.Engine.Physics;

namespace Koban.Engine.Rendering;

/// <summary>Box helpers the renderer needs: a box around points and the box around a transformed box.</summary>
public static class BoundsMath
{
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
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>The axis-aligned box around <paramref name="box"/> after <paramref name="matrix"/> (row vectors: p × matrix).</summary>
    public static Bounds Transformed(this Bounds box, in Matrix4x4 matrix)
    {
        var c = Vector3.Transform(box.Center, matrix);
        var e = box.Extents;
        var x = MathF.Abs(matrix.M11) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M31) * e.Z;
        var y = MathF.Abs(matrix.M12) * e.X + MathF.Abs(matrix.M22) * e.Y + MathF.Abs(matrix.M32) * e.Z;
        var z = MathF.Abs(matrix.M13) * e.X + MathF.Abs(matrix.M23) * e.Y + MathF.Abs(matrix.M33) * e.Z;
        return new Bounds(c, new Vector3(x, y, z) * 2f);
    }
}
