using System.Numerics;

namespace Koban.Engine.Navigation;

/// <summary>
/// Moves its object over a <see cref="NavGrid"/> towards <see cref="Destination"/>: it plans a path (at its next
/// frame update after the destination changes), turns towards the next corner at most <see cref="AngularSpeed"/>,
/// speeds up and slows down at most <see cref="Acceleration"/> up to <see cref="Speed"/>, slows to a stop
/// <see cref="StoppingDistance"/> short of the end, and keeps its feet on walkable ground: the object's position
/// is the point on the ground under it, raised by <see cref="BaseOffset"/>. It ignores colliders: the grid
/// already keeps it clear of the level. It keeps <see cref="Radius"/> apart from other agents and from obstacles
/// (<see cref="AvoidOthers"/>), and its full path searches run under the <see cref="NavigationSystem"/>'s
/// per-frame budget.
/// <para>
/// It walks while it turns (<see cref="WalkWhileTurning"/>); off, it walks at full speed only while facing its way
/// and turns on the spot first.
/// </para>
/// </summary>
public sealed partial class NavAgent : Component
{
    private float _speed = 3.5f;
    private float _angularSpeed = 120f;
    private float _acceleration = 8f;
    private float _stoppingDistance;
    private NavSurface? _surface;
    [RuntimeState] private NavSurface? _foundSurface;
    [RuntimeState] private readonly NavPath _path = new();
    [RuntimeState] private NavGrid? _grid;
    [RuntimeState] private int _node = -1;
    [RuntimeState] private int _corner;
    [RuntimeState] private Vector3 _destination;
    [RuntimeState] private Vector3 _lastPosition;
    [RuntimeState] private Vector3 _planar;
    [RuntimeState] private float _remaining;

    /// <summary>Top speed in units per second; default 3.5.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = Guard.FiniteNotNegative(value, nameof(Speed));
    }

    /// <summary>Fastest turn in degrees per second; default 120.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = Guard.FiniteNotNegative(value, nameof(AngularSpeed));
    }

    /// <summary>Largest change of velocity in units per second per second; default 8.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = Guard.FiniteNotNegative(value, nameof(Acceleration));
    }

    /// <summary>How far short of the end of its path the agent stops; default 0.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = Guard.FiniteNotNegative(value, nameof(StoppingDistance));
    }

    /// <summary>Slow down in time to stop at the end of the path (true unless changed); off, it stops dead there.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Height of the object's position above the ground point the agent stands on; default 0.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Whether the agent moves its object (true unless changed); off, it only plans.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Whether the agent turns its object about the vertical axis (true unless changed).</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>
    /// Set off along its way at once while the object turns towards it at <see cref="AngularSpeed"/> (true unless
    /// changed). Off, the speed is scaled by the cosine of the angle between the object's facing and its way (none
    /// beyond 90°), so it turns on the spot before walking; this applies only while <see cref="UpdateRotation"/> is on.
    /// </summary>
    public bool WalkWhileTurning { get; set; } = true;

    /// <summary>The surface to walk on; null uses the first <see cref="NavSurface"/> of the loaded scenes.</summary>
    public NavSurface? Surface
    {
        get => _surface.Alive() ?? FindSurface();
        set
        {
            _surface = value;
            _grid = null;
            _node = -1;
        }
    }

    /// <summary>Where the agent is going; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>While true the agent slows to a halt (at its acceleration) and keeps its path; set false to go on.</summary>
    public bool IsStopped { get; set; }

    /// <summary>
    /// A new destination waits for the agent's next frame update to be planned, or its path search waits for the
    /// navigation system's budget or runs over several frames (meanwhile the agent follows its old path).
    /// </summary>
    [RuntimeState] public bool PathPending { get; private set; }

    /// <summary>Whether the agent has a path (complete or partial) to follow.</summary>
    public bool HasPath => _path.Status != NavPathStatus.Invalid;

    /// <summary>Whether the current path reaches the destination.</summary>
    public NavPathStatus PathStatus => _path.Status;

    /// <summary>The path being followed (corners from where it was planned to its end).</summary>
    public NavPath Path => _path;

    /// <summary>The corner the agent is heading for now; its own position without a path.</summary>
    public Vector3 SteeringTarget => HasPath && _corner < _path.CornerList.Count ? _path.CornerList[_corner] : FootPosition;

    /// <summary>World velocity of the last update: distance moved over the frame time, in units per second.</summary>
    [RuntimeState] public Vector3 Velocity { get; private set; }

    /// <summary>Distance left along the path; infinite while a path is pending, 0 without a path.</summary>
    public float RemainingDistance => PathPending ? float.PositiveInfinity : HasPath ? _remaining : 0f;

    /// <summary>The ground point the agent stands on now.</summary>
    internal Vector3 FootPosition => UpdatePosition ? Transform.Position - new Vector3(0f, BaseOffset, 0f) : _foot;

    /// <summary>
    /// Asks for a path to <paramref name="target"/>, planned at the agent's next update. Returns false when there
    /// is no surface to walk on. Asking again for the same point keeps the current path.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        Guard.Finite(target, nameof(target));
        if (Surface is null) return false;
        if (HasPath && !PathPending && target == _destination) return true;
        _destination = target;
        PathPending = true;
        return true;
    }

    /// <summary>Drops the path and any pending request; the agent slows to a halt.</summary>
    public void ResetPath()
    {
        _path.Clear();
        DropSearch();
        _replan = false;
        PathPending = false;
        _corner = 0;
        _remaining = 0f;
    }

    /// <summary>
    /// Puts the agent at once on the walkable point nearest to <paramref name="position"/> (within the grid's
    /// snap distance), at rest and without a path. False, leaving it where it is, when there is no such point.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        Guard.Finite(position, nameof(position));
        var grid = ResolveGrid();
        if (grid is null) return false;
        var node = grid.Nearest(position, grid.SnapDistance, -1, out var at);
        if (node < 0) return false;
        _node = node;
        ResetPath();
        _planar = Vector3.Zero;
        Velocity = Vector3.Zero;
        Place(at);
        // A jump, not a walk: contacts do not follow the way from the old place.
        if (UpdatePosition) World.Physics.RestartPaths(SceneObject);
        return true;
    }

    /// <summary>Plans a path from where the agent stands to <paramref name="target"/> into <paramref name="path"/> without following it.</summary>
    public bool CalculatePath(Vector3 target, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var grid = ResolveGrid();
        if (grid is null)
        {
            path.Clear();
            return false;
        }
        return grid.FindPath(FootPosition, target, path);
    }

    protected internal override void OnFrame() => Tick(Time.DeltaTime);

    private NavSurface? FindSurface()
    {
        if (!_foundSurface.IsAlive()) _foundSurface = World.FindFirst<NavSurface>();
        return _foundSurface;
    }

    private NavGrid? ResolveGrid()
    {
        var grid = Surface?.Grid;
        if (!ReferenceEquals(grid, _grid))
        {
            // A new or rebaked grid: find our footing on it again.
            _grid = grid;
            _node = -1;
            if (HasPath || Search != SearchState.None) PathPending = true;
            DropSearch();
            _path.Clear();
        }
        return grid;
    }

    private void Place(Vector3 ground)
    {
        var p = ground + new Vector3(0f, BaseOffset, 0f);
        if (UpdatePosition) Transform.Position = p;
        _lastPosition = p;
        _foot = ground;
    }
}
