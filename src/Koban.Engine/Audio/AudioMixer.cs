namespace Koban.Engine.Audio;

/// <summary>
/// A mixer asset: a tree of named groups under one master group, and parameters exposed by name that
/// read and write a group's volume in decibels. Mixers are shared assets, made in code.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> _groups = [];
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    /// <summary>A mixer with a master group named <paramref name="masterName"/>.</summary>
    public AudioMixer(string name, string masterName = "Master")
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        CheckName(masterName);
        Master = new AudioMixerGroup(this, masterName, null);
        _groups.Add(Master);
    }

    public string Name { get; }

    /// <summary>The root group; everything routed to this mixer ends here.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>Every group, depth first from the master group, children in creation order.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Names of the exposed parameters.</summary>
    public IEnumerable<string> ExposedParameters => _exposed.Keys;

    /// <summary>Adds a group named <paramref name="name"/> under <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, float volume = 0f)
    {
        CheckName(name);
        parent ??= Master;
        if (parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        foreach (var c in parent.Children)
            if (c.Name == name) throw new ArgumentException($"'{parent.Path}' already has a group named '{name}'.", nameof(name));
        var group = new AudioMixerGroup(this, name, parent) { Volume = volume };
        // Keep depth-first order: after the parent's last descendant.
        var index = _groups.IndexOf(parent) + 1;
        while (index < _groups.Count && IsDescendant(_groups[index], parent)) index++;
        _groups.Insert(index, group);
        return group;
    }

    /// <summary>
    /// The groups whose path contains <paramref name="subPath"/> as whole consecutive names ("SFX" and
    /// "Master/SFX" both match "Master/SFX/Impact"), depth first; an empty sub-path matches every group.
    /// </summary>
    public AudioMixerGroup[] FindGroups(string subPath)
    {
        ArgumentNullException.ThrowIfNull(subPath);
        var wanted = subPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var found = new List<AudioMixerGroup>();
        foreach (var g in _groups)
            if (PathContains(g.PathNames, wanted)) found.Add(g);
        return [.. found];
    }

    /// <summary>The first group that <see cref="FindGroups"/> returns, or null.</summary>
    public AudioMixerGroup? FindGroup(string subPath)
    {
        var found = FindGroups(subPath);
        return found.Length > 0 ? found[0] : null;
    }

    /// <summary>Exposes the volume of <paramref name="group"/> (decibels) as the parameter <paramref name="parameter"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        _exposed[parameter] = group;
    }

    /// <summary>Sets the exposed parameter <paramref name="name"/> in decibels; false when no such parameter exists.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_exposed.TryGetValue(name, out var group)) return false;
        group.Volume = value;
        return true;
    }

    /// <summary>Reads the exposed parameter <paramref name="name"/> in decibels; false (and 0) when no such parameter exists.</summary>
    public bool GetFloat(string name, out float value)
    {
        value = 0f;
        if (!_exposed.TryGetValue(name, out var group)) return false;
        value = group.Volume;
        return true;
    }

    public override string ToString() => Name;

    private static bool IsDescendant(AudioMixerGroup g, AudioMixerGroup ancestor)
    {
        for (var p = g.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static bool PathContains(string[] names, string[] wanted)
    {
        if (wanted.Length == 0) return true;
        for (var start = 0; start + wanted.Length <= names.Length; start++)
        {
            var all = true;
            for (var k = 0; k < wanted.Length && all; k++) all = names[start + k] == wanted[k];
            if (all) return true;
        }
        return false;
    }

    private static void CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Contains('/')) throw new ArgumentException($"A group name cannot contain '/': '{name}'.", nameof(name));
    }
}
