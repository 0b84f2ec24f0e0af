namespace Koban.Engine;

/// <summary>
/// Handler storage shared by the callback lists. Raising works on a snapshot, so a handler added or removed
/// while the list is being raised takes effect from the next raise.
/// </summary>
public abstract class CallbackListBase<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _handlers = [];
    private TDelegate[] _snapshot = [];
    private bool _dirty;

    public int Count => _handlers.Count;

    public void Add(TDelegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(handler);
        _dirty = true;
    }

    public bool Remove(TDelegate handler)
    {
        _dirty = true;
        return _handlers.Remove(handler);
    }

    public void Clear()
    {
        _handlers.Clear();
        _dirty = true;
    }

    /// <summary>The handlers in the order they were added, as of this raise.</summary>
    protected ReadOnlySpan<TDelegate> Handlers()
    {
        if (_dirty)
        {
            _snapshot = [.. _handlers];
            _dirty = false;
        }
        return _snapshot;
    }
}

/// <summary>
/// A public multicast list of handlers held by the component that raises it. Raising calls the handlers
/// synchronously in the order they were added; raising an empty list does nothing.
/// </summary>
public sealed class CallbackList : CallbackListBase<Action>
{
    public void Raise()
    {
        foreach (var h in Handlers())
            h();
    }

    /// <summary>Raises on behalf of <paramref name="source"/> (null: the engine): a handler that throws is logged with it and <paramref name="callback"/>, and the rest still run.</summary>
    internal void Raise(World world, Component? source, string callback)
    {
        foreach (var h in Handlers())
            world.Guarded(source, callback, h, static h => h());
    }
}

/// <summary>A callback list whose handlers take one argument.</summary>
public sealed class CallbackList<T> : CallbackListBase<Action<T>>
{
    public void Raise(T arg)
    {
        foreach (var h in Handlers())
            h(arg);
    }

    /// <summary>Raises on behalf of <paramref name="source"/> (null: the engine): a handler that throws is logged with it and <paramref name="callback"/>, and the rest still run.</summary>
    internal void Raise(World world, Component? source, string callback, T arg)
    {
        foreach (var h in Handlers())
            world.Guarded(source, callback, (h, arg), static s => s.h(s.arg));
    }
}

/// <summary>A callback list whose handlers take two arguments.</summary>
public sealed class CallbackList<T1, T2> : CallbackListBase<Action<T1, T2>>
{
    public void Raise(T1 a, T2 b)
    {
        foreach (var h in Handlers())
            h(a, b);
    }
}
