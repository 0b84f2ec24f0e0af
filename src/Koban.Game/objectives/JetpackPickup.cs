using Koban.Engine;

namespace Koban.Game;

/// <summary>Unlocks the player's jetpack; stays in the level when it is unlocked already.</summary>
public class JetpackPickup : Component
{
    [RuntimeState]
    private Pickup? m_Pickup;

    protected override void OnStarted()
    {
        m_Pickup = SceneObject.Get<Pickup>();
        DebugUtility.HandleErrorIfNullGetComponent(m_Pickup, this, SceneObject);
        m_Pickup?.onPick.Add(OnPicked);
    }

    private void OnPicked(PlayerCharacterController byPlayer)
    {
        var jetpack = byPlayer.SceneObject.Get<Jetpack>();
        if (jetpack is null || !jetpack.TryUnlock()) return;
        m_Pickup!.PlayPickupFeedback();
        World.Destroy(SceneObject);
    }
}
