using Koban.Engine;

namespace Koban.Game;

/// <summary>Hit points of one object: clamps every change to 0 … <see cref="maxHealth"/>, reports real damage, real healing and the one death.</summary>
public class Health : Component
{
    /// <summary>Upper bound of <see cref="currentHealth"/>, and its value once the component has started.</summary>
    public float maxHealth = 10f;

    /// <summary><see cref="isCritical"/> holds at or below this ratio of current to maximum.</summary>
    public float criticalHealthRatio = 0.3f;

    /// <summary>Raised with the hit points really lost and the source (may be null).</summary>
    public CallbackList<float, SceneObject?> onDamaged = new();

    /// <summary>Raised with the hit points really gained.</summary>
    public CallbackList<float> onHealed = new();

    /// <summary>Raised once, when the health dies.</summary>
    public CallbackList onDie = new();

    [RuntimeState]
    private bool m_IsDead;

    [RuntimeState]
    public float currentHealth { get; set; }

    [RuntimeState]
    public bool invincible { get; set; }

    protected override void OnStarted() => currentHealth = maxHealth;

    public void Heal(float healAmount)
    {
        var healthBefore = currentHealth;
        currentHealth = Math.Clamp(currentHealth + healAmount, 0f, maxHealth);
        var trueHealAmount = currentHealth - healthBefore;
        if (trueHealAmount > 0f) onHealed.Raise(trueHealAmount);
    }

    public void TakeDamage(float damage, SceneObject? damageSource)
    {
        if (invincible) return;
        var healthBefore = currentHealth;
        currentHealth = Math.Clamp(currentHealth - damage, 0f, maxHealth);
        var trueDamageAmount = healthBefore - currentHealth;
        if (trueDamageAmount > 0f) onDamaged.Raise(trueDamageAmount, damageSource);
        HandleDeath();
    }

    /// <summary>Drops to 0 and dies, whatever the invincibility.</summary>
    public void Kill()
    {
        currentHealth = 0f;
        onDamaged.Raise(maxHealth, null);
        HandleDeath();
    }

    public bool canPickup() => currentHealth < maxHealth;

    public float getRatio() => currentHealth / maxHealth;

    public bool isCritical() => getRatio() <= criticalHealthRatio;

    private void HandleDeath()
    {
        if (m_IsDead) return;
        if (currentHealth > 0f) return;
        // Nobody listening yet: the death is decided again at the next change.
        if (onDie.Count == 0) return;
        m_IsDead = true;
        onDie.Raise();
    }
}
