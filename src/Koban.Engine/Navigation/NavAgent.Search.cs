using System.Numerics;

namespace Koban.Engine.Navigation;

public sealed partial class NavAgent
{
    /// <summary>Where the agent's full path search stands with the navigation system.</summary>
    internal enum SearchState
    {
        None,
        Waiting,
        Running,
    }

    [RuntimeState] internal SearchState Search { get; set; }

    /// <summary>Whether the agent has a place in the navigation system's queue (waiting, or withdrawn since).</summary>
    [RuntimeState] internal bool Queued { get; set; }

    /// <summary>The grid the running search is on.</summary>
    [RuntimeState] internal NavGrid? SearchGrid { get; private set; }

    [RuntimeState] private Vector3 _searchFrom;
    [RuntimeState] private Vector3 _searchEnd;
    [RuntimeState] private Vector3 _searchDestination;
    [RuntimeState] private NavPathStatus _searchStatus;

    /// <summary>
    /// Starts this agent's search on the grid's second search state, from where it stands to its destination as
    /// they are now. Returns the grid, or null (dropping the request) when the agent has no footing.
    /// </summary>
    internal NavGrid? BeginSearch()
    {
        var grid = _grid;
        if (grid is null || _node < 0)
        {
            Search = SearchState.None;
            return null;
        }
        var goal = grid.ResolveGoal(_destination, grid.Region(_node), out _searchEnd, out _searchStatus);
        _searchFrom = _foot;
        _searchDestination = _destination;
        SearchGrid = grid;
        Search = SearchState.Running;
        _legBlocked = false;
        grid.Background.Begin(_node, goal);
        return grid;
    }

    /// <summary>Takes the finished search's path; a destination changed meanwhile stays pending, to move the new path's end.</summary>
    internal void FinishSearch(NavGrid grid, NavSearch search, bool found)
    {
        Search = SearchState.None;
        SearchGrid = null;
        if (!ReferenceEquals(grid, _grid))
        {
            PathPending = true;
            return;
        }
        _arrived = false;
        if (!found)
        {
            _path.Clear();
            _corner = 0;
            _remaining = 0f;
            PathPending = false;
            return;
        }
        grid.Smooth(search.NodePath, _searchFrom, _searchEnd, _path.CornerList);
        _path.Status = _searchStatus;
        _corner = Math.Min(1, Math.Max(0, _path.CornerList.Count - 1));
        _remaining = Remaining(_foot);
        PathPending = _destination != _searchDestination;
    }

    /// <summary>Withdraws a waiting or running search (the navigation system skips it).</summary>
    private void DropSearch()
    {
        Search = SearchState.None;
        SearchGrid = null;
    }
}
