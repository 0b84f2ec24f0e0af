using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Rendering;

namespace Koban.Game;

/// <summary>
/// One weapon, for the player or an enemy: ammunition as a continuous quantity that regenerates after a pause,
/// single, automatic or charged fire, projectiles with spread, the muzzle flash, shooting sounds, the attack
/// animation and the muzzle's world velocity for the projectiles to inherit.
/// </summary>
public partial class WeaponController : Component
{
    /// <summary>The animator trigger set on every shot.</summary>
    private const string k_AnimAttackParameter = "Attack";

    public string weaponName = "";
    public Sprite? weaponIcon;
    public CrosshairData crosshairDataDefault;
    public CrosshairData crosshairDataTargetInSight;

    /// <summary>The visible weapon, switched on and off by <see cref="ShowWeapon"/>.</summary>
    public SceneObject? weaponRoot;

    /// <summary>Spawn point of projectiles and flash; its forward axis is the firing direction.</summary>
    public Transform? weaponMuzzle;

    public WeaponShootType shootType = WeaponShootType.Manual;
    public ProjectileBase? projectilePrefab;

    /// <summary>Seconds between two shots (and before a charge may begin).</summary>
    public float delayBetweenShots = 0.5f;

    /// <summary>Degrees; 0 fires exactly along the muzzle.</summary>
    public float bulletSpreadAngle;

    /// <summary>Projectiles per shot (for a charge weapon, at full charge).</summary>
    public int bulletsPerShot = 1;

    public float recoilForce = 1f;
    public float aimZoomRatio = 1f;
    public Vector3 aimOffset;

    /// <summary>Ammunition regained per second.</summary>
    public float ammoReloadRate = 1f;

    /// <summary>Seconds after the last ammunition use before regeneration starts.</summary>
    public float ammoReloadDelay = 2f;

    /// <summary>Capacity; positive infinity for unlimited.</summary>
    public float maxAmmo = 8f;

    public bool automaticReleaseOnCharged;

    /// <summary>Seconds from no charge to full; 0 or less charges fully at once.</summary>
    public float maxChargeDuration = 2f;

    public float ammoUsedOnStartCharge = 1f;

    /// <summary>Ammunition per unit of charge gained.</summary>
    public float ammoUsageRateWhileCharging = 1f;

    public Animator? weaponAnimator;
    public SceneObject? muzzleFlashPrefab;
    public bool unparentMuzzleFlash;
    public AudioClip? shootSFX;
    public AudioClip? changeWeaponSFX;
    public bool useContinuousShootSound;
    public AudioClip? continuousShootStartSFX;
    public AudioClip? continuousShootLoopSFX;
    public AudioClip? continuousShootEndSFX;

    /// <summary>Raised after each shot.</summary>
    public CallbackList onShoot = new();

    [RuntimeState]
    private AudioSource? m_continuousShootAudioSource;
    [RuntimeState]
    private bool m_wantsToShoot;
    [RuntimeState]
    private float m_CurrentAmmo;
    [RuntimeState]
    private float m_LastTimeShot = float.NegativeInfinity;
    [RuntimeState]
    private Vector3 m_LastMuzzlePosition;
    [RuntimeState]
    private AudioSource? m_ShootAudioSource;

    /// <summary>Raised after each shot, after <see cref="onShoot"/>.</summary>
    public event Action? OnShootProcessed;

    /// <summary>Game time at which the current charge began.</summary>
    [RuntimeState]
    public float LastChargeTriggerTimestamp { get; private set; }

    /// <summary>The player or enemy that carries the weapon.</summary>
    [RuntimeState]
    public SceneObject? owner { get; set; }

    /// <summary>The template this instance was made from.</summary>
    [RuntimeState]
    public SceneObject? sourcePrefab { get; set; }

    [RuntimeState]
    public bool isCharging { get; private set; }

    /// <summary>Ammunition over capacity, or 1 with unlimited ammunition; 0 until the first frame.</summary>
    [RuntimeState]
    public float currentAmmoRatio { get; private set; }

    [RuntimeState]
    public bool isWeaponActive { get; private set; }

    /// <summary>Ammunition regenerated during this frame.</summary>
    [RuntimeState]
    public bool isCooling { get; private set; }

    /// <summary>Charge level, 0 … 1.</summary>
    [RuntimeState]
    public float currentCharge { get; private set; }

    /// <summary>World velocity of the muzzle, units per second.</summary>
    [RuntimeState]
    public Vector3 muzzleWorldVelocity { get; private set; }

    /// <summary>Current ammunition, 0 … <see cref="maxAmmo"/>.</summary>
    public float currentAmmo => m_CurrentAmmo;

