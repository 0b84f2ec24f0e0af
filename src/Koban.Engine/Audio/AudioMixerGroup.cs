namespace Koban.Engine.Audio;

/// <summary>
/// A named bus of an <see cref="AudioMixer"/>. A source routed to a group is scaled by the volume of the group
/// and of every ancestor up to the mixer's master group.
/// </summary>
public sealed class AudioMixerGroup
{
    /// <summary>Lowest group volume in decibels; treated as silence.</summary>
    public const float MinVolume = -80f;

    /// <summary>Highest group volume in decibels.</summary>
    public const float MaxVolume = 20f;

    private readonly List<AudioMixerGroup> _children = [];
    private float _volume;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent is null ? name : parent.Path + "/" + name;
        PathNames = parent is null ? [name] : [.. parent.PathNames, name];
        parent?._children.Add(this);
    }

    /// <summary>The names of <see cref="Path"/>, split once: finding groups by path runs on every one-shot sound.</summary>
    internal string[] PathNames { get; }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The enclosing group; null for the master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>Names from the master group down to this one, joined by '/': "Master/SFX/Impact".</summary>
    public string Path { get; }

    public IReadOnlyList<AudioMixerGroup> Children => _children;

    /// <summary>Gain in decibels, clamped to <see cref="MinVolume"/> … <see cref="MaxVolume"/>; 0 leaves the level as it is.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The volume must be a number of decibels.");
            _volume = Math.Clamp(value, MinVolume, MaxVolume);
            LinearGain = DecibelsToGain(_volume);
        }
    }

    /// <summary>This group's own volume as a factor: 10^(dB ÷ 20), and 0 at <see cref="MinVolume"/>.</summary>
    public float LinearGain { get; private set; } = 1f;

    /// <summary>The product of the linear gains of this group and all its ancestors.</summary>
    public float ChainGain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g is not null; g = g.Parent) gain *= g.LinearGain;
            return gain;
        }
    }

    /// <summary>10^(dB ÷ 20); <see cref="MinVolume"/> and below give silence.</summary>
    public static float DecibelsToGain(float decibels) => decibels <= MinVolume ? 0f : MathF.Pow(10f, decibels / 20f);

    public override string ToString() => $"{Mixer.Name}:{Path}";
}
