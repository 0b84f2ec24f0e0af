namespace Koban.Engine;

/// <summary>
/// Handler storage shared by the callback lists. A raise walks the handlers as they stood when it began: a handler
/// added or removed meanwhile takes effect from the next raise. Raising allocates nothing; a change made during a
/// raise copies the list once.
/// </summary>
public abstract class CallbackListBase<TDelegate> : IClearable where TDelegate : Delegate
{
    private List<TDelegate> _handlers = [];
    private int _raising;

    public int Count => _handlers.Count;

    public void Add(TDelegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Writable().Add(handler);
    }

    public bool Remove(TDelegate handler) => Writable().Remove(handler);

    public void Clear() => Writable().Clear();

    /// <summary>The handlers in the order they were added, as of this raise; hand them back to <see cref="EndRaise"/>.</summary>
    protected List<TDelegate> BeginRaise()
    {
        _raising++;
        return _handlers;
    }

    protected void EndRaise(List<TDelegate> raised)
    {
        if (ReferenceEquals(raised, _handlers)) _raising--;
    }

    // The raises under way keep the list they walk; changes go to a copy that no raise walks yet.
    private List<TDelegate> Writable()
    {
        if (_raising > 0)
        {
            _handlers = [.. _handlers];
            _raising = 0;
        }
        return _handlers;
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
        var handlers = BeginRaise();
        try
        {
            foreach (var h in handlers) h();
        }
        finally
        {
            EndRaise(handlers);
        }
    }

    /// <summary>Raises on behalf of <paramref name="source"/> (null: the engine): a handler that throws is logged with it and <paramref name="callback"/>, and the rest still run.</summary>
    internal void Raise(World world, Component? source, string callback)
    {
        var handlers = BeginRaise();
        try
        {
            foreach (var h in handlers) world.Guarded(source, callback, h, static h => h());
        }
        finally
        {
            EndRaise(handlers);
        }
    }
}

/// <summary>A callback list whose handlers take one argument.</summary>
public sealed class CallbackList<T> : CallbackListBase<Action<T>>
{
    public void Raise(T arg)
    {
        var handlers = BeginRaise();
        try
        {
            foreach (var h in handlers) h(arg);
        }
        finally
        {
            EndRaise(handlers);
        }
    }

    /// <summary>Raises on behalf of <paramref name="source"/> (null: the engine): a handler that throws is logged with it and <paramref name="callback"/>, and the rest still run.</summary>
    internal void Raise(World world, Component? source, string callback, T arg)
    {
        var handlers = BeginRaise();
        try
        {
            foreach (var h in handlers) world.Guarded(source, callback, (h, arg), static s => s.h(s.arg));
        }
        finally
        {
            EndRaise(handlers);
        }
    }
}

/// <summary>A callback list whose handlers take two arguments.</summary>
public sealed class CallbackList<T1, T2> : CallbackListBase<Action<T1, T2>>
{
    public void Raise(T1 a, T2 b)
    {
        var handlers = BeginRaise();
        try
        {
            foreach (var h in handlers) h(a, b);
        }
        finally
        {
            EndRaise(handlers);
        }
    }
}
