using Koban.Engine;

namespace Koban.Game;

/// <summary>What projectiles hit: scales the damage and forwards it to the <see cref="Health"/> of its object or nearest ancestor.</summary>
public class Damageable : Component
{
    /// <summary>Factor on direct (non-area) damage.</summary>
    public float damageMultiplier = 1f;

    /// <summary>Factor on damage whose source is the object that carries the target health.</summary>
    public float sensibilityToSelfdamage = 0.5f;

    [RuntimeState]
    public Health? health { get; private set; }

    protected override void OnCreated() => health = SceneObject.FindInParents<Health>();

    public void InflictDamage(float damage, bool isExplosionDamage, SceneObject? damageSource)
    {
        if (!health.IsAlive()) return;
        var totalDamage = damage;
        if (!isExplosionDamage) totalDamage *= damageMultiplier;
        if (damageSource is not null && health.SceneObject == damageSource) totalDamage *= sensibilityToSelfdamage;
        health.TakeDamage(totalDamage, damageSource);
    }
}
