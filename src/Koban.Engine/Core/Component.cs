using System.Collections;
using Koban.Engine.Physics;

namespace Koban.Engine;

/// <summary>
/// A behaviour attached to a scene object. The world calls, in this order over a component's life:
/// <list type="number">
/// <item><see cref="OnCreated"/> when it is created (for objects built by a scene, after the whole scene is built);</item>
/// <item><see cref="OnStarted"/> once, before its first frame;</item>
/// <item><see cref="OnFrame"/> every frame, then <see cref="OnAfterFrame"/> after all per-frame updates;</item>
/// <item><see cref="OnCollisionBegin"/> and <see cref="OnTriggerEntry"/> on physics contacts, before the frame's updates;</item>
/// <item><see cref="OnGui"/> in each immediate-mode GUI pass;</item>
/// <item><see cref="OnDestroyed"/> when it is removed, at the end of the frame that destroyed it.</item>
/// </list>
/// Disabled components and components on inactive objects get no per-frame, contact or GUI calls.
/// Only overridden hooks cost anything: the world registers a component for a phase only if its type overrides it.
/// A copy made by <see cref="World.Spawn(SceneObject, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>
/// takes every field but those marked <see cref="RuntimeStateAttribute"/>, which keep a new component's values.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    internal long Order;
    internal bool Created;
    internal bool Started;
    internal bool EnabledNotified;

    /// <summary>Made with a pooled copy (not added to it later), so brought back with it.</summary>
    internal bool PoolPart;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public GameClock Time => World.Clock;

    public GameRandom Random => World.Random;

    public DebugLog Log => World.Log;

    public string Name => SceneObject.Name;

    /// <summary>Whether the component runs. Its object must also be active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, attached to an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _sceneObject is { ActiveInHierarchy: true, IsDestroyed: false };

    internal void Bind(SceneObject owner) => _sceneObject = owner;

    /// <summary>A destroyed component of a pooled copy brought back as a new one: not created, not started, enabled as its source.</summary>
    internal void Revive(bool enabled)
    {
        MarkRevived();
        Created = false;
        Started = false;
        EnabledNotified = false;
        _enabled = enabled;
    }

    /// <summary>When the component is created: find collaborators, set initial state.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Before the component's first frame.</summary>
    protected internal virtual void OnStarted() { }

    /// <summary>Every frame, while active and enabled.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>After every component's <see cref="OnFrame"/> of the frame.</summary>
    protected internal virtual void OnAfterFrame() { }

    /// <summary>When this object's collider begins touching another solid collider.</summary>
    protected internal virtual void OnCollisionBegin(Collision collision) { }

    /// <summary>When a body enters a trigger that involves this object.</summary>
    protected internal virtual void OnTriggerEntry(Collider other) { }

    /// <summary>Once per immediate-mode GUI event of the frame (layout, repaint, input events).</summary>
    protected internal virtual void OnGui() { }

    /// <summary>When the component becomes active and enabled.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>When the component stops being active and enabled (also before destruction).</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>When the component or its object is removed.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void InvokeLater(string methodName, float delay) => World.Invocations.Schedule(this, methodName, delay, -1f);

    /// <summary>
    /// Calls <paramref name="methodName"/> after <paramref name="firstDelay"/> seconds of game time and then every
    /// <paramref name="interval"/> seconds. A first delay of 0 runs in the current frame's routine phase.
    /// </summary>
    public void InvokeRepeating(string methodName, float firstDelay, float interval)
    {
        Guard.Positive(interval, nameof(interval), "The interval must be positive.");
        World.Invocations.Schedule(this, methodName, firstDelay, interval);
    }

    /// <summary>Cancels pending invocations of <paramref name="methodName"/>, or all of this component's when null.</summary>
    public void CancelInvoke(string? methodName = null) => World.Invocations.Cancel(this, methodName);

    public bool IsInvoking(string? methodName = null) => World.Invocations.IsPending(this, methodName);

    /// <summary>
    /// Starts a routine: it runs now up to its first wait, then continues across frames. It stops when this
    /// component or its object goes. Yield <c>null</c> (next frame), <see cref="Wait"/> values or another routine.
    /// </summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public override string ToString() => $"{(_sceneObject?.Name ?? "?")} ({GetType().Name})";
}
