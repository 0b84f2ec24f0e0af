using System.Numerics;
using Koban.Engine.Physics;

namespace Koban.Engine.Navigation;

public sealed partial class NavigationSystem
{
    /// <summary>One agent or obstacle noted at the start of the frame, filed in a cell of the ground plan.</summary>
    private struct Disc
    {
        public NavAgent? Agent;
        public Vector3 Position;
        public float Radius;
        public int Next;
    }

    private readonly ComponentRegistry<NavAgent> _agents;
    private readonly ComponentRegistry<NavObstacle> _obstacles;
    private readonly ComponentRegistry<CharacterBody> _bodies;
    private readonly Dictionary<long, int> _cells = [];
    private readonly List<int> _near = [];
    private Disc[] _discs = new Disc[64];
    private int _discCount;
    private float _cellSize = 1f;

    /// <summary>Adds the colliders of every agent's and character body's object and its descendants: they move, so they are no level geometry.</summary>
    internal void CollectMovers(HashSet<Collider> movers)
    {
        var found = new List<Collider>();
        foreach (var a in _agents) a.SceneObject.CollectInChildren(found, includeInactive: true);
        foreach (var b in _bodies) b.SceneObject.CollectInChildren(found, includeInactive: true);
        movers.UnionWith(found);
    }

    /// <summary>Files every placed agent and every obstacle by the cell it stands in; agents are read where they are when asked.</summary>
    private void NoteCrowd()
    {
        _cells.Clear();
        _discCount = 0;
        var largest = 0f;
        foreach (var a in _agents)
            if (a.IsActiveAndEnabled && a.Placed) largest = MathF.Max(largest, a.Radius);
        foreach (var o in _obstacles)
            if (o.IsActiveAndEnabled) largest = MathF.Max(largest, o.Radius);
        foreach (var b in _bodies)
            if (b.IsActiveAndEnabled) largest = MathF.Max(largest, b.Radius);
        // Neighbours within the sum of two radii are within one cell, with room for a frame's movement.
        _cellSize = MathF.Max(1f, 2f * largest + 0.5f);
        foreach (var a in _agents)
            if (a.IsActiveAndEnabled && a.Placed) File(a, a.FootPosition, a.Radius);
        foreach (var o in _obstacles)
            if (o.IsActiveAndEnabled && o.SceneObject.Get<NavAgent>() is null) File(null, o.Transform.Position, o.Radius);
        foreach (var b in _bodies)
            if (b.IsActiveAndEnabled && b.SceneObject.Get<NavAgent>() is null && b.SceneObject.Get<NavObstacle>() is null)
                File(null, b.Transform.Position, b.Radius);
    }

    private void File(NavAgent? agent, Vector3 position, float radius)
    {
        if (_discCount == _discs.Length) Array.Resize(ref _discs, _discs.Length * 2);
        var key = Key(Cell(position.X), Cell(position.Z));
        var i = _discCount++;
        _discs[i] = new Disc { Agent = agent, Position = position, Radius = radius, Next = _cells.TryGetValue(key, out var head) ? head : -1 };
        _cells[key] = i;
    }

