using System.Numerics;
using Koban.Engine.Physics.Internal;

namespace Koban.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Brings the trees up to date once before a character move's sweeps.</summary>
    internal void PrepareMove() => PrepareQuery();

    // Nothing on the character's own object or below it (what it carries) stands in its way.
    private QueryFilter MoveFilter(CharacterBody body) => new(Layers.CollisionMask(body.SceneObject.Layer), triggers: false, body.SceneObject);

    /// <summary>
    /// The nearest solid collider a character's capsule runs into, ignoring ones it moves along or away from (touching or
    /// overlapping at the start).
    /// <paramref name="support"/> is the normal of the face touched (for a box edge: its most upward face);
    /// <paramref name="onEdge"/> tells that the contact is a box edge or corner rather than a face.
    /// </summary>
    internal bool MoveCast(CharacterBody body, in Shape capsule, Vector3 dir, float distance, out CastResult hit, out Collider other,
        out Vector3 support, out bool onEdge)
    {
        var v = new NearestCast(_slots, capsule, dir, MoveFilter(body), forMove: true);
        SweepTrees(ref v, capsule, dir, distance);
        hit = v.Hit;
        if (v.Best < 0)
        {
            other = null!;
            support = Vector3.UnitY;
            onEdge = false;
            return false;
        }
        ref var s = ref _slots[v.Best];
        other = s.Collider!;
        support = SupportNormal(s.Shape, hit.Point, hit.Normal, out onEdge);
        return true;
    }

    private static Vector3 SupportNormal(in Shape shape, Vector3 point, Vector3 normal, out bool onEdge)
    {
        onEdge = false;
        if (shape.Kind != ShapeKind.Box) return normal;
        var local = shape.ToBox(point);
        var best = normal;
        var bestUp = float.NegativeInfinity;
        var faces = 0;
        for (var i = 0; i < 3; i++)
        {
            if (MathF.Abs(local[i]) < shape.Half[i] - 1e-3f) continue;
            faces++;
            var axis = Vector3.Zero;
            axis[i] = local[i] > 0f ? 1f : -1f;
            var n = shape.DirFromBox(axis);
            if (n.Y > bestUp)
            {
                bestUp = n.Y;
                best = n;
            }
        }
        onEdge = faces > 1;
        return best;
    }

    /// <summary>The solid collider the capsule sinks into deepest: how deep and which way out.</summary>
    internal bool DeepestOverlap(CharacterBody body, in Shape capsule, out float depth, out Vector3 normal, out Collider other)
    {
        var v = new DeepestFinder(_slots, capsule, MoveFilter(body));
        QueryTrees(ref v, capsule);
        depth = -v.Separation;
        normal = v.Normal;
        other = v.Best >= 0 ? _slots[v.Best].Collider! : null!;
        return v.Best >= 0;
    }

    private struct DeepestFinder(ColliderSlot[] slots, Shape query, QueryFilter filter) : IBoxVisitor
    {
        public int Best = -1;
        public float Separation = -1e-4f;
        public Vector3 Normal;

        public void Visit(int slot)
        {
            ref var s = ref slots[slot];
            if (!filter.Accepts(s)) return;
            var sep = Geometry.Separation(query, s.Shape, out var n, out _);
            if (sep >= Separation) return;
            Separation = sep;
            Normal = n;
            Best = slot;
        }
    }
}
