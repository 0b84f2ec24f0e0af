using Koban.Engine;

namespace Koban.Game;

/// <summary>Heals the player by <see cref="healAmount"/> unless the player is at full health, in which case it stays.</summary>
public class HealthPickup : Component
{
    /// <summary>Hit points restored.</summary>
    public float healAmount;

    [RuntimeState]
    private Pickup? m_Pickup;

    protected override void OnStarted()
    {
        m_Pickup = SceneObject.Get<Pickup>();
        DebugUtility.HandleErrorIfNullGetComponent(m_Pickup, this, SceneObject);
        m_Pickup?.onPick.Add(OnPicked);
    }

    private void OnPicked(PlayerCharacterController player)
    {
        var playerHealth = player.SceneObject.Get<Health>();
        if (playerHealth is null || !playerHealth.canPickup()) return;
        playerHealth.Heal(healAmount);
        m_Pickup!.PlayPickupFeedback();
        World.Destroy(SceneObject);
    }
}
