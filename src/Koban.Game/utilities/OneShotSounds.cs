using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Game.Assets;

namespace Koban.Game;

/// <summary>
/// The world's one-shot sound effects: the pooled template each plays on (a silent source that removes its object
/// after a set life) and the mixer groups already found in the scene's <see cref="AudioManager"/>.
/// </summary>
internal sealed class OneShotSounds
{
    private readonly AudioMixerGroup?[] _groups = new AudioMixerGroup?[Enum.GetValues<AudioUtility.AudioGroups>().Length];
    private AudioManager? _manager;

    private OneShotSounds(World world)
    {
        Template = world.CreateTemplate("SFX");
        Template.Add<AudioSource>().AutoPlay = false;
        Template.Add<TimedSelfDestruct>();
    }

    /// <summary>An object with an <see cref="AudioSource"/> (not playing on its own) and a <see cref="TimedSelfDestruct"/>, in that order.</summary>
    public SceneObject Template { get; }

    public static OneShotSounds For(World world) => WorldAssets.For(world, static w => new OneShotSounds(w));

    /// <summary>The group found for <paramref name="group"/> in <paramref name="manager"/> before, or null.</summary>
    public AudioMixerGroup? Found(AudioManager manager, AudioUtility.AudioGroups group)
    {
        if (!ReferenceEquals(_manager, manager))
        {
            Array.Clear(_groups);
            _manager = manager;
        }
        return _groups[(int)group];
    }

    public void Keep(AudioUtility.AudioGroups group, AudioMixerGroup found) => _groups[(int)group] = found;
}