    protected override void OnCreated()
    {
        m_CurrentAmmo = maxAmmo;
        m_LastTimeShot = float.NegativeInfinity;
        m_LastMuzzlePosition = weaponMuzzle.Alive()?.Position ?? Transform.Position;
        m_ShootAudioSource = SceneObject.Get<AudioSource>();
        DebugUtility.HandleErrorIfNullGetComponent(m_ShootAudioSource, this, SceneObject);
        if (useContinuousShootSound)
        {
            var source = SceneObject.Add<AudioSource>();
            source.AutoPlay = false;
            source.Clip = continuousShootLoopSFX;
            source.Output = AudioUtility.GetAudioGroup(World, AudioUtility.AudioGroups.WeaponShoot);
            source.Loop = true;
            m_continuousShootAudioSource = source;
        }
    }

    protected override void OnFrame()
    {
        UpdateAmmo();
        UpdateCharge();
        UpdateContinuousShootSound();
        var dt = Time.DeltaTime;
        if (dt > 0f && weaponMuzzle.IsAlive())
        {
            var position = weaponMuzzle.Position;
            muzzleWorldVelocity = (position - m_LastMuzzlePosition) / dt;
            m_LastMuzzlePosition = position;
        }
    }

    /// <summary>Shows or hides the weapon (and plays its change sound when shown).</summary>
    public void ShowWeapon(bool show)
    {
        weaponRoot?.SetActive(show);
        if (show && changeWeaponSFX is not null) m_ShootAudioSource.Alive()?.PlayOneShot(changeWeaponSFX);
        isWeaponActive = show;
    }

    /// <summary>Takes <paramref name="amount"/> of ammunition and restarts the regeneration delay.</summary>
    public void UseAmmo(float amount)
    {
        m_CurrentAmmo = Math.Clamp(m_CurrentAmmo - amount, 0f, maxAmmo);
        m_LastTimeShot = Time.Time;
    }

    /// <summary>What one shot needs as a fraction of a full weapon.</summary>
    public float GetAmmoNeededToShoot() =>
        (shootType != WeaponShootType.Charge ? 1f : MathF.Max(1f, ammoUsedOnStartCharge)) / (maxAmmo * bulletsPerShot);

    /// <summary>The firing direction of one projectile: the transform's forward turned towards a random point by the spread.</summary>
    public Vector3 GetShotDirectionWithinSpread(Transform shootTransform)
    {
        var spreadAngleRatio = bulletSpreadAngle / 180f;
        return MathEx.Slerp(shootTransform.Forward, Random.InsideUnitSphere(), spreadAngleRatio);
    }

    private void UpdateAmmo()
    {
        isCooling = false;
        if (m_LastTimeShot + ammoReloadDelay < Time.Time && m_CurrentAmmo < maxAmmo && !isCharging)
        {
            m_CurrentAmmo = Math.Clamp(m_CurrentAmmo + ammoReloadRate * Time.DeltaTime, 0f, maxAmmo);
            isCooling = true;
        }
        currentAmmoRatio = float.IsPositiveInfinity(maxAmmo) ? 1f : m_CurrentAmmo / maxAmmo;
    }

    private void UpdateCharge()
    {
        if (!isCharging || currentCharge >= 1f) return;
        var chargeLeft = 1f - currentCharge;
        var chargeAdded = maxChargeDuration <= 0f ? chargeLeft : 1f / maxChargeDuration * Time.DeltaTime;
        chargeAdded = Math.Clamp(chargeAdded, 0f, chargeLeft);
        var ammoThisChargeWouldRequire = chargeAdded * ammoUsageRateWhileCharging;
        if (ammoThisChargeWouldRequire <= m_CurrentAmmo)
        {
            UseAmmo(ammoThisChargeWouldRequire);
            currentCharge = Math.Clamp(currentCharge + chargeAdded, 0f, 1f);
        }
    }

    private void UpdateContinuousShootSound()
    {
        if (!useContinuousShootSound || m_continuousShootAudioSource is not { } loop) return;
        if (m_wantsToShoot && m_CurrentAmmo >= 1f)
        {
            if (!loop.IsPlaying)
            {
                m_ShootAudioSource.Alive()?.PlayOneShot(shootSFX);
                m_ShootAudioSource.Alive()?.PlayOneShot(continuousShootStartSFX);
                loop.Play();
            }
        }
        else if (loop.IsPlaying)
        {
            m_ShootAudioSource.Alive()?.PlayOneShot(continuousShootEndSFX);
            loop.Stop();
        }
    }
}
