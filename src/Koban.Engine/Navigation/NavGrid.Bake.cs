using System.Numerics;
using Koban.Engine.Physics;

namespace Koban.Engine.Navigation;

public sealed partial class NavGrid
{
    private const float MergeHeight = 0.01f;

    /// <summary>
    /// Bakes a grid from the solid colliders without a body (kinematic or character) on the settings' layers,
    /// leaving out the colliders of objects that move by themselves: those carrying a <see cref="NavAgent"/> or a
    /// <see cref="CharacterBody"/>, with their descendants.
    /// Each cell centre is probed straight down: every upward surface there becomes a candidate; it is walkable
    /// when its slope is within <see cref="NavBakeSettings.MaxSlope"/> and an agent-sized capsule above it (from
    /// the step height up to the agent height) touches nothing. Neighbouring walkable surfaces link when their
    /// height difference is within the step height (or what the slope limit allows over one cell). Walkable
    /// surfaces closer than the agent radius to a drop (a neighbour with no surface within reach) are removed.
    /// </summary>
    public static NavGrid Bake(PhysicsWorld physics, NavBakeSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(physics);
        settings ??= new NavBakeSettings();
        settings.Validate();
        var movers = new HashSet<Collider>();
        physics.World.Navigation.CollectMovers(movers);
        var ignore = movers.Count > 0 ? QueryIgnore.Colliders(movers) : default;
        Vector3 min, max;
        if (settings.Area is { } area)
        {
            min = area.Min;
            max = area.Max;
        }
        else if (!physics.StaticBounds(settings.LayerMask, out min, out max, ignore))
        {
            min = max = Vector3.Zero;
        }
        var cs = settings.CellSize;
        var width = Math.Max(1, (int)Math.Min(int.MaxValue, Math.Ceiling((max.X - min.X) / cs - 1e-4)));
        var depth = Math.Max(1, (int)Math.Min(int.MaxValue, Math.Ceiling((max.Z - min.Z) / cs - 1e-4)));
        if ((long)width * depth > NavBakeSettings.MaxCells)
            throw new ArgumentException($"A grid of {width} × {depth} cells is larger than {NavBakeSettings.MaxCells}; use larger cells or a smaller area.",
                nameof(settings));
        var b = new Baker(physics, settings, ignore, min, max, width, depth);
        return b.Run();
    }

    /// <summary>The working state of one bake.</summary>
    private sealed class Baker(PhysicsWorld physics, NavBakeSettings settings, QueryIgnore ignore, Vector3 min, Vector3 max, int width, int depth)
    {
        private readonly int[] _candStart = new int[width * depth + 1];
        private readonly List<float> _candY = [];
        private readonly List<bool> _candWalk = [];
        private readonly float _cs = settings.CellSize;
        private readonly float _climbAxis = Climb(settings, settings.CellSize);
        private readonly float _climbDiagonal = Climb(settings, settings.CellSize * Sqrt2);

        private static float Climb(NavBakeSettings s, float run) =>
            MathF.Max(s.StepHeight, run * MathF.Tan(s.MaxSlope * MathEx.Deg2Rad)) + 1e-3f;

        public NavGrid Run()
        {
            Probe();
            var n = _candY.Count;
            var y = _candY.ToArray();
            var col = new int[n];
            for (var c = 0; c < width * depth; c++)
                for (var i = _candStart[c]; i < _candStart[c + 1]; i++) col[i] = c;
            var walk = _candWalk.ToArray();
            var links = new int[n * 8];
            LinkNodes(_candStart, y, walk, links);
            var keep = Erode(y, col, walk, links);

            // Compact to the kept surfaces, in column order.
            var map = new int[n];
            var colStart = new int[width * depth + 1];
            var count = 0;
            for (var c = 0; c < width * depth; c++)
            {
                colStart[c] = count;
                for (var i = _candStart[c]; i < _candStart[c + 1]; i++) map[i] = keep[i] ? count++ : -1;
            }
            colStart[width * depth] = count;
            var fy = new float[count];
            var fcol = new int[count];
            var minY = float.PositiveInfinity;
            var maxY = float.NegativeInfinity;
            for (var i = 0; i < n; i++)
            {
                if (map[i] < 0) continue;
                fy[map[i]] = y[i];
                fcol[map[i]] = col[i];
                minY = MathF.Min(minY, y[i]);
                maxY = MathF.Max(maxY, y[i]);
            }
            if (count == 0) minY = maxY = min.Y;
            var fl = new int[count * 8];
            var all = new bool[count];
            Array.Fill(all, true);
            LinkNodes(colStart, fy, all, fl);
            var region = new int[count];
            var regions = LabelRegions(fl, region);
            return new NavGrid(settings, min.X, min.Z, width, depth, minY, maxY, colStart, fy, fcol, fl, region, regions);
        }

