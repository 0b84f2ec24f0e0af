namespace Koban.Engine;

public sealed partial class World
{
    private readonly List<WorldSystem> _systems = [];
    private readonly List<WorldSystem>[] _phaseSystems = NewPhaseLists();
    private readonly List<IComponentRegistry> _registries = [];
    private readonly Dictionary<Type, IComponentRegistry[]> _registriesByType = [];

    /// <summary>The world's systems in the order they were added (physics, audio, rendering, UI, GUI first).</summary>
    public ListView<WorldSystem> Systems => new(_systems);

    /// <summary>
    /// Adds a system: from now on it steps in its phase each frame, after the systems of that phase added before it.
    /// Returns the system.
    /// </summary>
    public T AddSystem<T>(T system) where T : WorldSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        if (!ReferenceEquals(system.World, this)) throw new ArgumentException($"{system} belongs to another world.", nameof(system));
        if (_systems.Contains(system)) throw new InvalidOperationException($"{system} is already added.");
        _systems.Add(system);
        if (system.Phase != SystemPhase.None) _phaseSystems[(int)system.Phase].Add(system);
        return system;
    }

    /// <summary>The first system of type <typeparamref name="T"/>, or null.</summary>
    public T? FindSystem<T>() where T : WorldSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    internal ComponentRegistry<T> AddRegistry<T>(ComponentRegistry<T> registry) where T : Component
    {
        _registries.Add(registry);
        _registriesByType.Clear();
        IComponentRegistry r = registry;
        foreach (var (c, order) in _components)
            if (c is T && c.Order == order && c.IsAlive()) r.Add(c);
        return registry;
    }

    /// <summary>The registries that take components of <paramref name="type"/>, in the order they were made.</summary>
    private IComponentRegistry[] RegistriesFor(Type type)
    {
        if (_registriesByType.TryGetValue(type, out var found)) return found;
        var list = new List<IComponentRegistry>();
        foreach (var r in _registries)
            if (r.ComponentType.IsAssignableFrom(type)) list.Add(r);
        return _registriesByType[type] = [.. list];
    }

    private void RunSystems(SystemPhase phase)
    {
        var list = _phaseSystems[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            var system = list[i];
            try
            {
                system.Step();
            }
            catch (Exception e)
            {
                ReportError(system.ToString(), "step", e);
            }
        }
    }

    private static List<WorldSystem>[] NewPhaseLists()
    {
        var lists = new List<WorldSystem>[Enum.GetValues<SystemPhase>().Length];
        for (var i = 0; i < lists.Length; i++) lists[i] = [];
        return lists;
    }
}
