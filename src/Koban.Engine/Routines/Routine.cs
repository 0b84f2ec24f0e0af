using System.Collections;

namespace Koban.Engine;

/// <summary>
/// A routine that waits across frames. It advances at most once per frame, in the routine phase, and stops
/// for good when it finishes, when <see cref="Stop"/> is called, or when its component or object goes.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private Wait? _wait;
    private Routine? _awaited;
    private long _lastStepFrame;

    private readonly Type _bodyType;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _bodyType = body.GetType();
        _stack.Push(body);
    }

    /// <summary>The method that made the routine's body ("Spawn" for an iterator method Spawn).</summary>
    internal string Name => CallbackNames.Clean(_bodyType.Name);

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    /// <summary>Runs the routine on until its next wait; false once it is over.</summary>
    internal bool Step(GameClock clock, bool firstRun)
    {
        if (!IsRunning || !Owner.IsAlive()) return IsRunning = false;
        if (!firstRun)
        {
            if (clock.FrameCount <= _lastStepFrame) return true;
            if (!Owner.SceneObject.ActiveInHierarchy) return true;
            if (_wait is not null && !_wait.IsOver(clock)) return true;
            if (_awaited is { IsRunning: true }) return true;
        }
        _lastStepFrame = clock.FrameCount;
        _wait = null;
        _awaited = null;

        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case Wait w:
                    w.Begin(clock);
                    _wait = w;
                    return true;
                case Routine r:
                    _awaited = r;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    throw new InvalidOperationException($"A routine of {Owner} yielded {top.Current.GetType().Name}; yield null, a Wait, a Routine or an IEnumerator.");
            }
        }
        return IsRunning = false;
    }
}
