using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;

namespace Koban.Game;

/// <summary>
/// The shooter's player: turns the input of <see cref="PlayerInputHandler"/> into yaw, camera pitch and a velocity
/// moved through the <see cref="CharacterBody"/>, with ground snapping, slope-aligned walking, air control, jumping,
/// sprinting, toggled crouching, movement sounds, fall damage and death below the kill height.
/// </summary>
public partial class PlayerCharacterController : Component
{
    /// <summary>No ground probing for this long after a jump, seconds.</summary>
    private const float k_JumpGroundingPreventionTime = 0.2f;

    /// <summary>Probe length while airborne, world units.</summary>
    private const float k_GroundCheckDistanceInAir = 0.07f;

    /// <summary>First-person camera, a child of the player; its local pitch and height are driven here.</summary>
    public Camera? playerCamera;

    /// <summary>Plays every movement sound one-shot.</summary>
    public AudioSource? audioSource;

    public float gravityDownForce = 20f;
    public int groundCheckLayers = LayerMask.All;
    public float groundCheckDistance = 0.05f;
    public float maxSpeedOnGround = 10f;
    public float movementSharpnessOnGround = 15f;
    public float maxSpeedCrouchedRatio = 0.5f;
    public float maxSpeedInAir = 10f;
    public float accelerationSpeedInAir = 25f;
    public float sprintSpeedModifier = 2f;
    public float killHeight = -50f;
    public float rotationSpeed = 200f;
    public float aimingRotationMultiplier = 0.4f;
    public float jumpForce = 9f;
    public float cameraHeightRatio = 0.9f;
    public float capsuleHeightStanding = 1.8f;
    public float capsuleHeightCrouching = 0.9f;
    public float crouchingSharpness = 10f;
    public float footstepSFXFrequency = 1f;
    public float footstepSFXFrequencyWhileSprinting = 1f;
    public AudioClip? footstepSFX;
    public AudioClip? jumpSFX;
    public AudioClip? landSFX;
    public AudioClip? fallDamageSFX;
    public bool recievesFallDamage;
    public float minSpeedForFallDamage = 10f;
    public float maxSpeedForFallDamage = 30f;
    public float fallDamageAtMinSpeed = 10f;
    public float fallDamageAtMaxSpeed = 50f;

    /// <summary>Raised on every stance request that succeeds, with the new stance (true: crouched).</summary>
    public CallbackList<bool> onStanceChanged = new();

    [RuntimeState]
    private Health? m_Health;
    [RuntimeState]
    private PlayerInputHandler? m_InputHandler;
    [RuntimeState]
    private CharacterBody? m_Controller;
    [RuntimeState]
    private PlayerWeaponsManager? m_WeaponsManager;
    [RuntimeState]
    private Actor? m_Actor;
    [RuntimeState]
    private Vector3 m_GroundNormal = Vector3.UnitY;
    [RuntimeState]
    private Vector3 m_LatestImpactSpeed;
    [RuntimeState]
    private float m_LastTimeJumped;
    [RuntimeState]
    private float m_CameraVerticalAngle;
    [RuntimeState]
    private float m_footstepDistanceCounter;
    [RuntimeState]
    private float m_TargetCharacterHeight;
    [RuntimeState]
    private List<Collider>? m_Overlaps;

    [RuntimeState]
    public Vector3 characterVelocity { get; set; }

    [RuntimeState]
    public bool isGrounded { get; private set; }

    [RuntimeState]
    public bool hasJumpedThisFrame { get; private set; }

    [RuntimeState]
    public bool isDead { get; private set; }

    [RuntimeState]
    public bool isCrouching { get; private set; }

    public float RotationMultiplier => m_WeaponsManager is { isAiming: true } ? aimingRotationMultiplier : 1f;

    protected override void OnStarted()
    {
        m_Controller = SceneObject.Get<CharacterBody>();
        DebugUtility.HandleErrorIfNullGetComponent(m_Controller, this, SceneObject);
        m_InputHandler = SceneObject.Get<PlayerInputHandler>();
        DebugUtility.HandleErrorIfNullGetComponent(m_InputHandler, this, SceneObject);
        m_WeaponsManager = SceneObject.Get<PlayerWeaponsManager>();
        DebugUtility.HandleErrorIfNullGetComponent(m_WeaponsManager, this, SceneObject);
        m_Health = SceneObject.Get<Health>();
        DebugUtility.HandleErrorIfNullGetComponent(m_Health, this, SceneObject);
        m_Actor = SceneObject.Get<Actor>();
        DebugUtility.HandleErrorIfNullGetComponent(m_Actor, this, SceneObject);

        if (m_Controller is not null) m_Controller.EnableOverlapRecovery = true;
        m_Health?.onDie.Add(OnDie);
        SetCrouchingState(false, true);
        UpdateCharacterHeight(true);
    }

    protected override void OnFrame()
    {
        if (m_Controller is null || m_InputHandler is null || m_Health is null) return;

        if (!isDead && Transform.Position.Y < killHeight) m_Health.Kill();

        hasJumpedThisFrame = false;
        var wasGrounded = isGrounded;
        GroundCheck();

        if (isGrounded && !wasGrounded) OnLanded();

        if (m_InputHandler.GetCrouchInputDown()) SetCrouchingState(!isCrouching, false);

        UpdateCharacterHeight(false);
        HandleCharacterMovement();
    }

    private void OnLanded()
    {
        var fallSpeed = -MathF.Min(characterVelocity.Y, m_LatestImpactSpeed.Y);
        var fallSpeedRatio = (fallSpeed - minSpeedForFallDamage) / (maxSpeedForFallDamage - minSpeedForFallDamage);
        if (recievesFallDamage && fallSpeedRatio > 0f)
        {
            var dmgFromFall = MathEx.Lerp(fallDamageAtMinSpeed, fallDamageAtMaxSpeed, fallSpeedRatio);
            m_Health!.TakeDamage(dmgFromFall, null);
            audioSource.Alive()?.PlayOneShot(fallDamageSFX);
        }
        else
        {
            audioSource.Alive()?.PlayOneShot(landSFX);
        }
    }

    private void OnDie()
    {
        isDead = true;
        m_WeaponsManager?.SwitchToWeaponIndex(-1, true);
    }

    /// <summary>Where the capsule's lower sphere is centred: the foot plus the radius along the player's up.</summary>
    private Vector3 GetCapsuleBottomHemisphere() => Transform.Position + Transform.Up * m_Controller!.Radius;

    /// <summary>Where the upper sphere of a capsule of height <paramref name="atHeight"/> is centred.</summary>
    private Vector3 GetCapsuleTopHemisphere(float atHeight) => Transform.Position + Transform.Up * (atHeight - m_Controller!.Radius);

    private bool IsNormalUnderSlopeLimit(Vector3 normal) => MathEx.Angle(Transform.Up, normal) <= m_Controller!.SlopeLimit;

    /// <summary>The direction turned to run along a slope of normal <paramref name="slopeNormal"/> (zero when too short to normalise).</summary>
    public Vector3 GetDirectionReorientedOnSlope(Vector3 direction, Vector3 slopeNormal)
    {
        var directionRight = Vector3.Cross(direction, Transform.Up);
        return Vector3.Cross(slopeNormal, directionRight).NormalizedOrZero();
    }
}
