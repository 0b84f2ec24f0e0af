namespace Koban.Engine.Navigation;

/// <summary>
/// The world's navigation (<see cref="World.Navigation"/>): it keeps the live <see cref="NavAgent"/>s and the
/// obstacles they keep clear of, and runs the agents' path searches under a per-frame budget so that no frame
/// stalls when many agents search at once. Before the every-frame updates it notes where agents and obstacles
/// stand (for keeping apart) and goes on with waiting searches, first come first served, until
/// <see cref="SearchBudget"/> nodes have been expanded; an agent whose search waits or runs over several frames
/// keeps following its old path and reports <see cref="NavAgent.PathPending"/>. Budget left over is used by
/// agents that ask during their own update, so a lone search is answered in the frame it is asked.
/// </summary>
public sealed partial class NavigationSystem : WorldSystem
{
    private int _searchBudget = 4096;
    private readonly Queue<NavAgent> _waiting = new();
    private NavAgent? _running;
    private NavGrid? _runningGrid;
    private int _budgetLeft;
    private int _expanded;

    internal NavigationSystem(World world) : base(world, SystemPhase.BeforeUpdate)
    {
        _agents = Track<NavAgent>();
        _obstacles = Track<NavObstacle>();
        _bodies = Track<Physics.CharacterBody>();
        _budgetLeft = _searchBudget;
    }

    /// <summary>
    /// Grid nodes all path searches of one frame may expand together; default 4096 (a fraction of a millisecond). A search that
    /// needs more goes on in the next frames. Immediate queries (<see cref="NavGrid.FindPath"/>,
    /// <see cref="NavAgent.CalculatePath"/>) are not counted.
    /// </summary>
    public int SearchBudget
    {
        get => _searchBudget;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(SearchBudget), value, "The budget is at least one node.");
            _searchBudget = value;
        }
    }

    /// <summary>Agents' searches waiting for the budget or under way.</summary>
    public int PendingSearches
    {
        get
        {
            var count = _running is { } r && r.IsAlive() && r.Search == NavAgent.SearchState.Running ? 1 : 0;
            foreach (var agent in _waiting)
                if (agent.IsAlive() && agent.Search == NavAgent.SearchState.Waiting) count++;
            return count;
        }
    }

    /// <summary>Nodes expanded by agents' searches in the current frame (for inspection and tests).</summary>
    internal int ExpandedThisFrame => _expanded;

    protected internal override void Step()
    {
        _budgetLeft = _searchBudget;
        _expanded = 0;
        NoteCrowd();
        RunSearches();
    }

    /// <summary>
    /// Takes an agent's request for a full search: started at once while nothing waits and budget is left,
    /// otherwise queued. An agent already waiting keeps its place.
    /// </summary>
    internal void Request(NavAgent agent)
    {
        if (agent.Search != NavAgent.SearchState.None) return;
        agent.Search = NavAgent.SearchState.Waiting;
        // One withdrawn and asked for again before its turn keeps its old place in the queue.
        if (!agent.Queued) _waiting.Enqueue(agent);
        agent.Queued = true;
        if (_running is null) RunSearches();
    }

    private void RunSearches()
    {
        while (_budgetLeft > 0)
        {
            if (_running is null && !StartNext()) return;
            var agent = _running!;
            var grid = _runningGrid!;
            var search = grid.Background;
            if (!agent.IsAlive() || agent.Search != NavAgent.SearchState.Running || !ReferenceEquals(agent.SearchGrid, grid))
            {
                // Dropped meanwhile (reset, warped, destroyed or on a rebaked grid).
                search.Cancel();
                _running = null;
                continue;
            }
            var before = search.Expanded;
            var done = search.Run(_budgetLeft, out var found);
            _expanded += search.Expanded - before;
            _budgetLeft -= search.Expanded - before;
            if (!done) return;
            _running = null;
            // Straightening walks the path a few times over: count it against the budget too.
            _budgetLeft -= 2 * search.NodePath.Count;
            agent.FinishSearch(grid, search, found);
        }
    }

    private bool StartNext()
    {
        while (_waiting.Count > 0)
        {
            var agent = _waiting.Dequeue();
            agent.Queued = false;
            if (!agent.IsAlive() || agent.Search != NavAgent.SearchState.Waiting) continue;
            var grid = agent.BeginSearch();
            if (grid is null) continue;
            _running = agent;
            _runningGrid = grid;
            return true;
        }
        return false;
    }
}
