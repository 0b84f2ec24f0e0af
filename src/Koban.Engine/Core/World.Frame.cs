namespace Koban.Engine;

public sealed partial class World
{
    private Action<Exception>? _reportPostedError;

    /// <summary>
    /// Runs one frame. The order is fixed:
    /// <list type="number">
    /// <item>apply the scene loads and unloads requested in the previous frame;</item>
    /// <item>advance time by <paramref name="unscaledDelta"/> × time scale;</item>
    /// <item>poll input;</item>
    /// <item>start the components that have not started (<see cref="Component.OnStarted"/>);</item>
    /// <item>physics: move bodies to their transforms, then collision-begin and trigger-entry notifications;</item>
    /// <item>UI event routing, then every-frame updates (<see cref="Component.OnFrame"/>);</item>
    /// <item>routines, then timed and repeating invocations, then work posted from other threads, then timed destructions come due;</item>
    /// <item>animators pose, then after-update steps (<see cref="Component.OnAfterFrame"/>);</item>
    /// <item>immediate-mode GUI passes, audio mixing for the frame, then drawing (when a renderer is attached);</item>
    /// <item>end of frame: destructions take effect.</item>
    /// </list>
    /// Within a phase components run in creation order, so runs with the same seed and input repeat exactly.
    /// </summary>
    public void Step(float unscaledDelta)
    {
        t_current = this;
        Scenes.ApplyPending();
        Clock.Advance(unscaledDelta);
        Input.BeginFrame();
        StartPending();
        Physics.Step();
        Ui.ProcessInput();
        RunPhase(_frameList, static c => c.OnFrame());
        Routines.Tick();
        Invocations.Tick();
        MainThread.Drain(_reportPostedError ??= e => ReportError(null, e));
        QueueTimedDestroys();
        Rendering.PoseAnimators();
        RunPhase(_afterFrameList, static c => c.OnAfterFrame());
        Gui.RunPasses(_guiList);
        Audio.EndFrame(unscaledDelta);
        Renderer?.Render(this);
        EndFrame();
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
            try
            {
                c.OnStarted();
            }
            catch (Exception e)
            {
                ReportError(c, e);
            }
        }
        _pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    private void RunPhase(List<Component> list, Action<Component> hook)
    {
        // Components added during the phase are not started yet, so they wait for the next frame.
        var count = list.Count;
        for (var i = 0; i < count; i++) CallIfRunning(list[i], hook);
    }

    /// <summary>Calls <paramref name="hook"/> on every started, active and enabled component of <paramref name="obj"/>.</summary>
    internal void Notify(SceneObject obj, Action<Component> hook)
    {
        if (!obj.IsAlive() || !obj.ActiveInHierarchy) return;
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++) CallIfRunning(list[i], hook);
    }

    /// <summary>Calls a hook of a started, active and enabled component; its exception is reported, not thrown.</summary>
    private void CallIfRunning(Component c, Action<Component> hook)
    {
        if (!c.Started || !c.IsActiveAndEnabled) return;
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            ReportError(c, e);
        }
    }

    private void QueueTimedDestroys()
    {
        if (_timedDestroys.Count == 0) return;
        var now = Clock.TimeAsDouble;
        for (var i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            if (_timedDestroys[i].Due > now) continue;
            _destroyQueue.Add(_timedDestroys[i].Target);
            _timedDestroys.RemoveAt(i);
        }
    }

    private void EndFrame()
    {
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
        if (_removedSinceCompact) Compact();
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var child in obj.Transform.Children.ToArray()) DestroyNow(child.SceneObject);
        foreach (var c in obj.ComponentList.ToArray()) DestroyComponentNow(c);
        obj.Transform.DetachForDestroy();
        obj.MarkTreeDestroyed();
        _removedSinceCompact = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Created)
        {
            try
            {
                if (c.EnabledNotified)
                {
                    c.EnabledNotified = false;
                    c.OnDisabled();
                }
                c.OnDestroyed();
            }
            catch (Exception e)
            {
                ReportError(c, e);
            }
        }
        Physics.OnComponentRemoved(c);
        Rendering.OnComponentRemoved(c);
        Ui.OnComponentRemoved(c);
        Audio.OnComponentRemoved(c);
        Invocations.Cancel(c, null);
        Routines.StopAll(c);
        c.MarkDestroyed();
        if (!c.SceneObject.IsDestroyed) c.SceneObject.ComponentList.Remove(c);
        _removedSinceCompact = true;
    }

    private void Compact()
    {
        _removedSinceCompact = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _components.RemoveAll(static c => !c.IsAlive());
        _frameList.RemoveAll(static c => !c.IsAlive());
        _afterFrameList.RemoveAll(static c => !c.IsAlive());
        _guiList.RemoveAll(static c => !c.IsAlive());
    }
}