        /// <summary>Probes every cell centre straight down for upward surfaces and tests each one for walking.</summary>
        private void Probe()
        {
            var hits = new List<RaycastHit>(16);
            var top = max.Y + 1f;
            var length = max.Y - min.Y + 2f;
            var cosLimit = MathF.Cos(settings.MaxSlope * MathEx.Deg2Rad) - 1e-5f;
            for (var cz = 0; cz < depth; cz++)
            {
                var z = min.Z + (cz + 0.5f) * _cs;
                for (var cx = 0; cx < width; cx++)
                {
                    var c = cz * width + cx;
                    _candStart[c] = _candY.Count;
                    var x = min.X + (cx + 0.5f) * _cs;
                    physics.RaycastAllStatic(new Vector3(x, top, z), -Vector3.UnitY, length, settings.LayerMask, hits, ignore);
                    var last = float.PositiveInfinity;
                    foreach (var h in hits)
                    {
                        if (h.Normal.Y <= 1e-3f || h.Point.Y < min.Y - 1e-3f) continue;
                        var sy = h.Point.Y;
                        var walkable = h.Normal.Y >= cosLimit && Clear(x, sy, z, h.Normal.Y);
                        // Coplanar tops of touching colliders are one surface.
                        if (last - sy <= MergeHeight)
                        {
                            _candWalk[^1] &= walkable;
                            continue;
                        }
                        _candY.Add(sy);
                        _candWalk.Add(walkable);
                        last = sy;
                    }
                }
            }
            _candStart[width * depth] = _candY.Count;
        }

        private bool Clear(float x, float y, float z, float normalY)
        {
            var r = settings.AgentRadius;
            // A surface buried inside another collider (a floor under a step) is no ground.
            var probe = new Vector3(x, y + 0.02f, z);
            if (physics.CheckCapsuleStatic(probe, probe, 0.005f, settings.LayerMask, ignore)) return false;
            var slope = MathF.Acos(Math.Clamp(normalY, 0f, 1f)) * MathEx.Rad2Deg;
            var bottom = y + settings.ClearanceLift(slope) + r;
            var topY = MathF.Max(bottom, y + settings.AgentHeight - r);
            return !physics.CheckCapsuleStatic(new Vector3(x, bottom, z), new Vector3(x, topY, z), r, settings.LayerMask, ignore);
        }

