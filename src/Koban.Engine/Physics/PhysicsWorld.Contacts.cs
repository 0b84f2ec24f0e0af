using System.Numerics;
using Koban.Engine.Physics.Internal;

namespace Koban.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private HashSet<long> _touching = [];
    private HashSet<long> _nowTouching = [];
    // Pairs that began touching this step, with where (normal out of B, point on B) for solid pairs.
    private readonly List<(int A, int B, Vector3 Normal, Vector3 Point)> _begun = [];
    private readonly List<(Collider Body, Collider Other)> _moveTouches = [];

    // The notification being sent, read by hooks made once (no delegate per contact).
    private Collision? _collision;
    private Collider? _entered;
    private readonly Action<Component> _collisionHook;
    private readonly Action<Component> _triggerHook;

    /// <summary>Pairs touching as of the last physics step (for inspection and tests).</summary>
    public int TouchingPairCount => _touching.Count;

    /// <summary>A character move ran into <paramref name="other"/>: they count as touching at the next step.</summary>
    internal void RecordTouch(Collider body, Collider other) => _moveTouches.Add((body, other));

    /// <summary>
    /// Room for a pair per collider slot in the touching sets and the new pairs of a step, made as the slots grow, so a
    /// step that finds more pairs than any before does not grow them (colliders seldom touch more than one thing each).
    /// </summary>
    private void ReserveContacts(int colliders)
    {
        _touching.EnsureCapacity(colliders);
        _nowTouching.EnsureCapacity(colliders);
        _begun.EnsureCapacity(colliders);
    }

    private static long PairKey(int uidA, int uidB) =>
        uidA < uidB ? ((long)uidA << 32) | (uint)uidB : ((long)uidB << 32) | (uint)uidA;

    /// <summary>Finds the pairs touching in this step (where they stand, or on their way here), then tells the new ones.</summary>
    private void RunContacts()
    {
        _nowTouching.Clear();
        _begun.Clear();
        foreach (var (body, other) in _moveTouches)
        {
            var a = FindSlot(body);
            var b = FindSlot(other);
            if (a >= 0 && b >= 0 && Live(_slots[a]) && Live(_slots[b])) Consider(a, b);
        }
        _moveTouches.Clear();

        foreach (var slot in _dynamic)
        {
            ref var s = ref _slots[slot];
            if (!s.HasBody || !Live(s)) continue;
            var reach = Reach(s);
            var v = new PairFinder(this, slot, reach);
            var grow = new Vector3(reach + _contactOffset);
            PathBounds(slot, out var min, out var max);
            _staticTree.Query(ref v, min - grow, max + grow);
            _dynamicTree.Query(ref v, min - grow, max + grow);
        }

        (_touching, _nowTouching) = (_nowTouching, _touching);
        // Paths end before anyone is told, so what the notified code moves or teleports counts for the next step.
        EndPaths();
        foreach (var (a, b, normal, point) in _begun) Announce(a, b, normal, point);
    }

    private static bool Live(in ColliderSlot s) => s.Collider is { IsActiveAndEnabled: true };

    /// <summary>How far past the contact offset a collider reaches: a character body keeps its skin away from things.</summary>
    private static float Reach(in ColliderSlot s) => s.Collider is CharacterBody cb ? cb.SkinWidth * 1.5f : 0f;

    /// <summary>The pair touches in this step: at <paramref name="when"/> (0..1) of their ways here.</summary>
    private void Consider(int a, int b, float when = 1f)
    {
        var key = PairKey(_slots[a].Uid, _slots[b].Uid);
        if (!_nowTouching.Add(key) || _touching.Contains(key)) return;
        var normal = Vector3.Zero;
        var point = Vector3.Zero;
        if (!_slots[a].Collider!.IsTrigger && !_slots[b].Collider!.IsTrigger)
            Geometry.Separation(ShapeAt(a, when), ShapeAt(b, when), out normal, out point);
        _begun.Add((a, b, normal, point));
    }

    private bool Pairs(in ColliderSlot a, in ColliderSlot b)
    {
        var ca = a.Collider!;
        var cb = b.Collider!;
        if (ReferenceEquals(ca.SceneObject, cb.SceneObject)) return false;
        if (a.Body is not null && ReferenceEquals(a.Body, b.Body)) return false;
        return Layers.Collides(ca.SceneObject.Layer, cb.SceneObject.Layer);
    }

    private readonly struct PairFinder(PhysicsWorld world, int self, float reach) : IBoxVisitor
    {
        public void Visit(int other)
        {
            if (other == self) return;
            var slots = world._slots;
            ref var a = ref slots[self];
            ref var b = ref slots[other];
            // Pairs of two bodies are found once, from the older one.
            if (b.HasBody && b.State == SlotState.Dynamic && b.Uid < a.Uid) return;
            if (!Live(b) || !world.Pairs(a, b)) return;
            var margin = world._contactOffset + MathF.Max(reach, Reach(b));
            if (Geometry.Touches(a.Shape, b.Shape, margin)) world.Consider(self, other);
            else if ((a.PathStep == world._step || b.PathStep == world._step) && world.MetOnTheWay(self, other, margin, out var when))
                world.Consider(self, other, when);
        }
    }

    /// <summary>
    /// Whether two colliders that were apart at the last step came within <paramref name="margin"/> of each other
    /// on their way to where they are now, each way taken as a straight move of its shape as it stood then.
    /// </summary>
    private bool MetOnTheWay(int a, int b, float margin, out float when)
    {
        when = 1f;
        PathBounds(a, out var amin, out var amax);
        PathBounds(b, out var bmin, out var bmax);
        var m = new Vector3(margin);
        if (Vector3.LessThanAny(amax + m, bmin) || Vector3.LessThanAny(bmax + m, amin)) return false;
        ref var fromA = ref PathStartShape(a);
        ref var fromB = ref PathStartShape(b);
        var move = _slots[a].Shape.Center - fromA.Center - (_slots[b].Shape.Center - fromB.Center);
        return Geometry.MeetsAlong(fromA, fromB, move, margin, out when);
    }

    private void Announce(int a, int b, Vector3 normal, Vector3 point)
    {
        // Read before anyone is told: a notified component may add colliders, which can move the slots.
        var ca = _slots[a].Collider;
        var cb = _slots[b].Collider;
        var bodyA = _slots[a].Body;
        var bodyB = _slots[b].Body;
        if (ca is null || cb is null) return;
        if (ca.IsTrigger || cb.IsTrigger)
        {
            _entered = cb;
            NotifySide(ca, bodyA, _triggerHook, nameof(Component.OnTriggerEntry));
            _entered = ca;
            NotifySide(cb, bodyB, _triggerHook, nameof(Component.OnTriggerEntry));
            _entered = null;
            return;
        }
        var va = VelocityOf(ca, bodyA);
        var vb = VelocityOf(cb, bodyB);
        // A side with no component that listens is skipped, so contacts nobody hears allocate nothing.
        var forA = Listens(ca, bodyA) ? new Collision { Collider = cb, OwnCollider = ca, Point = point, Normal = normal, RelativeVelocity = va - vb } : null;
        var forB = Listens(cb, bodyB) ? new Collision { Collider = ca, OwnCollider = cb, Point = point, Normal = -normal, RelativeVelocity = vb - va } : null;
        if (forA is not null)
        {
            _collision = forA;
            NotifySide(ca, bodyA, _collisionHook, nameof(Component.OnCollisionBegin));
        }
        if (forB is not null)
        {
            _collision = forB;
            NotifySide(cb, bodyB, _collisionHook, nameof(Component.OnCollisionBegin));
        }
        _collision = null;
    }

    /// <summary>Whether the collider's object, or its body's, has a component that overrides <see cref="Component.OnCollisionBegin"/>.</summary>
    private static bool Listens(Collider c, KinematicBody? body) =>
        HasCollisionListener(c.SceneObject) || (body.IsAlive() && HasCollisionListener(body.SceneObject));

    private static bool HasCollisionListener(SceneObject obj)
    {
        foreach (var component in obj.ComponentList)
            if (ComponentHooks.Of(component.GetType()).CollisionBegin) return true;
        return false;
    }

    private static Vector3 VelocityOf(Collider c, KinematicBody? body) =>
        c is CharacterBody cb ? cb.Velocity : body?.Velocity ?? Vector3.Zero;

    private void NotifySide(Collider c, KinematicBody? body, Action<Component> hook, string callback)
    {
        var obj = c.SceneObject;
        _world.Notify(obj, hook, callback);
        if (body.IsAlive() && !ReferenceEquals(body.SceneObject, obj)) _world.Notify(body.SceneObject, hook, callback);
    }
}
