namespace Koban.Engine;

public sealed partial class World
{
    /// <summary>Fewest destroyed entries worth sweeping out of the object and component lists.</summary>
    private const int CompactAtLeast = 256;

    private Action<Action, Exception>? _reportPostedError;

    /// <summary>
    /// Runs one frame. The order is fixed:
    /// <list type="number">
    /// <item>apply the scene loads and unloads requested in the previous frame;</item>
    /// <item>advance time by <paramref name="unscaledDelta"/> × time scale;</item>
    /// <item>poll input;</item>
    /// <item>start the components that have not started (<see cref="Component.OnStarted"/>);</item>
    /// <item><see cref="SystemPhase.AfterStart"/> systems: physics moves bodies to their transforms, then sends collision-begin and trigger-entry notifications;</item>
    /// <item><see cref="SystemPhase.BeforeUpdate"/> systems (UI event routing), then every-frame updates (<see cref="Component.OnFrame"/>);</item>
    /// <item>routines, then timed and repeating invocations, then work posted from other threads, then timed destructions come due;</item>
    /// <item><see cref="SystemPhase.BeforeAfterUpdate"/> systems (animators pose), then after-update steps (<see cref="Component.OnAfterFrame"/>);</item>
    /// <item><see cref="SystemPhase.BeforeDrawing"/> systems (immediate-mode GUI passes, audio mixing for the frame), then drawing (when a renderer is attached);</item>
    /// <item>end of frame: destructions take effect.</item>
    /// </list>
    /// Within a phase components run in creation order, so runs with the same seed and input repeat exactly.
    /// </summary>
    public void Step(float unscaledDelta)
    {
        Scenes.ApplyPending();
        Clock.Advance(unscaledDelta);
        Input.BeginFrame();
        StartPending();
        RunSystems(SystemPhase.AfterStart);
        RunSystems(SystemPhase.BeforeUpdate);
        RunPhase(_frameList, static c => c.OnFrame(), nameof(Component.OnFrame));
        Routines.Tick();
        Invocations.Tick();
        MainThread.Drain(_reportPostedError ??= ReportPostedError);
        QueueTimedDestroys();
        RunSystems(SystemPhase.BeforeAfterUpdate);
        RunPhase(_afterFrameList, static c => c.OnAfterFrame(), nameof(Component.OnAfterFrame));
        RunSystems(SystemPhase.BeforeDrawing);
        Renderer?.Render(this);
        EndFrame();
    }

    private void ReportPostedError(Action work, Exception e)
    {
        var callback = "posted " + CallbackNames.Of(work);
        if (work.Target is Component c) ReportError(c, callback, e);
        else ReportError("main thread", callback, e);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void Run(int frames, float delta)
    {
        for (var i = 0; i < frames; i++) Step(delta);
    }

    private void StartPending()
    {
        // Components that become ready while starting others are started in the same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guarded(c, nameof(Component.OnStarted), c, static c => c.OnStarted());
        }
        _pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    private void RunPhase(List<(Component Component, long Order)> list, Action<Component> hook, string callback)
    {
        // Components added during the phase are not started yet, so they wait for the next frame.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var (c, order) = list[i];
            if (c.Order == order) CallIfRunning(c, hook, callback);
        }
    }

