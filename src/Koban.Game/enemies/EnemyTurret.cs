using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Rendering;

namespace Koban.Game;

/// <summary>
/// An enemy that stands still: on detection it swings its pivot slowly towards the target, after
/// <see cref="detectionFireDelay"/> aims faster and fires along the pivot's aim, and after losing the target blends
/// back to its animated idle pose over <see cref="aimingTransitionBlendTime"/>.
/// </summary>
public class EnemyTurret : Component
{
    public enum AIState
    {
        Idle,
        Attack,
    }

    private const string k_AnimOnDamagedParameter = "OnDamaged";
    private const string k_AnimIsActiveParameter = "IsActive";

    /// <summary>The part that turns to aim.</summary>
    public Transform? turretPivot;

    /// <summary>Origin of the aiming direction.</summary>
    public Transform? turretAimPoint;

    public Animator? animator;

    /// <summary>Turning factor per second once the fire delay has passed.</summary>
    public float aimRotationSharpness = 5f;

    /// <summary>Turning factor per second during the fire delay.</summary>
    public float lookAtRotationSharpness = 2.5f;

    /// <summary>Seconds between detection and the first attempt to fire.</summary>
    public float detectionFireDelay = 1f;

    /// <summary>Seconds to blend from the last aim back to the animated pose.</summary>
    public float aimingTransitionBlendTime = 1f;

    public ParticleSystem[] randomHitSparks = [];
    public ParticleSystem[] onDetectVFX = [];
    public AudioClip? onDetectSFX;

    [RuntimeState]
    private EnemyController? m_EnemyController;
    [RuntimeState]
    private Health? m_Health;
    [RuntimeState]
    private Quaternion m_RotationWeaponForwardToPivot = Quaternion.Identity;
    [RuntimeState]
    private float m_TimeStartedDetection = float.NegativeInfinity;
    [RuntimeState]
    private float m_TimeLostDetection;
    [RuntimeState]
    private Quaternion m_PreviousPivotAimingRotation = Quaternion.Identity;
    [RuntimeState]
    private Quaternion m_PivotAimingRotation;

    [RuntimeState]
    public AIState aiState { get; private set; }

    protected override void OnStarted()
    {
        m_Health = SceneObject.Get<Health>();
        DebugUtility.HandleErrorIfNullGetComponent(m_Health, this, SceneObject);
        m_Health?.onDamaged.Add(OnDamaged);
        m_EnemyController = SceneObject.Get<EnemyController>();
        DebugUtility.HandleErrorIfNullGetComponent(m_EnemyController, this, SceneObject);
        m_EnemyController?.onDetectedTarget.Add(OnDetectedTarget);
        m_EnemyController?.onLostTarget.Add(OnLostTarget);

        var pivotRotation = turretPivot.Alive()?.Rotation ?? Transform.Rotation;
        var muzzle = m_EnemyController?.GetCurrentWeapon()?.weaponMuzzle.Alive();
        m_RotationWeaponForwardToPivot = muzzle is null
            ? Quaternion.Identity
            : Quaternion.Normalize(Quaternion.Inverse(muzzle.Rotation) * pivotRotation);
        aiState = AIState.Idle;
        m_TimeStartedDetection = float.NegativeInfinity;
        m_PreviousPivotAimingRotation = pivotRotation;
        // Without an aim yet, the idle blend starts from the pivot's own pose: an all-zero rotation would
        // collapse the pivot and everything it carries.
        m_PivotAimingRotation = pivotRotation;
    }

    protected override void OnFrame()
    {
        if (aiState == AIState.Attack) UpdateAiming();
    }

    // After the animator has posed the pivot for this frame.
    protected override void OnAfterFrame()
    {
        var pivot = turretPivot.Alive();
        if (pivot is null) return;
        if (aiState == AIState.Attack)
        {
            pivot.Rotation = m_PivotAimingRotation;
        }
        else
        {
            var blend = aimingTransitionBlendTime > 0f ? (Time.Time - m_TimeLostDetection) / aimingTransitionBlendTime : 1f;
            pivot.Rotation = MathEx.Slerp(m_PivotAimingRotation, pivot.Rotation, blend);
        }
        m_PreviousPivotAimingRotation = pivot.Rotation;
    }

    private void UpdateAiming()
    {
        var controller = m_EnemyController;
        if (!controller.IsAlive() || controller.knownDetectedTarget is not { } target || turretAimPoint.Alive() is not { } aimPoint) return;
        var now = Time.Time;
        var pastDelay = now > m_TimeStartedDetection + detectionFireDelay;
        var directionToTarget = (target.Transform.Position - aimPoint.Position).NormalizedOrZero();
        if (directionToTarget != Vector3.Zero)
        {
            var offsettedTargetRotation = MathEx.LookRotation(directionToTarget, Vector3.UnitY) * m_RotationWeaponForwardToPivot;
            var sharpness = pastDelay ? aimRotationSharpness : lookAtRotationSharpness;
            m_PivotAimingRotation = MathEx.Slerp(m_PreviousPivotAimingRotation, offsettedTargetRotation, sharpness * Time.DeltaTime);
        }
        if (pastDelay)
        {
            var correctedDirection = (m_PivotAimingRotation * Quaternion.Inverse(m_RotationWeaponForwardToPivot)).Rotate(Vector3.UnitZ);
            controller.TryAtack(aimPoint.Position + correctedDirection);
        }
    }

    private void OnDamaged(float dmg, SceneObject? source)
    {
        EnemyHitSparks.PlayRandom(randomHitSparks, Random);
        animator.Alive()?.SetTrigger(k_AnimOnDamagedParameter);
    }

    private void OnDetectedTarget()
    {
        if (aiState == AIState.Idle) aiState = AIState.Attack;
        foreach (var vfx in onDetectVFX) vfx.Alive()?.Play();
        if (onDetectSFX is not null)
            AudioUtility.CreateSFX(World, onDetectSFX, Transform.Position, AudioUtility.AudioGroups.EnemyDetection, 1f, 1f);
        animator.Alive()?.SetBool(k_AnimIsActiveParameter, true);
        m_TimeStartedDetection = Time.Time;
    }

    private void OnLostTarget()
    {
        if (aiState == AIState.Attack) aiState = AIState.Idle;
        foreach (var vfx in onDetectVFX) vfx.Alive()?.Stop();
        animator.Alive()?.SetBool(k_AnimIsActiveParameter, false);
        m_TimeLostDetection = Time.Time;
    }
}
