using System.Numerics;
using Koban.Engine.Physics.Internal;

namespace Koban.Engine.Physics;

/// <summary>
/// Queries. All take world-space positions and directions (any length but zero; a zero direction finds nothing),
/// distances in world units (negative finds nothing, infinite is cut to <see cref="MaxQueryDistance"/>), a layer
/// mask, a <see cref="TriggerMode"/> and optionally colliders to leave out (<see cref="QueryIgnore"/>: the caller's
/// own collider, body or object with its descendants, or a set of colliders).
/// A sweep that starts touching a collider reports it at distance 0; nothing farther than the distance is reported.
/// Results of the "All" and overlap queries go into a list the caller owns (cleared first), so a reused list
/// makes queries allocation-free.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<(int Uid, Collider Collider)> _overlapBuffer = [];
    private readonly Comparison<RaycastHit> _hitOrder;

    /// <summary>The nearest collider along a ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultQuery, TriggerMode triggers = TriggerMode.Default, QueryIgnore ignore = default)
    {
        CheckPoint(origin, nameof(origin));
        return CastNearest(Shape.Capsule(origin, origin, 0f), direction, maxDistance, Filter(layerMask, triggers, ignore), out hit);
    }

    /// <summary>Every collider along a ray, nearest first (ties in creation order). Returns how many.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultQuery, TriggerMode triggers = TriggerMode.Default, QueryIgnore ignore = default)
    {
        CheckPoint(origin, nameof(origin));
        return CastAll(Shape.Capsule(origin, origin, 0f), direction, maxDistance, Filter(layerMask, triggers, ignore), results);
    }

    /// <summary>The first collider that a sphere of <paramref name="radius"/> touches when swept from <paramref name="origin"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultQuery, TriggerMode triggers = TriggerMode.Default, QueryIgnore ignore = default)
    {
        CheckPoint(origin, nameof(origin));
        var r = Guard.FiniteNotNegative(radius, nameof(radius));
        return CastNearest(Shape.Capsule(origin, origin, r), direction, maxDistance, Filter(layerMask, triggers, ignore), out hit);
    }

    /// <summary>Every collider a swept sphere touches, nearest first. Returns how many.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultQuery, TriggerMode triggers = TriggerMode.Default, QueryIgnore ignore = default)
    {
        CheckPoint(origin, nameof(origin));
        var r = Guard.FiniteNotNegative(radius, nameof(radius));
        return CastAll(Shape.Capsule(origin, origin, r), direction, maxDistance, Filter(layerMask, triggers, ignore), results);
    }

    /// <summary>
    /// The first collider that a capsule touches when swept: the capsule runs between the sphere centres
    /// <paramref name="point1"/> and <paramref name="point2"/> with <paramref name="radius"/>.
    /// </summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultQuery, TriggerMode triggers = TriggerMode.Default,
        QueryIgnore ignore = default)
    {
        var q = CapsuleQuery(point1, point2, radius);
        return CastNearest(q, direction, maxDistance, Filter(layerMask, triggers, ignore), out hit);
    }

    /// <summary>Every collider a swept capsule touches, nearest first. Returns how many.</summary>
    public int CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, List<RaycastHit> results,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultQuery, TriggerMode triggers = TriggerMode.Default,
        QueryIgnore ignore = default)
    {
        var q = CapsuleQuery(point1, point2, radius);
        return CastAll(q, direction, maxDistance, Filter(layerMask, triggers, ignore), results);
    }

    /// <summary>Every collider overlapping or touching a sphere, in creation order. Returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.All,
        TriggerMode triggers = TriggerMode.Default, QueryIgnore ignore = default)
    {
        CheckPoint(center, nameof(center));
        var r = Guard.FiniteNotNegative(radius, nameof(radius));
        return Overlap(Shape.Capsule(center, center, r), Filter(layerMask, triggers, ignore), results);
    }

    /// <summary>Every collider overlapping or touching a capsule between sphere centres, in creation order.</summary>
    public int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, List<Collider> results, int layerMask = LayerMask.All,
        TriggerMode triggers = TriggerMode.Default, QueryIgnore ignore = default) =>
        Overlap(CapsuleQuery(point1, point2, radius), Filter(layerMask, triggers, ignore), results);

    /// <summary>Every collider overlapping or touching a box (half size in world units, world rotation), in creation order.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = LayerMask.All,
        TriggerMode triggers = TriggerMode.Default, QueryIgnore ignore = default)
    {
        CheckPoint(center, nameof(center));
        CheckPoint(halfExtents, nameof(halfExtents));
        return Overlap(Shape.Box(center, Quaternion.Normalize(rotation), halfExtents), Filter(layerMask, triggers, ignore), results);
    }

    /// <summary>Whether any collider overlaps or touches the capsule.</summary>
    public bool CheckCapsule(Vector3 point1, Vector3 point2, float radius, int layerMask = LayerMask.All,
        TriggerMode triggers = TriggerMode.Default, QueryIgnore ignore = default) =>
        AnyOverlap(CapsuleQuery(point1, point2, radius), Filter(layerMask, triggers, ignore));

    /// <summary>Whether any collider overlaps or touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.All, TriggerMode triggers = TriggerMode.Default,
        QueryIgnore ignore = default)
    {
        CheckPoint(center, nameof(center));
        return AnyOverlap(Shape.Capsule(center, center, Guard.FiniteNotNegative(radius, nameof(radius))), Filter(layerMask, triggers, ignore));
    }

    /// <summary>Every solid collider without a body along a ray, nearest first: the level geometry that navigation bakes from.</summary>
    internal int RaycastAllStatic(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results,
        QueryIgnore ignore = default)
    {
        CheckPoint(origin, nameof(origin));
        return CastAll(Shape.Capsule(origin, origin, 0f), direction, maxDistance, new QueryFilter(layerMask, false, ignore, staticOnly: true), results);
    }

    /// <summary>Whether a solid collider without a body overlaps or touches the capsule.</summary>
    internal bool CheckCapsuleStatic(Vector3 point1, Vector3 point2, float radius, int layerMask, QueryIgnore ignore = default) =>
        AnyOverlap(CapsuleQuery(point1, point2, radius), new QueryFilter(layerMask, false, ignore, staticOnly: true));

    /// <summary>The world bounds of every active solid collider without a body on the mask's layers; false when there is none.</summary>
    internal bool StaticBounds(int layerMask, out Vector3 min, out Vector3 max, QueryIgnore ignore = default)
    {
        PrepareQuery();
        var filter = new QueryFilter(layerMask, false, ignore, staticOnly: true);
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        for (var slot = 0; slot < _slotCount; slot++)
        {
            ref var s = ref _slots[slot];
            if (s.State is not (SlotState.Static or SlotState.Dynamic) || !filter.Accepts(s)) continue;
            min = Vector3.Min(min, s.Min);
            max = Vector3.Max(max, s.Max);
        }
        return min.X <= max.X;
    }

    private static Shape CapsuleQuery(Vector3 point1, Vector3 point2, float radius)
    {
        CheckPoint(point1, nameof(point1));
        CheckPoint(point2, nameof(point2));
        return Shape.Capsule(point1, point2, Guard.FiniteNotNegative(radius, nameof(radius)));
    }

    private static void CheckPoint(Vector3 p, string name) => Guard.Finite(p, name);

    private QueryFilter Filter(int layerMask, TriggerMode triggers, QueryIgnore ignore) => new(layerMask, triggers switch
    {
        TriggerMode.Default => QueriesHitTriggers,
        TriggerMode.Ignore => false,
        TriggerMode.Collide => true,
        _ => throw new ArgumentOutOfRangeException(nameof(triggers), triggers, "Unknown trigger mode."),
    }, ignore);

    private static bool Travel(Vector3 direction, float maxDistance, out Vector3 dir, out float distance)
    {
        Guard.NotNaN(maxDistance, nameof(maxDistance), "The distance is not a number.");
        dir = Unit(direction, nameof(direction));
        distance = MathF.Min(maxDistance, MaxQueryDistance);
        return dir != Vector3.Zero && distance >= 0f;
    }

    private bool CastNearest(in Shape q, Vector3 direction, float maxDistance, in QueryFilter filter, out RaycastHit hit)
    {
        hit = default;
        if (!Travel(direction, maxDistance, out var dir, out var dist)) return false;
        PrepareQuery();
        var v = new NearestCast(_slots, q, dir, filter, forMove: false);
        SweepTrees(ref v, q, dir, dist);
        if (v.Best < 0) return false;
        hit = new RaycastHit(v.Hit.Point, v.Hit.Normal, v.Hit.Distance, _slots[v.Best].Collider!);
        return true;
    }

    private int CastAll(in Shape q, Vector3 direction, float maxDistance, in QueryFilter filter, List<RaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!Travel(direction, maxDistance, out var dir, out var dist)) return 0;
        PrepareQuery();
        var v = new AllCast(_slots, q, dir, filter, results);
        SweepTrees(ref v, q, dir, dist);
        if (results.Count > 1) results.Sort(_hitOrder);
        return results.Count;
    }

    private int CompareHits(RaycastHit a, RaycastHit b)
    {
        var c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : _slots[a.Collider.SlotIndex].Uid.CompareTo(_slots[b.Collider.SlotIndex].Uid);
    }

    private void SweepTrees<T>(ref T visitor, in Shape q, Vector3 dir, float dist) where T : struct, ICastVisitor
    {
        var inflate = q.BoundsExtent();
        var maxT = dist;
        _staticTree.Cast(ref visitor, q.Center, dir, inflate, ref maxT);
        _dynamicTree.Cast(ref visitor, q.Center, dir, inflate, ref maxT);
    }

    private int Overlap(in Shape q, in QueryFilter filter, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        PrepareQuery();
        _overlapBuffer.Clear();
        var v = new OverlapCollect(_slots, q, filter, _overlapBuffer, stopAtFirst: false);
        QueryTrees(ref v, q);
        if (_overlapBuffer.Count > 1) _overlapBuffer.Sort(static (a, b) => a.Uid.CompareTo(b.Uid));
        foreach (var (_, c) in _overlapBuffer) results.Add(c);
        _overlapBuffer.Clear();
        return results.Count;
    }

    private bool AnyOverlap(in Shape q, in QueryFilter filter)
    {
        PrepareQuery();
        _overlapBuffer.Clear();
        var v = new OverlapCollect(_slots, q, filter, _overlapBuffer, stopAtFirst: true);
        QueryTrees(ref v, q);
        var any = _overlapBuffer.Count > 0;
        _overlapBuffer.Clear();
        return any;
    }

    private void QueryTrees<T>(ref T visitor, in Shape q) where T : struct, IBoxVisitor
    {
        q.GetBounds(out var min, out var max);
        _staticTree.Query(ref visitor, min, max);
        _dynamicTree.Query(ref visitor, min, max);
    }

    /// <summary>Keeps the nearest hit; with <c>forMove</c>, ignores contacts the shape moves along or away from (started inside or not).</summary>
    private struct NearestCast(ColliderSlot[] slots, Shape query, Vector3 dir, QueryFilter filter, bool forMove) : ICastVisitor
    {
        public int Best = -1;
        public CastResult Hit;
        private int _bestUid;

        public void Visit(int slot, ref float maxT)
        {
            ref var s = ref slots[slot];
            if (!filter.Accepts(s) || !Geometry.Cast(query, dir, maxT, s.Shape, out var h)) return;
            if (forMove)
            {
                if (h.StartedInside)
                {
                    Geometry.Separation(query, s.Shape, out var n, out var p);
                    h.Normal = n;
                    h.Point = p;
                }
                // Only a surface the move pushes into stops it. One met edge-on or left behind does not, however
                // close: a capsule resting within a rounding error of the floor reports it at distance 0.
                if (Vector3.Dot(h.Normal, dir) >= -1e-4f) return;
            }
            if (Best >= 0 && (h.Distance > Hit.Distance || (h.Distance == Hit.Distance && s.Uid > _bestUid))) return;
            Best = slot;
            _bestUid = s.Uid;
            Hit = h;
            maxT = h.Distance;
        }
    }

    private readonly struct AllCast(ColliderSlot[] slots, Shape query, Vector3 dir, QueryFilter filter, List<RaycastHit> results) : ICastVisitor
    {
        public void Visit(int slot, ref float maxT)
        {
            ref var s = ref slots[slot];
            if (!filter.Accepts(s) || !Geometry.Cast(query, dir, maxT, s.Shape, out var h)) return;
            results.Add(new RaycastHit(h.Point, h.Normal, h.Distance, s.Collider!));
        }
    }

    private readonly struct OverlapCollect(ColliderSlot[] slots, Shape query, QueryFilter filter, List<(int, Collider)> found, bool stopAtFirst)
        : IBoxVisitor
    {
        public void Visit(int slot)
        {
            if (stopAtFirst && found.Count > 0) return;
            ref var s = ref slots[slot];
            if (!filter.Accepts(s) || !Geometry.Touches(query, s.Shape, 0f)) return;
            found.Add((s.Uid, s.Collider!));
        }
    }
}
