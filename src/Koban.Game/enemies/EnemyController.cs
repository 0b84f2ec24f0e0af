using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Navigation;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;

namespace Koban.Game;

/// <summary>
/// The machinery every enemy shares: wires its health, actor, senses, navigation agent and weapons together, runs the
/// detection pass each frame, flashes the body on hits and keeps the eye colour in step with detection, and offers the
/// services its behaviour calls (destinations, the patrol path, turning, firing). On death it plays its effect, leaves
/// the registry, may drop loot and is removed after <see cref="deathDuration"/>.
/// </summary>
public partial class EnemyController : Component
{
    /// <summary>The shader property the hit flash and the eye colour set.</summary>
    public const string EmissionColorProperty = "_EmissionColor";

    /// <summary>Seconds the death effect lives.</summary>
    private const float k_DeathVFXLifetime = 5f;

    /// <summary>Below this height the enemy is removed at once.</summary>
    public float selfDestructYHeight = -20f;

    /// <summary>Distance at which a patrol node counts as reached.</summary>
    public float pathReachingRadius = 2f;

    /// <summary>Factor per second of the body's turn towards a point.</summary>
    public float orientationSpeed = 10f;

    /// <summary>Seconds between death and removal.</summary>
    public float deathDuration;

    /// <summary>Rotate to the next weapon after every shot.</summary>
    public bool swapToNextWeapon;

    /// <summary>Seconds after a weapon change before the enemy may fire again.</summary>
    public float delayAfterWeaponSwap;

    public Material? eyeColorMaterial;
    public Color defaultEyeColor;
    public Color attackEyeColor;
    public Material? bodyMaterial;

    /// <summary>Body emission over the time since the last hit, normalised by <see cref="flashOnHitDuration"/>.</summary>
    public Gradient? onHitBodyGradient;

    public float flashOnHitDuration = 0.5f;
    public AudioClip? damageTick;
    public SceneObject? deathVFX;
    public Transform? deathVFXSpawnPoint;
    public SceneObject? lootPrefab;

    /// <summary>Chance, 0 … 1, that <see cref="lootPrefab"/> is dropped.</summary>
    public float dropRate = 1f;

    public Color pathReachingRangeColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color attackRangeColor = new(1f, 0f, 0f, 1f);
    public Color detectionRangeColor = new(0f, 0f, 1f, 1f);

    /// <summary>Raised after a shot left the weapon.</summary>
    public CallbackList onAttack = new();

    public CallbackList onDetectedTarget = new();
    public CallbackList onLostTarget = new();

    /// <summary>Raised for damage caused by the player only.</summary>
    public CallbackList onDamaged = new();

    [RuntimeState]
    private int m_PathDestinationNodeIndex;
    [RuntimeState]
    private EnemyManager? m_EnemyManager;
    [RuntimeState]
    private Health? m_Health;
    [RuntimeState]
    private Actor? m_Actor;
    [RuntimeState]
    private Collider[] m_SelfColliders = [];
    [RuntimeState]
    private GameFlowManager? m_GameFlowManager;
    [RuntimeState]
    private NavigationModule? m_NavigationModule;
    [RuntimeState]
    private float m_LastTimeDamaged = float.NegativeInfinity;
    [RuntimeState]
    private bool m_WasDamagedThisFrame;
    [RuntimeState]
    private bool m_IsDead;
    [RuntimeState]
    private readonly List<RendererIndexData> m_BodyRenderers = [];
    [RuntimeState]
    private RendererIndexData m_EyeRendererData;
    [RuntimeState]
    private MaterialPropertyBlock? m_BodyFlashMaterialPropertyBlock;
    [RuntimeState]
    private MaterialPropertyBlock? m_EyeColorMaterialPropertyBlock;
    [RuntimeState]
    private Color? m_AppliedFlashColor;

    [RuntimeState]
    public PatrolPath? patrolPath { get; set; }

    [RuntimeState]
    public NavAgent? m_NavMeshAgent { get; private set; }

