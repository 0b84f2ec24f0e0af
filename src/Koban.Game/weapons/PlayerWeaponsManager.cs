using System.Numerics;
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;

namespace Koban.Game;

/// <summary>
/// The player's nine weapon slots: makes weapons from templates, feeds the fire inputs to the raised weapon, and
/// animates the first-person view: switching (lower the old weapon, raise the new), aiming with zoom, bob and recoil.
/// </summary>
public partial class PlayerWeaponsManager : Component
{
    /// <summary>The switching states of the first-person weapon.</summary>
    public enum WeaponSwitchState
    {
        Up,
        Down,
        PutDownPrevious,
        PutUpNew,
    }

    /// <summary>Number of weapon slots.</summary>
    public const int SlotCount = 9;

    /// <summary>How far the pointing test looks, world units.</summary>
    private const float k_PointingDistance = 1000f;

    /// <summary>Weapons given when the player starts, in order.</summary>
    public List<WeaponController> startingWeapons = [];

    /// <summary>Draws the first-person weapons; origin of the pointing test and of the projectiles' correction.</summary>
    public Camera? weaponCamera;

    public Transform? weaponParentSocket;
    public Transform? defaultWeaponPosition;
    public Transform? aimingWeaponPosition;
    public Transform? downWeaponPosition;

    /// <summary>Radians per second of game time.</summary>
    public float bobFrequency = 10f;

    public float bobSharpness = 10f;
    public float defaultBobAmount = 0.05f;
    public float aimingBobAmount = 0.02f;
    public float recoilSharpness = 50f;
    public float maxRecoilDistance = 0.5f;
    public float recoilRestitutionSharpness = 10f;
    public float aimingAnimationSpeed = 10f;

    /// <summary>Field of view when not aiming, degrees.</summary>
    public float defaultFOV = 60f;

    /// <summary>Weapon camera field of view = main camera field of view × this.</summary>
    public float weaponFOVMultiplier = 1f;

    /// <summary>Seconds of each half of a switch.</summary>
    public float weaponSwitchDelay = 1f;

    /// <summary>The single layer weapon instances are moved to.</summary>
    public int FPSWeaponLayer;

    public CallbackList<WeaponController?> onSwitchedToWeapon = new();
    public CallbackList<WeaponController, int> onAddedWeapon = new();
    public CallbackList<WeaponController, int> onRemovedWeapon = new();

    [RuntimeState]
    private WeaponController?[]? m_WeaponSlots;
    [RuntimeState]
    private PlayerInputHandler? m_InputHandler;
    [RuntimeState]
    private PlayerCharacterController? m_PlayerCharacterController;
    [RuntimeState]
    private float m_WeaponBobFactor;
    [RuntimeState]
    private Vector3 m_LastCharacterPosition;
    [RuntimeState]
    private Vector3 m_WeaponMainLocalPosition;
    [RuntimeState]
    private Vector3 m_WeaponBobLocalPosition;
    [RuntimeState]
    private Vector3 m_WeaponRecoilLocalPosition;
    [RuntimeState]
    private Vector3 m_AccumulatedRecoil;
    [RuntimeState]
    private float m_TimeStartedWeaponSwitch;
    [RuntimeState]
    private WeaponSwitchState m_WeaponSwitchState;
    [RuntimeState]
    private int m_WeaponSwitchNewWeaponIndex;

    [RuntimeState]
    public bool isAiming { get; private set; }

    [RuntimeState]
    public bool isPointingAtEnemy { get; private set; }

    /// <summary>Slot of the active weapon; −1 for none.</summary>
    [RuntimeState]
    public int activeWeaponIndex { get; private set; }

    /// <summary>The current switching state.</summary>
    public WeaponSwitchState weaponSwitchState => m_WeaponSwitchState;

    private WeaponController?[] Slots => m_WeaponSlots ??= new WeaponController?[SlotCount];

    protected override void OnStarted()
    {
        activeWeaponIndex = -1;
        m_WeaponSwitchState = WeaponSwitchState.Down;
        m_InputHandler = SceneObject.Get<PlayerInputHandler>();
        DebugUtility.HandleErrorIfNullGetComponent(m_InputHandler, this, SceneObject);
        m_PlayerCharacterController = SceneObject.Get<PlayerCharacterController>();
        DebugUtility.HandleErrorIfNullGetComponent(m_PlayerCharacterController, this, SceneObject);
        SetFOV(defaultFOV);
        onSwitchedToWeapon.Add(OnWeaponSwitched);
        foreach (var weapon in startingWeapons) AddWeapon(weapon);
        SwitchWeapon(true);
    }

    protected override void OnFrame()
    {
        var activeWeapon = GetActiveWeapon();
        var input = m_InputHandler;
        if (input is null) return;

        if (activeWeapon is not null && m_WeaponSwitchState == WeaponSwitchState.Up)
        {
            isAiming = input.GetAimInputHeld();
            var hasFired = activeWeapon.HandleShootInputs(input.GetFireInputDown(), input.GetFireInputHeld(), input.GetFireInputReleased());
            if (hasFired)
            {
                m_AccumulatedRecoil += Vector3.UnitZ * -activeWeapon.recoilForce;
                m_AccumulatedRecoil = MathEx.ClampMagnitude(m_AccumulatedRecoil, maxRecoilDistance);
            }
        }

        if (!isAiming && (activeWeapon is null || !activeWeapon.isCharging)
            && m_WeaponSwitchState is WeaponSwitchState.Up or WeaponSwitchState.Down)
        {
            var switchWeaponInput = input.GetSwitchWeaponInput();
            if (switchWeaponInput != 0)
            {
                SwitchWeapon(switchWeaponInput > 0);
            }
            else
            {
                var selectWeaponInput = input.GetSelectWeaponInput();
                if (selectWeaponInput != 0 && GetWeaponAtSlotIndex(selectWeaponInput - 1) is not null)
                    SwitchToWeaponIndex(selectWeaponInput - 1, false);
            }
        }

        isPointingAtEnemy = false;
        if (activeWeapon is not null && weaponCamera.IsAlive()
            && World.Physics.Raycast(weaponCamera.Transform.Position, weaponCamera.Transform.Forward, out var hit, k_PointingDistance, LayerMask.All,
                TriggerMode.Ignore, SceneObject)
            && hit.Collider.SceneObject.FindInParents<EnemyController>() is not null)
            isPointingAtEnemy = true;
    }

