namespace Koban.Engine;

/// <summary>How <see cref="SceneManager.Load"/> treats the scenes already loaded.</summary>
public enum SceneLoadMode
{
    /// <summary>Unload every scene (persistent objects stay), then load.</summary>
    Replace,
    /// <summary>Load beside the scenes already loaded.</summary>
    Additive,
}

/// <summary>
/// Scenes by name. Builders are registered once; a load or unload requested in one frame takes effect at the
/// start of the next frame, in request order. A scene asked for again in the same frame (two missed coins, a
/// submitted button that also clicks) is built once. A replacing load sets the time scale back to 1.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = [];
    private readonly List<(string Name, SceneLoadMode Mode, bool Unload)> _requests = [];

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene(world, "Persistent", persistent: true);
    }

    /// <summary>The scenes loaded, in load order (the persistent scene is not among them).</summary>
    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>Holds the objects kept across scene changes.</summary>
    public Scene Persistent { get; }

    /// <summary>The scene new objects go to: the last loaded.</summary>
    public Scene? Active => _loaded.Count > 0 ? _loaded[^1] : null;

    public IEnumerable<string> RegisteredNames => _builders.Keys;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Registers the code that fills a scene of that name.</summary>
    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = builder;
    }

    /// <summary>
    /// Requests a load; it happens at the start of the next frame. Asking again in the same frame for a load already
    /// waiting (same scene and mode, not unloaded since) moves that request to the end instead of adding another.
    /// </summary>
    public void Load(string name, SceneLoadMode mode = SceneLoadMode.Replace)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        var request = (name, mode, false);
        var earlier = _requests.LastIndexOf(request);
        if (earlier >= 0 && !UnloadedAfter(name, earlier)) _requests.RemoveAt(earlier);
        _requests.Add(request);
    }

    private bool UnloadedAfter(string name, int index)
    {
        for (var i = index + 1; i < _requests.Count; i++)
            if (_requests[i].Unload && _requests[i].Name == name) return true;
        return false;
    }

    /// <summary>Requests that a loaded scene be unloaded at the start of the next frame.</summary>
    public void Unload(string name) => _requests.Add((name, SceneLoadMode.Additive, true));

    /// <summary>True when a load or unload waits for the next frame.</summary>
    public bool HasPendingChange => _requests.Count > 0;

    public Scene? Find(string name) => _loaded.Find(s => s.Name == name);

    /// <summary>Loads at once; for hosts that set up the first scene before the first frame.</summary>
    public Scene LoadNow(string name, SceneLoadMode mode = SceneLoadMode.Replace)
    {
        if (!_builders.TryGetValue(name, out var builder)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        return LoadWith(name, mode, builder);
    }

    /// <summary>
    /// Builds a scene from a builder that is not registered (tests, tools). A replacing load unloads the loaded scenes
    /// and sets the time scale back to 1 before building. A builder that throws is logged with the scene's name; the
    /// scene stays loaded with the objects built up to the fault, and their components run.
    /// </summary>
    public Scene LoadWith(string name, SceneLoadMode mode, Action<Scene> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (mode == SceneLoadMode.Replace)
        {
            foreach (var s in _loaded.ToArray()) UnloadNow(s);
            _world.Clock.TimeScale = 1f;
        }
        var scene = new Scene(_world, name);
        _loaded.Add(scene);
        try
        {
            _world.Build(() => builder(scene));
        }
        catch (Exception e) when (e is not ComponentException)
        {
            _world.ReportError($"scene '{name}'", "builder", e);
        }
        return scene;
    }

    /// <summary>Gives a scene without a builder (objects made directly by code).</summary>
    public Scene CreateEmpty(string name)
    {
        var scene = new Scene(_world, name);
        _loaded.Add(scene);
        return scene;
    }

    internal void ApplyPending()
    {
        if (_requests.Count == 0) return;
        var requests = _requests.ToArray();
        _requests.Clear();
        foreach (var (name, mode, unload) in requests)
        {
            if (unload)
            {
                if (Find(name) is { } s) UnloadNow(s);
                else _world.Log.Warning($"Scene '{name}' is not loaded; nothing to unload.");
            }
            else
            {
                LoadNow(name, mode);
            }
        }
    }

    private void UnloadNow(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) _world.DestroyNow(root);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
    }
}
