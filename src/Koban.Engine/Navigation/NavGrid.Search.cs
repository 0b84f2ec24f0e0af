using System.Numerics;

namespace Koban.Engine.Navigation;

public sealed partial class NavGrid
{
    /// <summary>
    /// A node's search state and the node data the search reads, kept together so a neighbour costs one memory
    /// access. Mark: reached when it equals the search's stamp, expanded at stamp + 1.
    /// </summary>
    private struct NodeState
    {
        public float G;
        public int Parent;
        public int Mark;
        public float Y;
        public int X;
        public int Z;
    }

    private NodeState[] _state = [];
    private int _stamp;
    private NavBuckets _open = null!;
    private readonly List<int> _nodePath = [];
    private readonly List<int> _turns = [];

    /// <summary>
    /// The estimate is weighted a little above the distance left: searches stay near the straight line instead of
    /// widening over every path of equal length, at most 10 % longer before straightening (in practice none).
    /// </summary>
    private const float HeuristicWeight = 1.1f;

    /// <summary>Nodes expanded by the last search (for inspection and tuning).</summary>
    internal int Expanded { get; private set; }

    private void InitSearch(int n)
    {
        _state = new NodeState[n];
        for (var i = 0; i < n; i++) _state[i] = new NodeState { Y = _y[i], X = _cellX[i], Z = _cellZ[i] };
        _open = new NavBuckets(CellSize / 32f);
    }

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/>, both taken to the nearest walkable point
    /// within <see cref="SnapDistance"/>. When the destination cannot be reached (off the grid or on ground not
    /// connected to the start) the path is <see cref="NavPathStatus.Partial"/> and ends at the reachable point
    /// nearest to it. Returns false, with an <see cref="NavPathStatus.Invalid"/> path, when the start is off the grid.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, NavPath path)
    {
        CheckPoint(from, nameof(from));
        CheckPoint(to, nameof(to));
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        var start = Nearest(from, SnapDistance, -1, out var s);
        if (start < 0) return false;
        var goal = Nearest(to, SnapDistance, _region[start], out var e);
        var status = NavPathStatus.Complete;
        if (goal < 0)
        {
            // Unreachable: head for the nearest point of the start's own ground.
            goal = Nearest(to, float.PositiveInfinity, _region[start], out e);
            status = NavPathStatus.Partial;
        }
        if (!Search(start, goal)) return false;
        Smooth(s, e, path.CornerList);
        path.Status = status;
        return true;
    }

    /// <summary>A* from node to node over the links, octile distance as the estimate; fills <see cref="_nodePath"/>.</summary>
    private bool Search(int start, int goal)
    {
        _nodePath.Clear();
        if (_stamp >= int.MaxValue - 4)
        {
            for (var i = 0; i < _state.Length; i++) _state[i].Mark = 0;
            _stamp = 0;
        }
        _stamp += 2;
        var seen = _stamp;
        var closed = _stamp + 1;
        var st = _state;
        var gx = st[goal].X;
        var gz = st[goal].Z;
        var cs = CellSize;
        var diagonal = cs * Sqrt2;
        var weight = cs * HeuristicWeight;
        var links = _links;
        _open.Clear();
        st[start].G = 0f;
        st[start].Parent = -1;
        st[start].Mark = seen;
        _open.Push(0f, start);
        var expanded = 0;
        var found = false;
        while (_open.Count > 0)
        {
            var n = _open.Pop();
            if (st[n].Mark == closed) continue;
            st[n].Mark = closed;
            expanded++;
            if (n == goal)
            {
                found = true;
                break;
            }
            var gn = st[n].G;
            var yn = st[n].Y;
            var baseIndex = n * 8;
            for (var d = 0; d < 8; d++)
            {
                var m = links[baseIndex + d];
                if (m < 0) continue;
                ref var sm = ref st[m];
                if (sm.Mark == closed) continue;
                var run = d < 4 ? cs : diagonal;
                var dy = sm.Y - yn;
                var cost = gn + (dy == 0f ? run : MathF.Sqrt(run * run + dy * dy));
                if (sm.Mark == seen && cost >= sm.G) continue;
                sm.Mark = seen;
                sm.G = cost;
                sm.Parent = n;
                // Octile distance in cells to the goal.
                var ex = Math.Abs(sm.X - gx);
                var ez = Math.Abs(sm.Z - gz);
                var lo = Math.Min(ex, ez);
                _open.Push(cost + weight * (Math.Max(ex, ez) - lo + Sqrt2 * lo), m);
            }
        }
        Expanded = expanded;
        if (!found) return false;
        for (var n = goal; n >= 0; n = st[n].Parent) _nodePath.Add(n);
        _nodePath.Reverse();
        return true;
    }

    /// <summary>
    /// Straightens the node path: from each corner, the farthest turn of the path that a straight walk over the
    /// grid reaches becomes the next corner (found by doubling the look-ahead, then halving back). Every segment
    /// kept has been walked, so the result stays on walkable ground.
    /// </summary>
    private void Smooth(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(start);
        var nodes = _nodePath;
        var turns = _turns;
        turns.Clear();
        for (var i = 1; i < nodes.Count; i++)
        {
            if (i == nodes.Count - 1 || Direction(nodes[i - 1], nodes[i]) != Direction(nodes[i], nodes[i + 1])) turns.Add(i);
        }
        var anchorIndex = 0;
        var anchor = start;
        var k = 0;
        while (k < turns.Count)
        {
            if (!Sees(anchorIndex, anchor, turns[k], end))
            {
                // Not even the next turn is in a straight line (a start off the cell centre): step to the next node.
                anchorIndex++;
                anchor = anchorIndex == nodes.Count - 1 ? end : NodePoint(nodes[anchorIndex]);
                corners.Add(anchor);
                while (k < turns.Count && turns[k] <= anchorIndex) k++;
                continue;
            }
            var seen = k;
            var blocked = turns.Count;
            for (var step = 1; seen + step < turns.Count; step *= 2)
            {
                if (Sees(anchorIndex, anchor, turns[seen + step], end)) seen += step;
                else
                {
                    blocked = seen + step;
                    break;
                }
            }
            if (blocked == turns.Count && seen < turns.Count - 1)
            {
                if (Sees(anchorIndex, anchor, turns[^1], end)) seen = turns.Count - 1;
                else blocked = turns.Count - 1;
            }
            while (blocked - seen > 1)
            {
                var mid = (seen + blocked) >> 1;
                if (Sees(anchorIndex, anchor, turns[mid], end)) seen = mid;
                else blocked = mid;
            }
            anchorIndex = turns[seen];
            anchor = anchorIndex == nodes.Count - 1 ? end : NodePoint(nodes[anchorIndex]);
            corners.Add(anchor);
            k = seen + 1;
        }
        if (corners.Count == 1) corners.Add(end);
        if (corners.Count == 2 && corners[0] == corners[1]) corners.RemoveAt(1);
    }

    private bool Sees(int fromIndex, Vector3 from, int toIndex, Vector3 end)
    {
        var target = toIndex == _nodePath.Count - 1 ? end : NodePoint(_nodePath[toIndex]);
        return Reaches(_nodePath[fromIndex], from, target, _nodePath[toIndex]);
    }

    private bool Reaches(int fromNode, Vector3 from, Vector3 to, int toNode) =>
        Walk(fromNode, from.X, from.Z, to.X, to.Z, out var end, out _) && end == toNode;

    private int Direction(int a, int b)
    {
        for (var d = 0; d < 8; d++)
            if (_links[a * 8 + d] == b) return d;
        return -1;
    }
}
