/*
 * Drives a walking enemy as a three-state machine on top of the EnemyController found on the same
 * object. The controller's detection events start and end a pursuit, while a per-frame check moves
 * between following and attacking by range and sight. Each frame settles the state first, then
 * gives the controller its destination, facing and attack orders for that state. The agent's
 * resulting speed feeds the animator and the pitch of the movement sound. Nothing runs per frame
 * without a live controller, so the subscriptions made at start must come first.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Rendering;

namespace Koban.Game;

/// <summary>An enemy that walks the navigation surface: patrols its path, follows a detected target, closes in and fires; its movement hum follows its speed.</summary>
public class EnemyMobile : Component
{
    public enum AIState
    {
        Patrol,
        Follow,
        Attack,
    }

    /// <summary>
    /// These names have to match the animator's own parameters: the first is set as a float,
    /// Alerted as a bool, the other two as triggers.
    /// </summary>
    private const string k_AnimMoveSpeedParameter = "MoveSpeed";
    private const string k_AnimAttackParameter = "Attack";
    private const string k_AnimAlertedParameter = "Alerted";
    private const string k_AnimOnDamagedParameter = "OnDamaged";

    public Animator? animator;

    /// <summary>While attacking, the enemy stands once its target is nearer than this fraction of the attack range.</summary>
    public float attackStopDistanceRatio = 0.5f;

    public ParticleSystem[] randomHitSparks = [];
    public ParticleSystem[] onDetectVFX = [];
    public AudioClip? onDetectSFX;
    public AudioClip? MovementSound;

    /// <summary>Pitch of the movement sound at rest (min) and at the agent's full speed (max).</summary>
    public MinMaxFloat PitchDistortionMovementSpeed;

    [RuntimeState]
    private EnemyController? m_EnemyController;
    [RuntimeState]
    private AudioSource? m_AudioSource;

    /// <summary>
    /// Changed from two sides: the controller's detected and lost events, and the range check in
    /// UpdateAiStateTransitions.
    /// </summary>
    [RuntimeState]
    public AIState aiState { get; private set; }

    protected override void OnStarted()
    {
        m_EnemyController = SceneObject.Get<EnemyController>();
        DebugUtility.HandleErrorIfNullGetComponent(m_EnemyController, this, SceneObject);
        if (m_EnemyController is not null)
        {
            m_EnemyController.onAttack.Add(OnAttack);
            m_EnemyController.onDetectedTarget.Add(OnDetectedTarget);
            m_EnemyController.onLostTarget.Add(OnLostTarget);
            m_EnemyController.SetPathDestinationToClosestNode();
            m_EnemyController.onDamaged.Add(OnDamaged);
        }
        aiState = AIState.Patrol;
        m_AudioSource = SceneObject.Get<AudioSource>();
        DebugUtility.HandleErrorIfNullGetComponent(m_AudioSource, this, SceneObject);
        if (m_AudioSource is not null)
        {
            m_AudioSource.Clip = MovementSound;
            // The clip is assigned before playing, and from then on OnFrame only bends the pitch.
            if (MovementSound is not null) m_AudioSource.Play();
        }
    }

    protected override void OnFrame()
    {
        var controller = m_EnemyController;
        if (!controller.IsAlive()) return;
        UpdateAiStateTransitions(controller);
        UpdateCurrentAiState(controller);

        var agent = controller.m_NavMeshAgent.Alive();
        var moveSpeed = agent?.Velocity.Length() ?? 0f;
        animator.Alive()?.SetFloat(k_AnimMoveSpeedParameter, moveSpeed);
        if (m_AudioSource.IsAlive())
        {
            var maxSpeed = agent?.Speed ?? 0f;
            // At speed 2 with a maximum of 8 the ratio is 0.25; a missing agent or a maximum of 0
            // gives 0, the resting pitch, and avoids dividing by zero.
            m_AudioSource.Pitch = PitchDistortionMovementSpeed.GetValueFromRatio(maxSpeed > 0f ? moveSpeed / maxSpeed : 0f);
        }
    }

    /// <summary>
    /// Patrol has no case because only OnDetectedTarget leaves it. Sight is tested on entering
    /// Attack, whereas falling back to Follow depends on range alone.
    /// </summary>
    private void UpdateAiStateTransitions(EnemyController controller)
    {
        switch (aiState)
        {
            case AIState.Attack:
                if (!controller.isTargetInAttackRange) aiState = AIState.Follow;
                break;
            case AIState.Follow:
                if (controller.isSeeingTarget && controller.isTargetInAttackRange)
                {
                    aiState = AIState.Attack;
                    // Heading for its own position halts the walk. The Attack case sets a
                    // destination again in the same frame, unless no target is known, and then
                    // this halt stands.
                    controller.SetNavDestination(Transform.Position);
                }
                break;
        }
    }

    private void UpdateCurrentAiState(EnemyController controller)
    {
        switch (aiState)
        {
            case AIState.Patrol:
                controller.UpdatePathDestination();
                controller.SetNavDestination(controller.GetDestinationOnPath());
                break;
            case AIState.Follow:
                // With no known target the last destination and facing stay as they were.
                if (controller.knownDetectedTarget is not { } followed) break;
                var followedPosition = followed.Transform.Position;
                controller.SetNavDestination(followedPosition);
                controller.OrientTowards(followedPosition);
                controller.OrientWeaponsTowards(followedPosition);
                break;
            case AIState.Attack:
                if (controller.knownDetectedTarget is not { } target) break;
                var targetPosition = target.Transform.Position;
                var module = controller.m_DetectionModule;
                var eye = module?.detectionSourcePoint.Alive()?.Position ?? Transform.Position;
                var attackRange = module?.attackRange ?? 0f;
                // With a ratio of 0.5 and a range of 10, it keeps advancing at 5 or more and
                // stands below that. Without a detection module the range is 0, so it advances at
                // any distance.
                if (Vector3.Distance(targetPosition, eye) >= attackStopDistanceRatio * attackRange)
                    controller.SetNavDestination(targetPosition);
                else
                    controller.SetNavDestination(Transform.Position);
                controller.OrientTowards(targetPosition);
                // Tried every frame in this state, whether the enemy is walking or standing.
                controller.TryAtack(targetPosition);
                break;
        }
    }

    private void OnAttack() => animator.Alive()?.SetTrigger(k_AnimAttackParameter);

    private void OnDetectedTarget()
    {
        // Only a patrolling enemy switches, so a detection during Attack doesn't throw it back to
        // Follow.
        if (aiState == AIState.Patrol) aiState = AIState.Follow;
        foreach (var vfx in onDetectVFX) vfx.Alive()?.Play();
        if (onDetectSFX is not null)
            AudioUtility.CreateSFX(World, onDetectSFX, Transform.Position, AudioUtility.AudioGroups.EnemyDetection, 1f, 1f);
        animator.Alive()?.SetBool(k_AnimAlertedParameter, true);
    }

    private void OnLostTarget()
    {
        if (aiState is AIState.Follow or AIState.Attack) aiState = AIState.Patrol;
        foreach (var vfx in onDetectVFX) vfx.Alive()?.Stop();
        animator.Alive()?.SetBool(k_AnimAlertedParameter, false);
    }

    private void OnDamaged()
    {
        EnemyHitSparks.PlayRandom(randomHitSparks, Random);
        animator.Alive()?.SetTrigger(k_AnimOnDamagedParameter);
    }
}
