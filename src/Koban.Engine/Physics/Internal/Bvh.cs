/*
 * Keeps a flat bounding-box tree over collider slots in arrays that are reused between builds.
 * Build clears the old tree, reorders the caller's items by recursive splitting so that a leaf
 * covers one contiguous range, then copies that order into parallel arrays and fills the links
 * that lead back from slot to position, position to leaf and node to parent. Refit follows those
 * links upwards to repair bounds, so it needs a finished build that still holds the slot. Remove
 * only blanks an item's place; the tree's shape changes at the next Build.
 */
using System.Numerics;

namespace Koban.Engine.Physics.Internal;

/// <summary>An item handed to <see cref="Bvh.Build"/>: a collider slot and its world bounds.</summary>
internal struct BvhItem
{
    public int Slot;
    public Vector3 Min;
    public Vector3 Max;
}

/// <summary>Called for every item whose bounds a swept box reaches; may shorten the sweep.</summary>
internal interface ICastVisitor
{
    void Visit(int slot, ref float maxT);
}

/// <summary>Called for every item whose bounds overlap a query box.</summary>
internal interface IBoxVisitor
{
    void Visit(int slot);
}

/// <summary>
/// Bounding-volume tree over collider slots, stored flat: built top-down with binned surface-area splits,
/// refitted in place when an item moves, items removed by marking. Traversal is near-first with a shrinking
/// sweep length, so nearest-hit queries skip most of the tree.
/// </summary>
internal sealed partial class Bvh
{
    private const int LeafSize = 4;
    private const int Bins = 12;
    private const int StackSize = 256;

    /// <summary>
    /// Count tells the two kinds apart. Above zero the node is a leaf and Start is its first item
    /// position; at zero Start is the left child's node index and the right child is Start + 1.
    /// </summary>
    private struct Node
    {
        public Vector3 Min;
        public int Start;
        public Vector3 Max;
        public int Count;
    }

    private Node[] _nodes = new Node[2];
    /// <summary>
    /// Parent node of each node, -1 for the root, which is what ends the upward walk in Refit.
    /// </summary>
    private int[] _parent = new int[2];
    private int _nodeCount;
    /// <summary>
    /// Slot at each position, or -1 once removed. _itemMin, _itemMax and _leafOf share the same
    /// positions.
    /// </summary>
    private int[] _items = [];
    private Vector3[] _itemMin = [];
    private Vector3[] _itemMax = [];
    private int[] _leafOf = [];
    private int _count;
    /// <summary>
    /// Inverse of _items: slot to position, with -1 for a slot that is not in the tree.
    /// </summary>
    private int[] _positionOf = [];

    /// <summary>Items placed by the last build (removed ones included).</summary>
    public int Count => _count;

    /// <summary>Refits since the last build; a measure of how far the tree has drifted from a fresh one.</summary>
    public int Refits { get; private set; }

    public bool Contains(int slot) => slot < _positionOf.Length && _positionOf[slot] >= 0;

    public void Clear()
    {
        // Resets only the slots still present, so the cost follows the item count and not the slot
        // capacity. It needs the old _count, hence the order here.
        foreach (var s in _items.AsSpan(0, _count))
            if (s >= 0) _positionOf[s] = -1;
        _count = 0;
        _nodeCount = 0;
        Refits = 0;
    }

    /// <summary>Rebuilds the tree over <paramref name="items"/> (reordered in place). <paramref name="slotCapacity"/> bounds the slot ids.</summary>
    public void Build(Span<BvhItem> items, int slotCapacity)
    {
        // Has to come first: it reads the previous _items and _count, which are overwritten below.
        Clear();
        if (_positionOf.Length < slotCapacity)
        {
            var old = _positionOf.Length;
            Array.Resize(ref _positionOf, Math.Max(slotCapacity, old * 2));
            // New entries start as zero, which is a valid position, so without this fill Contains
            // would report slots never added.
            _positionOf.AsSpan(old).Fill(-1);
        }
        _count = items.Length;
        if (_items.Length < _count)
        {
            var size = Math.Max(_count, _items.Length * 2);
            _items = new int[size];
            _itemMin = new Vector3[size];
            _itemMax = new Vector3[size];
            _leafOf = new int[size];
        }
        if (_count == 0) return;
        // Splits leave no child empty, so n items give at most n leaves and 2n - 1 nodes. Sizing
        // up front also keeps the node references held during recursion valid.
        var maxNodes = 2 * _count;
        if (_nodes.Length < maxNodes)
        {
            _nodes = new Node[maxNodes];
            _parent = new int[maxNodes];
        }
        _nodeCount = 1;
        _parent[0] = -1;
        // Allocated once and passed down, so deep recursion does not take stack for bins at each
        // level. Children may overwrite it because a node has finished with its split by then.
        Span<BinData> bins = stackalloc BinData[Bins];
        BuildNode(items, 0, 0, _count, bins);
        // Copied only after BuildNode, because leaf ranges refer to the order it leaves the items
        // in.
        for (var i = 0; i < _count; i++)
        {
            _items[i] = items[i].Slot;
            _itemMin[i] = items[i].Min;
            _itemMax[i] = items[i].Max;
            _positionOf[items[i].Slot] = i;
        }
        for (var n = 0; n < _nodeCount; n++)
        {
            ref var node = ref _nodes[n];
            if (node.Count > 0)
            {
                for (var i = node.Start; i < node.Start + node.Count; i++) _leafOf[i] = n;
            }
            else
            {
                _parent[node.Start] = n;
                _parent[node.Start + 1] = n;
            }
        }
    }

