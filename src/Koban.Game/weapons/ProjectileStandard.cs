using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Physics;

namespace Koban.Game;

/// <summary>
/// The flying bullet: moves itself every frame (with optional gravity and the inherited muzzle velocity), bends the
/// player's shots onto the camera's line of sight, sweeps a sphere along the path since the previous frame, deals
/// single or area damage, spawns the impact effect and sound, and dies on impact or at the end of its lifetime.
/// </summary>
public class ProjectileStandard : Component
{
    /// <summary>Every query of the projectile reports triggers; <see cref="IsHitValid"/> sorts them out.</summary>
    private const TriggerMode k_TriggerInteraction = TriggerMode.Collide;

    /// <summary>Radius of the swept sphere, world units.</summary>
    public float radius = 0.01f;

    /// <summary>Reference point: the start of each sweep.</summary>
    public Transform? root;

    /// <summary>Front point: the end of each sweep.</summary>
    public Transform? tip;

    /// <summary>Seconds the projectile lives after it is enabled.</summary>
    public float maxLifeTime = 5f;

    public SceneObject? impactVFX;

    /// <summary>Seconds the impact effect lives; 0 or less keeps it.</summary>
    public float impactVFXLifetime = 5f;

    /// <summary>Distance of the impact effect from the hit point along the surface normal.</summary>
    public float impactVFXSpawnOffset = 0.1f;

    public AudioClip? impactSFXClip;
    public int hittableLayers = LayerMask.All;

    /// <summary>Initial speed along the forward axis, units per second.</summary>
    public float speed = 20f;

    /// <summary>Downward acceleration, units/s²; 0 or less flies straight.</summary>
    public float gravityDownAcceleration;

    /// <summary>Travel over which the shot is bent onto the camera's line of sight; 0 at once, negative never.</summary>
    public float trajectoryCorrectionDistance = -1f;

    /// <summary>Keep adding the muzzle velocity every frame.</summary>
    public bool inheritWeaponVelocity;

    public float damage = 40f;

    /// <summary>When set, an impact deals area damage instead of single-target damage.</summary>
    public DamageArea? areaOfDamage;

    /// <summary>Colour of the radius in editor views.</summary>
    public Color radiusColor = new(0f, 0.2f, 0.2f, 0.2f);

    // One hit buffer per thread: queries run one at a time and their hits are used before the next.
    [ThreadStatic] private static List<RaycastHit>? s_Hits;

    [RuntimeState]
    private ProjectileBase? m_ProjectileBase;
    [RuntimeState]
    private Vector3 m_LastRootPosition;
    [RuntimeState]
    private Vector3 m_Velocity;
    [RuntimeState]
    private bool m_HasTrajectoryOverride;
    [RuntimeState]
    private Vector3 m_TrajectoryCorrectionVector;
    [RuntimeState]
    private Vector3 m_ConsumedTrajectoryCorrectionVector;
    // Made with the projectile (empty until the shot fills it), so the shot itself needs no new list.
    [RuntimeState]
    private readonly List<Collider> m_IgnoredColliders = new(4);
    // Made on the first enable and kept when a pooled copy comes back, so a shot subscribes without allocating.
    [RuntimeState]
    private Action? m_OnShoot;

    protected override void OnEnabled()
    {
        m_ProjectileBase = SceneObject.Get<ProjectileBase>();
        DebugUtility.HandleErrorIfNullGetComponent(m_ProjectileBase, this, SceneObject);
        m_ProjectileBase?.onShoot.Add(m_OnShoot ??= OnShoot);
        World.Destroy(SceneObject, maxLifeTime);
    }