    private int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / _cellSize), -1e9f, 1e9f);

    private static long Key(int cx, int cz) => ((long)cx << 32) ^ (uint)cz;

    /// <summary>What an agent touches, from <see cref="Separation"/>.</summary>
    internal struct Contacts
    {
        /// <summary>The sum of the directions away from what it touches and gives way to: the way not to walk.</summary>
        public Vector3 Away;

        /// <summary>It touches what already holds its end, so it could come no nearer: it counts as arrived.</summary>
        public bool EndHeld;

        /// <summary>It touches agents arrived at its end (it may be stuck behind them).</summary>
        public bool Holders;
    }

    /// <summary>
    /// What <paramref name="agent"/>, standing at <paramref name="foot"/>, touches; it also notes everything within
    /// <paramref name="reach"/> more, for <see cref="PushAt"/> once the agent has stepped. Its end
    /// (<paramref name="end"/>, when <paramref name="hasEnd"/>) is held when it touches an obstacle standing there, an
    /// arrived agent standing on it straight ahead, or two or more arrived agents with the same end that together
    /// stand across its way (a pocket of the crowd); otherwise it slides round them.
    /// </summary>
    internal Contacts Separation(NavAgent agent, Vector3 foot, float height, float reach, bool hasEnd, Vector3 end)
    {
        var result = default(Contacts);
        _near.Clear();
        var cx = Cell(foot.X);
        var cz = Cell(foot.Z);
        var r = agent.Radius;
        var way = hasEnd ? NavBakeSettings.Flat(end - foot).NormalizedOrZero() : Vector3.Zero;
        var holding = Vector3.Zero;
        var holders = 0;
        for (var dz = -1; dz <= 1; dz++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                if (!_cells.TryGetValue(Key(cx + dx, cz + dz), out var i)) continue;
                for (; i >= 0; i = _discs[i].Next)
                {
                    ref var d = ref _discs[i];
                    var other = d.Agent;
                    if (ReferenceEquals(other, agent)) continue;
                    if (other is not null && !other.IsActiveAndEnabled) continue;
                    var at = other?.FootPosition ?? d.Position;
                    if (MathF.Abs(at.Y - foot.Y) > height) continue;
                    var away = NavBakeSettings.Flat(foot - at);
                    var dist = away.Length();
                    var touch = r + d.Radius;
                    if (dist > touch + ContactTolerance + reach) continue;
                    _near.Add(i);
                    if (dist > touch + ContactTolerance) continue;
                    var dir = Apart(agent, other, away, dist);
                    if (hasEnd)
                    {
                        var endToOther = NavBakeSettings.Flat(end - at).Length();
                        if (other is null) result.EndHeld |= endToOther <= touch + ContactTolerance;
                        else if (other.ArrivedAt(end, touch))
                        {
                            holding += dir;
                            holders++;
                            result.EndHeld |= endToOther <= d.Radius && Vector3.Dot(dir, way) < -HeadOn;
                        }
                    }
                    if (Share(agent, other) > 0f) result.Away += dir;
                }
            }
        }
        result.Holders = holders > 0;
        if (holders >= 2) result.EndHeld |= Vector3.Dot(holding.NormalizedOrZero(), way) < -Pocket;
        return result;
    }

    /// <summary>
    /// How far the agent, now at <paramref name="at"/>, must move on the ground plan to stand clear of what
    /// <see cref="Separation"/> noted: for each one it overlaps, the overlap times its share (all of it against an
    /// obstacle or an agent of more important <see cref="NavAgent.AvoidancePriority"/>, half against an equal one,
    /// none against a less important one).
    /// </summary>
    internal Vector3 PushAt(NavAgent agent, Vector3 at, float height)
    {
        var push = Vector3.Zero;
        foreach (var i in _near)
        {
            ref var d = ref _discs[i];
            var other = d.Agent;
            var there = other?.FootPosition ?? d.Position;
            if (MathF.Abs(there.Y - at.Y) > height) continue;
            var away = NavBakeSettings.Flat(at - there);
            var dist = away.Length();
            var touch = agent.Radius + d.Radius;
            if (dist >= touch) continue;
            var share = Share(agent, other);
            if (share > 0f) push += Apart(agent, other, away, dist) * ((touch - dist) * share);
        }
        return push;
    }

    /// <summary>The way apart on the ground plan; two at the very same point part along x, the earlier-made one towards +x.</summary>
    private static Vector3 Apart(NavAgent agent, NavAgent? other, Vector3 away, float dist) =>
        dist > 1e-5f ? away / dist : new Vector3(other is null || agent.Order < other.Order ? 1f : -1f, 0f, 0f);

    /// <summary>Cosine of the largest angle off its way at which an agent standing on its end stops an agent (about 30°).</summary>
    private const float HeadOn = 0.85f;

    /// <summary>Cosine of the largest angle off its way at which a pocket of arrived agents stops an agent (60°).</summary>
    private const float Pocket = 0.5f;

    /// <summary>Distance beyond the sum of two radii that still counts as touching (they settle at the sum).</summary>
    internal const float ContactTolerance = 0.05f;

    private static float Share(NavAgent agent, NavAgent? other)
    {
        if (other is null) return 1f;
        var mine = agent.AvoidancePriority;
        var theirs = other.AvoidancePriority;
        return mine == theirs ? 0.5f : mine > theirs ? 1f : 0f;
    }
}
