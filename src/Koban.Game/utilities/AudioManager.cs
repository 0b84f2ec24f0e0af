using Koban.Engine;
using Koban.Engine.Audio;

namespace Koban.Game;

/// <summary>The scene's audio mixers: group look-ups and exposed-parameter reads and writes over all of them.</summary>
public class AudioManager : Component
{
    /// <summary>The scene's mixers, searched in order; empty entries are skipped.</summary>
    public AudioMixer?[] audioMixers = [];

    /// <summary>The groups matching <paramref name="subPath"/> in the first mixer that has any; null when none has.</summary>
    public AudioMixerGroup[]? FindMatchingGroups(string subPath)
    {
        foreach (var mixer in audioMixers)
        {
            if (mixer is null) continue;
            var groups = mixer.FindGroups(subPath);
            if (groups.Length > 0) return groups;
        }
        return null;
    }

    /// <summary>Sets the exposed parameter <paramref name="name"/> on every mixer.</summary>
    public void SetFloat(string name, float value)
    {
        foreach (var mixer in audioMixers) mixer?.SetFloat(name, value);
    }

    /// <summary>Reads the exposed parameter <paramref name="name"/> from the first mixer only; 0 without one.</summary>
    public void GetFloat(string name, out float value)
    {
        value = 0f;
        foreach (var mixer in audioMixers)
        {
            if (mixer is null) continue;
            mixer.GetFloat(name, out value);
            return;
        }
    }
}