    [RuntimeState]
    public DetectionModule? m_DetectionModule { get; private set; }

    public SceneObject? knownDetectedTarget => m_DetectionModule?.knownDetectedTarget;

    public bool isTargetInAttackRange => m_DetectionModule?.isTargetInAttackRange ?? false;

    public bool isSeeingTarget => m_DetectionModule?.isSeeingTarget ?? false;

    public bool hadKnownTarget => m_DetectionModule?.hadKnownTarget ?? false;

    protected override void OnStarted()
    {
        m_EnemyManager = World.FindFirst<EnemyManager>();
        DebugUtility.HandleErrorIfNullFindObject(m_EnemyManager, this);
        m_EnemyManager?.RegisterEnemy(this);

        m_Health = SceneObject.Get<Health>();
        DebugUtility.HandleErrorIfNullGetComponent(m_Health, this, SceneObject);
        m_Actor = SceneObject.Get<Actor>();
        DebugUtility.HandleErrorIfNullGetComponent(m_Actor, this, SceneObject);

        m_NavMeshAgent = SceneObject.Get<NavAgent>();
        m_SelfColliders = [.. SceneObject.FindAllInChildren<Collider>()];

        m_GameFlowManager = World.FindFirst<GameFlowManager>();
        DebugUtility.HandleErrorIfNullFindObject(m_GameFlowManager, this);

        m_Health?.onDie.Add(OnDie);
        m_Health?.onDamaged.Add(OnDamaged);

        FindAndInitializeAllWeapons();
        GetCurrentWeapon()?.ShowWeapon(true);

        var detectionModules = SceneObject.FindAllInChildren<DetectionModule>();
        DebugUtility.HandleErrorIfNoComponentFound<DetectionModule, EnemyController>(detectionModules.Count, this, SceneObject);
        DebugUtility.HandleWarningIfDuplicateObjects<DetectionModule, EnemyController>(detectionModules.Count, this, SceneObject);
        if (detectionModules.Count > 0)
        {
            m_DetectionModule = detectionModules[0];
            m_DetectionModule.onDetectedTarget.Add(OnDetectedTarget);
            m_DetectionModule.onLostTarget.Add(OnLostTarget);
            onAttack.Add(m_DetectionModule.OnAttack);
        }

        var navigationModules = SceneObject.FindAllInChildren<NavigationModule>();
        DebugUtility.HandleWarningIfDuplicateObjects<NavigationModule, EnemyController>(navigationModules.Count, this, SceneObject);
        if (navigationModules.Count > 0)
        {
            m_NavigationModule = navigationModules[0];
            if (m_NavMeshAgent is not null)
            {
                m_NavMeshAgent.Speed = m_NavigationModule.moveSpeed;
                m_NavMeshAgent.AngularSpeed = m_NavigationModule.angularSpeed;
                m_NavMeshAgent.Acceleration = m_NavigationModule.acceleration;
            }
        }

        FindRendererSlots();
        m_BodyFlashMaterialPropertyBlock = new MaterialPropertyBlock();
        if (m_EyeRendererData.renderer is not null)
        {
            m_EyeColorMaterialPropertyBlock = new MaterialPropertyBlock();
            SetEyeColor(defaultEyeColor);
        }
    }

    protected override void OnFrame()
    {
        EnsureIsWithinLevelBounds();
        if (m_Actor.IsAlive()) m_DetectionModule.Alive()?.HandleTargetDetection(m_Actor, m_SelfColliders);
        UpdateHitFlash();
        m_WasDamagedThisFrame = false;
    }

    /// <summary>Whether the enemy has died; its object may still be waiting out <see cref="deathDuration"/>.</summary>
    public bool isDead => m_IsDead;

    // Not a death (no effect, no loot), but the enemy is gone for good: it leaves the registry, or its entry would keep
    // a kill-all objective from ever completing.
    private void EnsureIsWithinLevelBounds()
    {
        if (Transform.Position.Y >= selfDestructYHeight) return;
        LeaveRegistry();
        World.Destroy(SceneObject);
    }

