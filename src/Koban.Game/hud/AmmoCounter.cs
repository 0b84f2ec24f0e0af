using System.Globalization;
using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>One weapon card: icon, slot number and ammunition bar; full-size and opaque while its weapon is active, smaller and faded with a key hint otherwise.</summary>
public class AmmoCounter : Component
{
    private const float SelectionSharpness = 10f;

    public UiGroup? canvasGroup;
    public UiImage? weaponImage;

    /// <summary>The ammunition bar; its fill eases to the ammunition ratio.</summary>
    public UiImage? ammoFillImage;

    public UiLabel? weaponIndexText;
    public float unselectedOpacity = 0.5f;
    public Vector3 unselectedScale = new(0.8f, 0.8f, 0.8f);

    /// <summary>Key hint, shown only while the weapon is not active.</summary>
    public SceneObject? controlKeysRoot;

    public FillBarColorChange? FillBarColorChange;
    public float ammoFillMovementSharpness = 20f;

    /// <summary>The weapon's slot index.</summary>
    [RuntimeState]
    public int weaponCounterIndex { get; set; }

    [RuntimeState]
    private PlayerWeaponsManager? m_PlayerWeaponsManager;
    [RuntimeState]
    private WeaponController? m_Weapon;

    public void Initialize(WeaponController weapon, int weaponIndex)
    {
        weaponCounterIndex = weaponIndex;
        m_Weapon = weapon;
        weaponImage.Alive()?.Sprite = weapon.weaponIcon;

        m_PlayerWeaponsManager = World.FindFirst<PlayerWeaponsManager>();
        DebugUtility.HandleErrorIfNullFindObject(m_PlayerWeaponsManager, this);

        weaponIndexText.Alive()?.Text = (weaponCounterIndex + 1).ToString(CultureInfo.InvariantCulture);
        FillBarColorChange.Alive()?.Initialize(1f, weapon.GetAmmoNeededToShoot());
    }

    protected override void OnFrame()
    {
        if (!m_Weapon.IsAlive()) return;
        var dt = Time.DeltaTime;
        var ratio = m_Weapon.currentAmmoRatio;
        ammoFillImage.Alive()?.FillAmount = MathEx.Ease(ammoFillImage!.FillAmount, ratio, dt, ammoFillMovementSharpness);

        var active = ReferenceEquals(m_Weapon, m_PlayerWeaponsManager.Alive()?.GetActiveWeapon());
        canvasGroup.Alive()?.Alpha = MathEx.Ease(canvasGroup!.Alpha, active ? 1f : unselectedOpacity, dt, SelectionSharpness);
        Transform.LocalScale = MathEx.Ease(Transform.LocalScale, active ? Vector3.One : unselectedScale, dt, SelectionSharpness);
        if (controlKeysRoot.IsAlive() && controlKeysRoot.ActiveSelf == active) controlKeysRoot.SetActive(!active);
        FillBarColorChange.Alive()?.UpdateVisual(ratio);
    }
}
