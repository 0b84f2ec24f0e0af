namespace Koban.Game;

/// <summary>Unlocks the player's jetpack; stays in the level when it is unlocked already.</summary>
public class JetpackPickup : PickupEffect
{
    protected override bool Apply(PlayerCharacterController player) => player.SceneObject.Get<Jetpack>()?.TryUnlock() ?? false;
}
