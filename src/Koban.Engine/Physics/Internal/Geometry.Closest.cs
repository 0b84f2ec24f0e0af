using System.Numerics;

namespace Koban.Engine.Physics.Internal;

/// <summary>Exact closest-point, ray, sweep and overlap tests on points, segments (with a radius) and boxes.</summary>
internal static partial class Geometry
{
    private const float Tiny = 1e-12f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var denom = Vector3.Dot(ab, ab);
        if (denom < Tiny) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / denom, 0f, 1f);
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2, with the closest point on each.</summary>
    public static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny)
        {
            s = t = 0f;
        }
        else if (a <= Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Parallel segments: any s works; 0 keeps the result stable.
                s = denom > 1e-9f * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>
    /// Squared distance between segment a-b and the box [-e, e] (box space), with the closest points. A segment
    /// that passes through the box gives 0 and its entry point for both.
    /// </summary>
    public static float ClosestSegmentBox(Vector3 a, Vector3 b, Vector3 e, out Vector3 onSegment, out Vector3 onBox)
    {
        if (SegmentEntersBox(a, b, e, out var enter))
        {
            onSegment = onBox = a + (b - a) * enter;
            return 0f;
        }
        onSegment = a;
        onBox = Vector3.Clamp(a, -e, e);
        var best = Vector3.DistanceSquared(a, onBox);
        if (Vector3.DistanceSquared(a, b) < Tiny) return best;
        var cb = Vector3.Clamp(b, -e, e);
        var db = Vector3.DistanceSquared(b, cb);
        if (db < best)
        {
            best = db;
            onSegment = b;
            onBox = cb;
        }
        // When an interior point of the segment is closest, the nearest box feature is an edge.
        for (var i = 0; i < 12; i++)
        {
            BoxEdge(e, i, out var p0, out var p1);
            var d = ClosestSegmentSegment(a, b, p0, p1, out var cs, out var ce);
            if (d < best)
            {
                best = d;
                onSegment = cs;
                onBox = ce;
            }
        }
        return best;
    }

    /// <summary>Whether segment a-b meets the box [-e, e]; <paramref name="enter"/> is the first parameter inside.</summary>
    public static bool SegmentEntersBox(Vector3 a, Vector3 b, Vector3 e, out float enter)
    {
        var d = b - a;
        var t0 = 0f;
        var t1 = 1f;
        enter = 0f;
        for (var i = 0; i < 3; i++)
        {
            var o = a[i];
            var di = d[i];
            var ei = e[i];
            if (MathF.Abs(di) < Tiny)
            {
                if (o < -ei || o > ei) return false;
                continue;
            }
            var inv = 1f / di;
            var ta = (-ei - o) * inv;
            var tb = (ei - o) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            if (t0 > t1) return false;
        }
        enter = t0;
        return true;
    }

    /// <summary>Edge <paramref name="index"/> (0..11) of the box [-e, e]: four edges along each axis.</summary>
    public static void BoxEdge(Vector3 e, int index, out Vector3 p0, out Vector3 p1)
    {
        var axis = index >> 2;
        var s1 = (index & 1) == 0 ? -1f : 1f;
        var s2 = (index & 2) == 0 ? -1f : 1f;
        switch (axis)
        {
            case 0:
                p0 = new Vector3(-e.X, s1 * e.Y, s2 * e.Z);
                p1 = new Vector3(e.X, s1 * e.Y, s2 * e.Z);
                break;
            case 1:
                p0 = new Vector3(s1 * e.X, -e.Y, s2 * e.Z);
                p1 = new Vector3(s1 * e.X, e.Y, s2 * e.Z);
                break;
            default:
                p0 = new Vector3(s1 * e.X, s2 * e.Y, -e.Z);
                p1 = new Vector3(s1 * e.X, s2 * e.Y, e.Z);
                break;
        }
    }

    /// <summary>Corner <paramref name="index"/> (0..7) of the box [-e, e]; bit i set means +e on axis i.</summary>
    public static Vector3 BoxCorner(Vector3 e, int index) => new(
        (index & 1) != 0 ? e.X : -e.X,
        (index & 2) != 0 ? e.Y : -e.Y,
        (index & 4) != 0 ? e.Z : -e.Z);

    /// <summary>A unit vector, or <paramref name="fallback"/> when <paramref name="v"/> is too short to normalise.</summary>
    public static Vector3 NormalizeOr(Vector3 v, Vector3 fallback)
    {
        var sq = v.LengthSquared();
        return sq > 1e-14f ? v / MathF.Sqrt(sq) : fallback;
    }
}
