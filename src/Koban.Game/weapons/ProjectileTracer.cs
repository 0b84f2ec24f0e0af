using System.Numerics;
using Koban.Engine;

namespace Koban.Game;

/// <summary>
/// Stretches a projectile's streak back along its flight as it travels, up to <see cref="maxLength"/>, so a round
/// reads as a tracer line in flight without ever reaching back past the muzzle. Drawing only: the flight, its sweeps
/// and its hits are those of the projectile's other components.
/// </summary>
public class ProjectileTracer : Component
{
    /// <summary>Length of the primitive capsule along its local y, world units at scale 1.</summary>
    private const float k_CapsuleLength = 2f;

    /// <summary>The streak: a capsule child lying along the projectile's forward axis; its front end stays where the template puts it.</summary>
    public Transform? streak;

    /// <summary>Longest streak, world units.</summary>
    public float maxLength = 2f;

    [RuntimeState]
    private ProjectileBase? m_ProjectileBase;
    [RuntimeState]
    private float m_Front;
    [RuntimeState]
    private float m_ShortestLength;
    [RuntimeState]
    private bool m_AtFullLength;

    protected override void OnStarted()
    {
        m_ProjectileBase = SceneObject.Get<ProjectileBase>();
        DebugUtility.HandleErrorIfNullGetComponent(m_ProjectileBase, this, SceneObject);
        if (streak is null) return;
        m_ShortestLength = streak.LocalScale.Y * k_CapsuleLength;
        m_Front = streak.LocalPosition.Z + m_ShortestLength * 0.5f;
    }

    protected override void OnFrame()
    {
        if (m_AtFullLength || streak is null || m_ProjectileBase is null) return;
        var travelled = Vector3.Distance(Transform.Position, m_ProjectileBase.initialPosition);
        var length = Math.Clamp(travelled, m_ShortestLength, MathF.Max(maxLength, m_ShortestLength));
        var scale = streak.LocalScale;
        streak.LocalScale = new Vector3(scale.X, length / k_CapsuleLength, scale.Z);
        var at = streak.LocalPosition;
        streak.LocalPosition = new Vector3(at.X, at.Y, m_Front - length * 0.5f);
        m_AtFullLength = length >= maxLength;
    }
}
