using System.Numerics;

namespace Koban.Engine.Navigation;

public sealed partial class NavAgent
{
    /// <summary>How close to the stopping point counts as there.</summary>
    private const float ArriveTolerance = 0.01f;

    /// <summary>Shortest time between two full path searches while a destination keeps moving (a chase).</summary>
    private const double ReplanInterval = 0.2;

    [RuntimeState] private Vector3 _foot;
    [RuntimeState] private bool _arrived;
    [RuntimeState] private bool _replan;
    [RuntimeState] private double _lastSearch = double.NegativeInfinity;

    /// <summary>Seconds without coming <see cref="StuckProgress"/> nearer behind a crowd before an agent gives up and stops.</summary>
    private const double StuckTime = 0.5;

    private const float StuckProgress = 0.05f;

    [RuntimeState] private float _nearest = float.PositiveInfinity;
    [RuntimeState] private double _nearestTime;

    /// <summary>The agent lost the straight line to its corner; the next plan searches rather than move the path's end.</summary>
    [RuntimeState] private bool _legBlocked;

    /// <summary>How fast, as a multiple of the top speed (at least 1 unit per second), an agent steps aside from others.</summary>
    private const float MaxPushSpeedFactor = 2f;

    /// <summary>One update: find footing, plan a pending path, steer, move over the grid and turn.</summary>
    internal void Tick(float dt)
    {
        var grid = ResolveGrid();
        if (grid is null)
        {
            Velocity = Vector3.Zero;
            return;
        }
        var foot = FootPosition;
        // Not placed yet, or moved by someone else: stand on the nearest walkable point.
        if (_node < 0 || (UpdatePosition && Vector3.DistanceSquared(Transform.Position, _lastPosition) > 1e-10f))
        {
            _node = grid.Nearest(foot, grid.SnapDistance, -1, out var at);
            if (_node < 0)
            {
                Velocity = _planar = Vector3.Zero;
                return;
            }
            foot = at;
            Place(at);
        }
        if (PathPending || (_replan && Time.TimeAsDouble >= _lastSearch + ReplanInterval)) Plan(grid, foot);
        if (dt <= 0f) return;

        var dir = Vector3.Zero;
        var target = 0f;
        var corners = _path.CornerList;
        var last = corners.Count - 1;
        // What it may touch once it has stepped: as far as it can go in a frame.
        var reach = (MathF.Max(_speed, _planar.Length()) + _acceleration * dt) * dt;
        var contacts = AvoidOthers
            ? World.Navigation.Separation(this, foot, grid.Settings.AgentHeight, reach, HasPath, HasPath ? corners[last] : default)
            : default;
        if (HasPath)
        {
            AdvanceCorner(grid, foot, dt);
            _remaining = Remaining(foot);
            var toEnd = _remaining - _stoppingDistance;
            // Once there, it stays arrived: a millimetre of drift while settling does not start it again. An end
            // left behind within braking distance (a stop asked for at the agent's own position) counts as reached,
            // and so does an end held by those it touches, or one it has come no nearer to for a while behind
            // agents already there (a crowd round one point).
            if (_corner == last && (toEnd <= ArriveTolerance || Overrun(foot, corners[last], toEnd) || contacts.EndHeld ||
                                    Stuck(contacts.Holders, toEnd))) _arrived = true;
            if (!IsStopped && !_arrived)
            {
                dir = NavBakeSettings.Flat(corners[_corner] - foot).NormalizedOrZero();
                target = _speed;
                if (AutoBraking) target = MathF.Min(target, BrakingSpeed(toEnd, dt));
                if (contacts.Away != Vector3.Zero) dir = Sidestep(dir, contacts.Away);
                if (UpdateRotation && !WalkWhileTurning && dir != Vector3.Zero)
                {
                    var facing = NavBakeSettings.Flat(Transform.Forward).NormalizedOrZero();
                    target *= MathF.Max(0f, Vector3.Dot(facing, dir));
                }
            }
        }

        _planar = MathEx.MoveTowards(_planar, dir * target, _acceleration * dt);
        var step = _planar * dt;
        if (HasPath && _corner == last && !AutoBraking)
        {
            // Without braking it stops dead at the stopping point rather than run past it.
            var room = MathF.Max(0f, FlatDistance(foot, corners[last]) - _stoppingDistance);
            step = MathEx.ClampMagnitude(step, room);
        }
        var to = foot + step;
        var offWay = !MoveOnGrid(grid, foot, ref to);
        _planar = NavBakeSettings.Flat(to - foot) / dt;
        if (AvoidOthers)
        {
            // Standing clear of others where the step led is a move over the grid too, so it never leaves walkable ground.
            var push = World.Navigation.PushAt(this, to, grid.Settings.AgentHeight);
            if (push != Vector3.Zero)
            {
                var from = to;
                to = from + MathEx.ClampMagnitude(push, MathF.Max(_speed, 1f) * MaxPushSpeedFactor * dt);
                MoveOnGrid(grid, from, ref to);
                offWay = true;
            }
        }
        // Pushed aside or slid along an edge, it may have lost the straight line to its corner: search again from here.
        if (offWay && HasPath && !_arrived && !LegClear(grid, to))
        {
            _legBlocked = true;
            _replan = true;
        }
        var ground = new Vector3(to.X, grid.HeightAt(_node, to.X, to.Z), to.Z);
        Velocity = (ground - foot) / dt;
        Place(ground);
        if (HasPath) _remaining = Remaining(ground);
        if (UpdateRotation && dir != Vector3.Zero)
            Transform.Rotation = MathEx.RotateTowards(Transform.Rotation, MathEx.LookRotation(dir), _angularSpeed * dt);
    }

