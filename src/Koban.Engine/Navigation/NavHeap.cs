/*
 * Keeps a tree in two parallel arrays, no entry ordered before its parent, so the smallest sits at
 * index 0. Push and Pop each move a gap along one branch and write the moving entry once, where
 * the gap stops.
 */
namespace Koban.Engine.Navigation;

/// <summary>A binary min-heap of (key, node) pairs; stale duplicates are skipped by the caller.</summary>
internal sealed class NavHeap(int capacity)
{
    private float[] _keys = new float[capacity];
    private int[] _nodes = new int[capacity];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(float key, int node)
    {
        if (Count == _keys.Length)
        {
            Array.Resize(ref _keys, _keys.Length * 2);
            Array.Resize(ref _nodes, _nodes.Length * 2);
        }
        var i = Count++;
        while (i > 0)
        {
            // Slots 5 and 6 both give parent 2.
            var parent = (i - 1) >> 1;
            if (!Before(key, node, _keys[parent], _nodes[parent])) break;
            _keys[i] = _keys[parent];
            _nodes[i] = _nodes[parent];
            i = parent;
        }
        _keys[i] = key;
        _nodes[i] = node;
    }

    /// <summary>
    /// Needs Count above zero, as slot 0 is read unchecked.
    /// </summary>
    public (float Key, int Node) Pop()
    {
        var top = (_keys[0], _nodes[0]);
        // The last entry leaves the end and is placed again from the root down, which keeps the
        // array free of gaps.
        var lastKey = _keys[--Count];
        var lastNode = _nodes[Count];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= Count) break;
            // The earlier child must move up, or it would end up below its later sibling.
            if (child + 1 < Count && Before(_keys[child + 1], _nodes[child + 1], _keys[child], _nodes[child])) child++;
            if (!Before(_keys[child], _nodes[child], lastKey, lastNode)) break;
            _keys[i] = _keys[child];
            _nodes[i] = _nodes[child];
            i = child;
        }
        _keys[i] = lastKey;
        _nodes[i] = lastNode;
        return top;
    }

    // Equal keys pop in node order, so searches repeat exactly.
    private static bool Before(float ka, int na, float kb, int nb) => ka < kb || (ka == kb && na < nb);
}