    private void LeaveRegistry()
    {
        if (m_EnemyManager.IsAlive() && m_EnemyManager.enemies.Contains(this)) m_EnemyManager.UnregisterEnemy(this);
    }

    private void UpdateHitFlash()
    {
        if (onHitBodyGradient is null || m_BodyFlashMaterialPropertyBlock is null || m_BodyRenderers.Count == 0) return;
        var t = flashOnHitDuration > 0f ? (Time.Time - m_LastTimeDamaged) / flashOnHitDuration : 1f;
        var color = onHitBodyGradient.Evaluate(MathEx.Clamp01(t));
        // The block is copied into each renderer: only a new colour needs copying again.
        if (m_AppliedFlashColor == color) return;
        m_AppliedFlashColor = color;
        m_BodyFlashMaterialPropertyBlock.SetColor(EmissionColorProperty, color);
        foreach (var data in m_BodyRenderers)
            if (data.renderer.IsAlive()) data.renderer.SetPropertyBlock(m_BodyFlashMaterialPropertyBlock, data.materialIndex);
    }

    private void FindRendererSlots()
    {
        foreach (var renderer in SceneObject.FindAllInChildren<Renderer>(includeInactive: true))
        {
            var materials = renderer.SharedMaterials;
            for (var i = 0; i < materials.Length; i++)
            {
                if (materials[i] is null) continue;
                if (materials[i] == eyeColorMaterial) m_EyeRendererData = new RendererIndexData(renderer, i);
                if (materials[i] == bodyMaterial) m_BodyRenderers.Add(new RendererIndexData(renderer, i));
            }
        }
    }

    private void SetEyeColor(Color color)
    {
        if (m_EyeColorMaterialPropertyBlock is null || !m_EyeRendererData.renderer.IsAlive()) return;
        m_EyeColorMaterialPropertyBlock.SetColor(EmissionColorProperty, color);
        m_EyeRendererData.renderer.SetPropertyBlock(m_EyeColorMaterialPropertyBlock, m_EyeRendererData.materialIndex);
    }

    private void OnDetectedTarget()
    {
        onDetectedTarget.Raise();
        SetEyeColor(attackEyeColor);
    }

    private void OnLostTarget()
    {
        onLostTarget.Raise();
        SetEyeColor(defaultEyeColor);
    }

    private void OnDamaged(float damage, SceneObject? damageSource)
    {
        if (!damageSource.IsAlive() || damageSource.Get<PlayerCharacterController>() is null) return;
        m_DetectionModule.Alive()?.OnDamaged(damageSource);
        onDamaged.Raise();
        m_LastTimeDamaged = Time.Time;
        if (damageTick is not null && !m_WasDamagedThisFrame)
            AudioUtility.CreateSFX(World, damageTick, Transform.Position, AudioUtility.AudioGroups.DamageTick, 0f, 1f);
        m_WasDamagedThisFrame = true;
    }

    // Every step stands on its own: a missing effect or registry must not leave the enemy half-dead.
    private void OnDie()
    {
        m_IsDead = true;
        if (deathVFX is not null)
        {
            var at = deathVFXSpawnPoint.Alive()?.Position ?? Transform.Position;
            World.Destroy(World.SpawnPooled(deathVFX, at, Quaternion.Identity), k_DeathVFXLifetime);
        }
        LeaveRegistry();
        if (TryDropItem()) World.Spawn(lootPrefab!, Transform.Position, Quaternion.Identity);
        World.Destroy(SceneObject, deathDuration);
    }

    /// <summary>The loot roll: never at rate 0 or without loot, always at rate 1, else a draw of 0 … 1 at most the rate.</summary>
    public bool TryDropItem()
    {
        if (dropRate == 0f || lootPrefab is null) return false;
        if (dropRate == 1f) return true;
        return Random.Value <= dropRate;
    }
}
