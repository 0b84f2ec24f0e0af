using System.Numerics;
using Koban.Engine;
using Koban.Engine.Physics;

namespace Koban.Game;

/// <summary>Area damage about a point: every <see cref="Health"/> in the sphere is hit once, scaled by distance through a curve.</summary>
public class DamageArea : Component
{
    /// <summary>Radius of the damage sphere, world units.</summary>
    public float areaOfEffectDistance = 5f;

    /// <summary>Damage factor by normalised distance (0 at the area's object, 1 at the radius).</summary>
    public Curve? damageRatioOverDistance;

    /// <summary>Colour of the radius in editor views.</summary>
    public Color areaOfEffectColor = new(0.5f, 0f, 0f, 0.5f);

    // Reused from call to call; made on first use so copies never share them.
    [RuntimeState]
    private List<Collider>? m_Colliders;
    [RuntimeState]
    private List<(Health Health, Damageable Damageable)>? m_UniqueDamagedHealths;

    public void InflictDamageInArea(float damage, Vector3 center, int layers, TriggerMode interaction, SceneObject? owner)
    {
        var colliders = m_Colliders ??= [];
        var unique = m_UniqueDamagedHealths ??= [];
        unique.Clear();
        World.Physics.OverlapSphere(center, areaOfEffectDistance, colliders, layers, interaction);
        foreach (var coll in colliders)
        {
            var damageable = coll.SceneObject.Get<Damageable>();
            if (damageable is null) continue;
            var health = damageable.SceneObject.FindInParents<Health>();
            if (health is null || Contains(unique, health)) continue;
            unique.Add((health, damageable));
        }
        // Damage may destroy objects or raise further areas; work on what was found.
        for (var i = 0; i < unique.Count; i++)
        {
            var damageable = unique[i].Damageable;
            var distance = Vector3.Distance(damageable.Transform.Position, Transform.Position);
            var ratio = damageRatioOverDistance?.Evaluate(distance / areaOfEffectDistance) ?? 1f;
            damageable.InflictDamage(damage * ratio, true, owner);
        }
        unique.Clear();
        colliders.Clear();
    }

    private static bool Contains(List<(Health Health, Damageable Damageable)> list, Health health)
    {
        foreach (var entry in list)
            if (entry.Health == health) return true;
        return false;
    }
}
