using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Rendering;

namespace Koban.Game;

/// <summary>A charge weapon's feedback: a growing charge visual, a spinning frame, orbiting particles and the build-up and loop sounds.</summary>
public class ChargedWeaponEffectsHandler : Component
{
    /// <summary>Scaled with the charge.</summary>
    public SceneObject? chargingObject;

    /// <summary>Optional; spun with the charge.</summary>
    public SceneObject? spinningFrame;

    /// <summary>Local scale of <see cref="chargingObject"/> by charge.</summary>
    public MinMaxVector3 scale;

    /// <summary>Orbiting particle effect, made on first use.</summary>
    public SceneObject? diskOrbitParticlePrefab;

    public Vector3 offset;

    /// <summary>Parent of the particle instance (this object's transform when empty).</summary>
    public Transform? parentTransform;

    /// <summary>Orbital velocity about the particles' Y axis by charge.</summary>
    public MinMaxFloat orbitY;

    /// <summary>Local scale of the particle instance by charge × 1.1.</summary>
    public MinMaxVector3 radius;

    /// <summary>Spin of <see cref="spinningFrame"/>, degrees per second, by charge.</summary>
    public MinMaxFloat spinningSpeed;

    public AudioClip? chargeSound;
    public AudioClip? loopChargeWeaponSFX;

    /// <summary>Seconds of the cross-fade from build-up to loop.</summary>
    public float fadeLoopDuration = 0.5f;

    /// <summary>Raise the loop's pitch with the charge instead of playing the build-up.</summary>
    public bool UseProceduralPitchOnLoopSFX;

    public float MaxProceduralPitchValue = 2f;

    [RuntimeState]
    private ParticleSystem? m_DiskOrbitParticle;
    [RuntimeState]
    private WeaponController? m_WeaponController;
    [RuntimeState]
    private ParticleVelocityOverLifetime? m_VelocityOverTimeModule;
    [RuntimeState]
    private AudioSource? m_AudioSource;
    [RuntimeState]
    private AudioSource? m_AudioSourceLoop;
    [RuntimeState]
    private float m_LastChargeTriggerTimestamp;
    [RuntimeState]
    private float m_ChargeRatio;
    [RuntimeState]
    private float m_EndchargeTime;

    /// <summary>The orbiting particle instance, once made.</summary>
    [RuntimeState]
    public SceneObject? particleInstance { get; set; }

    protected override void OnCreated()
    {
        m_LastChargeTriggerTimestamp = 0f;
        m_AudioSource = AddSource(chargeSound, false, AudioUtility.AudioGroups.WeaponChargeBuildup);
        m_AudioSourceLoop = AddSource(loopChargeWeaponSFX, true, AudioUtility.AudioGroups.WeaponChargeLoop);
    }

    private AudioSource AddSource(AudioClip? clip, bool loop, AudioUtility.AudioGroups group)
    {
        var source = SceneObject.Add<AudioSource>();
        source.AutoPlay = false;
        source.Clip = clip;
        source.Loop = loop;
        source.Output = AudioUtility.GetAudioGroup(World, group);
        return source;
    }

    /// <summary>Refreshes the references to the particle system, the weapon and the particles' velocity settings.</summary>
    public void FindReferences()
    {
        m_DiskOrbitParticle = particleInstance?.FindInChildren<ParticleSystem>(includeInactive: true);
        DebugUtility.HandleErrorIfNullGetComponent(m_DiskOrbitParticle, this, SceneObject);
        m_WeaponController = SceneObject.Get<WeaponController>();
        DebugUtility.HandleErrorIfNullGetComponent(m_WeaponController, this, SceneObject);
        m_VelocityOverTimeModule = m_DiskOrbitParticle?.VelocityOverLifetime;
    }

    private void SpawnParticleSystem()
    {
        if (diskOrbitParticlePrefab is not null)
        {
            var parent = parentTransform ?? Transform;
            particleInstance = World.Spawn(diskOrbitParticlePrefab, parent);
            particleInstance.Transform.LocalPosition += offset;
        }
        FindReferences();
    }

    protected override void OnFrame()
    {
        if (!particleInstance.IsAlive()) SpawnParticleSystem();
        var weapon = m_WeaponController;
        if (weapon is null) return;

        particleInstance?.SetActive(weapon.isWeaponActive);
        m_ChargeRatio = weapon.currentCharge;

        if (chargingObject is not null) chargingObject.Transform.LocalScale = scale.GetValueFromRatio(m_ChargeRatio);
        spinningFrame?.Transform.Rotate(Vector3.UnitY, spinningSpeed.GetValueFromRatio(m_ChargeRatio) * Time.DeltaTime, Space.Self);
        if (m_VelocityOverTimeModule is not null) m_VelocityOverTimeModule.OrbitalY = orbitY.GetValueFromRatio(m_ChargeRatio);
        if (particleInstance is not null) particleInstance.Transform.LocalScale = radius.GetValueFromRatio(m_ChargeRatio * 1.1f);

        var build = m_AudioSource!;
        var loop = m_AudioSourceLoop!;
        if (m_ChargeRatio > 0f)
        {
            if (!loop.IsPlaying && weapon.LastChargeTriggerTimestamp > m_LastChargeTriggerTimestamp)
            {
                m_LastChargeTriggerTimestamp = weapon.LastChargeTriggerTimestamp;
                if (!UseProceduralPitchOnLoopSFX)
                {
                    m_EndchargeTime = Time.Time + (chargeSound?.Length ?? 0f);
                    build.Play();
                }
                loop.Play();
            }

            if (!UseProceduralPitchOnLoopSFX)
            {
                var volumeRatio = MathEx.Clamp01((m_EndchargeTime - Time.Time - fadeLoopDuration) / fadeLoopDuration);
                build.Volume = volumeRatio;
                loop.Volume = 1f - volumeRatio;
            }
            else
            {
                loop.Pitch = MathEx.Lerp(1f, MaxProceduralPitchValue, m_ChargeRatio);
            }
        }
        else
        {
            build.Stop();
            loop.Stop();
        }
    }
}
