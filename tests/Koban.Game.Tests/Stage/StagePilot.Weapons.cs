using Koban.Engine;

namespace Koban.Game.Tests.Stage;

internal sealed partial class StagePilot
{
    /// <summary>The weapons the pilot would rather hold, best first: against armour the launcher's blast, else the rifle's stream.</summary>
    private static readonly string[] ForArmour = ["Launcher", "Scattergun", "Rifle", "Blaster"];

    private static readonly string[] ForTheRest = ["Rifle", "Scattergun", "Blaster", "Launcher"];

    private long m_SwitchedAt = -1000;

    /// <summary>
    /// Presses the number key of the best weapon held for <paramref name="enemy"/> when another is out; true when it
    /// did (the frame went on the key). It waits while a switch or a charge is under way.
    /// </summary>
    private bool Arm(PlayerWeaponsManager weapons, EnemyController enemy)
    {
        var active = weapons.GetActiveWeapon();
        if (weapons.weaponSwitchState != PlayerWeaponsManager.WeaponSwitchState.Up || active?.isCharging == true || NextFrame - m_SwitchedAt < 30) return false;
        var armoured = enemy.SceneObject.FindAllInChildren<Damageable>().Any(static d => d.damageMultiplier < 1f);
        foreach (var name in armoured ? ForArmour : ForTheRest)
            for (var slot = 0; slot < 9; slot++)
            {
                if (weapons.GetWeaponAtSlotIndex(slot)?.weaponName != name) continue;
                if (slot == weapons.activeWeaponIndex) return false;
                m_Log.Add($"frame {NextFrame}: switching to the {name} for {enemy.Name}");
                SetButton("Fire", false);
                m_Cooling = false;
                m_SwitchedAt = NextFrame;
                Tap(Key.Digit1 + slot);
                return true;
            }
        return false;
    }

    /// <summary>
    /// Whether the trigger is held this frame: a manual weapon pressed anew each shot, an automatic one held, a charged
    /// one held to its full charge and let go; none while the aim is off or a drained weapon refills most of the way.
    /// </summary>
    private bool Trigger(WeaponController? weapon, bool onTarget)
    {
        if (weapon is null) return false;
        if (weapon.shootType == WeaponShootType.Charge)
        {
            // A started charge is held to full whatever the aim does, then let go for a frame with the aim on.
            if (weapon.isCharging) return weapon.currentCharge < 1f || !onTarget;
            // A full charge takes two cells: start one only with them there (waiting for them counts as cooling).
            m_Cooling = weapon.currentAmmo < weapon.ammoUsedOnStartCharge + weapon.ammoUsageRateWhileCharging;
            return onTarget && !m_FirePressed && !m_Cooling;
        }
        if (weapon.currentAmmoRatio <= 0.05f) m_Cooling = true;
        else if (weapon.currentAmmoRatio >= 0.7f) m_Cooling = false;
        return onTarget && !m_Cooling && (weapon.shootType != WeaponShootType.Manual || !m_FirePressed);
    }
}
