using System.Numerics;

namespace Koban.Engine.Physics.Internal;

/// <summary>Where a moving query shape first touches a collider's shape.</summary>
internal struct CastResult
{
    public float Distance;
    public Vector3 Point;
    public Vector3 Normal;

    /// <summary>The query shape already touched the collider where it started.</summary>
    public bool StartedInside;
}

internal static partial class Geometry
{
    /// <summary>
    /// Sweeps the query shape <paramref name="q"/> (a capsule-kind shape: ray, sphere or capsule) along unit
    /// <paramref name="d"/> for at most <paramref name="maxT"/> against <paramref name="target"/>.
    /// </summary>
    public static bool Cast(in Shape q, Vector3 d, float maxT, in Shape target, out CastResult hit)
    {
        hit = default;
        float t;
        if (target.Kind == ShapeKind.Capsule)
        {
            var reach = q.Radius + target.Radius;
            if (ClosestSegmentSegment(q.A, q.B, target.A, target.B, out _, out _) <= reach * reach) return Inside(q, d, out hit);
            if (!SegmentCastSegment(q.A, q.B, d, target.A, target.B, reach, maxT, out t)) return false;
            CapsuleCapsule(q.Moved(d * t), target, out hit.Normal, out hit.Point);
            hit.Distance = t;
            return true;
        }

        var la = target.ToBox(q.A);
        var lb = target.ToBox(q.B);
        var ld = target.DirToBox(d);
        var e = target.Half;
        var r = q.Radius;
        if (r <= 0f && Vector3.DistanceSquared(q.A, q.B) < Tiny)
        {
            if (Vector3.LessThanOrEqualAll(Vector3.Abs(la), e)) return Inside(q, d, out hit);
            if (!RayBox(la, ld, -e, e, maxT, out t, out var face)) return false;
            var ln = Vector3.Zero;
            ln[face >> 1] = (face & 1) == 0 ? -1f : 1f;
            hit.Normal = target.DirFromBox(ln);
            hit.Point = q.A + d * t;
            hit.Distance = t;
            return true;
        }
        if (SegmentEntersBox(la, lb, e + new Vector3(r), out _) && ClosestSegmentBox(la, lb, e, out _, out _) <= r * r)
            return Inside(q, d, out hit);
        if (!CapsuleCastBox(la, lb, r, ld, e, maxT, out t)) return false;
        CapsuleBox(q.Moved(d * t), target, out hit.Normal, out hit.Point);
        hit.Distance = t;
        return true;
    }

    private static bool Inside(in Shape q, Vector3 d, out CastResult hit)
    {
        hit = new CastResult { Distance = 0f, Point = q.Center, Normal = -d, StartedInside = true };
        return true;
    }
}
