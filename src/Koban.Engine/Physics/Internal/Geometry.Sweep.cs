using System.Numerics;

namespace Koban.Engine.Physics.Internal;

internal static partial class Geometry
{
    /// <summary>
    /// Segment a-b moving along unit d against the static segment q0-q1: first t in [0, maxT] at which their
    /// distance is r. Split into the feature pairs that can touch first: each end of one against the other
    /// segment (ray against capsule), and the two interiors (the offset faces of their Minkowski parallelogram).
    /// The two must be farther than r apart at t = 0.
    /// </summary>
    public static bool SegmentCastSegment(Vector3 a, Vector3 b, Vector3 d, Vector3 q0, Vector3 q1, float r, float maxT, out float t)
    {
        var movingIsPoint = Vector3.DistanceSquared(a, b) < Tiny;
        var targetIsPoint = Vector3.DistanceSquared(q0, q1) < Tiny;
        var best = float.PositiveInfinity;
        if (RayCapsule(a, d, q0, q1, r, maxT, out var t1)) best = t1;
        if (!movingIsPoint)
        {
            if (!targetIsPoint && RayCapsule(b, d, q0, q1, r, MathF.Min(best, maxT), out var t2) && t2 < best) best = t2;
            if (RayCapsule(q0, -d, a, b, r, MathF.Min(best, maxT), out var t3) && t3 < best) best = t3;
            if (!targetIsPoint)
            {
                if (RayCapsule(q1, -d, a, b, r, MathF.Min(best, maxT), out var t4) && t4 < best) best = t4;
                if (InteriorsMeet(a, b, d, q0, q1, r, MathF.Min(best, maxT), out var t5) && t5 < best) best = t5;
            }
        }
        t = best;
        return best <= maxT;
    }

    /// <summary>
    /// First t at which an interior point of the moving segment a-b comes within r of an interior point of q0-q1,
    /// along their common normal.
    /// </summary>
    private static bool InteriorsMeet(Vector3 a, Vector3 b, Vector3 d, Vector3 q0, Vector3 q1, float r, float maxT, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = q1 - q0;
        var n = Vector3.Cross(e1, e2);
        var nn = n.LengthSquared();
        // Parallel segments touch first at an end, which the end tests cover.
        if (nn < 1e-10f * e1.LengthSquared() * e2.LengthSquared()) return false;
        n /= MathF.Sqrt(nn);
        var w0 = a - q0;
        var side = Vector3.Dot(n, w0);
        if (MathF.Abs(side) <= r) return false;
        var sign = side > 0f ? 1f : -1f;
        var approach = Vector3.Dot(n, d);
        if (approach * sign >= 0f) return false;
        t = (sign * r - side) / approach;
        if (t < 0f || t > maxT) return false;
        // Solve w0 + t·d + s·e1 − u·e2 = sign·r·n for s and u in the plane.
        var w = w0 + d * t - n * (sign * r);
        var a11 = Vector3.Dot(e1, e1);
        var a12 = -Vector3.Dot(e1, e2);
        var a22 = Vector3.Dot(e2, e2);
        var b1 = -Vector3.Dot(w, e1);
        var b2 = Vector3.Dot(w, e2);
        var det = a11 * a22 - a12 * a12;
        if (MathF.Abs(det) < Tiny) return false;
        var s = (b1 * a22 - a12 * b2) / det;
        var u = (a11 * b2 - a12 * b1) / det;
        return s >= 0f && s <= 1f && u >= 0f && u <= 1f;
    }

    /// <summary>
    /// Capsule a-b of radius r moving along unit d against the box [-e, e] (box space): first touching t in
    /// [0, maxT]. Either an end sphere meets the box, a box corner meets the capsule, or a box edge meets the
    /// capsule's side. The capsule must not overlap the box at t = 0.
    /// </summary>
    public static bool CapsuleCastBox(Vector3 a, Vector3 b, float r, Vector3 d, Vector3 e, float maxT, out float t)
    {
        if (Vector3.DistanceSquared(a, b) < Tiny) return SphereCastBox(a, d, r, e, maxT, out t);
        t = 0f;
        // Reject at once when the box of the whole sweep misses the box.
        var end = d * maxT;
        var lo = Vector3.Min(Vector3.Min(a, b), Vector3.Min(a + end, b + end)) - new Vector3(r);
        var hi = Vector3.Max(Vector3.Max(a, b), Vector3.Max(a + end, b + end)) + new Vector3(r);
        if (lo.X > e.X || lo.Y > e.Y || lo.Z > e.Z || hi.X < -e.X || hi.Y < -e.Y || hi.Z < -e.Z) return false;

        var best = float.PositiveInfinity;
        if (SphereCastBox(a, d, r, e, maxT, out var ta)) best = ta;
        if (SphereCastBox(b, d, r, e, MathF.Min(best, maxT), out var tb) && tb < best) best = tb;
        for (var i = 0; i < 8; i++)
        {
            if (RayCapsule(BoxCorner(e, i), -d, a, b, r, MathF.Min(best, maxT), out var tc) && tc < best) best = tc;
        }
        for (var i = 0; i < 12; i++)
        {
            BoxEdge(e, i, out var p0, out var p1);
            if (InteriorsMeet(a, b, d, p0, p1, r, MathF.Min(best, maxT), out var te) && te < best) best = te;
        }
        t = best;
        return best <= maxT;
    }
}
