using Koban.Engine.Physics;

namespace Koban.Engine.UI;

public sealed partial class UiRoot
{
    [RuntimeState]
    private readonly List<RaycastHit> _occluders = [];

    /// <summary>
    /// For a world-space root: the physics layers whose colliders hide it when they stand between the main camera and
    /// the centre of its rectangle (a wall in front of a bar over an enemy). <see cref="LayerMask.None"/> (the default)
    /// never hides it, so it draws over the 3D picture wherever it is. Triggers never hide it, nor do the colliders of
    /// the hierarchy that carries the camera (a player's own capsule around its eyes) or of the one that carries the
    /// root (the enemy under its bar).
    /// </summary>
    public int OccludingLayers { get; set; } = LayerMask.None;

    /// <summary>
    /// Whether the line of sight test of <see cref="OccludingLayers"/> hid this root the last time the UI's draw list
    /// was collected (also headless, through <see cref="UiSystem.CollectDrawItems()"/>); false for screen-space roots.
    /// </summary>
    public bool IsOccluded { get; private set; }

    /// <summary>Runs the line of sight test from the main camera to the rectangle's centre, and records it.</summary>
    internal bool UpdateOcclusion()
    {
        IsOccluded = false;
        if (Space != UiRootSpace.World || OccludingLayers == LayerMask.None) return false;
        var camera = World.Rendering.MainCamera;
        if (camera is null) return false;
        var q = Rect.Corners;
        var centre = (q.BottomLeft + q.TopRight) * 0.5f;
        var from = camera.Transform.Position;
        var offset = centre - from;
        var distance = offset.Length();
        if (distance <= 1e-4f || !float.IsFinite(distance)) return false;
        var carrier = TopOf(Transform);
        World.Physics.RaycastAll(from, offset / distance, _occluders, distance, OccludingLayers, TriggerMode.Ignore, TopOf(camera.Transform).SceneObject);
        foreach (var hit in _occluders)
        {
            if (hit.Transform.IsChildOf(carrier)) continue;
            IsOccluded = true;
            break;
        }
        _occluders.Clear();
        return IsOccluded;
    }

    private static Transform TopOf(Transform t)
    {
        while (t.Parent is { } parent) t = parent;
        return t;
    }
}
