/*
 * Turns each frame's trigger state into shots according to shootType. Manual and automatic fire go
 * through TryShoot, which spends one unit of ammunition per shot. Charge fire spends ammunition in
 * TryBeginCharge and while UpdateCharge raises the level, then fires on release. Both paths end in
 * HandleShoot, which stamps m_LastTimeShot, the time that also holds back regeneration in
 * UpdateAmmo.
 */
using Koban.Engine;

namespace Koban.Game;

public partial class WeaponController
{
    /// <summary>Feeds this frame's trigger state (pressed this frame, held, released this frame); true when a shot was fired.</summary>
    public bool HandleShootInputs(bool inputDown, bool inputHeld, bool inputUp)
    {
        // Stored even when no shot follows, because UpdateContinuousShootSound uses it to start
        // and stop the loop.
        m_wantsToShoot = inputDown || inputHeld;
        switch (shootType)
        {
            case WeaponShootType.Manual:
                return inputDown && TryShoot();
            case WeaponShootType.Automatic:
                return inputHeld && TryShoot();
            case WeaponShootType.Charge:
                if (inputHeld) TryBeginCharge();
                if ((inputUp || (automaticReleaseOnCharged && currentCharge >= 1f)) && isCharging)
                {
                    TryReleaseCharge();
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    private bool TryShoot()
    {
        // m_LastTimeShot starts at negative infinity, so the first shot needs no wait.
        if (m_CurrentAmmo >= 1f && m_LastTimeShot + delayBetweenShots < Time.Time)
        {
            HandleShoot();
            m_CurrentAmmo -= 1f;
            return true;
        }
        return false;
    }

    private bool TryBeginCharge()
    {
        // Beyond the starting cost, enough must remain for one bullet: with a cost of 1 and
        // bulletsPerShot 1, ammunition of 1.5 gives floor(0.5) = 0 and is refused, while 2 gives
        // 1.
        if (!isCharging && m_CurrentAmmo >= ammoUsedOnStartCharge
            && MathF.Floor((m_CurrentAmmo - ammoUsedOnStartCharge) * bulletsPerShot) >= 1f
            && m_LastTimeShot + delayBetweenShots < Time.Time)
        {
            UseAmmo(ammoUsedOnStartCharge);
            LastChargeTriggerTimestamp = Time.Time;
            isCharging = true;
            return true;
        }
        return false;
    }

    private void TryReleaseCharge()
    {
        // Fires before the reset, because HandleShoot and ProjectileBase.Shoot both read
        // currentCharge.
        HandleShoot();
        isCharging = false;
        currentCharge = 0f;
    }

    private void HandleShoot()
    {
        // Rounds a partial charge up: 0.25 of 5 bullets is 1.25, so 2 are fired; zero charge
        // spawns none.
        var bulletsPerShotFinal = shootType == WeaponShootType.Charge ? (int)MathF.Ceiling(currentCharge * bulletsPerShot) : bulletsPerShot;
        if (projectilePrefab is not null && weaponMuzzle is not null)
        {
            for (var i = 0; i < bulletsPerShotFinal; i++)
            {
                var shotDirection = GetShotDirectionWithinSpread(weaponMuzzle);
                var newProjectile = World.SpawnPooled(projectilePrefab, weaponMuzzle.Position, MathEx.LookRotation(shotDirection));
                newProjectile.Shoot(this);
            }
        }

        if (muzzleFlashPrefab is not null && weaponMuzzle is not null)
        {
            var muzzleFlashInstance = World.SpawnPooled(muzzleFlashPrefab, weaponMuzzle.Position, weaponMuzzle.Rotation, weaponMuzzle);
            if (unparentMuzzleFlash) muzzleFlashInstance.Transform.SetParent(null, keepWorld: true);
            World.Destroy(muzzleFlashInstance, 2f);
        }

        m_LastTimeShot = Time.Time;

        if (shootSFX is not null && !useContinuousShootSound) m_ShootAudioSource.Alive()?.PlayOneShot(shootSFX);

        weaponAnimator.Alive()?.SetTrigger(k_AnimAttackParameter);

        onShoot.Raise();
        OnShootProcessed?.Invoke();
    }
}
