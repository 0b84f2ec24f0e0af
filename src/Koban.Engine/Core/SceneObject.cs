namespace Koban.Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an activation flag, a transform and components.
/// Objects are made by <see cref="World.CreateObject"/>, <see cref="Scene.CreateObject"/>,
/// <see cref="World.CreateTemplate"/> or copied from a template by <see cref="World.Spawn"/>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> ComponentList = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private int _layer;

    internal SceneObject(World world, string name, Scene? scene, bool isTemplate)
    {
        World = world;
        Name = name;
        Scene = scene;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        Id = world.NextObjectId();
    }

    public World World { get; }

    /// <summary>Creation order; stable across runs with the same input.</summary>
    public long Id { get; private set; }

    /// <summary>The pooled copy this object is a part of (the root or a child it was copied with), or null.</summary>
    internal PooledCopy? Pooled;

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            _layer = Guard.Layer(value, nameof(value));
        }
    }

    /// <summary>Sets the layer (0..31) of this object and of every descendant, active or not.</summary>
    public void SetSubtreeLayer(int layer)
    {
        Guard.Layer(layer, nameof(layer));
        Layer = layer;
        foreach (var child in Transform.Children) child.SceneObject.SetSubtreeLayer(layer);
    }

    public Transform Transform { get; }

    /// <summary>The scene that holds the object; null for templates.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Templates are kept outside scenes: they never run and only serve as sources of copies.</summary>
    public bool IsTemplate { get; }

    /// <summary>The object's own activation flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors are active; only such objects run.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsTemplate;

    public ListView<Component> Components => new(ComponentList);

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Turns the object on or off; children follow through <see cref="ActiveInHierarchy"/>.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RecomputeActive();
    }

    /// <summary>Adds a component; on a live object its creation step runs now (or once the scene finishes building).</summary>
    public T Add<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component of a type known at run time.</summary>
    public Component Add(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.", nameof(type));
        var c = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Could not create {type}."));
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        c.Bind(this);
        ComponentList.Add(c);
        World.OnComponentAdded(c);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    /// <summary>Appends every live component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetAll<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        GetAll(list);
        return list;
    }

    /// <summary>The first component of the type on this object or its descendants, depth first.</summary>
    public T? FindInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        if (Get<T>() is { } own) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject.ActiveSelf) continue;
            if (child.SceneObject.FindInChildren<T>(includeInactive) is { } found) return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and its descendants, depth first.</summary>
    public List<T> FindAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void CollectInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveSelf) return;
        GetAll(results);
        foreach (var child in Transform.Children)
            child.SceneObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>The first component of the type on this object or its ancestors, nearest first.</summary>
    public T? FindInParents<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.Get<T>() is { } found) return found;
        return null;
    }

    /// <summary>The path of names from the root, joined by "/".</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.SceneObject.Path + "/" + Name;

    public override string ToString() => Name;

    internal void OnHierarchyChanged() => RecomputeActive();

    /// <summary>
    /// Brings a destroyed part of a pooled copy back as <paramref name="source"/>'s copy would be made: a new id, the
    /// source's name, tag, layer and activation, its local placement, under <paramref name="parent"/> (or a root of
    /// <paramref name="scene"/>), with no components yet.
    /// </summary>
    internal void Revive(SceneObject source, Scene scene, Transform? parent)
    {
        MarkRevived();
        Id = World.NextObjectId();
        Name = source.Name;
        Tag = source.Tag;
        _layer = source._layer;
        _activeSelf = source._activeSelf;
        Scene = scene;
        ComponentList.Clear();
        Transform.Revive(source.Transform, parent);
        _activeInHierarchy = _activeSelf && (parent?.SceneObject.ActiveInHierarchy ?? true);
    }

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        var wasRoot = Transform.Parent is null;
        if (wasRoot) Scene?.RemoveRoot(this);
        Scene = scene;
        if (wasRoot) scene?.AddRoot(this);
        foreach (var c in Transform.Children) c.SceneObject.MoveToScene(scene);
    }

    private void RecomputeActive()
    {
        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        var now = _activeSelf && parentActive;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            World.OnActivationChanged(this, now);
        }
        foreach (var child in Transform.Children) child.SceneObject.RecomputeActive();
    }

    internal void MarkTreeDestroyed()
    {
        foreach (var child in Transform.Children) child.SceneObject.MarkTreeDestroyed();
        MarkDestroyed();
        Transform.MarkDestroyed();
    }
}
