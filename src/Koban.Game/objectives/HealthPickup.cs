namespace Koban.Game;

/// <summary>Heals the player by <see cref="healAmount"/> unless the player is at full health, in which case it stays.</summary>
public class HealthPickup : PickupEffect
{
    /// <summary>Hit points restored.</summary>
    public float healAmount;

    protected override bool Apply(PlayerCharacterController player)
    {
        var playerHealth = player.SceneObject.Get<Health>();
        if (playerHealth is null || !playerHealth.canPickup()) return false;
        playerHealth.Heal(healAmount);
        return true;
    }
}
