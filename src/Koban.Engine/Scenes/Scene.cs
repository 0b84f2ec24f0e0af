namespace Koban.Engine;

/// <summary>A loaded scene: a name and its root objects in sibling order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(World world, string name, bool persistent = false)
    {
        World = world;
        Name = name;
        IsPersistent = persistent;
    }

    public World World { get; }

    public string Name { get; }

    /// <summary>The scene that holds objects kept across scene changes.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Creates a root object in this scene.</summary>
    public SceneObject CreateObject(string name) => World.CreateObjectIn(this, name, null);

    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    public override string ToString() => Name;
}
