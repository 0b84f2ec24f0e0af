/*
 * Finds the player's Health once at start and then copies the ratio of current to maximum health
 * into the image every frame, without subscribing to damage or healing.
 */
using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>The player's health as a fill bar.</summary>
public class PlayerHealthBar : Component
{
    public UiImage? healthFillImage;

    [RuntimeState]
    private Health? m_PlayerHealth;

    protected override void OnStarted()
    {
        var playerCharacterController = World.FindFirst<PlayerCharacterController>();
        DebugUtility.HandleErrorIfNullFindObject(playerCharacterController, this);
        // Without a player the health stays null and OnFrame leaves the bar untouched.
        if (playerCharacterController is null) return;
        m_PlayerHealth = playerCharacterController.SceneObject.Get<Health>();
        DebugUtility.HandleErrorIfNullGetComponent(m_PlayerHealth, this, playerCharacterController.SceneObject);
    }

    protected override void OnFrame()
    {
        if (m_PlayerHealth.IsAlive()) healthFillImage.Alive()?.FillAmount = m_PlayerHealth.currentHealth / m_PlayerHealth.maxHealth;
    }
}