        /// <summary>Links each included surface to the nearest-in-height included surface of each neighbour cell it can walk to.</summary>
        private void LinkNodes(int[] start, float[] y, bool[] include, int[] links)
        {
            Array.Fill(links, -1);
            for (var c = 0; c < width * depth; c++)
            {
                var cx = c % width;
                var cz = c / width;
                for (var n = start[c]; n < start[c + 1]; n++)
                {
                    if (!include[n]) continue;
                    for (var d = 0; d < 4; d++) links[n * 8 + d] = Match(start, y, include, cx + Dx[d], cz + Dz[d], y[n], _climbAxis);
                }
            }
            for (var c = 0; c < width * depth; c++)
            {
                var cx = c % width;
                var cz = c / width;
                for (var n = start[c]; n < start[c + 1]; n++)
                {
                    if (!include[n]) continue;
                    for (var d = 4; d < 8; d++)
                    {
                        var m = Match(start, y, include, cx + Dx[d], cz + Dz[d], y[n], _climbDiagonal);
                        if (m < 0) continue;
                        var a = links[n * 8 + (Dx[d] > 0 ? 0 : 1)];
                        var bz = links[n * 8 + (Dz[d] > 0 ? 2 : 3)];
                        // No corner cutting: both ways round the corner must be open and meet the same surface.
                        if (a < 0 || bz < 0 || links[a * 8 + (Dz[d] > 0 ? 2 : 3)] != m || links[bz * 8 + (Dx[d] > 0 ? 0 : 1)] != m) continue;
                        links[n * 8 + d] = m;
                    }
                }
            }
            // Keep only links that hold both ways, so the graph is undirected.
            for (var n = 0; n < y.Length; n++)
            {
                for (var d = 0; d < 8; d++)
                {
                    var m = links[n * 8 + d];
                    if (m >= 0 && links[m * 8 + Opposite(d)] != n) links[n * 8 + d] = -1;
                }
            }
        }

        private int Match(int[] start, float[] y, bool[] include, int cx, int cz, float height, float climb)
        {
            if (cx < 0 || cz < 0 || cx >= width || cz >= depth) return -1;
            var c = cz * width + cx;
            var best = -1;
            var bestDy = climb;
            for (var m = start[c]; m < start[c + 1]; m++)
            {
                if (!include[m]) continue;
                var dy = MathF.Abs(y[m] - height);
                if (dy > bestDy) continue;
                bestDy = dy;
                best = m;
            }
            return best;
        }

        /// <summary>Walkable surfaces far enough from every drop (walking distance, from half a cell beyond a ledge cell).</summary>
        private bool[] Erode(float[] y, int[] col, bool[] walk, int[] links)
        {
            var n = y.Length;
            var dist = new float[n];
            Array.Fill(dist, float.PositiveInfinity);
            var heap = new NavHeap(Math.Max(16, n));
            var all = new bool[n];
            Array.Fill(all, true);
            for (var i = 0; i < n; i++)
            {
                if (!walk[i]) continue;
                var c = col[i];
                for (var d = 0; d < 4; d++)
                {
                    if (Match(_candStart, y, all, c % width + Dx[d], c / width + Dz[d], y[i], _climbAxis) >= 0) continue;
                    dist[i] = _cs * 0.5f;
                    heap.Push(dist[i], i);
                    break;
                }
            }
            while (heap.Count > 0)
            {
                var (k, i) = heap.Pop();
                if (k > dist[i]) continue;
                for (var d = 0; d < 8; d++)
                {
                    var m = links[i * 8 + d];
                    if (m < 0) continue;
                    var nd = k + (d < 4 ? _cs : _cs * Sqrt2);
                    if (nd >= dist[m]) continue;
                    dist[m] = nd;
                    heap.Push(nd, m);
                }
            }
            var keep = new bool[n];
            for (var i = 0; i < n; i++) keep[i] = walk[i] && dist[i] >= settings.AgentRadius - 1e-4f;
            return keep;
        }

        private static int LabelRegions(int[] links, int[] region)
        {
            Array.Fill(region, -1);
            var stack = new Stack<int>();
            var next = 0;
            for (var s = 0; s < region.Length; s++)
            {
                if (region[s] >= 0) continue;
                region[s] = next;
                stack.Push(s);
                while (stack.Count > 0)
                {
                    var i = stack.Pop();
                    for (var d = 0; d < 8; d++)
                    {
                        var m = links[i * 8 + d];
                        if (m < 0 || region[m] >= 0) continue;
                        region[m] = next;
                        stack.Push(m);
                    }
                }
                next++;
            }
            return next;
        }
    }

    internal static int Opposite(int d) => d switch
    {
        0 => 1,
        1 => 0,
        2 => 3,
        3 => 2,
        4 => 7,
        5 => 6,
        6 => 5,
        _ => 4,
    };
}
