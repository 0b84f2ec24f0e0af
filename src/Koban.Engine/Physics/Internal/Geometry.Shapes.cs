using System.Numerics;

namespace Koban.Engine.Physics.Internal;

internal static partial class Geometry
{
    /// <summary>
    /// Signed distance between the surfaces of <paramref name="a"/> and <paramref name="b"/> (negative: how deep they
    /// overlap), the unit normal pointing from b towards a, and a contact point on b's surface.
    /// </summary>
    public static float Separation(in Shape a, in Shape b, out Vector3 normal, out Vector3 point)
    {
        if (a.Kind == ShapeKind.Capsule)
        {
            if (b.Kind == ShapeKind.Capsule) return CapsuleCapsule(a, b, out normal, out point);
            return CapsuleBox(a, b, out normal, out point);
        }
        if (b.Kind == ShapeKind.Capsule)
        {
            var sep = CapsuleBox(b, a, out var n, out var onBox);
            normal = -n;
            point = onBox + n * sep;
            return sep;
        }
        return BoxBox(a, b, out normal, out point);
    }

    /// <summary>Whether the shapes overlap or lie within <paramref name="margin"/> of each other.</summary>
    public static bool Touches(in Shape a, in Shape b, float margin)
    {
        // Cheap rejections before the exact test.
        a.GetBounds(out var amin, out var amax);
        b.GetBounds(out var bmin, out var bmax);
        var m = new Vector3(margin);
        if (Vector3.LessThanAny(amax + m, bmin) || Vector3.LessThanAny(bmax + m, amin)) return false;
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
        {
            var r = a.Radius + b.Radius + margin;
            return ClosestSegmentSegment(a.A, a.B, b.A, b.B, out _, out _) <= r * r;
        }
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b, out _, out _) <= margin;
        ref readonly var cap = ref a.Kind == ShapeKind.Capsule ? ref a : ref b;
        ref readonly var box = ref a.Kind == ShapeKind.Capsule ? ref b : ref a;
        var la = box.ToBox(cap.A);
        var lb = box.ToBox(cap.B);
        var reach = cap.Radius + margin;
        var grown = box.Half + new Vector3(reach);
        if (!SegmentEntersBox(la, lb, grown, out _)) return false;
        return ClosestSegmentBox(la, lb, box.Half, out _, out _) <= reach * reach;
    }

    /// <summary>The point of <paramref name="s"/> (surface or inside) nearest to <paramref name="p"/>.</summary>
    public static Vector3 ClosestPoint(in Shape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return s.FromBox(Vector3.Clamp(s.ToBox(p), -s.Half, s.Half));
        var c = ClosestOnSegment(p, s.A, s.B);
        var d = p - c;
        var len = d.Length();
        return len <= s.Radius ? p : c + d * (s.Radius / len);
    }

    private static float CapsuleCapsule(in Shape a, in Shape b, out Vector3 normal, out Vector3 point)
    {
        var sq = ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var ca, out var cb);
        var d = MathF.Sqrt(sq);
        normal = d > 1e-6f ? (ca - cb) / d : CrossFallback(a.B - a.A, b.B - b.A);
        point = cb + normal * b.Radius;
        return d - a.Radius - b.Radius;
    }

    private static Vector3 CrossFallback(Vector3 u, Vector3 v)
    {
        var c = Vector3.Cross(u, v);
        if (c.LengthSquared() > 1e-10f) return Vector3.Normalize(c);
        return Vector3.UnitY;
    }

    /// <summary>Capsule against box; the normal points from the box towards the capsule, the point lies on the box.</summary>
    private static float CapsuleBox(in Shape cap, in Shape box, out Vector3 normal, out Vector3 point)
    {
        var la = box.ToBox(cap.A);
        var lb = box.ToBox(cap.B);
        var e = box.Half;
        var sq = ClosestSegmentBox(la, lb, e, out var onSeg, out var onBox);
        if (sq > 1e-12f)
        {
            var d = MathF.Sqrt(sq);
            normal = box.DirFromBox((onSeg - onBox) / d);
            point = box.FromBox(onBox);
            return d - cap.Radius;
        }
        // The core runs through the box: push out along the face that needs the least travel.
        var best = float.PositiveInfinity;
        var axis = 0;
        var sign = 1f;
        for (var i = 0; i < 3; i++)
        {
            var lo = MathF.Min(la[i], lb[i]);
            var hi = MathF.Max(la[i], lb[i]);
            var up = e[i] - lo;
            var down = e[i] + hi;
            if (up < best)
            {
                best = up;
                axis = i;
                sign = 1f;
            }
            if (down < best)
            {
                best = down;
                axis = i;
                sign = -1f;
            }
        }
        var ln = Vector3.Zero;
        ln[axis] = sign;
        var mid = Vector3.Clamp((la + lb) * 0.5f, -e, e);
        mid[axis] = sign * e[axis];
        normal = box.DirFromBox(ln);
        point = box.FromBox(mid);
        return -(best + cap.Radius);
    }

    /// <summary>
    /// Separating axis <paramref name="i"/> (0..14) of two boxes: a's three face normals, b's three, then the nine
    /// cross products of their edges, unit length; false for a cross product of parallel edges. <paramref name="reach"/>
    /// is how far the two boxes reach together along it.
    /// </summary>
    private static bool BoxAxis(in Shape a, in Shape b, int i, out Vector3 l, out float reach)
    {
        if (i < 3) l = BoxAxis(a, i);
        else if (i < 6) l = BoxAxis(b, i - 3);
        else
        {
            l = Vector3.Cross(BoxAxis(a, (i - 6) / 3), BoxAxis(b, (i - 6) % 3));
            var len = l.LengthSquared();
            if (len < 1e-8f)
            {
                reach = 0f;
                return false;
            }
            l /= MathF.Sqrt(len);
        }
        reach = MathF.Abs(Vector3.Dot(a.AxisX, l)) * a.Half.X + MathF.Abs(Vector3.Dot(a.AxisY, l)) * a.Half.Y +
                MathF.Abs(Vector3.Dot(a.AxisZ, l)) * a.Half.Z +
                MathF.Abs(Vector3.Dot(b.AxisX, l)) * b.Half.X + MathF.Abs(Vector3.Dot(b.AxisY, l)) * b.Half.Y +
                MathF.Abs(Vector3.Dot(b.AxisZ, l)) * b.Half.Z;
        return true;
    }

    private static Vector3 BoxAxis(in Shape box, int i) => i == 0 ? box.AxisX : i == 1 ? box.AxisY : box.AxisZ;

    /// <summary>Separating-axis test of two boxes: the largest gap over the 15 axes (negative: least overlap).</summary>
    private static float BoxBox(in Shape a, in Shape b, out Vector3 normal, out Vector3 point)
    {
        var tvec = a.Center - b.Center;
        var best = float.NegativeInfinity;
        var bestAxis = Vector3.UnitY;
        for (var i = 0; i < 15; i++)
        {
            if (!BoxAxis(a, b, i, out var l, out var reach)) continue;
            var dist = Vector3.Dot(tvec, l);
            var gap = MathF.Abs(dist) - reach;
            // Face axes win ties so resting contacts report face normals.
            if (gap > best + (i < 6 ? 0f : 1e-4f))
            {
                best = gap;
                bestAxis = dist >= 0f ? l : -l;
            }
        }
        normal = bestAxis;
        var onB = b.FromBox(Vector3.Clamp(b.ToBox(a.Center), -b.Half, b.Half));
        var onA = a.FromBox(Vector3.Clamp(a.ToBox(b.Center), -a.Half, a.Half));
        point = (onA + onB) * 0.5f;
        return best;
    }
}
