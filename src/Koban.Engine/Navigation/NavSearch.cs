namespace Koban.Engine.Navigation;

/// <summary>
/// One A* search over a grid's links with its own node state, which can run in slices: <see cref="Run"/>
/// expands at most a given number of nodes and may be called again in a later frame to go on. The grid keeps one
/// for its immediate queries and the navigation system one more for the searches it spreads over frames.
/// </summary>
internal sealed class NavSearch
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

    /// <summary>
    /// The estimate is weighted a little above the distance left: searches stay near the straight line instead of
    /// widening over every path of equal length, at most 10 % longer before straightening (in practice none).
    /// </summary>
    private const float HeuristicWeight = 1.1f;

    private const float Sqrt2 = 1.41421356f;

    private readonly NavGrid _grid;
    private readonly NodeState[] _state;
    private readonly NavBuckets _open;
    private int _stamp;
    private int _goal = -1;

    public NavSearch(NavGrid grid, float[] y, int[] cellX, int[] cellZ)
    {
        _grid = grid;
        _state = new NodeState[y.Length];
        for (var i = 0; i < y.Length; i++) _state[i] = new NodeState { Y = y[i], X = cellX[i], Z = cellZ[i] };
        _open = new NavBuckets(grid.CellSize / 32f);
    }

    /// <summary>The nodes from start to goal once <see cref="Run"/> has returned true with a path.</summary>
    public List<int> NodePath { get; } = [];

    /// <summary>Nodes expanded since <see cref="Begin"/>.</summary>
    public int Expanded { get; private set; }

    /// <summary>Whether a search was begun and has not finished.</summary>
    public bool Running { get; private set; }

    /// <summary>Starts a search from <paramref name="start"/> to <paramref name="goal"/> (nothing is expanded yet).</summary>
    public void Begin(int start, int goal)
    {
        NodePath.Clear();
        if (_stamp >= int.MaxValue - 4)
        {
            for (var i = 0; i < _state.Length; i++) _state[i].Mark = 0;
            _stamp = 0;
        }
        _stamp += 2;
        _goal = goal;
        _open.Clear();
        _state[start].G = 0f;
        _state[start].Parent = -1;
        _state[start].Mark = _stamp;
        _open.Push(0f, start);
        Expanded = 0;
        Running = true;
    }

    /// <summary>
    /// Expands up to <paramref name="budget"/> nodes. Returns true when the search has finished, with
    /// <paramref name="found"/> telling whether it reached the goal (then <see cref="NodePath"/> holds the way);
    /// false when the budget ran out first.
    /// </summary>
    public bool Run(int budget, out bool found)
    {
        found = false;
        if (!Running) return true;
        var seen = _stamp;
        var closed = _stamp + 1;
        var st = _state;
        var goal = _goal;
        var gx = st[goal].X;
        var gz = st[goal].Z;
        var cs = _grid.CellSize;
        var diagonal = cs * Sqrt2;
        var weight = cs * HeuristicWeight;
        var links = _grid.Links;
        var expanded = 0;
        while (_open.Count > 0)
        {
            if (expanded >= budget)
            {
                Expanded += expanded;
                return false;
            }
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
        Expanded += expanded;
        Running = false;
        if (!found) return true;
        for (var n = goal; n >= 0; n = st[n].Parent) NodePath.Add(n);
        NodePath.Reverse();
        return true;
    }

    /// <summary>Drops a search in progress.</summary>
    public void Cancel() => Running = false;
}
