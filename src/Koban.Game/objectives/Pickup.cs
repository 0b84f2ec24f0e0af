using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Physics;

namespace Koban.Game;

/// <summary>
/// An item lying in the level: floats up and down on the global clock, spins, detects the player through its
/// trigger and raises <see cref="onPick"/>; an effect component on the same object decides whether it is used up.
/// </summary>
public class Pickup : Component
{
    /// <summary>Angular frequency of the bobbing, radians per second.</summary>
    public float verticalBobFrequency = 1f;

    /// <summary>Height of the bobbing, world units.</summary>
    public float bobbingAmount = 1f;

    /// <summary>Spin about the object's own up axis, degrees per second.</summary>
    public float rotatingSpeed = 360f;

    public AudioClip? pickupSFX;
    public SceneObject? pickupVFXPrefab;

    /// <summary>Raised with the player each time one of the player's colliders enters the trigger.</summary>
    public CallbackList<PlayerCharacterController> onPick = new();

    [RuntimeState]
    private Collider? m_Collider;
    [RuntimeState]
    private Vector3 m_StartPosition;
    [RuntimeState]
    private bool m_HasPlayedFeedback;

    [RuntimeState]
    public KinematicBody? pickupRigidbody { get; private set; }

    protected override void OnStarted()
    {
        pickupRigidbody = SceneObject.Get<KinematicBody>();
        DebugUtility.HandleErrorIfNullGetComponent(pickupRigidbody, this, SceneObject);
        m_Collider = SceneObject.Get<Collider>();
        DebugUtility.HandleErrorIfNullGetComponent(m_Collider, this, SceneObject);
        // A kinematic body never falls or pushes; the trigger only detects.
        if (m_Collider is not null) m_Collider.IsTrigger = true;
        m_StartPosition = Transform.Position;
    }

    protected override void OnFrame()
    {
        var bobbingAnimationPhase = bobbingAmount * (0.5f + 0.5f * MathF.Sin(Time.Time * verticalBobFrequency));
        Transform.Position = m_StartPosition + Vector3.UnitY * bobbingAnimationPhase;
        Transform.Rotate(Vector3.UnitY, rotatingSpeed * Time.DeltaTime, Space.Self);
    }

    protected override void OnTriggerEntry(Collider other)
    {
        var player = other.SceneObject.Get<PlayerCharacterController>();
        if (player is not null) onPick.Raise(player);
    }

    /// <summary>Plays the sound and the effect of consumption, once per pickup.</summary>
    public void PlayPickupFeedback()
    {
        if (m_HasPlayedFeedback) return;
        if (pickupSFX is not null)
            AudioUtility.CreateSFX(World, pickupSFX, Transform.Position, AudioUtility.AudioGroups.Pickup, 0f, 1f);
        if (pickupVFXPrefab.IsAlive()) World.Spawn(pickupVFXPrefab, Transform.Position, Quaternion.Identity);
        m_HasPlayedFeedback = true;
    }
}
