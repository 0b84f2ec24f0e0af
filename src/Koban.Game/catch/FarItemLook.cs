using System.Numerics;
using Koban.Engine;

namespace Koban.Game;

/// <summary>
/// Keeps a falling item readable far down the lane: beyond <see cref="fullSizeDistance"/> from the main camera its
/// model and halo are drawn larger, so the item covers as much of the screen as it would at that distance (up to
/// <see cref="maxScale"/> times its size), and the halo turns to face the camera. Only the look changes: the item's
/// collider, motion and rules stay as they are, and from the full-size distance on (the tray's end of the lane)
/// the model is its true size.
/// </summary>
public sealed class FarItemLook : Component
{
    /// <summary>The item's model, scaled up when far.</summary>
    public Transform? model;

    /// <summary>The badge behind the model: scaled with it and turned to the camera.</summary>
    public Transform? halo;

    /// <summary>World units from the camera within which the item is drawn at its true size.</summary>
    public float fullSizeDistance = 16f;

    /// <summary>The most the look is enlarged, at the far end of the lane.</summary>
    public float maxScale = 3f;

    private Vector3 m_ModelScale = Vector3.One;
    private Vector3 m_ModelPosition;
    private Vector3 m_HaloScale = Vector3.One;
    private Vector3 m_HaloPosition;
    private float m_Applied = float.NaN;
    private Quaternion m_Facing;

    // On creation, so the copy's very first frame (spawned late in a frame, it starts in the next) already looks right.
    protected override void OnCreated()
    {
        if (model.Alive() is { } m) (m_ModelScale, m_ModelPosition) = (m.LocalScale, m.LocalPosition);
        if (halo.Alive() is { } h) (m_HaloScale, m_HaloPosition) = (h.LocalScale, h.LocalPosition);
        Apply();
    }

    // After the item has moved in this frame, so the look matches where it is drawn.
    protected override void OnAfterFrame() => Apply();

    private void Apply()
    {
        if (World.Rendering.MainCamera is not { } camera) return;
        var view = camera.Transform;
        var distance = Vector3.Distance(view.Position, Transform.Position);
        var scale = Math.Clamp(distance / fullSizeDistance, 1f, maxScale);
        // Most frames change nothing: the item is at its true size by the tray, or at the largest far away.
        if (scale == m_Applied && view.Rotation == m_Facing) return;
        (m_Applied, m_Facing) = (scale, view.Rotation);
        // Grown about the halo's lowest point, so the enlarged look stands on the lane instead of sinking into it.
        var lift = new Vector3(0f, (scale - 1f) * m_HaloScale.Y * 0.5f, 0f);
        if (model.Alive() is { } m)
        {
            m.LocalScale = m_ModelScale * scale;
            m.LocalPosition = m_ModelPosition * scale + lift;
        }
        if (halo.Alive() is { } h)
        {
            h.LocalScale = m_HaloScale * scale;
            h.LocalPosition = m_HaloPosition * scale + lift;
            h.Rotation = view.Rotation;
        }
    }
}
