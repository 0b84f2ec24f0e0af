using Koban.Engine;

namespace Koban.Game;

/// <summary>Gives the player a weapon made from <see cref="weaponPrefab"/> when the player can take it; otherwise it stays.</summary>
public class WeaponPickup : Component
{
    /// <summary>The weapon template to give.</summary>
    public WeaponController? weaponPrefab;

    [RuntimeState]
    private Pickup? m_Pickup;

    protected override void OnStarted()
    {
        m_Pickup = SceneObject.Get<Pickup>();
        DebugUtility.HandleErrorIfNullGetComponent(m_Pickup, this, SceneObject);
        m_Pickup?.onPick.Add(OnPicked);
        // The model on display is drawn with the world; only held weapons go to the first-person layer.
        foreach (var child in Transform.Children) child.SceneObject.SetSubtreeLayer(0);
    }

    private void OnPicked(PlayerCharacterController byPlayer)
    {
        var playerWeaponsManager = byPlayer.SceneObject.Get<PlayerWeaponsManager>();
        if (playerWeaponsManager is null || weaponPrefab is null) return;
        if (!playerWeaponsManager.AddWeapon(weaponPrefab)) return;
        if (playerWeaponsManager.GetWeaponAtSlotIndex(playerWeaponsManager.activeWeaponIndex) is null) playerWeaponsManager.SwitchWeapon(true);
        m_Pickup!.PlayPickupFeedback();
        World.Destroy(SceneObject);
    }
}
