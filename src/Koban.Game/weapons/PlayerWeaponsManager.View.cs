/*
 * Places the first-person weapon after the frame's input has been handled. Aiming or switching
 * sets the main position, bob and recoil each keep their own offset, and the weapon socket gets
 * the sum of the three. Aiming writes the main position only in the Up state and switching only
 * while a weapon is being lowered or raised, so they do not compete for it. Switching also
 * advances the state machine that SwitchToWeaponIndex starts.
 */
using System.Numerics;
using Koban.Engine;

namespace Koban.Game;

public partial class PlayerWeaponsManager
{
    protected override void OnAfterFrame()
    {
        UpdateWeaponAiming();
        UpdateWeaponBob();
        UpdateWeaponRecoil();
        UpdateWeaponSwitching();
        if (weaponParentSocket.IsAlive())
            weaponParentSocket.LocalPosition = m_WeaponMainLocalPosition + m_WeaponBobLocalPosition + m_WeaponRecoilLocalPosition;
    }

    private void UpdateWeaponAiming()
    {
        if (m_WeaponSwitchState != WeaponSwitchState.Up) return;
        var activeWeapon = GetActiveWeapon();
        var mainFov = m_PlayerCharacterController?.playerCamera.Alive()?.FieldOfView ?? defaultFOV;
        // Fraction of the remaining distance covered this frame: speed 10 at 0.02 s gives 0.2, so
        // a view of 60 degrees aiming for 30 goes to 54.
        var t = aimingAnimationSpeed * Time.DeltaTime;
        if (isAiming && activeWeapon is not null)
        {
            m_WeaponMainLocalPosition = MathEx.Lerp(m_WeaponMainLocalPosition, LocalPositionOf(aimingWeaponPosition) + activeWeapon.aimOffset, t);
            SetFOV(MathEx.Lerp(mainFov, activeWeapon.aimZoomRatio * defaultFOV, t));
        }
        else
        {
            m_WeaponMainLocalPosition = MathEx.Lerp(m_WeaponMainLocalPosition, LocalPositionOf(defaultWeaponPosition), t);
            SetFOV(MathEx.Lerp(mainFov, defaultFOV, t));
        }
    }

    private void UpdateWeaponBob()
    {
        var dt = Time.DeltaTime;
        var character = m_PlayerCharacterController;
        // A zero time step would divide by zero below; returning early keeps the last bob and the
        // last position.
        if (!(dt > 0f) || character is null) return;
        var position = character.Transform.Position;
        var playerCharacterVelocity = (position - m_LastCharacterPosition) / dt;
        // Speed as a share of sprint speed, capped at 1; in the air the target is 0, so the bob
        // fades out.
        var characterMovementFactor = character.isGrounded
            ? MathEx.Clamp01(playerCharacterVelocity.Length() / (character.maxSpeedOnGround * character.sprintSpeedModifier))
            : 0f;
        m_WeaponBobFactor = MathEx.Lerp(m_WeaponBobFactor, characterMovementFactor, bobSharpness * dt);
        var bobAmount = isAiming ? aimingBobAmount : defaultBobAmount;
        var frequency = bobFrequency;
        var time = Time.Time;
        var hBobValue = MathF.Sin(time * frequency) * bobAmount * m_WeaponBobFactor;
        // The sine is remapped from -1..1 to 0..1 at twice the sideways frequency, so the weapon
        // rises twice per sway and never dips below its rest height. With amount 0.05 and factor 1
        // it moves 0 to 0.05 up and up to 0.05 to either side.
        var vBobValue = MathF.Abs(m_WeaponBobFactor * bobAmount * (MathF.Sin(time * frequency * 2f) * 0.5f + 0.5f));
        m_WeaponBobLocalPosition = new Vector3(hBobValue, vBobValue, m_WeaponBobLocalPosition.Z);
        m_LastCharacterPosition = position;
    }

    private void UpdateWeaponRecoil()
    {
        var dt = Time.DeltaTime;
        // Recoil runs towards negative Z. With an accumulated -0.5 the weapon kicks back until it
        // passes -0.495, then the other branch brings it home.
        if (m_WeaponRecoilLocalPosition.Z >= m_AccumulatedRecoil.Z * 0.99f)
        {
            m_WeaponRecoilLocalPosition = MathEx.Lerp(m_WeaponRecoilLocalPosition, m_AccumulatedRecoil, recoilSharpness * dt);
        }
        else
        {
            m_WeaponRecoilLocalPosition = MathEx.Lerp(m_WeaponRecoilLocalPosition, Vector3.Zero, recoilRestitutionSharpness * dt);
            // Pulling the target along with the weapon keeps the return going, and the next shot
            // adds its kick to what is left instead of the old peak.
            m_AccumulatedRecoil = m_WeaponRecoilLocalPosition;
        }
    }

    private void UpdateWeaponSwitching()
    {
        var switchingTimeFactor = weaponSwitchDelay == 0f ? 1f : MathEx.Clamp01((Time.Time - m_TimeStartedWeaponSwitch) / weaponSwitchDelay);
        if (switchingTimeFactor >= 1f)
        {
            if (m_WeaponSwitchState == WeaponSwitchState.PutDownPrevious)
            {
                // The old weapon must be hidden before the index changes, because GetActiveWeapon
                // looks it up through that index.
                GetActiveWeapon()?.ShowWeapon(false);
                activeWeaponIndex = m_WeaponSwitchNewWeaponIndex;
                // Restarts the blend so that the new weapon is placed at the down position in this
                // same frame.
                switchingTimeFactor = 0f;
                var newWeapon = GetActiveWeapon();
                // Raised after the index is updated, so listeners see the new weapon as active;
                // OnWeaponSwitched is one of them and makes it visible. The weapon is null when
                // everything is put away, which ends in Down.
                onSwitchedToWeapon.Raise(newWeapon);
                if (newWeapon is not null)
                {
                    m_TimeStartedWeaponSwitch = Time.Time;
                    m_WeaponSwitchState = WeaponSwitchState.PutUpNew;
                }
                else
                {
                    m_WeaponSwitchState = WeaponSwitchState.Down;
                }
            }
            else if (m_WeaponSwitchState == WeaponSwitchState.PutUpNew)
            {
                m_WeaponSwitchState = WeaponSwitchState.Up;
            }
        }

        if (m_WeaponSwitchState == WeaponSwitchState.PutDownPrevious)
            m_WeaponMainLocalPosition = Vector3.Lerp(LocalPositionOf(defaultWeaponPosition), LocalPositionOf(downWeaponPosition), switchingTimeFactor);
        else if (m_WeaponSwitchState == WeaponSwitchState.PutUpNew)
            m_WeaponMainLocalPosition = Vector3.Lerp(LocalPositionOf(downWeaponPosition), LocalPositionOf(defaultWeaponPosition), switchingTimeFactor);
    }

    private static Vector3 LocalPositionOf(Transform? t) => t.Alive()?.LocalPosition ?? Vector3.Zero;
}
