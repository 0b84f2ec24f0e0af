using System.Numerics;

namespace Koban.Engine.Navigation;

public sealed partial class NavGrid
{
    private float[] _g = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private int _stamp;
    private NavHeap _open = null!;
    private readonly List<int> _nodePath = [];

    private void InitSearch(int n)
    {
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _open = new NavHeap(Math.Max(64, Math.Min(n, 1 << 16)));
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
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        var goalCol = _col[goal];
        var gx = goalCol % Width;
        var gz = goalCol / Width;
        _open.Clear();
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _stamp;
        _open.Push(Estimate(start, gx, gz), start);
        var found = false;
        while (_open.Count > 0)
        {
            var (_, n) = _open.Pop();
            if (_closed[n] == _stamp) continue;
            _closed[n] = _stamp;
            if (n == goal)
            {
                found = true;
                break;
            }
            var gn = _g[n];
            var yn = _y[n];
            var baseIndex = n * 8;
            for (var d = 0; d < 8; d++)
            {
                var m = _links[baseIndex + d];
                if (m < 0 || _closed[m] == _stamp) continue;
                var run = d < 4 ? CellSize : CellSize * Sqrt2;
                var dy = _y[m] - yn;
                var cost = gn + MathF.Sqrt(run * run + dy * dy);
                if (_seen[m] == _stamp && cost >= _g[m]) continue;
                _seen[m] = _stamp;
                _g[m] = cost;
                _parent[m] = n;
                _open.Push(cost + Estimate(m, gx, gz), m);
            }
        }
        if (!found) return false;
        for (var n = goal; n >= 0; n = _parent[n]) _nodePath.Add(n);
        _nodePath.Reverse();
        return true;
    }

    private float Estimate(int node, int gx, int gz)
    {
        var c = _col[node];
        var dx = Math.Abs(c % Width - gx);
        var dz = Math.Abs(c / Width - gz);
        var lo = Math.Min(dx, dz);
        return CellSize * (Math.Max(dx, dz) - lo + Sqrt2 * lo);
    }

    /// <summary>
    /// Straightens the node path: from each corner, keep going while a straight walk over the grid reaches the
    /// next turn of the path; where it does not, the previous turn becomes a corner.
    /// </summary>
    private void Smooth(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(start);
        var nodes = _nodePath;
        var anchorIndex = 0;
        var anchor = start;
        var lastSeen = 0;
        for (var i = 1; i < nodes.Count; i++)
        {
            // Only turns of the node path and its end are tried as targets.
            var last = i == nodes.Count - 1;
            if (!last && Direction(nodes[i - 1], nodes[i]) == Direction(nodes[i], nodes[i + 1])) continue;
            var target = last ? end : NodePoint(nodes[i]);
            if (Reaches(nodes[anchorIndex], anchor, target, nodes[i]))
            {
                lastSeen = i;
                continue;
            }
            // The last turn in sight becomes a corner; with none, the next node (a linked neighbour) does.
            anchorIndex = lastSeen > anchorIndex ? lastSeen : anchorIndex + 1;
            anchor = anchorIndex == nodes.Count - 1 ? end : NodePoint(nodes[anchorIndex]);
            corners.Add(anchor);
            lastSeen = anchorIndex;
            i = anchorIndex;
        }
        if (corners.Count == 1 || corners[^1] != end) corners.Add(end);
        if (corners.Count == 2 && corners[0] == corners[1]) corners.RemoveAt(1);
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