    /// <summary>Calls <paramref name="hook"/> on every started, active and enabled component of <paramref name="obj"/>.</summary>
    internal void Notify(SceneObject obj, Action<Component> hook, string callback)
    {
        if (!obj.IsAlive() || !obj.ActiveInHierarchy) return;
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++) CallIfRunning(list[i], hook, callback);
    }

    /// <summary>Calls a hook of a started, active and enabled component through <see cref="Guarded"/>.</summary>
    internal void CallIfRunning(Component c, Action<Component> hook, string callback)
    {
        if (!c.Started || !c.IsActiveAndEnabled) return;
        Guarded(c, callback, c, hook);
    }

    /// <summary>
    /// The one guarded call for every callback the engine raises on behalf of <paramref name="source"/>: an exception
    /// is logged with the component and <paramref name="callback"/> (and counted), and the caller goes on.
    /// </summary>
    internal bool Guarded<TState>(Component? source, string callback, TState state, Action<TState> call)
    {
        try
        {
            call(state);
            return true;
        }
        catch (Exception e)
        {
            ReportError(source, callback, e);
            return false;
        }
    }

    private void QueueTimedDestroys()
    {
        if (_timedDestroys.Count == 0) return;
        foreach (var (_, target, life) in _timedDestroys.TakeDue(Clock.TimeAsDouble))
        {
            // A pooled object destroyed and brought back since is no longer the one this destruction was meant for.
            if (PoolLife(target) == life) _destroyQueue.Add(target);
        }
    }

    private void EndFrame()
    {
        _endingFrame = true;
        // Destroy steps may destroy more; keep going until the queue is empty.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject o:
                    DestroyNow(o);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }
        _destroyQueue.Clear();
        _endingFrame = false;
        if (_guiRemoved) CompactGui();
        // Every walk of the lists skips destroyed entries, so they are swept out only once they make up an eighth
        // of them: a frame that destroys a few objects does not walk every object alive.
        if (_deadSinceCompact > 0 && _deadSinceCompact >= Math.Max(CompactAtLeast, (_objects.Count + _components.Count) / 8)) Compact();
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Destroy steps may change the lists walked here, so they are walked as copies kept on shared stacks
        // (nested destroys push above and pop before returning): destroying allocates nothing.
        var firstChild = _destroyingObjects.Count;
        foreach (var child in obj.Transform.Children) _destroyingObjects.Add(child.SceneObject);
        var endChild = _destroyingObjects.Count;
        for (var i = firstChild; i < endChild; i++) DestroyNow(_destroyingObjects[i]);
        _destroyingObjects.RemoveRange(firstChild, endChild - firstChild);
        var firstComponent = _destroyingComponents.Count;
        _destroyingComponents.AddRange(obj.ComponentList);
        var endComponent = _destroyingComponents.Count;
        for (var i = firstComponent; i < endComponent; i++) DestroyComponentNow(_destroyingComponents[i]);
        _destroyingComponents.RemoveRange(firstComponent, endComponent - firstComponent);
        obj.Transform.DetachForDestroy();
        obj.MarkTreeDestroyed();
        _deadSinceCompact++;
        // The root of a pooled copy waits, destroyed, to be brought back by the next pooled spawn of its template.
        if (obj.Pooled is { } pooled && ReferenceEquals(pooled.Root, obj)) pooled.Pool.Return(pooled);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Created)
        {
            if (c.EnabledNotified)
            {
                c.EnabledNotified = false;
                Guarded(c, nameof(Component.OnDisabled), c, static c => c.OnDisabled());
            }
            Guarded(c, nameof(Component.OnDestroyed), c, static c => c.OnDestroyed());
        }
        foreach (var r in RegistriesFor(c.GetType())) r.Remove(c);
        Invocations.Cancel(c, null);
        Routines.StopAll(c);
        c.MarkDestroyed();
        if (!c.SceneObject.IsDestroyed) c.SceneObject.ComponentList.Remove(c);
        _deadSinceCompact++;
        _guiRemoved |= ComponentHooks.Of(c.GetType()).Gui;
    }

    private void Compact()
    {
        _deadSinceCompact = 0;
        _objects.RemoveAll(static e => e.Object.IsDestroyed || e.Object.Id != e.Id);
        _components.RemoveAll(IsStale);
        _frameList.RemoveAll(IsStale);
        _afterFrameList.RemoveAll(IsStale);
    }

    private static readonly Predicate<(Component Component, long Order)> IsStale = static e => !e.Component.IsAlive() || e.Component.Order != e.Order;

    /// <summary>The GUI list stays exact: an empty one means no GUI pass runs.</summary>
    private void CompactGui()
    {
        _guiRemoved = false;
        _guiList.RemoveAll(static c => !c.IsAlive());
    }
}
