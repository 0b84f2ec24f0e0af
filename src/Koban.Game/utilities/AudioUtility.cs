using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;

namespace Koban.Game;

/// <summary>
/// Routes the shooter's sounds to the mixer groups of the scene's <see cref="AudioManager"/>, plays one-shot
/// positional effects and sets the master volume, in the world it is given.
/// </summary>
public static class AudioUtility
{
    /// <summary>The mixer groups every shooter mixer holds, by name.</summary>
    public enum AudioGroups
    {
        DamageTick,
        Impact,
        EnemyDetection,
        Pickup,
        WeaponShoot,
        WeaponOverheat,
        WeaponChargeBuildup,
        WeaponChargeLoop,
        HUDVictory,
        HUDObjective,
        BossAttack_Railgun,
    }

    /// <summary>The exposed mixer parameter of the master volume, in decibels.</summary>
    public const string MasterVolumeParameter = "MasterVolume";

    // One cache per thread: worlds running side by side (tests) each find their own manager.
    [ThreadStatic] private static AudioManager? m_AudioManager;

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="position"/> on an object that removes itself after the clip's length.</summary>
    public static void CreateSFX(World world, AudioClip clip, Vector3 position, AudioGroups audioGroup, float spatialBlend, float rolloffDistanceMin)
    {
        ArgumentNullException.ThrowIfNull(world);
        var impactSfxInstance = world.SpawnPooled(OneShotSounds.For(world).Template, position, Quaternion.Identity);
        var source = impactSfxInstance.Get<AudioSource>()!;
        source.Clip = clip;
        source.SpatialBlend = spatialBlend;
        source.MinDistance = rolloffDistanceMin;
        source.Play();
        source.Output = GetAudioGroup(world, audioGroup);
        impactSfxInstance.Get<TimedSelfDestruct>()!.lifeTime = clip.Length;
    }

    /// <summary>The mixer group named after <paramref name="group"/>, or null (with a warning) when no mixer has it.</summary>
    public static AudioMixerGroup? GetAudioGroup(World world, AudioGroups group)
    {
        var manager = FindManager(world);
        var sounds = OneShotSounds.For(world);
        if (manager is not null && sounds.Found(manager, group) is { } known) return known;
        var name = group.ToString();
        var groups = manager?.FindMatchingGroups(name);
        if (groups is { Length: > 0 })
        {
            sounds.Keep(group, groups[0]);
            return groups[0];
        }
        world.Log.Warning("Didn't find audio group for " + name);
        return null;
    }

    /// <summary>Sets the master volume from a linear factor (1 unchanged, 0 silent: −60 dB).</summary>
    public static void SetMasterVolume(World world, float value)
    {
        var manager = FindManager(world);
        if (value <= 0f) value = 0.001f;
        manager?.SetFloat(MasterVolumeParameter, 20f * MathF.Log10(value));
    }

    /// <summary>The master volume as a linear factor (1 when no mixer answers).</summary>
    public static float GetMasterVolume(World world)
    {
        var db = 0f;
        FindManager(world)?.GetFloat(MasterVolumeParameter, out db);
        return MathF.Pow(10f, db / 20f);
    }

    private static AudioManager? FindManager(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!m_AudioManager.IsAlive() || m_AudioManager.World != world) m_AudioManager = world.FindFirst<AudioManager>();
        return m_AudioManager;
    }
}
