using System.Numerics;
using Koban.Engine.Audio;
using Koban.Engine.Navigation;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;
using Koban.Engine.UI;

namespace Koban.Engine;

/// <summary>
/// One running game world: its scenes, objects, components, clock, random generator and subsystems.
/// Everything lives in the instance, so several worlds can run side by side (parallel tests).
/// </summary>
public sealed partial class World
{
    // Entries carry the object's id or the component's order as it was listed: a pooled object brought back gets new
    // ones and is listed again at the end, so an entry left from its last life no longer counts.
    private readonly List<(SceneObject Object, long Id)> _objects = [];
    private int _spawnDepth;
    private readonly List<(Component Component, long Order)> _components = [];
    private readonly List<(Component Component, long Order)> _frameList = [];
    private readonly List<(Component Component, long Order)> _afterFrameList = [];
    private readonly List<Component> _guiList = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _deferredCreate = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<SceneObject> _destroyingObjects = [];
    private readonly List<Component> _destroyingComponents = [];
    private readonly TimedDestroys _timedDestroys = new();
    private long _nextObjectId;
    private long _nextComponentOrder;
    private int _buildDepth;
    private int _deadSinceCompact;
    private bool _guiRemoved;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Clock = new GameClock();
        Random = new GameRandom(Options.Seed);
        Log = Options.Log ?? new DebugLog();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Invocations = new InvocationScheduler(this);
        MainThread = new MainThreadQueue(Clock);
        Device = new DeviceServices(this, Options);
        Input = new Input(this);
        Physics = AddSystem(new PhysicsWorld(this));
        Audio = AddSystem(new AudioSystem(this));
        Rendering = AddSystem(new RenderingSystem(this));
        Ui = AddSystem(new UiSystem(this));
        Gui = AddSystem(new GuiSystem(this));
        Navigation = AddSystem(new NavigationSystem(this));
    }

    public WorldOptions Options { get; }

    public GameClock Clock { get; }

    public GameRandom Random { get; }

    public DebugLog Log { get; }

    public SceneManager Scenes { get; }

    public RoutineRunner Routines { get; }

    public InvocationScheduler Invocations { get; }

    /// <summary>Work posted by other threads, run on the main thread in a later frame.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>Preference store, protected credentials, screen settings, data folder.</summary>
    public DeviceServices Device { get; }

    public Input Input { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>Navigation agents, their obstacles and the budget of their path searches.</summary>
    public NavigationSystem Navigation { get; }

    public AudioSystem Audio { get; }

    public RenderingSystem Rendering { get; }

    public UiSystem Ui { get; }

    public GuiSystem Gui { get; }

    /// <summary>Services registered by the host, found by type.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Draws the world at the end of each frame; null in headless runs.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Errors thrown by components; rethrown at once when <see cref="WorldOptions.RethrowErrors"/> is set.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Every live object in the loaded scenes and the persistent scene, in creation order.</summary>
    public IEnumerable<SceneObject> Objects
    {
        get
        {
            foreach (var (o, id) in _objects)
                if (!o.IsDestroyed && o.Id == id) yield return o;
        }
    }

    internal long NextObjectId() => _nextObjectId++;

    /// <summary>Components that override <see cref="Component.OnGui"/>, in creation order (the GUI passes call them).</summary>
    internal List<Component> GuiComponents => _guiList;

    /// <summary>Creates a root object in the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var scene = parent?.SceneObject.Scene ?? Scenes.Active ?? Scenes.CreateEmpty("Untitled");
        return CreateObjectIn(scene, name, parent);
    }

    internal SceneObject CreateObjectIn(Scene scene, string name, Transform? parent) => NewObject(name, scene, parent, active: true);

    /// <summary>Creates a template: an object kept outside scenes that never runs and serves as a source of copies.</summary>
    public SceneObject CreateTemplate(string name)
    {
        var t = new SceneObject(this, name, null, isTemplate: true);
        return t;
    }

    internal SceneObject NewObject(string name, Scene? scene, Transform? parent, bool active)
    {
        var isTemplate = parent?.SceneObject.IsTemplate ?? scene is null;
        var obj = new SceneObject(this, name, isTemplate ? null : scene, isTemplate);
        if (!active) obj.SetActive(false);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorld: false);
        else if (!isTemplate) scene!.AddRoot(obj);
        if (!isTemplate) _objects.Add((obj, obj.Id));
        return obj;
    }

    /// <summary>
    /// Creates a copy of <paramref name="template"/> (a template or a live object) at a world position and
    /// rotation, optionally under <paramref name="parent"/>. The copy's components are created after the whole
    /// copy exists, so their creation steps see remapped references.
    /// </summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new ArgumentException("Cannot copy a destroyed object.", nameof(template));
        return Copy(template, null, null, position, rotation, parent);
    }

    /// <summary>
    /// Makes a copy of <paramref name="template"/> (for <paramref name="pool"/> when given) or brings
    /// <paramref name="pooled"/> back, placed and with its creation steps held back until the copy is whole.
    /// </summary>
    private SceneObject Copy(SceneObject template, TemplatePool? pool, PooledCopy? pooled, Vector3 position, Quaternion rotation, Transform? parent)
    {
        SceneObject copy;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        _spawnDepth++;
        _buildDepth++;
        try
        {
            var scene = parent?.SceneObject.Scene ?? Scenes.Active ?? Scenes.CreateEmpty("Untitled");
            if (pooled is not null)
            {
                copy = Cloner.Revive(this, pooled, scene, parent);
            }
            else
            {
                copy = Cloner.CloneTree(this, template, scene, parent);
                pool?.Adopt(copy);
            }
            copy.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            if (--_buildDepth == 0) CreateDeferred();
            // Copies made while making a copy count once, with the outer one.
            if (--_spawnDepth == 0) CopyAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        }
        return copy;
    }

    /// <summary>
    /// Bytes <see cref="Spawn(SceneObject, Vector3, Quaternion, Transform?)"/> allocated on the main thread since the world
    /// started (the copies and their creation steps), so frame figures can tell copies apart from the rest of a frame.
    /// </summary>
    public long CopyAllocatedBytes { get; private set; }

    /// <summary>Copies the template at its own local placement.</summary>
    public SceneObject Spawn(SceneObject template, Transform? parent = null) =>
        Spawn(template, template.Transform.LocalPosition, template.Transform.LocalRotation, parent);

    /// <summary>Copies the object that carries <paramref name="component"/> and returns the matching component of the copy.</summary>
    public T Spawn<T>(T component, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var index = component.SceneObject.ComponentList.IndexOf(component);
        var copy = Spawn(component.SceneObject, position, rotation, parent);
        return (T)copy.ComponentList[index];
    }

    /// <summary>Keeps the root of <paramref name="obj"/>'s hierarchy across scene changes.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null) root = root.Parent;
        root.SceneObject.MoveToScene(Scenes.Persistent);
    }

    /// <summary>Destroys an object (with its children) or a component at the end of the frame, or after
    /// <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (!target.IsAlive()) return;
        if (target is Transform t) target = t.SceneObject;
        if (delay > 0f) _timedDestroys.Add(Clock.TimeAsDouble + delay, target, PoolLife(target));
        else _destroyQueue.Add(target);
    }

    /// <summary>The first live component of the type in the loaded scenes, in creation order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var (c, order) in _components)
            if (c is T t && c.Order == order && Findable(c, includeInactive)) return t;
        return null;
    }

    /// <summary>Every live component of the type in the loaded scenes, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var (c, order) in _components)
            if (c is T t && c.Order == order && Findable(c, includeInactive)) list.Add(t);
        return list;
    }

    /// <summary>The first active object with exactly this name, or null.</summary>
    public SceneObject? FindObjectNamed(string name)
    {
        foreach (var (o, id) in _objects)
            if (!o.IsDestroyed && o.Id == id && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>Every active object with this tag.</summary>
    public List<SceneObject> FindObjectsTagged(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var (o, id) in _objects)
            if (!o.IsDestroyed && o.Id == id && o.ActiveInHierarchy && o.Tag == tag) list.Add(o);
        return list;
    }

    private static bool Findable(Component c, bool includeInactive) =>
        c.IsAlive() && !c.SceneObject.IsTemplate && (includeInactive || c.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// Runs <paramref name="build"/> with creation steps held back: components added meanwhile are created
    /// afterwards, in creation order, once every object and field the build sets up exists. When the build throws,
    /// what it made so far is still created, and the exception goes on to the caller.
    /// </summary>
    public void Build(Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _buildDepth++;
        try
        {
            build();
        }
        finally
        {
            if (--_buildDepth == 0) CreateDeferred();
        }
    }

    private void CreateDeferred()
    {
        // Creation steps may add components or spawn copies; those are created in this loop too.
        for (var i = 0; i < _deferredCreate.Count; i++)
        {
            var c = _deferredCreate[i];
            if (!c.IsDestroyed && !c.Created && c.SceneObject.ActiveInHierarchy) RunCreate(c);
        }
        _deferredCreate.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        c.Order = _nextComponentOrder++;
        if (c.SceneObject.IsTemplate) return;
        var hooks = ComponentHooks.Of(c.GetType());
        if (hooks.Frame) _frameList.Add((c, c.Order));
        if (hooks.AfterFrame) _afterFrameList.Add((c, c.Order));
        if (hooks.Gui)
        {
            // A pooled component brought back may still stand in the list from its last life.
            if (_guiRemoved) CompactGui();
            _guiList.Add(c);
        }
        _components.Add((c, c.Order));
        foreach (var r in RegistriesFor(c.GetType())) r.Add(c);
        if (_buildDepth > 0) _deferredCreate.Add(c);
        else if (c.SceneObject.ActiveInHierarchy) RunCreate(c);
    }

    private void RunCreate(Component c)
    {
        c.Created = true;
        Guarded(c, nameof(Component.OnCreated), c, static c => c.OnCreated());
        if (!c.IsDestroyed) UpdateEnabledState(c);
    }

    internal void OnActivationChanged(SceneObject obj, bool active)
    {
        if (obj.IsTemplate) return;
        foreach (var c in obj.ComponentList.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (active && !c.Created)
            {
                if (_buildDepth > 0) _deferredCreate.Add(c);
                else RunCreate(c);
            }
            else
            {
                UpdateEnabledState(c);
            }
        }
    }

    internal void OnEnabledChanged(Component c)
    {
        if (c.Created && !c.IsDestroyed) UpdateEnabledState(c);
    }

    /// <summary>Brings the enabled notifications in line with the component's state.</summary>
    private void UpdateEnabledState(Component c)
    {
        var now = c.IsActiveAndEnabled;
        if (now == c.EnabledNotified) return;
        c.EnabledNotified = now;
        if (now) Guarded(c, nameof(Component.OnEnabled), c, static c => c.OnEnabled());
        else Guarded(c, nameof(Component.OnDisabled), c, static c => c.OnDisabled());
        if (now && !c.Started) _pendingStart.Add(c);
    }

    /// <summary>
    /// Reports an error thrown by <paramref name="callback"/> of <paramref name="source"/> ("Go (LoadSceneButton)"):
    /// one error line names both, and the frame goes on unless errors are to be rethrown.
    /// </summary>
    internal void ReportError(Component? source, string callback, Exception e) =>
        ReportError(source?.ToString() ?? "engine", callback, e, source);

    internal void ReportError(string source, string callback, Exception e, Component? component = null)
    {
        ErrorCount++;
        Log.Error($"{source}: {callback} failed: {e.GetType().Name}: {e.Message}");
        if (Options.RethrowErrors) throw new ComponentException(component, e);
    }
}
