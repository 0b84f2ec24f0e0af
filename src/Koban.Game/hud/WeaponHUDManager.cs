using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>Keeps one weapon card per carried weapon in its panel, added and removed with the weapons.</summary>
public class WeaponHUDManager : Component
{
    /// <summary>Parent of the cards; a layout container orders them.</summary>
    public UiRect? ammosPanel;

    /// <summary>The card template; carries an <see cref="AmmoCounter"/>.</summary>
    public SceneObject? ammoCounterPrefab;

    [RuntimeState]
    private PlayerWeaponsManager? m_PlayerWeaponsManager;
    [RuntimeState]
    private readonly List<AmmoCounter> m_AmmoCounters = [];

    protected override void OnStarted()
    {
        m_PlayerWeaponsManager = World.FindFirst<PlayerWeaponsManager>();
        DebugUtility.HandleErrorIfNullFindObject(m_PlayerWeaponsManager, this);
        if (m_PlayerWeaponsManager is null) return;

        // The starting weapons may already be in their slots (the weapons manager started first): a card for each.
        for (var i = 0; i < PlayerWeaponsManager.SlotCount; i++)
            if (m_PlayerWeaponsManager.GetWeaponAtSlotIndex(i) is { } weapon) AddWeapon(weapon, i);
        var activeWeapon = m_PlayerWeaponsManager.GetActiveWeapon();
        if (activeWeapon is not null) ChangeWeapon(activeWeapon);

        m_PlayerWeaponsManager.onAddedWeapon.Add(AddWeapon);
        m_PlayerWeaponsManager.onRemovedWeapon.Add(RemoveWeapon);
        m_PlayerWeaponsManager.onSwitchedToWeapon.Add(ChangeWeapon);
    }

    public void AddWeapon(WeaponController newWeapon, int weaponIndex)
    {
        if (!ammoCounterPrefab.IsAlive() || !ammosPanel.IsAlive()) return;
        var ammoCounterInstance = World.Spawn(ammoCounterPrefab, ammosPanel.Transform);
        var newAmmoCounter = ammoCounterInstance.Get<AmmoCounter>();
        DebugUtility.HandleErrorIfNullGetComponent(newAmmoCounter, this, ammoCounterInstance);
        if (newAmmoCounter is null) return;
        newAmmoCounter.Initialize(newWeapon, weaponIndex);
        m_AmmoCounters.Add(newAmmoCounter);
    }

    /// <summary>Removes the card of slot <paramref name="weaponIndex"/>; cards are matched by slot, not by weapon.</summary>
    public void RemoveWeapon(WeaponController newWeapon, int weaponIndex)
    {
        var foundCounterIndex = -1;
        for (var i = 0; i < m_AmmoCounters.Count; i++)
        {
            if (m_AmmoCounters[i].weaponCounterIndex != weaponIndex) continue;
            foundCounterIndex = i;
            World.Destroy(m_AmmoCounters[i].SceneObject);
        }
        if (foundCounterIndex >= 0) m_AmmoCounters.RemoveAt(foundCounterIndex);
    }

    // The cards change size on a switch.
    public void ChangeWeapon(WeaponController? weapon)
    {
        if (ammosPanel.IsAlive()) World.Ui.RebuildLayoutNow(ammosPanel);
    }
}
