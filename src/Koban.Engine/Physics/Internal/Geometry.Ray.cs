using System.Numerics;

namespace Koban.Engine.Physics.Internal;

internal static partial class Geometry
{
    /// <summary>
    /// Entry of the ray o + t·d (t in [0, maxT]) into the box [min, max]; 0 when o is inside. <paramref name="axis"/>
    /// is the entered face: axis index × 2, + 1 for the max face; -1 when o is inside.
    /// </summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxT, out float t, out int axis)
    {
        var t0 = 0f;
        var t1 = maxT;
        axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            if (MathF.Abs(di) < Tiny)
            {
                if (oi < min[i] || oi > max[i])
                {
                    t = 0f;
                    return false;
                }
                continue;
            }
            var inv = 1f / di;
            var ta = (min[i] - oi) * inv;
            var tb = (max[i] - oi) * inv;
            var face = i * 2;
            if (ta > tb)
            {
                (ta, tb) = (tb, ta);
                face++;
            }
            if (ta > t0)
            {
                t0 = ta;
                axis = face;
            }
            if (tb < t1) t1 = tb;
            if (t0 > t1)
            {
                t = 0f;
                return false;
            }
        }
        t = t0;
        return true;
    }

    /// <summary>Nearest t in [0, maxT] where the ray o + t·d (d unit) meets the sphere; 0 when o is inside.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t)
    {
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = Vector3.Dot(m, m) - r * r;
        t = 0f;
        if (cc <= 0f) return true;
        if (b > 0f) return false;
        var disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        return t <= maxT;
    }

    /// <summary>Nearest t in [0, maxT] where the ray o + t·d (d unit) meets the capsule a-b of radius r; 0 when o is inside.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxT, out float t)
    {
        var ba = b - a;
        var baba = Vector3.Dot(ba, ba);
        if (baba < Tiny) return RaySphere(o, d, a, r, maxT, out t);
        var oa = o - a;
        var bard = Vector3.Dot(ba, d);
        var baoa = Vector3.Dot(ba, oa);
        var best = float.PositiveInfinity;
        var qa = baba - bard * bard;
        if (qa > 1e-9f * baba)
        {
            var qb = baba * Vector3.Dot(d, oa) - baoa * bard;
            var qc = baba * Vector3.Dot(oa, oa) - baoa * baoa - r * r * baba;
            var h = qb * qb - qa * qc;
            // The capsule lies inside its infinite cylinder: missing that misses everything.
            if (h < 0f)
            {
                t = 0f;
                return false;
            }
            if (qc <= 0f)
            {
                // Inside the infinite cylinder: inside the capsule when between the caps.
                if (baoa >= 0f && baoa <= baba)
                {
                    t = 0f;
                    return true;
                }
            }
            else
            {
                var tt = (-qb - MathF.Sqrt(h)) / qa;
                var y = baoa + tt * bard;
                if (tt >= 0f && y > 0f && y < baba) best = tt;
            }
        }
        if (RaySphere(o, d, a, r, MathF.Min(best, maxT), out var ta) && ta < best) best = ta;
        if (RaySphere(o, d, b, r, MathF.Min(best, maxT), out var tb) && tb < best) best = tb;
        t = best;
        return best <= maxT;
    }

    /// <summary>
    /// Sphere of radius r at c moving along unit d against the box [-e, e] (box space): first touching t in
    /// [0, maxT]. The sphere must not overlap the box at t = 0.
    /// </summary>
    public static bool SphereCastBox(Vector3 c, Vector3 d, float r, Vector3 e, float maxT, out float t)
    {
        var ee = e + new Vector3(r);
        if (!RayBox(c, d, -ee, ee, maxT, out t, out _)) return false;
        var p = c + d * t;
        int u = 0, v = 0;
        if (p.X < -e.X) u |= 1;
        if (p.X > e.X) v |= 1;
        if (p.Y < -e.Y) u |= 2;
        if (p.Y > e.Y) v |= 2;
        if (p.Z < -e.Z) u |= 4;
        if (p.Z > e.Z) v |= 4;
        var m = u | v;
        var bits = BitOperations.PopCount((uint)m);
        // Entered through a face slab: the face itself is hit.
        if (bits <= 1) return true;
        var corner = BoxCorner(e, v);
        var best = float.PositiveInfinity;
        for (var k = 0; k < 3; k++)
        {
            var bit = 1 << k;
            // In an edge region only the edge along the free axis counts; in a corner region all three meet.
            if (bits == 2 && (m & bit) != 0) continue;
            var p0 = corner;
            var p1 = corner;
            p0[k] = -e[k];
            p1[k] = e[k];
            if (RayCapsule(c, d, p0, p1, r, MathF.Min(best, maxT), out var tk) && tk < best) best = tk;
        }
        t = best;
        return best <= maxT;
    }
}
