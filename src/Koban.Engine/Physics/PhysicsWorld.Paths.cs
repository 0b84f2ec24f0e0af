using System.Numerics;

namespace Koban.Engine.Physics;

/// <summary>
/// The way each collider moved over the frame: contacts are tested along it, so a fast collider cannot pass
/// through another between two physics steps, whatever the frame time.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Slots that moved or were teleported since the last step; their paths end with the step.
    private readonly List<int> _paths = [];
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
        if (!position.IsFinite()) throw new ArgumentException($"Position {position} is not finite.", nameof(position));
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
        s.Swept = false;
        s.Restart = true;
        _paths.Add(slot);
    }

    /// <summary>After the contacts of a step: every collider's next path starts where it stands now.</summary>
    private void EndPaths()
    {
        foreach (var slot in _paths)
        {
            ref var s = ref _slots[slot];
            s.Swept = false;
            s.Restart = false;
        }
        _paths.Clear();
    }
}
