using System.Numerics;
using Koban.Engine.Physics;

namespace Koban.Engine.Rendering;

/// <summary>The six planes of a view volume, taken from a view-projection matrix (row vectors, clip depth −1..1).</summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public Frustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = c4 + c1;
        _right = c4 - c1;
        _bottom = c4 + c2;
        _top = c4 - c2;
        _near = c4 + c3;
        _far = c4 - c3;
    }

    /// <summary>True unless the box lies wholly outside one of the planes.</summary>
    public bool Intersects(in Bounds box)
    {
        var c = box.Center;
        var e = box.Extents;
        return Inside(_left, c, e) && Inside(_right, c, e) && Inside(_bottom, c, e) && Inside(_top, c, e) && Inside(_near, c, e) && Inside(_far, c, e);
    }

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        var d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        var r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return d + r >= 0f;
    }
}