    /// <summary>Main camera field of view = <paramref name="fov"/>; weapon camera = <paramref name="fov"/> × <see cref="weaponFOVMultiplier"/>.</summary>
    public void SetFOV(float fov)
    {
        var main = m_PlayerCharacterController?.playerCamera;
        if (main.IsAlive()) main.FieldOfView = fov;
        if (weaponCamera.IsAlive()) weaponCamera.FieldOfView = fov * weaponFOVMultiplier;
    }

    /// <summary>Switches to the nearest held weapon in ascending or descending slot order, wrapping around.</summary>
    public void SwitchWeapon(bool ascendingOrder)
    {
        var newWeaponIndex = -1;
        var closestSlotDistance = SlotCount;
        for (var i = 0; i < SlotCount; i++)
        {
            if (i == activeWeaponIndex || GetWeaponAtSlotIndex(i) is null) continue;
            var distanceToActiveIndex = ascendingOrder ? i - activeWeaponIndex : activeWeaponIndex - i;
            if (distanceToActiveIndex < 0) distanceToActiveIndex += SlotCount;
            if (distanceToActiveIndex < closestSlotDistance)
            {
                closestSlotDistance = distanceToActiveIndex;
                newWeaponIndex = i;
            }
        }
        SwitchToWeaponIndex(newWeaponIndex, false);
    }

    /// <summary>Begins switching to slot <paramref name="newWeaponIndex"/> (−1 with <paramref name="force"/> puts every weapon away).</summary>
    public void SwitchToWeaponIndex(int newWeaponIndex, bool force)
    {
        if (!force && (newWeaponIndex == activeWeaponIndex || newWeaponIndex < 0)) return;
        m_WeaponSwitchNewWeaponIndex = newWeaponIndex;
        m_TimeStartedWeaponSwitch = Time.Time;
        if (GetActiveWeapon() is null)
        {
            m_WeaponMainLocalPosition = downWeaponPosition?.LocalPosition ?? Vector3.Zero;
            m_WeaponSwitchState = WeaponSwitchState.PutUpNew;
            activeWeaponIndex = m_WeaponSwitchNewWeaponIndex;
            onSwitchedToWeapon.Raise(GetWeaponAtSlotIndex(m_WeaponSwitchNewWeaponIndex));
        }
        else
        {
            m_WeaponSwitchState = WeaponSwitchState.PutDownPrevious;
        }
    }

    /// <summary>Whether a weapon made from <paramref name="weaponPrefab"/>'s template is held.</summary>
    public bool HasWeapon(WeaponController weaponPrefab)
    {
        foreach (var w in Slots)
            if (w.IsAlive() && w.sourcePrefab == weaponPrefab.SceneObject) return true;
        return false;
    }

    /// <summary>Adds a weapon made from <paramref name="weaponPrefab"/> to the first empty slot; false when held already or no slot is free.</summary>
    public bool AddWeapon(WeaponController weaponPrefab)
    {
        if (HasWeapon(weaponPrefab)) return false;
        var slots = Slots;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i].IsAlive()) continue;
            var weaponInstance = World.Spawn(weaponPrefab, Vector3.Zero, Quaternion.Identity, weaponParentSocket);
            weaponInstance.Transform.LocalPosition = Vector3.Zero;
            weaponInstance.Transform.LocalRotation = Quaternion.Identity;
            weaponInstance.owner = SceneObject;
            weaponInstance.sourcePrefab = weaponPrefab.SceneObject;
            weaponInstance.ShowWeapon(false);
            var layerIndex = (int)MathF.Round(MathF.Log2((uint)FPSWeaponLayer));
            weaponInstance.SceneObject.SetSubtreeLayer(layerIndex);
            slots[i] = weaponInstance;
            onAddedWeapon.Raise(weaponInstance, i);
            return true;
        }
        if (GetActiveWeapon() is null) SwitchWeapon(true);
        return false;
    }

    /// <summary>Removes a held weapon instance and destroys it; false when it is not held.</summary>
    public bool RemoveWeapon(WeaponController weaponInstance)
    {
        var slots = Slots;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] != weaponInstance) continue;
            slots[i] = null;
            onRemovedWeapon.Raise(weaponInstance, i);
            World.Destroy(weaponInstance.SceneObject);
            if (i == activeWeaponIndex) SwitchWeapon(true);
            return true;
        }
        return false;
    }

    public WeaponController? GetActiveWeapon() => GetWeaponAtSlotIndex(activeWeaponIndex);

    public WeaponController? GetWeaponAtSlotIndex(int index) =>
        index is >= 0 and < SlotCount ? Slots[index].Alive() : null;

    private void OnWeaponSwitched(WeaponController? newWeapon) => newWeapon?.ShowWeapon(true);
}
