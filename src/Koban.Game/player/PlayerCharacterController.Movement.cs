/*
 * Moves the player's capsule once per frame from velocity, ground state and input. OnFrame calls
 * GroundCheck first, because its isGrounded and ground normal choose between walking and air
 * control in HandleCharacterMovement, which runs last. SetCrouchingState only sets a target
 * height; UpdateCharacterHeight then eases the capsule, camera and aim point towards it. The
 * velocity persists between frames and is also changed by Jetpack.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Physics;

namespace Koban.Game;

public partial class PlayerCharacterController
{
    private void GroundCheck()
    {
        var body = m_Controller!;
        // Uses the previous frame's isGrounded, so it must come before the reset below.
        var chosenGroundCheckDistance = isGrounded ? body.SkinWidth + groundCheckDistance : k_GroundCheckDistanceInAir;
        isGrounded = false;
        m_GroundNormal = Vector3.UnitY;
        // Without this pause the probe could find the floor just left and snap the player back
        // onto it; leaving here keeps the player airborne with an upright normal.
        if (Time.Time < m_LastTimeJumped + k_JumpGroundingPreventionTime) return;
        if (!World.Physics.CapsuleCast(GetCapsuleBottomHemisphere(), GetCapsuleTopHemisphere(body.Height), body.Radius, -Vector3.UnitY,
                out var hit, chosenGroundCheckDistance, groundCheckLayers, TriggerMode.Ignore, SceneObject))
            return;
        m_GroundNormal = hit.Normal;
        if (Vector3.Dot(hit.Normal, Transform.Up) > 0f && IsNormalUnderSlopeLimit(m_GroundNormal))
        {
            isGrounded = true;
            // Snap down onto the ground.
            if (hit.Distance > body.SkinWidth) body.Move(-Vector3.UnitY * hit.Distance);
        }
    }

    private void HandleCharacterMovement()
    {
        var input = m_InputHandler!;
        var body = m_Controller!;
        var dt = Time.DeltaTime;

        // No frame time here, as the input handler has already scaled the look value: a mouse
        // delta of 1 at sensitivity 1 gives 1 × 0.01 × 200 = 2 when not aiming.
        Transform.Rotate(new Vector3(0f, input.GetLookInputsHorizontal() * rotationSpeed * RotationMultiplier, 0f), Space.Self);

        m_CameraVerticalAngle += input.GetLookInputsVertical() * rotationSpeed * RotationMultiplier;
        m_CameraVerticalAngle = Math.Clamp(m_CameraVerticalAngle, -89f, 89f);
        if (playerCamera.IsAlive()) playerCamera.Transform.LocalEulerAngles = new Vector3(m_CameraVerticalAngle, 0f, 0f);

        var isSprinting = input.GetSprintInputHeld();
        // Sprinting needs the standing stance, so under a low ceiling the request fails and the
        // player keeps the unsprinted speed.
        if (isSprinting) isSprinting = SetCrouchingState(false, false);
        var speedModifier = isSprinting ? sprintSpeedModifier : 1f;

        var worldspaceMoveInput = Transform.TransformDirection(input.GetMoveInput());

        if (isGrounded)
        {
            var targetVelocity = worldspaceMoveInput * maxSpeedOnGround * speedModifier;
            if (isCrouching) targetVelocity *= maxSpeedCrouchedRatio;
            // Only the direction is tilted along the slope; multiplying by the old length keeps
            // the speed the same uphill and downhill.
            targetVelocity = GetDirectionReorientedOnSlope(targetVelocity.NormalizedOrZero(), m_GroundNormal) * targetVelocity.Length();
            // Closes part of the gap each frame: 15 × 1/60 = 0.25 of it at 60 frames per second.
            characterVelocity = MathEx.Lerp(characterVelocity, targetVelocity, movementSharpnessOnGround * dt);

            if (isGrounded && input.GetJumpInputDown() && SetCrouchingState(false, false))
            {
                // Dropping the old vertical speed makes each jump start at exactly jumpForce, even
                // when running up or down a slope.
                characterVelocity = new Vector3(characterVelocity.X, 0f, characterVelocity.Z) + Vector3.UnitY * jumpForce;
                audioSource.Alive()?.PlayOneShot(jumpSFX);
                m_LastTimeJumped = Time.Time;
                // Keeps Jetpack from taking this same press as its second, mid-air one; OnFrame
                // clears it.
                hasJumpedThisFrame = true;
                isGrounded = false;
                m_GroundNormal = Vector3.UnitY;
            }

            var chosenFootstepSFXFrequency = isSprinting ? footstepSFXFrequencyWhileSprinting : footstepSFXFrequency;
            // The frequency is steps per unit travelled, so 2 gives a step every 0.5 units and 0
            // gives an infinite distance, hence no steps.
            if (m_footstepDistanceCounter >= 1f / chosenFootstepSFXFrequency)
            {
                m_footstepDistanceCounter = 0f;
                audioSource.Alive()?.PlayOneShot(footstepSFX);
            }
            m_footstepDistanceCounter += characterVelocity.Length() * dt;
        }
        else
        {
            characterVelocity += worldspaceMoveInput * accelerationSpeedInAir * dt;
            // Set aside so that the air speed cap limits horizontal motion only, not a jump or
            // fall.
            var verticalVelocity = characterVelocity.Y;
            var horizontalVelocity = MathEx.ProjectOnPlane(characterVelocity, Vector3.UnitY);
            horizontalVelocity = MathEx.ClampMagnitude(horizontalVelocity, maxSpeedInAir * speedModifier);
            characterVelocity = horizontalVelocity + Vector3.UnitY * verticalVelocity;
            characterVelocity += -Vector3.UnitY * gravityDownForce * dt;
        }

        // Taken before Move shifts the transform, since the cast below must retrace this frame's
        // path from its start.
        var capsuleBottomBeforeMove = GetCapsuleBottomHemisphere();
        var capsuleTopBeforeMove = GetCapsuleTopHemisphere(body.Height);
        body.Move(characterVelocity * dt);

        // Holds the velocity from before the projection, which OnLanded needs next frame: after a
        // fall at 25 onto flat floor characterVelocity.Y is 0, but this still gives 25.
        m_LatestImpactSpeed = Vector3.Zero;
        var speed = characterVelocity.Length();
        if (speed > 0f && World.Physics.CapsuleCast(capsuleBottomBeforeMove, capsuleTopBeforeMove, body.Radius, characterVelocity / speed,
                out var hit, speed * dt, LayerMask.All, TriggerMode.Ignore, SceneObject))
        {
            // Keep the velocity out of what was hit: a ceiling ends the rise, a wall leaves the slide.
            m_LatestImpactSpeed = characterVelocity;
            characterVelocity = MathEx.ProjectOnPlane(characterVelocity, hit.Normal);
        }
    }

    /// <summary>Crouches, or stands when nothing is in the way (unless <paramref name="ignoreObstructions"/>); false when standing is blocked.</summary>
    private bool SetCrouchingState(bool crouched, bool ignoreObstructions)
    {
        var body = m_Controller!;
        if (crouched)
        {
            m_TargetCharacterHeight = capsuleHeightCrouching;
        }
        else
        {
            if (!ignoreObstructions)
            {
                // Tests a full standing capsule at the current foot position; only the count
                // matters, so the reused list is emptied at once.
                var overlaps = m_Overlaps ??= [];
                var count = World.Physics.OverlapCapsule(GetCapsuleBottomHemisphere(), GetCapsuleTopHemisphere(capsuleHeightStanding), body.Radius,
                    overlaps, LayerMask.All, TriggerMode.Ignore, SceneObject);
                overlaps.Clear();
                if (count > 0) return false;
            }
            m_TargetCharacterHeight = capsuleHeightStanding;
        }
        // Raised before isCrouching changes, so a listener must use the argument; it is also
        // raised when the stance stays the same, as on each frame of sprinting.
        onStanceChanged.Raise(crouched);
        isCrouching = crouched;
        return true;
    }

    private void UpdateCharacterHeight(bool force)
    {
        var body = m_Controller!;
        if (force)
        {
            body.Height = m_TargetCharacterHeight;
            // A centre at half the height keeps the capsule's foot at the object's origin, which
            // the hemisphere helpers rely on.
            body.Center = Vector3.UnitY * body.Height * 0.5f;
            if (playerCamera.IsAlive()) playerCamera.Transform.LocalPosition = Vector3.UnitY * m_TargetCharacterHeight * cameraHeightRatio;
            if (m_Actor?.aimPoint is { } aim) aim.LocalPosition = body.Center;
        }
        else if (body.Height != m_TargetCharacterHeight)
        {
            // With sharpness 10 at 60 frames per second, t is 1/6, so crouching from 1.8 to 0.9
            // first gives 1.65.
            var t = crouchingSharpness * Time.DeltaTime;
            body.Height = MathEx.Lerp(body.Height, m_TargetCharacterHeight, t);
            body.Center = Vector3.UnitY * body.Height * 0.5f;
            if (playerCamera.IsAlive())
                playerCamera.Transform.LocalPosition = MathEx.Lerp(playerCamera.Transform.LocalPosition, Vector3.UnitY * m_TargetCharacterHeight * cameraHeightRatio, t);
            if (m_Actor?.aimPoint is { } aim) aim.LocalPosition = body.Center;
        }
    }
}
