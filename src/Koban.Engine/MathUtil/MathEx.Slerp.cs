using System.Numerics;

namespace Koban.Engine;

public static partial class MathEx
{
    /// <summary>
    /// Spherical interpolation of vectors: the direction turns from <paramref name="a"/> towards <paramref name="b"/>
    /// by the fraction <paramref name="t"/> (clamped to 0 … 1) of the angle between them, about the axis normal to
    /// both, while the length goes linearly from |a| to |b|. Opposite directions turn about an axis normal to
    /// <paramref name="a"/>; with a zero vector at either end it is a straight lerp.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        var lengthA = a.Length();
        var lengthB = b.Length();
        if (lengthA < Epsilon || lengthB < Epsilon) return Vector3.Lerp(a, b, t);
        var da = a / lengthA;
        var db = b / lengthB;
        var dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        var angle = MathF.Acos(dot);
        var length = lengthA + (lengthB - lengthA) * t;
        if (angle < 1e-5f) return Vector3.Lerp(da, db, t).NormalizedOrZero() * length;
        Vector3 axis;
        if (dot < -0.99999f)
        {
            axis = Vector3.Cross(da, Vector3.UnitY);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(da, Vector3.UnitX);
        }
        else
        {
            axis = Vector3.Cross(da, db);
        }
        var turned = Vector3.Transform(da, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t));
        return turned * length;
    }
}
