using System.Numerics;
using Koban.Engine.Physics.Internal;

namespace Koban.Engine.Physics;

/// <summary>
/// The way each collider moved over the frame: contacts are tested along it, so a fast collider cannot pass
/// through another between two physics steps, whatever the frame time.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Counts physics steps: a slot whose PathStep is this one moved since the last step, from its _from entry.
    private int _step = 1;
    private readonly List<Collider> _jumpers = [];
    private readonly List<KinematicBody> _jumpingBodies = [];

    /// <summary>
    /// Puts <paramref name="obj"/> at a world position (and rotation, when given) as a jump rather than a move: the
    /// next physics step tests the contacts of its colliders and its descendants' where they land, not along the way
    /// from where they were, and its kinematic bodies measure their velocity from there. Setting the transform
    /// instead counts as moving along a straight line, which contacts follow.
    /// </summary>
    public void Teleport(SceneObject obj, Vector3 position, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Guard.Finite(position, nameof(position));
        obj.Transform.Position = position;
        if (rotation is { } r) obj.Transform.Rotation = r;
        RestartPaths(obj);
    }

    /// <summary>The colliders of <paramref name="obj"/> and its descendants start this frame's path where they now stand.</summary>
    internal void RestartPaths(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.CollectInChildren(_jumpers, includeInactive: true);
        foreach (var c in _jumpers) RestartPath(c);
        _jumpers.Clear();
        obj.CollectInChildren(_jumpingBodies, includeInactive: true);
        foreach (var b in _jumpingBodies) b.LastPosition = b.Transform.Position;
        _jumpingBodies.Clear();
    }

    /// <summary>The collider's next shape update starts a new path (after a teleport, or when it is enabled again).</summary>
    internal void RestartPath(Collider c)
    {
        var slot = FindSlot(c);
        if (slot < 0) return;
        ref var s = ref _slots[slot];
        s.PathStep = 0;
        s.RestartStep = _step;
    }

    /// <summary>After the contacts of a step: every collider's next path starts where it stands now.</summary>
    private void EndPaths() => _step++;

    /// <summary>Whether the collider moved since the last step.</summary>
    private bool Swept(int slot) => _slots[slot].PathStep == _step;

    /// <summary>The box holding the collider over this frame's way: from the last step's shape to the current one.</summary>
    private void PathBounds(int slot, out Vector3 min, out Vector3 max)
    {
        ref var s = ref _slots[slot];
        min = s.Min;
        max = s.Max;
        if (s.PathStep != _step) return;
        ref var from = ref _from[slot];
        min = Vector3.Min(min, from.Min);
        max = Vector3.Max(max, from.Max);
    }

    /// <summary>The collider's shape at <paramref name="when"/> (0..1) of its way since the last step.</summary>
    private Shape ShapeAt(int slot, float when)
    {
        ref var s = ref _slots[slot];
        if (when >= 1f || s.PathStep != _step) return s.Shape;
        ref var from = ref _from[slot].Shape;
        return from.Moved((s.Shape.Center - from.Center) * when);
    }

    /// <summary>Where the collider's way since the last step started (its shape now when it has not moved).</summary>
    private ref Shape PathStartShape(int slot) => ref Swept(slot) ? ref _from[slot].Shape : ref _slots[slot].Shape;
}
