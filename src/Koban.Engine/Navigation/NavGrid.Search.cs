using System.Numerics;

namespace Koban.Engine.Navigation;

public sealed partial class NavGrid
{
    private NavSearch _search = null!;
    private readonly List<int> _turns = [];

    /// <summary>Nodes expanded by the last immediate search (for inspection and tuning).</summary>
    internal int Expanded => _search.Expanded;

    internal int[] Links => _links;

    private void InitSearch()
    {
        _search = new NavSearch(this, _y, _cellX, _cellZ);
        // Made with the grid, so the first agent's search does not pay for it in a frame.
        Background = new NavSearch(this, _y, _cellX, _cellZ);
    }

    /// <summary>A second search state, for the searches the navigation system spreads over frames beside the immediate ones.</summary>
    internal NavSearch Background { get; private set; } = null!;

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
        var goal = ResolveGoal(to, _region[start], out var e, out var status);
        _search.Begin(start, goal);
        _search.Run(int.MaxValue, out var found);
        if (!found) return false;
        Smooth(_search.NodePath, s, e, path.CornerList);
        path.Status = status;
        return true;
    }

    /// <summary>
    /// Straightens the node path: from each corner, the farthest turn of the path that a straight walk over the
    /// grid reaches becomes the next corner (found by doubling the look-ahead, then halving back). Every segment
    /// kept has been walked, so the result stays on walkable ground.
    /// </summary>
    internal void Smooth(List<int> nodes, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(start);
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
            if (!Sees(nodes, anchorIndex, anchor, turns[k], end))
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
                if (Sees(nodes, anchorIndex, anchor, turns[seen + step], end)) seen += step;
                else
                {
                    blocked = seen + step;
                    break;
                }
            }
            if (blocked == turns.Count && seen < turns.Count - 1)
            {
                if (Sees(nodes, anchorIndex, anchor, turns[^1], end)) seen = turns.Count - 1;
                else blocked = turns.Count - 1;
            }
            while (blocked - seen > 1)
            {
                var mid = (seen + blocked) >> 1;
                if (Sees(nodes, anchorIndex, anchor, turns[mid], end)) seen = mid;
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

    private bool Sees(List<int> nodes, int fromIndex, Vector3 from, int toIndex, Vector3 end)
    {
        var target = toIndex == nodes.Count - 1 ? end : NodePoint(nodes[toIndex]);
        return Reaches(nodes[fromIndex], from, target, nodes[toIndex]);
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