    /// <summary>
    /// Plans the pending destination. A path whose last corner but one (or the agent itself, on the last leg) still
    /// has the new end in a straight line just moves its end: a chase does not search every frame. Otherwise it
    /// asks the navigation system for a search (at most once per <see cref="ReplanInterval"/> while it has a path to
    /// follow meanwhile), which may wait for the frame's budget.
    /// </summary>
    private void Plan(NavGrid grid, Vector3 foot)
    {
        PathPending = false;
        _arrived = false;
        _nearest = float.PositiveInfinity;
        var goal = grid.ResolveGoal(_destination, grid.Region(_node), out var end, out var status);
        if (!_legBlocked && MoveEnd(grid, foot, goal, end, status))
        {
            DropSearch();
            _replan = false;
            return;
        }
        if (Search != SearchState.None)
        {
            // A search is waiting or under way; a new destination is taken up when it ends.
            PathPending = true;
            return;
        }
        // A chase that just searched follows its path a little longer before searching again.
        if (HasPath && Time.TimeAsDouble < _lastSearch + ReplanInterval)
        {
            _replan = true;
            return;
        }
        _replan = false;
        _lastSearch = Time.TimeAsDouble;
        PathPending = true;
        World.Navigation.Request(this);
    }

    private bool MoveEnd(NavGrid grid, Vector3 foot, int goal, Vector3 end, NavPathStatus status)
    {
        var corners = _path.CornerList;
        if (!HasPath || corners.Count < 2 || _corner < 1) return false;
        var lastLeg = _corner == corners.Count - 1;
        var from = lastLeg ? foot : corners[^2];
        var fromNode = lastLeg ? _node : grid.Nearest(from, grid.CellSize, grid.Region(_node), out _);
        if (fromNode < 0 || !grid.Walk(fromNode, from.X, from.Z, end.X, end.Z, out var reached, out _) || reached != goal) return false;
        if (lastLeg)
        {
            corners.Clear();
            corners.Add(foot);
            _corner = 1;
        }
        else
        {
            corners.RemoveAt(corners.Count - 1);
        }
        corners.Add(end);
        _path.Status = status;
        _remaining = Remaining(foot);
        return true;
    }

    /// <summary>Moves on to the next corner once this one is reached, or once the one after is in a straight line over the grid.</summary>
    private void AdvanceCorner(NavGrid grid, Vector3 foot, float dt)
    {
        var corners = _path.CornerList;
        var last = corners.Count - 1;
        var reach = MathF.Max(grid.CellSize * 0.5f, _planar.Length() * dt);
        while (_corner < last && FlatDistance(foot, corners[_corner]) <= reach) _corner++;
        if (_corner >= last) return;
        var next = corners[_corner + 1];
        if (grid.Walk(_node, foot.X, foot.Z, next.X, next.Z, out var end, out _) &&
            MathF.Abs(grid.HeightAt(end, next.X, next.Z) - next.Y) <= grid.Settings.StepHeight + grid.CellSize)
            _corner++;
    }

