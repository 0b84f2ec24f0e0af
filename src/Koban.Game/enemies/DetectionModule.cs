using System.Numerics;
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;

namespace Koban.Game;

/// <summary>
/// An enemy's senses, driven once per frame by its <see cref="EnemyController"/>: the closest hostile actor in range
/// that it really sees becomes the known target and stays known for <see cref="knownTargetTimeout"/> seconds after
/// it drops out of sight; damage makes the attacker known at once.
/// </summary>
public class DetectionModule : Component
{
    private const string k_AnimAttackParameter = "Attack";
    private const string k_AnimOnDamagedParameter = "OnDamaged";

    /// <summary>The eye: origin of the sight rays and of the range test.</summary>
    public Transform? detectionSourcePoint;

    /// <summary>How far the enemy sees, world units.</summary>
    public float detectionRange = 20f;

    /// <summary>Distance from the module's object within which the known target can be attacked, world units.</summary>
    public float attackRange = 10f;

    /// <summary>Seconds a target stays known after it was last seen.</summary>
    public float knownTargetTimeout = 4f;

    /// <summary>Optional; receives the triggers "Attack" and "OnDamaged".</summary>
    public Animator? animator;

    /// <summary>Raised by a pass that ends with a known target after one that ended without.</summary>
    public CallbackList onDetectedTarget = new();

    /// <summary>Raised by a pass that ends without a known target after one that ended with one.</summary>
    public CallbackList onLostTarget = new();

    [RuntimeState]
    private SceneObject? m_KnownDetectedTarget;
    [RuntimeState]
    private float m_TimeLastSeenTarget = float.NegativeInfinity;
    [RuntimeState]
    private ActorsManager? m_ActorsManager;

    /// <summary>The object of the target's aim point (or the attacker's own object); a destroyed one counts as none.</summary>
    public SceneObject? knownDetectedTarget
    {
        get => m_KnownDetectedTarget.Alive();
        private set => m_KnownDetectedTarget = value;
    }

    [RuntimeState]
    public bool isTargetInAttackRange { get; private set; }

    [RuntimeState]
    public bool isSeeingTarget { get; private set; }

    [RuntimeState]
    public bool hadKnownTarget { get; private set; }

    protected override void OnStarted() => m_ActorsManager = World.FindFirst<ActorsManager>();

    /// <summary>One detection pass for the enemy <paramref name="actor"/>; <paramref name="selfColliders"/> never block its sight.</summary>
    public virtual void HandleTargetDetection(Actor actor, Collider[] selfColliders)
    {
        ArgumentNullException.ThrowIfNull(actor);
        ArgumentNullException.ThrowIfNull(selfColliders);
        var now = Time.Time;
        if (knownDetectedTarget is not null && !isSeeingTarget && now - m_TimeLastSeenTarget > knownTargetTimeout)
            knownDetectedTarget = null;

        var sqrDetectionRange = detectionRange * detectionRange;
        isSeeingTarget = false;
        var closestSqrDistance = float.PositiveInfinity;
        var eye = detectionSourcePoint.Alive();
        if (eye is not null && m_ActorsManager.IsAlive())
        {
            var eyePosition = eye.Position;
            foreach (var otherActor in m_ActorsManager.actors)
            {
                if (!otherActor.IsAlive() || otherActor.affiliation == actor.affiliation) continue;
                var sqrDistance = Vector3.DistanceSquared(otherActor.Transform.Position, eyePosition);
                if (!(sqrDistance < sqrDetectionRange && sqrDistance < closestSqrDistance)) continue;
                if (otherActor.aimPoint.Alive() is not { } aim) continue;
                // The nearest hit that is not the enemy itself must belong to the target.
                var direction = (aim.Position - eyePosition).NormalizedOrZero();
                if (!World.Physics.Raycast(eyePosition, direction, out var hit, detectionRange, LayerMask.All, TriggerMode.Ignore,
                        QueryIgnore.Colliders(selfColliders)))
                    continue;
                if (hit.Collider.SceneObject.FindInParents<Actor>() != otherActor) continue;
                isSeeingTarget = true;
                m_TimeLastSeenTarget = now;
                knownDetectedTarget = aim.SceneObject;
                closestSqrDistance = sqrDistance;
            }
        }

        var target = knownDetectedTarget;
        isTargetInAttackRange = target is not null && Vector3.Distance(Transform.Position, target.Transform.Position) <= attackRange;
        if (!hadKnownTarget && knownDetectedTarget is not null) OnDetect();
        if (hadKnownTarget && knownDetectedTarget is null) OnLostTarget();
        hadKnownTarget = knownDetectedTarget is not null;
    }

    /// <summary>Raises <see cref="onLostTarget"/>.</summary>
    public virtual void OnLostTarget() => onLostTarget.Raise();

    /// <summary>Raises <see cref="onDetectedTarget"/>.</summary>
    public virtual void OnDetect() => onDetectedTarget.Raise();

    /// <summary>The enemy was hurt by <paramref name="damageSource"/>: it becomes the known target at once.</summary>
    public virtual void OnDamaged(SceneObject damageSource)
    {
        m_TimeLastSeenTarget = Time.Time;
        knownDetectedTarget = damageSource;
        animator.Alive()?.SetTrigger(k_AnimOnDamagedParameter);
    }

    /// <summary>The enemy has just fired.</summary>
    public virtual void OnAttack() => animator.Alive()?.SetTrigger(k_AnimAttackParameter);
}
