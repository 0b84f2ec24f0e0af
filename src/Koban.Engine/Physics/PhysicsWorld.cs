using System.Numerics;
using Koban.Engine.Physics.Internal;

namespace Koban.Engine.Physics;

/// <summary>
/// The world's colliders and bodies, the queries against them and the contact notifications.
/// <para>
/// Colliders follow their transforms. Colliders without a body live in a static tree that is checked for
/// movement once per physics step (a moved one joins the dynamic tree from then on); colliders of a
/// <see cref="KinematicBody"/> or a <see cref="CharacterBody"/> live in a dynamic tree that is checked before
/// every query (unless <see cref="SyncBeforeQueries"/> is off), so queries see bodies where code just put them.
/// The transforms of moving colliders report when they change, so a query looks only at colliders moved since the
/// last one.
/// </para>
/// <para>
/// Notifications, sent in <see cref="Step"/> before the frame's updates, follow these rules:
/// <list type="bullet">
/// <item>Two colliders touch when they overlap or lie within <see cref="ContactOffset"/> of each other (a
/// character body reaches its skin width further); a character body's <see cref="CharacterBody.Move"/> that
/// runs into a solid collider also counts as touching it at the next step.</item>
/// <item>Only pairs with at least one body (kinematic or character) are watched; colliders of the same body never
/// pair, and layers that the <see cref="LayerTable"/> keeps apart never pair.</item>
/// <item>Two solid colliders that start touching raise one collision begin on each side
/// (<see cref="Component.OnCollisionBegin"/>, with the other collider). A pair with a trigger in it raises one
/// trigger entry on each side (<see cref="Component.OnTriggerEntry"/>, with the other collider).</item>
/// <item>A pair fires once when it starts touching; it fires again only after a step in which it did not touch.
/// Disabled colliders and inactive objects do not touch anything.</item>
/// <item>Each side is told through every started, enabled component of the collider's own object and, when the
/// body sits on an ancestor, of the body's object too.</item>
/// </list>
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : WorldSystem
{
    /// <summary>Longest query travel; longer (or infinite) distances are cut to this, in world units.</summary>
    public const float MaxQueryDistance = 1e8f;

    private const int SettleSteps = 30;
    private const int ForceSettleSteps = 300;

    private readonly World _world;
    private ColliderSlot[] _slots = new ColliderSlot[64];
    private PathStart[] _from = new PathStart[64];
    private int _slotCount;
    private readonly Stack<int> _freeSlots = new();
    private readonly List<int> _pending = [];
    private readonly List<int> _dynamic = [];
    private readonly List<Transform> _moved = [];
    private readonly ComponentRegistry<KinematicBody> _bodies;
    private readonly List<KinematicBody> _newBodies = [];
    private readonly List<Collider> _rebind = [];
    private readonly Bvh _staticTree = new();
    private readonly Bvh _dynamicTree = new();
    private BvhItem[] _buildItems = new BvhItem[64];
    private bool _staticDirty;
    private bool _dynamicDirty;
    private int _staticCount;
    private int _staticGarbage;
    private int _nextUid = 1;
    private float _contactOffset = 0.01f;

    internal PhysicsWorld(World world) : base(world, SystemPhase.AfterStart)
    {
        _world = world;
        Track<Collider>(Register, Unregister);
        _bodies = Track<KinematicBody>(AddBody, RemoveBody);
        _hitOrder = CompareHits;
        _collisionHook = c => c.OnCollisionBegin(_collision!);
        _triggerHook = c => c.OnTriggerEntry(_entered!);
    }

    /// <summary>Layer names and which layers collide.</summary>
    public LayerTable Layers { get; } = new();

    /// <summary>Whether queries with <see cref="TriggerMode.Default"/> report trigger colliders; true unless changed.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Before every query, compare the transforms of moving colliders to the ones last seen (true unless changed).
    /// When off, queries see them as of the last physics step or character move.
    /// </summary>
    public bool SyncBeforeQueries { get; set; } = true;

    /// <summary>How close (world units) two colliders must come to count as touching; default 0.01.</summary>
    public float ContactOffset
    {
        get => _contactOffset;
        set => _contactOffset = Guard.FiniteNotNegative(value, nameof(ContactOffset));
    }

    /// <summary>Moving colliders compared with their transforms so far (the query sync's work; benchmarks and tests watch it).</summary>
    internal long SlotsChecked { get; private set; }

    /// <summary>Registered colliders, active or not.</summary>
    public int ColliderCount => _slotCount - _freeSlots.Count;

    internal ref ColliderSlot SlotOf(Collider c) => ref _slots[c.SlotIndex];

    private void AddBody(KinematicBody body)
    {
        _newBodies.Add(body);
        QueueRebind(body.SceneObject);
    }

    private void RemoveBody(KinematicBody body)
    {
        _newBodies.Remove(body);
        QueueRebind(body.SceneObject);
    }

    /// <summary>Moves colliders to their transforms and sends collision-begin and trigger-entry notifications.</summary>
    protected internal override void Step()
    {
        Sync(step: true);
        MeasureBodies();
        RunContacts();
    }

    /// <summary>Brings every collider up to date with its transform now (the physics step does this each frame).</summary>
    public void SyncTransforms() => Sync(step: false, includeStatic: true);

    private void Register(Collider c)
    {
        int slot;
        if (_freeSlots.Count > 0) slot = _freeSlots.Pop();
        else
        {
            if (_slotCount == _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
                Array.Resize(ref _from, _slots.Length);
                ReserveContacts(_slots.Length);
            }
            slot = _slotCount++;
            // Any slot made may be freed: room for them all now, so removing colliders never grows the free list.
            _freeSlots.EnsureCapacity(_slotCount);
        }
        _slots[slot] = new ColliderSlot { Collider = c, Uid = _nextUid++, State = SlotState.Pending };
        c.SlotIndex = slot;
        _pending.Add(slot);
    }

    /// <summary>The collider's slot, or -1 while it has none.</summary>
    private static int FindSlot(Collider c) => c.SlotIndex;

    private void Unregister(Collider c)
    {
        var slot = FindSlot(c);
        if (slot < 0) return;
        Detach(slot);
        _slots[slot] = default;
        c.SlotIndex = -1;
        _freeSlots.Push(slot);
    }

    /// <summary>Takes a slot out of its tree (it stays registered).</summary>
    private void Detach(int slot)
    {
        ref var s = ref _slots[slot];
        switch (s.State)
        {
            case SlotState.Static:
                _staticCount--;
                if (_staticTree.Contains(slot))
                {
                    _staticTree.Remove(slot);
                    _staticGarbage++;
                }
                else
                {
                    _staticDirty = true;
                }
                break;
            case SlotState.Dynamic:
                s.Collider!.Transform.MoveWatchers--;
                var last = _dynamic[^1];
                _dynamic[s.DynamicIndex] = last;
                _slots[last].DynamicIndex = s.DynamicIndex;
                _dynamic.RemoveAt(_dynamic.Count - 1);
                _dynamicTree.Remove(slot);
                _dynamicDirty = true;
                break;
        }
        s.State = SlotState.Free;
    }

    /// <summary>Files a slot again at the next sync (its body or settings changed).</summary>
    private void Requeue(int slot)
    {
        if (_slots[slot].State == SlotState.Pending) return;
        Detach(slot);
        _slots[slot].State = SlotState.Pending;
        _pending.Add(slot);
    }

    internal void OnShapeChanged(Collider c)
    {
        var slot = FindSlot(c);
        if (slot < 0) return;
        // Moving colliders take their new shape at once (a crouch changes a capsule every frame, and queries made
        // before the next step must see it); a static one moves over to the dynamic tree.
        if (_slots[slot].State == SlotState.Dynamic) Refresh(c);
        else Requeue(slot);
    }

    private void QueueRebind(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.CollectInChildren(_rebind, includeInactive: true);
    }

    private void Sync(bool step, bool includeStatic = false)
    {
        if (_rebind.Count > 0) ProcessRebind();
        if (_pending.Count > 0) ProcessPending();
        if (step || includeStatic) SyncDynamic(step);
        else if (SyncBeforeQueries) SyncMoved();
        if (step || includeStatic) SyncStatic();
        if (step) Settle();
        if (_staticDirty || (_staticGarbage > 64 && _staticGarbage > _staticCount / 4)) RebuildStatic();
        if (_dynamicDirty || (step && _dynamicTree.Refits > 4 * _dynamic.Count)) RebuildDynamic();
    }

    /// <summary>Brings the trees up to date before a query.</summary>
    private void PrepareQuery() => Sync(step: false);

    private void ProcessRebind()
    {
        foreach (var c in _rebind)
        {
            var slot = FindSlot(c);
            if (slot < 0) continue;
            var body = c is CharacterBody ? null : c.SceneObject.FindInParents<KinematicBody>();
            ref var s = ref _slots[slot];
            if (!ReferenceEquals(body, s.Body) || s.State == SlotState.Pending) Requeue(slot);
        }
        _rebind.Clear();
    }

    private void ProcessPending()
    {
        foreach (var slot in _pending)
        {
            ref var s = ref _slots[slot];
            if (s.State != SlotState.Pending || s.Collider is not { } c) continue;
            s.Body = c is CharacterBody ? null : c.SceneObject.FindInParents<KinematicBody>();
            s.HasBody = s.Body is not null || c is CharacterBody;
            UpdateShape(slot);
            s.StillSteps = 0;
            // A few statics added to a large built tree wait in the dynamic tree to avoid rebuilding it often.
            var fewNew = _staticTree.Count > 0 && !_staticDirty && _staticCount > 64;
            if (s.HasBody || fewNew) AddDynamic(slot);
            else
            {
                s.State = SlotState.Static;
                _staticCount++;
                _staticDirty = true;
            }
        }
        _pending.Clear();
    }

    private void AddDynamic(int slot)
    {
        ref var s = ref _slots[slot];
        s.State = SlotState.Dynamic;
        s.DynamicIndex = _dynamic.Count;
        var t = s.Collider!.Transform;
        t.MoveWatchers = checked((ushort)(t.MoveWatchers + 1));
        _dynamic.Add(slot);
        _dynamicDirty = true;
    }

    /// <summary>
    /// Rebuilds the slot's shape from its collider. The first update after a physics step keeps the old shape as
    /// the start of the frame's path (unless the collider is new or teleported), so contacts can test the way between.
    /// </summary>
    private void UpdateShape(int slot)
    {
        ref var s = ref _slots[slot];
        if (s.RestartStep == _step)
        {
            s.RestartStep = 0;
            s.PathStep = 0;
        }
        else if (s.Placed && s.PathStep != _step)
        {
            _from[slot] = new PathStart { Shape = s.Shape, Min = s.Min, Max = s.Max };
            s.PathStep = _step;
        }
        s.Matrix = s.Collider!.Transform.LocalToWorld;
        s.Shape = s.Collider.BuildShape(s.Matrix);
        s.Shape.GetBounds(out s.Min, out s.Max);
        s.Placed = true;
    }

    /// <summary>Files the slot's new bounds in the dynamic tree: they hold the whole of its way this frame.</summary>
    private void RefitDynamic(int slot)
    {
        PathBounds(slot, out var min, out var max);
        _dynamicTree.Refit(slot, min, max);
    }

    private void SyncDynamic(bool step)
    {
        foreach (var slot in _dynamic)
        {
            if (!SyncSlot(slot) && step) _slots[slot].StillSteps++;
        }
        // Every moving collider's transform was read just now, so each reports its next change afresh.
        _moved.Clear();
    }

    /// <summary>Brings the moving colliders of the transforms changed since the last sync up to date.</summary>
    private void SyncMoved()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            var components = _moved[i].SceneObject.ComponentList;
            for (var j = 0; j < components.Count; j++)
            {
                if (components[j] is Collider { SlotIndex: >= 0 } c && _slots[c.SlotIndex].State == SlotState.Dynamic) SyncSlot(c.SlotIndex);
            }
        }
        _moved.Clear();
    }

    /// <summary>Rebuilds a moving collider's shape if its transform changed; returns whether it did.</summary>
    private bool SyncSlot(int slot)
    {
        SlotsChecked++;
        ref var s = ref _slots[slot];
        if (s.Collider!.Transform.LocalToWorld == s.Matrix) return false;
        UpdateShape(slot);
        s.StillSteps = 0;
        if (!_dynamicDirty) RefitDynamic(slot);
        return true;
    }

    /// <summary>A transform with moving colliders on it changed (its world matrix went stale).</summary>
    internal void OnWatchedMoved(Transform t) => _moved.Add(t);

    private void SyncStatic()
    {
        for (var slot = 0; slot < _slotCount; slot++)
        {
            ref var s = ref _slots[slot];
            if (s.State != SlotState.Static || s.Collider!.Transform.LocalToWorld == s.Matrix) continue;
            Detach(slot);
            UpdateShape(slot);
            s.StillSteps = 0;
            AddDynamic(slot);
        }
    }

    /// <summary>Moves colliders without a body that stopped moving back into the static tree, in batches.</summary>
    private void Settle()
    {
        var ready = 0;
        var overdue = false;
        foreach (var slot in _dynamic)
        {
            ref var s = ref _slots[slot];
            if (s.HasBody || s.StillSteps < SettleSteps) continue;
            ready++;
            overdue |= s.StillSteps >= ForceSettleSteps;
        }
        if (ready == 0 || (!overdue && ready < Math.Max(8, _staticCount / 8))) return;
        for (var i = _dynamic.Count - 1; i >= 0; i--)
        {
            var slot = _dynamic[i];
            ref var s = ref _slots[slot];
            if (s.HasBody || s.StillSteps < SettleSteps) continue;
            Detach(slot);
            s.State = SlotState.Static;
            _staticCount++;
            _staticDirty = true;
        }
    }

    private void RebuildStatic()
    {
        var n = 0;
        EnsureBuildItems(_staticCount);
        for (var slot = 0; slot < _slotCount; slot++)
        {
            ref var s = ref _slots[slot];
            if (s.State != SlotState.Static) continue;
            PathBounds(slot, out var min, out var max);
            _buildItems[n++] = new BvhItem { Slot = slot, Min = min, Max = max };
        }
        _staticTree.Build(_buildItems.AsSpan(0, n), _slotCount);
        _staticDirty = false;
        _staticGarbage = 0;
    }

    private void RebuildDynamic()
    {
        EnsureBuildItems(_dynamic.Count);
        var n = 0;
        foreach (var slot in _dynamic)
        {
            PathBounds(slot, out var min, out var max);
            _buildItems[n++] = new BvhItem { Slot = slot, Min = min, Max = max };
        }
        _dynamicTree.Build(_buildItems.AsSpan(0, n), _slotCount);
        _dynamicDirty = false;
    }

    private void EnsureBuildItems(int n)
    {
        if (_buildItems.Length < n) _buildItems = new BvhItem[Math.Max(n, _buildItems.Length * 2)];
    }

    private void MeasureBodies()
    {
        foreach (var b in _newBodies) b.HasLastPosition = false;
        _newBodies.Clear();
        var dt = _world.Clock.DeltaTime;
        foreach (var b in _bodies) b.MeasureVelocity(dt);
    }

    /// <summary>Brings one collider's shape up to date at once (after a character move).</summary>
    internal void Refresh(Collider c)
    {
        var slot = FindSlot(c);
        if (slot < 0) return;
        ref var s = ref _slots[slot];
        if (s.State == SlotState.Pending) return;
        UpdateShape(slot);
        if (s.State == SlotState.Dynamic && !_dynamicDirty && _dynamicTree.Contains(slot)) RefitDynamic(slot);
        else if (s.State == SlotState.Static) Requeue(slot);
    }

    private static Vector3 Unit(Vector3 v, string name)
    {
        var len = Guard.Finite(v, name).Length();
        return len < 1e-12f ? Vector3.Zero : v / len;
    }
}