    private struct BinData
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Count;
    }

    private void BuildNode(Span<BvhItem> items, int nodeIndex, int start, int count, Span<BinData> bins)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cmin = min;
        var cmax = max;
        for (var i = start; i < start + count; i++)
        {
            min = Vector3.Min(min, items[i].Min);
            max = Vector3.Max(max, items[i].Max);
            var c = (items[i].Min + items[i].Max) * 0.5f;
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }
        ref var node = ref _nodes[nodeIndex];
        node.Min = min;
        node.Max = max;
        var ext = cmax - cmin;
        var axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        // Nearly coincident centres cannot be separated and would make the bin scale blow up, so
        // such a leaf may hold more than LeafSize items.
        if (count <= LeafSize || ext[axis] < 1e-6f)
        {
            MakeLeaf(ref node, start, count);
            return;
        }

        var split = BestSplit(items, start, count, axis, cmin[axis], ext[axis], bins, out var worthIt);
        // With 5 to 8 items an unprofitable split is dropped for a larger leaf; from 9 items up
        // the node is split regardless.
        if (!worthIt && count <= 2 * LeafSize)
        {
            MakeLeaf(ref node, start, count);
            return;
        }
        var scale = Bins / ext[axis];
        // In-place partition: bins below split gather at the front. After a swap lo stays put,
        // since the item brought in from hi has not been tested yet.
        var lo = start;
        var hi = start + count - 1;
        while (lo <= hi)
        {
            if (BinOf(items[lo], axis, cmin[axis], scale) < split) lo++;
            else
            {
                (items[lo], items[hi]) = (items[hi], items[lo]);
                hi--;
            }
        }
        var leftCount = lo - start;
        if (leftCount == 0 || leftCount == count)
        {
            // Every centre fell into one bin: split down the middle instead.
            items.Slice(start, count).Sort(s_byCentre[axis]);
            leftCount = count / 2;
        }
        // Siblings are reserved as a pair before recursing, so one index in the parent finds both.
        var left = _nodeCount;
        _nodeCount += 2;
        node.Start = left;
        node.Count = 0;
        BuildNode(items, left, start, leftCount, bins);
        BuildNode(items, left + 1, start + leftCount, count - leftCount, bins);
    }

    private static void MakeLeaf(ref Node node, int start, int count)
    {
        node.Start = start;
        node.Count = count;
    }

    private static readonly Comparison<BvhItem>[] s_byCentre =
    [
        static (a, b) => (a.Min.X + a.Max.X).CompareTo(b.Min.X + b.Max.X),
        static (a, b) => (a.Min.Y + a.Max.Y).CompareTo(b.Min.Y + b.Max.Y),
        static (a, b) => (a.Min.Z + a.Max.Z).CompareTo(b.Min.Z + b.Max.Z),
    ];

    /// <summary>
    /// BestSplit and the partition must bin alike, so both come here. With cmin 0, extent 6 and 12
    /// bins the scale is 2: centre 2.5 goes to bin 5, while centre 6 gives 12 and is clamped to 11.
    /// </summary>
    private static int BinOf(in BvhItem item, int axis, float cmin, float scale)
    {
        var c = (item.Min[axis] + item.Max[axis]) * 0.5f;
        return Math.Clamp((int)((c - cmin) * scale), 0, Bins - 1);
    }

    /// <summary>The bin index that starts the right half with the lowest surface-area cost.</summary>
    private static int BestSplit(Span<BvhItem> items, int start, int count, int axis, float cmin, float extent, Span<BinData> bins, out bool worthIt)
    {
        for (var b = 0; b < Bins; b++)
            bins[b] = new BinData { Min = new Vector3(float.PositiveInfinity), Max = new Vector3(float.NegativeInfinity) };
        var scale = Bins / extent;
        for (var i = start; i < start + count; i++)
        {
            ref var bin = ref bins[BinOf(items[i], axis, cmin, scale)];
            bin.Count++;
            bin.Min = Vector3.Min(bin.Min, items[i].Min);
            bin.Max = Vector3.Max(bin.Max, items[i].Max);
        }
        // Entry b is the cost of bins 0 to b on the left, so a split at s pairs leftCost[s - 1]
        // with bins s and up.
        Span<float> leftCost = stackalloc float[Bins];
        var accMin = new Vector3(float.PositiveInfinity);
        var accMax = new Vector3(float.NegativeInfinity);
        var accCount = 0;
        for (var b = 0; b < Bins - 1; b++)
        {
            accCount += bins[b].Count;
            accMin = Vector3.Min(accMin, bins[b].Min);
            accMax = Vector3.Max(accMax, bins[b].Max);
            leftCost[b] = accCount == 0 ? 0f : Area(accMin, accMax) * accCount;
        }
        accMin = new Vector3(float.PositiveInfinity);
        accMax = new Vector3(float.NegativeInfinity);
        accCount = 0;
        var best = float.PositiveInfinity;
        var bestSplit = Bins / 2;
        for (var b = Bins - 1; b > 0; b--)
        {
            accCount += bins[b].Count;
            accMin = Vector3.Min(accMin, bins[b].Min);
            accMax = Vector3.Max(accMax, bins[b].Max);
            // An empty side still has inverted infinite bounds, and infinite area times zero would
            // be NaN, so it is costed as 0.
            var cost = leftCost[b - 1] + (accCount == 0 ? 0f : Area(accMin, accMax) * accCount);
            if (cost < best)
            {
                best = cost;
                bestSplit = b;
            }
        }
        var nodeMin = new Vector3(float.PositiveInfinity);
        var nodeMax = new Vector3(float.NegativeInfinity);
        foreach (var bin in bins)
        {
            if (bin.Count == 0) continue;
            nodeMin = Vector3.Min(nodeMin, bin.Min);
            nodeMax = Vector3.Max(nodeMax, bin.Max);
        }
        // A split pays when its cost beats testing every item of one leaf (traversal counted as one test).
        worthIt = best + Area(nodeMin, nodeMax) < Area(nodeMin, nodeMax) * count;
        return bestSplit;
    }

    /// <summary>
    /// Half the surface area, enough for comparing costs: a 1 × 2 × 3 box gives 2 + 6 + 3 = 11.
    /// </summary>
    private static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    /// <summary>Moves an item's bounds and fixes the bounds of every node above it.</summary>
    public void Refit(int slot, Vector3 min, Vector3 max)
    {
        // The slot must be in the tree: an absent one has position -1 and the next line would
        // throw.
        var pos = _positionOf[slot];
        _itemMin[pos] = min;
        _itemMax[pos] = max;
        var n = _leafOf[pos];
        ref var leaf = ref _nodes[n];
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        // Measured again from all the leaf's items, so the bounds can shrink as well as grow.
        for (var i = leaf.Start; i < leaf.Start + leaf.Count; i++)
        {
            lo = Vector3.Min(lo, _itemMin[i]);
            hi = Vector3.Max(hi, _itemMax[i]);
        }
        leaf.Min = lo;
        leaf.Max = hi;
        // Goes child to root, since a parent's bounds are the union of two children that must
        // already be right.
        for (var p = _parent[n]; p >= 0; p = _parent[p])
        {
            ref var node = ref _nodes[p];
            ref var a = ref _nodes[node.Start];
            ref var b = ref _nodes[node.Start + 1];
            node.Min = Vector3.Min(a.Min, b.Min);
            node.Max = Vector3.Max(a.Max, b.Max);
        }
        Refits++;
    }

    /// <summary>Takes an item out; its place stays empty until the next build.</summary>
    public void Remove(int slot)
    {
        if (!Contains(slot)) return;
        var pos = _positionOf[slot];
        _positionOf[slot] = -1;
        _items[pos] = -1;
        // Inverted bounds add nothing to a Min/Max union, so a later Refit of this leaf ignores
        // the item. Until then the node bounds keep their old size.
        _itemMin[pos] = new Vector3(float.PositiveInfinity);
        _itemMax[pos] = new Vector3(float.NegativeInfinity);
    }
}
