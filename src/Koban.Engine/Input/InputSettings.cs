namespace Koban.Engine;

/// <summary>
/// The project's input settings: the table of named axes and buttons. <see cref="CreateDefault"/> builds the
/// shipped table; game code may add or change entries before or while running.
/// </summary>
public sealed partial class InputSettings
{
    private readonly List<InputAxis> _axes = [];
    private readonly Dictionary<string, InputAxis> _byName = new(StringComparer.Ordinal);

    /// <summary>Every entry, in the order added.</summary>
    public IReadOnlyList<InputAxis> Axes => _axes;

    /// <summary>Adds an entry; a name may appear once.</summary>
    public InputAxis Add(InputAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        if (!_byName.TryAdd(axis.Name, axis))
            throw new ArgumentException($"Input axis or button \"{axis.Name}\" is already defined.", nameof(axis));
        _axes.Add(axis);
        return axis;
    }

    /// <summary>Removes the entry named <paramref name="name"/>; false when there is none.</summary>
    public bool Remove(string name)
    {
        if (!_byName.Remove(name, out var axis)) return false;
        _axes.Remove(axis);
        return true;
    }

    public bool Contains(string name) => _byName.ContainsKey(name);

    public bool TryGet(string name, out InputAxis axis) => _byName.TryGetValue(name, out axis!);

    /// <summary>The entry named <paramref name="name"/>; an <see cref="ArgumentException"/> naming it when undefined.</summary>
    public InputAxis Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _byName.TryGetValue(name, out var axis)
            ? axis
            : throw new ArgumentException($"Input axis or button \"{name}\" is not defined in the input settings.", nameof(name));
    }
}
