namespace Koban.Engine.Navigation;

/// <summary>
/// The search's open list: nodes filed by key in buckets of width <see cref="Quantum"/> (a small fraction of a
/// cell), so pushing and popping take constant time. Keys within one bucket pop last-in first-out, which
/// favours the nodes just reached; order within a bucket is the only inexactness. Buffers grow as needed and
/// are kept for the next search.
/// </summary>
internal sealed class NavBuckets(float quantum)
{
    private int[] _head = new int[1024];
    private int[] _node = new int[1024];
    private int[] _next = new int[1024];
    private int _entries;
    private int _cursor;
    private int _top = -1;

    public float Quantum { get; } = quantum;

    public int Count { get; private set; }

    public void Clear()
    {
        if (_top >= 0) Array.Fill(_head, -1, 0, _top + 1);
        else Array.Fill(_head, -1);
        _entries = 0;
        _cursor = int.MaxValue;
        _top = -1;
        Count = 0;
    }

    public void Push(float key, int node)
    {
        var b = key <= 0f ? 0 : (int)MathF.Min(key / Quantum, int.MaxValue / 4);
        if (b >= _head.Length)
        {
            var old = _head.Length;
            Array.Resize(ref _head, Math.Max(b + 1, old * 2));
            Array.Fill(_head, -1, old, _head.Length - old);
        }
        if (_entries == _node.Length)
        {
            Array.Resize(ref _node, _node.Length * 2);
            Array.Resize(ref _next, _next.Length * 2);
        }
        var e = _entries++;
        _node[e] = node;
        _next[e] = _head[b];
        _head[b] = e;
        if (b < _cursor) _cursor = b;
        if (b > _top) _top = b;
        Count++;
    }

    public int Pop()
    {
        while (_head[_cursor] < 0) _cursor++;
        var e = _head[_cursor];
        _head[_cursor] = _next[e];
        Count--;
        return _node[e];
    }
}
