/*
 * Shows a projectile's charge at the moment it is fired. On enable it subscribes to the onShoot
 * callback of the ProjectileBase on the same object and caches the renderers under chargingObject;
 * when the callback is raised, the charge sets that object's scale and the colour of the cached
 * renderers.
 */
using Koban.Engine;
using Koban.Engine.Rendering;

namespace Koban.Game;

/// <summary>Scales and colours a projectile's charging object by the charge it was fired with.</summary>
public class ChargedProjectileEffectsHandler : Component
{
    public SceneObject? chargingObject;
    public MinMaxVector3 scale;
    public MinMaxColor color;

    [RuntimeState]
    private MeshRenderer[]? m_AffectedRenderers;
    [RuntimeState]
    private ProjectileBase? m_ProjectileBase;

    protected override void OnEnabled()
    {
        m_ProjectileBase = SceneObject.Get<ProjectileBase>();
        DebugUtility.HandleErrorIfNullGetComponent(m_ProjectileBase, this, SceneObject);
        m_ProjectileBase?.onShoot.Add(OnShoot);
        if (chargingObject is null) return;
        m_AffectedRenderers = [.. chargingObject.FindAllInChildren<MeshRenderer>()];
        // Each projectile colours its own copy of the material.
        foreach (var renderer in m_AffectedRenderers) _ = renderer.Material;
    }

    private void OnShoot()
    {
        if (chargingObject is null) return;
        // Non-null here, since OnShoot is registered only on a ProjectileBase that was found. A
        // charge of 0.5 gives the midpoint of both ranges.
        var charge = m_ProjectileBase!.initialCharge;
        chargingObject.Transform.LocalScale = scale.GetValueFromRatio(charge);
        if (m_AffectedRenderers is null) return;
        foreach (var renderer in m_AffectedRenderers)
            renderer.Material?.SetColor(ShaderProperty.Color, color.GetValueFromRatio(charge));
    }
}