    private void OnShoot()
    {
        var projectile = m_ProjectileBase!;
        m_LastRootPosition = RootPosition;
        m_Velocity = Transform.Forward * speed;
        m_IgnoredColliders.Clear();
        Transform.Position += projectile.inheritedMuzzleVelocity * Time.DeltaTime;

        if (projectile.owner is { } owner)
        {
            owner.CollectInChildren(m_IgnoredColliders);
            m_IgnoredColliders.RemoveAll(static c => !c.IsActiveAndEnabled);
        }

        var playerWeaponsManager = projectile.owner?.Get<PlayerWeaponsManager>();
        if (playerWeaponsManager?.weaponCamera.Alive() is not { } weaponCamera) return;

        m_HasTrajectoryOverride = true;
        var cameraPosition = weaponCamera.Transform.Position;
        var cameraToMuzzle = projectile.initialPosition - cameraPosition;
        m_TrajectoryCorrectionVector = MathEx.ProjectOnPlane(-cameraToMuzzle, weaponCamera.Transform.Forward);
        if (trajectoryCorrectionDistance == 0f)
        {
            Transform.Position += m_TrajectoryCorrectionVector;
            m_ConsumedTrajectoryCorrectionVector = m_TrajectoryCorrectionVector;
        }
        else if (trajectoryCorrectionDistance < 0f)
        {
            m_HasTrajectoryOverride = false;
        }

        // A muzzle inside a wall or an enemy hits it at once.
        var length = cameraToMuzzle.Length();
        if (length > 0f)
        {
            var hits = s_Hits ??= [];
            World.Physics.RaycastAll(cameraPosition, cameraToMuzzle / length, hits, length, hittableLayers, k_TriggerInteraction);
            if (NearestValid(hits) is { } hit) OnHit(hit.Point, hit.Normal, hit.Collider);
        }
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        Transform.Position += m_Velocity * dt;
        if (inheritWeaponVelocity && m_ProjectileBase is not null) Transform.Position += m_ProjectileBase.inheritedMuzzleVelocity * dt;

        if (m_HasTrajectoryOverride && m_ConsumedTrajectoryCorrectionVector.LengthSquared() < m_TrajectoryCorrectionVector.LengthSquared())
        {
            var correctionLeft = m_TrajectoryCorrectionVector - m_ConsumedTrajectoryCorrectionVector;
            var distanceThisFrame = (RootPosition - m_LastRootPosition).Length();
            var correctionThisFrame = distanceThisFrame / trajectoryCorrectionDistance * m_TrajectoryCorrectionVector;
            correctionThisFrame = MathEx.ClampMagnitude(correctionThisFrame, correctionLeft.Length());
            m_ConsumedTrajectoryCorrectionVector += correctionThisFrame;
            if (m_ConsumedTrajectoryCorrectionVector.LengthSquared() == m_TrajectoryCorrectionVector.LengthSquared()) m_HasTrajectoryOverride = false;
            Transform.Position += correctionThisFrame;
        }

        if (m_Velocity.LengthSquared() > 0f) Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(m_Velocity));

        if (gravityDownAcceleration > 0f) m_Velocity += -Vector3.UnitY * gravityDownAcceleration * dt;

        var displacement = TipPosition - m_LastRootPosition;
        var length = displacement.Length();
        if (length > 0f)
        {
            var hits = s_Hits ??= [];
            World.Physics.SphereCastAll(m_LastRootPosition, radius, displacement / length, hits, length, hittableLayers, k_TriggerInteraction);
            if (NearestValid(hits) is { } closestHit)
            {
                var point = closestHit.Point;
                var normal = closestHit.Normal;
                if (closestHit.Distance <= 0f)
                {
                    point = RootPosition;
                    normal = -Transform.Forward;
                }
                OnHit(point, normal, closestHit.Collider);
            }
        }

        m_LastRootPosition = RootPosition;
    }

    private Vector3 RootPosition => (root ?? Transform).Position;

    private Vector3 TipPosition => (tip ?? Transform).Position;

    private RaycastHit? NearestValid(List<RaycastHit> hits)
    {
        RaycastHit? closest = null;
        var closestDistance = float.PositiveInfinity;
        foreach (var hit in hits)
        {
            if (hit.Distance < closestDistance && IsHitValid(hit))
            {
                closest = hit;
                closestDistance = hit.Distance;
            }
        }
        hits.Clear();
        return closest;
    }

    private bool IsHitValid(RaycastHit hit)
    {
        var hitObject = hit.Collider.SceneObject;
        if (hitObject.Get<IgnoreHitDetection>() is not null) return false;
        if (hit.Collider.IsTrigger && hitObject.Get<Damageable>() is null) return false;
        if (m_IgnoredColliders.Contains(hit.Collider)) return false;
        return true;
    }

    private void OnHit(Vector3 point, Vector3 normal, Collider collider)
    {
        var owner = m_ProjectileBase?.owner;
        if (areaOfDamage is not null)
            areaOfDamage.InflictDamageInArea(damage, point, hittableLayers, k_TriggerInteraction, owner);
        else
            collider.SceneObject.Get<Damageable>()?.InflictDamage(damage, false, owner);

        if (impactVFX is not null)
        {
            var impactVfxInstance = World.SpawnPooled(impactVFX, point + normal * impactVFXSpawnOffset, MathEx.LookRotation(normal));
            if (impactVFXLifetime > 0f) World.Destroy(impactVfxInstance, impactVFXLifetime);
        }

        if (impactSFXClip is not null) AudioUtility.CreateSFX(World, impactSFXClip, point, AudioUtility.AudioGroups.Impact, 1f, 3f);

        World.Destroy(SceneObject);
    }
}
