using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Rendering;

namespace Koban.Game;

/// <summary>
/// Lets the airborne player fly up while jump is held, after a second jump press in the air, burning a gauge that
/// refills after a pause (faster on the ground than in the air). Locked until unlocked, unless unlocked at start.
/// </summary>
public class Jetpack : Component
{
    /// <summary>Plays the looping thrust sound.</summary>
    public AudioSource? audioSource;

    /// <summary>Thrust effects; their emission follows the thrust.</summary>
    public ParticleSystem?[] jetpackVfx = [];

    public bool isJetpackUnlockedAtStart;

    /// <summary>Net upward acceleration while thrusting, units/s² (gravity is cancelled on top of it).</summary>
    public float jetpackAcceleration = 7f;

    /// <summary>Share of the downward speed removed per frame of thrust.</summary>
    public float jetpackDownwardVelocityCancelingFactor = 1f;

    /// <summary>Seconds of thrust from a full to an empty gauge.</summary>
    public float consumeDuration = 1.5f;

    public float refillDurationGrounded = 2f;
    public float refillDurationInTheAir = 5f;

    /// <summary>Seconds after the last thrust (or the unlock) before refilling starts.</summary>
    public float refillDelay = 1f;

    public AudioClip? jetpackSFX;

    /// <summary>Raised with true when the jetpack is unlocked.</summary>
    public CallbackList<bool> onUnlockJetpack = new();

    [RuntimeState]
    private bool m_CanUseJetpack;
    [RuntimeState]
    private PlayerCharacterController? m_PlayerCharacterController;
    [RuntimeState]
    private PlayerInputHandler? m_InputHandler;
    [RuntimeState]
    private float m_LastTimeOfUse;

    /// <summary>The gauge, 0 … 1 (a little below 0 for the one frame in which thrust empties it).</summary>
    [RuntimeState]
    public float currentFillRatio { get; private set; }

    [RuntimeState]
    public bool isJetpackUnlocked { get; private set; }

    public bool isPlayergrounded() => m_PlayerCharacterController!.isGrounded;

    protected override void OnStarted()
    {
        isJetpackUnlocked = isJetpackUnlockedAtStart;
        m_PlayerCharacterController = SceneObject.Get<PlayerCharacterController>();
        DebugUtility.HandleErrorIfNullGetComponent(m_PlayerCharacterController, this, SceneObject);
        m_InputHandler = SceneObject.Get<PlayerInputHandler>();
        DebugUtility.HandleErrorIfNullGetComponent(m_InputHandler, this, SceneObject);
        currentFillRatio = 1f;
        if (audioSource.IsAlive())
        {
            audioSource.Clip = jetpackSFX;
            audioSource.Loop = true;
        }
    }

    protected override void OnFrame()
    {
        var controller = m_PlayerCharacterController;
        var input = m_InputHandler;
        if (controller is null || input is null) return;

        if (isPlayergrounded()) m_CanUseJetpack = false;
        else if (!controller.hasJumpedThisFrame && input.GetJumpInputDown()) m_CanUseJetpack = true;

        var jetpackIsInUse = m_CanUseJetpack && isJetpackUnlocked && currentFillRatio > 0f && input.GetJumpInputHeld();
        if (jetpackIsInUse)
        {
            m_LastTimeOfUse = Time.Time;
            var dt = Time.DeltaTime;
            var totalAcceleration = jetpackAcceleration + controller.gravityDownForce;
            if (controller.characterVelocity.Y < 0f)
                totalAcceleration += -controller.characterVelocity.Y / dt * jetpackDownwardVelocityCancelingFactor;
            controller.characterVelocity += Vector3.UnitY * totalAcceleration * dt;
            currentFillRatio -= dt / consumeDuration;
            SetEmission(true);
            if (audioSource.IsAlive() && !audioSource.IsPlaying) audioSource.Play();
            return;
        }

        // A locked jetpack neither thrusts nor refills.
        if (isJetpackUnlocked && Time.Time - m_LastTimeOfUse >= refillDelay)
        {
            var refillRate = 1f / (isPlayergrounded() ? refillDurationGrounded : refillDurationInTheAir);
            currentFillRatio += Time.DeltaTime * refillRate;
        }
        SetEmission(false);
        currentFillRatio = MathEx.Clamp01(currentFillRatio);
        if (audioSource.IsAlive() && audioSource.IsPlaying) audioSource.Stop();
    }

    /// <summary>Unlocks the jetpack; false when it already was.</summary>
    public bool TryUnlock()
    {
        if (isJetpackUnlocked) return false;
        onUnlockJetpack.Raise(true);
        isJetpackUnlocked = true;
        m_LastTimeOfUse = Time.Time;
        return true;
    }

    private void SetEmission(bool on)
    {
        foreach (var vfx in jetpackVfx)
            if (vfx.IsAlive()) vfx.Emission.Enabled = on;
    }
}
