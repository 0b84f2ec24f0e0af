namespace Koban.Game;

/// <summary>Gives the player a weapon made from <see cref="weaponPrefab"/> when the player can take it; otherwise it stays.</summary>
public class WeaponPickup : PickupEffect
{
    /// <summary>The weapon template to give.</summary>
    public WeaponController? weaponPrefab;

    protected override void OnStarted()
    {
        base.OnStarted();
        // The model on display is drawn with the world; only held weapons go to the first-person layer.
        foreach (var child in Transform.Children) child.SceneObject.SetSubtreeLayer(0);
    }

    protected override bool Apply(PlayerCharacterController player)
    {
        var playerWeaponsManager = player.SceneObject.Get<PlayerWeaponsManager>();
        if (playerWeaponsManager is null || weaponPrefab is null) return false;
        if (!playerWeaponsManager.AddWeapon(weaponPrefab)) return false;
        if (playerWeaponsManager.GetWeaponAtSlotIndex(playerWeaponsManager.activeWeaponIndex) is null) playerWeaponsManager.SwitchWeapon(true);
        return true;
    }
}