    /// <summary>
    /// Whether the agent, touching agents arrived at its end, has come no nearer to it (by <see cref="StuckProgress"/>)
    /// for <see cref="StuckTime"/>.
    /// </summary>
    private bool Stuck(bool holders, float toEnd)
    {
        var now = Time.TimeAsDouble;
        if (!holders || toEnd < _nearest - StuckProgress)
        {
            _nearest = toEnd;
            _nearestTime = now;
            return false;
        }
        return now - _nearestTime >= StuckTime;
    }

    /// <summary>Heading into what it steps away from, it goes round instead: along the side nearer its way (right when head-on).</summary>
    private static Vector3 Sidestep(Vector3 dir, Vector3 contact)
    {
        var n = contact.NormalizedOrZero();
        var into = Vector3.Dot(dir, n);
        if (into >= 0f) return dir;
        var side = dir - n * into;
        if (side.LengthSquared() < 1e-8f) side = new Vector3(-n.Z, 0f, n.X);
        return side.NormalizedOrZero();
    }

    /// <summary>Whether the agent is moving away from <paramref name="end"/> and could not stop before passing it anyway.</summary>
    private bool Overrun(Vector3 foot, Vector3 end, float toEnd)
    {
        var away = NavBakeSettings.Flat(foot - end);
        var speedSq = _planar.LengthSquared();
        return Vector3.Dot(_planar, away) > 0f && _acceleration > 0f && toEnd <= speedSq / (2f * _acceleration) + ArriveTolerance;
    }

    private float Remaining(Vector3 foot)
    {
        var corners = _path.CornerList;
        if (corners.Count == 0) return 0f;
        var i = Math.Min(_corner, corners.Count - 1);
        var sum = Vector3.Distance(foot, corners[i]);
        for (var k = i + 1; k < corners.Count; k++) sum += Vector3.Distance(corners[k - 1], corners[k]);
        return sum;
    }

    /// <summary>
    /// The fastest speed from which slowing by <see cref="Acceleration"/> every frame of <paramref name="dt"/>
    /// stops exactly after <paramref name="distance"/>: speeds n·a·dt cover a·dt²·n(n+1)/2.
    /// </summary>
    private float BrakingSpeed(float distance, float dt)
    {
        if (distance <= 0f) return 0f;
        if (_acceleration <= 0f) return float.PositiveInfinity;
        var unit = _acceleration * dt * dt;
        var n = (MathF.Sqrt(1f + 8f * distance / unit) - 1f) * 0.5f;
        return n * _acceleration * dt;
    }

    /// <summary>
    /// Moves from <paramref name="foot"/> towards <paramref name="to"/> over linked cells, sliding along an axis at an
    /// edge. False when it could not go straight.
    /// </summary>
    private bool MoveOnGrid(NavGrid grid, Vector3 foot, ref Vector3 to)
    {
        if (grid.Walk(_node, foot.X, foot.Z, to.X, to.Z, out var end, out var t))
        {
            _node = end;
            return true;
        }
        var alongX = MathF.Abs(to.X - foot.X) >= MathF.Abs(to.Z - foot.Z);
        for (var k = 0; k < 2; k++, alongX = !alongX)
        {
            var x = alongX ? to.X : foot.X;
            var z = alongX ? foot.Z : to.Z;
            if (!grid.Walk(_node, foot.X, foot.Z, x, z, out end, out _)) continue;
            _node = end;
            to = new Vector3(x, foot.Y, z);
            return false;
        }
        // Stop just inside the last cell reached.
        var len = FlatDistance(foot, to);
        var back = MathF.Max(0f, t - 1e-3f / MathF.Max(len, 1e-6f));
        to = foot + (to - foot) * back;
        if (grid.Walk(_node, foot.X, foot.Z, to.X, to.Z, out end, out _)) _node = end;
        else to = foot;
        return false;
    }

    /// <summary>Whether the corner the agent heads for is in a straight line over the grid from <paramref name="at"/>.</summary>
    private bool LegClear(NavGrid grid, Vector3 at)
    {
        var corner = _path.CornerList[_corner];
        return grid.Walk(_node, at.X, at.Z, corner.X, corner.Z, out var end, out _) &&
               MathF.Abs(grid.HeightAt(end, corner.X, corner.Z) - corner.Y) <= grid.Settings.StepHeight + grid.CellSize;
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt(NavGrid.Sq(a.X - b.X) + NavGrid.Sq(a.Z - b.Z));
}
