using System.Numerics;

namespace Koban.Engine.Physics.Internal;

internal static partial class Geometry
{
    /// <summary>
    /// Whether <paramref name="a"/>, moved in a straight line by <paramref name="move"/>, comes within
    /// <paramref name="margin"/> of <paramref name="b"/> on the way after starting farther apart. Two that touch at
    /// the start are not reported: that contact belongs to where they stood before. <paramref name="when"/> is the
    /// part of the move (0..1) done when they meet.
    /// </summary>
    public static bool MeetsAlong(in Shape a, in Shape b, Vector3 move, float margin, out float when)
    {
        when = 1f;
        var length = move.Length();
        if (length < 1e-6f) return false;
        var dir = move / length;
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxMeetsBox(a, b, move, margin, out when);
        var hit = default(CastResult);
        var met = a.Kind == ShapeKind.Capsule
            ? Cast(Inflated(a, margin), dir, length, b, out hit)
            : Cast(Inflated(b, margin), -dir, length, a, out hit);
        if (!met || hit.StartedInside) return false;
        when = hit.Distance / length;
        return true;
    }

    private static Shape Inflated(in Shape capsule, float margin)
    {
        var s = capsule;
        s.Radius += margin;
        return s;
    }

    /// <summary>
    /// Box a moving by <paramref name="move"/> against box b: on every separating axis the two overlap (within the
    /// margin) over one interval of the move; they meet when the fifteen intervals share a moment after the start.
    /// </summary>
    private static bool BoxMeetsBox(in Shape a, in Shape b, Vector3 move, float margin, out float when)
    {
        when = 1f;
        var offset = a.Center - b.Center;
        var enter = 0f;
        var exit = 1f;
        for (var i = 0; i < 15; i++)
        {
            if (!BoxAxis(a, b, i, out var l, out var reach)) continue;
            reach += margin;
            var dist = Vector3.Dot(offset, l);
            var speed = Vector3.Dot(move, l);
            if (MathF.Abs(speed) < 1e-9f)
            {
                if (MathF.Abs(dist) > reach) return false;
                continue;
            }
            var t0 = (-reach - dist) / speed;
            var t1 = (reach - dist) / speed;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        when = enter;
        return enter > 0f;
    }
}
