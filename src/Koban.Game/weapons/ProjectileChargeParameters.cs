/*
 * Fits a projectile's damage, radius, speed and gravity to its charge by listening to
 * ProjectileBase.onShoot, which Shoot raises only after storing initialCharge, and writing the
 * values for that ratio into the ProjectileStandard on the same object.
 */
using Koban.Engine;

namespace Koban.Game;

/// <summary>Sets a projectile's damage, radius, speed and gravity from the charge it was fired with.</summary>
public class ProjectileChargeParameters : Component
{
    public MinMaxFloat damage;
    public MinMaxFloat radius;
    public MinMaxFloat speed;
    public MinMaxFloat gravityDownAcceleration;

    /// <summary>Declared for designers; nothing applies it.</summary>
    public MinMaxFloat areaOfEffectDistance;

    [RuntimeState]
    private ProjectileBase? m_ProjectileBase;

    protected override void OnEnabled()
    {
        m_ProjectileBase = SceneObject.Get<ProjectileBase>();
        DebugUtility.HandleErrorIfNullGetComponent(m_ProjectileBase, this, SceneObject);
        m_ProjectileBase?.onShoot.Add(OnShoot);
    }

    private void OnShoot()
    {
        var charge = m_ProjectileBase!.initialCharge;
        if (SceneObject.Get<ProjectileStandard>() is not { } proj) return;
        proj.damage = damage.GetValueFromRatio(charge);
        proj.radius = radius.GetValueFromRatio(charge);
        // ProjectileStandard's own onShoot handler turns speed into velocity, so this value
        // affects the shot only if written before that handler runs.
        proj.speed = speed.GetValueFromRatio(charge);
        proj.gravityDownAcceleration = gravityDownAcceleration.GetValueFromRatio(charge);
    }
}
