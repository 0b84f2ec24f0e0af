using System.Runtime.InteropServices;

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

    /// <summary>The root's place, or -1; compared by reference, as every destroyed root is looked up here.</summary>
    internal int IndexOfRoot(SceneObject obj)
    {
        var roots = CollectionsMarshal.AsSpan(_roots);
        for (var i = 0; i < roots.Length; i++)
            if (ReferenceEquals(roots[i], obj)) return i;
        return -1;
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj)
    {
        var i = IndexOfRoot(obj);
        if (i >= 0) _roots.RemoveAt(i);
    }

    internal void MoveRoot(SceneObject obj, int index)
    {
        RemoveRoot(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    public override string ToString() => Name;
}
