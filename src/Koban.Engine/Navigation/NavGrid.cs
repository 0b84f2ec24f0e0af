using System.Numerics;
using Koban.Engine.Physics;

namespace Koban.Engine.Navigation;

/// <summary>
/// A walkable grid baked from the level geometry (<see cref="Bake"/>): each cell of a square grid over the
/// ground plan holds the walkable surfaces above one another at its centre (a floor, and a bridge above it), each
/// linked to the surfaces of the eight neighbouring cells that an agent can walk to (no corner cutting). Paths
/// are found with A* over the links and straightened where the grid gives a clear line.
/// <para>Queries reuse buffers held by the grid: use one grid from one thread at a time (the main thread).</para>
/// </summary>
public sealed partial class NavGrid
{
    /// <summary>Direction offsets: 0..3 along the axes (+x, −x, +z, −z), 4..7 the diagonals.</summary>
    internal static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];

    internal static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    private const float Sqrt2 = 1.41421356f;

    private readonly int[] _colStart;
    private readonly float[] _y;
    private readonly int[] _col;
    private readonly int[] _cellX;
    private readonly int[] _cellZ;
    private readonly int[] _links;
    private readonly int[] _region;
    private readonly float _originX;
    private readonly float _originZ;

    private NavGrid(NavBakeSettings settings, float originX, float originZ, int width, int depth, float minY, float maxY,
        int[] colStart, float[] y, int[] col, int[] links, int[] region, int regionCount)
    {
        Settings = settings;
        CellSize = settings.CellSize;
        _originX = originX;
        _originZ = originZ;
        Width = width;
        Depth = depth;
        _colStart = colStart;
        _y = y;
        _col = col;
        _cellX = new int[col.Length];
        _cellZ = new int[col.Length];
        for (var i = 0; i < col.Length; i++)
        {
            _cellX[i] = col[i] % width;
            _cellZ[i] = col[i] / width;
        }
        _links = links;
        _region = region;
        RegionCount = regionCount;
        Bounds = Bounds.FromMinMax(new Vector3(originX, minY, originZ),
            new Vector3(originX + width * CellSize, maxY, originZ + depth * CellSize));
        InitSearch();
    }

    public NavBakeSettings Settings { get; }

    public float CellSize { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Depth { get; }

    /// <summary>The baked area (walkable heights only in y).</summary>
    public Bounds Bounds { get; }

    /// <summary>Walkable surfaces over all cells.</summary>
    public int NodeCount => _y.Length;

    /// <summary>Separate pieces of walkable ground (no walking from one to another).</summary>
    public int RegionCount { get; }

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> no farther than <paramref name="maxDistance"/>;
    /// false when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit)
    {
        CheckPoint(point, nameof(point));
        Guard.NotNaN(maxDistance, nameof(maxDistance), "The distance is not a number.");
        var node = Nearest(point, maxDistance, -1, out var at);
        hit = node < 0 ? default : new NavHit(at, Vector3.Distance(point, at));
        return node >= 0;
    }

    /// <summary>
    /// Whether walking straight from <paramref name="from"/> (taken to the nearest walkable point) towards
    /// <paramref name="to"/> (its ground plan position) runs into the edge of the walkable ground. On true, the hit
    /// is the last walkable point before the edge; on false, the point reached below <paramref name="to"/>.
    /// The distance is measured along the ground plan from the start. A start off the grid counts as blocked at once.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        CheckPoint(from, nameof(from));
        CheckPoint(to, nameof(to));
        var start = Nearest(from, SnapDistance, -1, out var s);
        if (start < 0)
        {
            hit = new NavHit(from, 0f);
            return true;
        }
        var clear = Walk(start, s.X, s.Z, to.X, to.Z, out var node, out var t);
        var x = s.X + (to.X - s.X) * t;
        var z = s.Z + (to.Z - s.Z) * t;
        if (!clear)
        {
            // Stay a hair inside the last walkable cell.
            var back = MathF.Min(t, 1e-3f / MathF.Max(1e-6f, MathF.Sqrt(Sq(to.X - s.X) + Sq(to.Z - s.Z))));
            x = s.X + (to.X - s.X) * (t - back);
            z = s.Z + (to.Z - s.Z) * (t - back);
        }
        var p = new Vector3(x, HeightAt(node, x, z), z);
        hit = new NavHit(p, MathF.Sqrt(Sq(x - s.X) + Sq(z - s.Z)));
        return !clear;
    }

    /// <summary>Whether a walkable surface lies within <see cref="SnapDistance"/> of the point.</summary>
    public bool IsWalkable(Vector3 point) => SamplePosition(point, SnapDistance, out _);

    /// <summary>How far from the grid a start or end point may lie and still be taken to the nearest walkable point.</summary>
    public float SnapDistance => MathF.Max(Settings.AgentHeight, 2f * CellSize);

    internal static float Sq(float v) => v * v;

    private static void CheckPoint(Vector3 p, string name) => Guard.Finite(p, name);

    internal int CellX(float x) => (int)MathF.Floor((x - _originX) / CellSize);

    internal int CellZ(float z) => (int)MathF.Floor((z - _originZ) / CellSize);

    internal float CenterX(int cx) => _originX + (cx + 0.5f) * CellSize;

    internal float CenterZ(int cz) => _originZ + (cz + 0.5f) * CellSize;

    internal int Link(int node, int dir) => _links[node * 8 + dir];

    internal int Region(int node) => _region[node];

    internal Vector3 NodePoint(int node) => new(CenterX(_cellX[node]), _y[node], CenterZ(_cellZ[node]));

    /// <summary>
    /// The nearest node to <paramref name="p"/> within <paramref name="maxDistance"/> (in region
    /// <paramref name="region"/> unless it is -1), with the nearest point of its cell at its height.
    /// </summary>
    internal int Nearest(Vector3 p, float maxDistance, int region, out Vector3 at)
    {
        at = p;
        if (!(maxDistance >= 0f)) return -1;
        var reach = (int)MathF.Min(MathF.Ceiling(MathF.Min(maxDistance, 1e6f) / CellSize), Math.Max(Width, Depth));
        // Rings of cells around the cell nearest to the point, outwards, until a ring cannot hold anything nearer:
        // a far point or a large distance costs what the answer needs, not the whole grid.
        var ccx = (int)Math.Clamp(MathF.Floor((p.X - _originX) / CellSize), 0f, Width - 1);
        var ccz = (int)Math.Clamp(MathF.Floor((p.Z - _originZ) / CellSize), 0f, Depth - 1);
        var best = -1;
        var bestSq = maxDistance * maxDistance;
        for (var r = 0; r <= reach; r++)
        {
            var bound = (r - 1) * CellSize;
            if (r > 1 && bound * bound > bestSq) break;
            var z0 = Math.Max(0, ccz - r);
            var z1 = Math.Min(Depth - 1, ccz + r);
            for (var cz = z0; cz <= z1; cz++)
            {
                if (cz == ccz - r || cz == ccz + r)
                {
                    var x0 = Math.Max(0, ccx - r);
                    var x1 = Math.Min(Width - 1, ccx + r);
                    for (var cx = x0; cx <= x1; cx++) NearestInCell(p, cx, cz, region, ref best, ref bestSq, ref at);
                }
                else
                {
                    if (ccx - r >= 0) NearestInCell(p, ccx - r, cz, region, ref best, ref bestSq, ref at);
                    if (ccx + r < Width) NearestInCell(p, ccx + r, cz, region, ref best, ref bestSq, ref at);
                }
            }
        }
        return best;
    }

    private void NearestInCell(Vector3 p, int cx, int cz, int region, ref int best, ref float bestSq, ref Vector3 at)
    {
        // Points are kept clearly inside their cell, so a walk from them starts in that cell.
        var half = CellSize * 0.5f - 2f * BorderTolerance;
        var zc = CenterZ(cz);
        var qz = Math.Clamp(p.Z, zc - half, zc + half);
        var dz = Sq(qz - p.Z);
        if (dz > bestSq) return;
        var xc = CenterX(cx);
        var qx = Math.Clamp(p.X, xc - half, xc + half);
        var dxz = dz + Sq(qx - p.X);
        if (dxz > bestSq) return;
        var c = cz * Width + cx;
        for (var n = _colStart[c]; n < _colStart[c + 1]; n++)
        {
            if (region >= 0 && _region[n] != region) continue;
            var y = HeightAt(n, qx, qz);
            var d = dxz + Sq(y - p.Y);
            // Ties go to the lower node index, so results do not depend on scan order.
            if (d > bestSq || (d == bestSq && best >= 0 && n > best)) continue;
            bestSq = d;
            best = n;
            at = new Vector3(qx, y, qz);
        }
    }

    /// <summary>
    /// The end of a path to <paramref name="to"/> from ground of <paramref name="region"/>: the nearest walkable point
    /// of the region within <see cref="SnapDistance"/> (a complete path), else the region's point nearest to it (a
    /// partial one). The last few answers are kept, so agents chasing one target share the work.
    /// </summary>
    internal int ResolveGoal(Vector3 to, int region, out Vector3 end, out NavPathStatus status)
    {
        for (var i = 0; i < _goals.Length; i++)
        {
            ref var g = ref _goals[i];
            if (g.Node < 0 || g.Region != region || g.Point != to) continue;
            end = g.End;
            status = g.Status;
            return g.Node;
        }
        status = NavPathStatus.Complete;
        var node = Nearest(to, SnapDistance, region, out end);
        if (node < 0)
        {
            // Unreachable: head for the nearest point of the start's own ground.
            node = Nearest(to, float.PositiveInfinity, region, out end);
            status = NavPathStatus.Partial;
        }
        _goals[_nextGoal] = new GoalEntry(to, region, node, end, status);
        _nextGoal = (_nextGoal + 1) % _goals.Length;
        return node;
    }

    private readonly record struct GoalEntry(Vector3 Point, int Region, int Node, Vector3 End, NavPathStatus Status);

    private readonly GoalEntry[] _goals = [new(default, -1, -1, default, default), new(default, -1, -1, default, default),
        new(default, -1, -1, default, default), new(default, -1, -1, default, default)];

    private int _nextGoal;

    /// <summary>
    /// Ground height at (x, z) inside the cell of <paramref name="node"/>: blended towards the linked neighbours
    /// on the side of the point, so heights run smoothly over ramps and match along cell borders.
    /// </summary>
    internal float HeightAt(int node, float x, float z)
    {
        var fx = (x - CenterX(_cellX[node])) / CellSize;
        var fz = (z - CenterZ(_cellZ[node])) / CellSize;
        var y0 = _y[node];
        var nx = Link(node, fx >= 0f ? 0 : 1);
        var nz = Link(node, fz >= 0f ? 2 : 3);
        var nd = Link(node, fx >= 0f ? (fz >= 0f ? 4 : 5) : (fz >= 0f ? 6 : 7));
        var yx = nx >= 0 ? _y[nx] : y0;
        var yz = nz >= 0 ? _y[nz] : y0;
        var yd = nd >= 0 ? _y[nd] : nx >= 0 && nz >= 0 ? yx + yz - y0 : nx >= 0 ? yx : yz;
        var ax = MathF.Min(MathF.Abs(fx), 0.5f);
        var az = MathF.Min(MathF.Abs(fz), 0.5f);
        var a = y0 + (yx - y0) * ax;
        var b = yz + (yd - yz) * ax;
        return a + (b - a) * az;
    }

    /// <summary>
    /// Walks the straight ground-plan line from (x0, z0), on <paramref name="node"/>, to (x1, z1) cell by cell
    /// along the links. True when it gets there; false when a cell border has no link, with
    /// <paramref name="t"/> (0..1 along the line) where it stopped. <paramref name="end"/> is the last node reached.
    /// A line through a cell corner needs the diagonal link (which needs both sides free).
    /// </summary>
    internal bool Walk(int node, float x0, float z0, float x1, float z1, out int end, out float t)
    {
        end = node;
        t = 1f;
        var cx = _cellX[node];
        var cz = _cellZ[node];
        if (InCell(cx, cz, x1, z1)) return true;
        var tx = CellX(x1);
        var tz = CellZ(z1);
        var dx = x1 - x0;
        var dz = z1 - z0;
        var sx = dx > 0f ? 1 : -1;
        var sz = dz > 0f ? 1 : -1;
        var inf = float.PositiveInfinity;
        var deltaX = dx != 0f ? CellSize / MathF.Abs(dx) : inf;
        var deltaZ = dz != 0f ? CellSize / MathF.Abs(dz) : inf;
        var maxX = dx != 0f ? ((sx > 0 ? _originX + (cx + 1) * CellSize : _originX + cx * CellSize) - x0) / dx : inf;
        var maxZ = dz != 0f ? ((sz > 0 ? _originZ + (cz + 1) * CellSize : _originZ + cz * CellSize) - z0) / dz : inf;
        var dirX = sx > 0 ? 0 : 1;
        var dirZ = sz > 0 ? 2 : 3;
        var dirD = sx > 0 ? (sz > 0 ? 4 : 5) : (sz > 0 ? 6 : 7);
        var limit = Math.Abs(tx - cx) + Math.Abs(tz - cz) + 2;
        var cur = node;
        for (var step = 0; step < limit; step++)
        {
            int next;
            float at;
            const float cornerTolerance = 1e-5f;
            if (MathF.Abs(maxX - maxZ) <= cornerTolerance)
            {
                at = MathF.Min(maxX, maxZ);
                next = Link(cur, dirD);
                maxX += deltaX;
                maxZ += deltaZ;
                cx += sx;
                cz += sz;
            }
            else if (maxX < maxZ)
            {
                at = maxX;
                next = Link(cur, dirX);
                maxX += deltaX;
                cx += sx;
            }
            else
            {
                at = maxZ;
                next = Link(cur, dirZ);
                maxZ += deltaZ;
                cz += sz;
            }
            if (next < 0)
            {
                end = cur;
                t = Math.Clamp(at, 0f, 1f);
                return false;
            }
            cur = next;
            if (InCell(cx, cz, x1, z1))
            {
                end = cur;
                return true;
            }
        }
        // Rounding sent the walk past its end: count it as not getting there.
        end = cur;
        t = 0f;
        return false;
    }

    /// <summary>Points this close to a cell border count as inside the cells on both sides.</summary>
    internal const float BorderTolerance = 2.5e-4f;

    private bool InCell(int cx, int cz, float x, float z)
    {
        var minX = _originX + cx * CellSize;
        var minZ = _originZ + cz * CellSize;
        return x >= minX - BorderTolerance && x <= minX + CellSize + BorderTolerance &&
               z >= minZ - BorderTolerance && z <= minZ + CellSize + BorderTolerance;
    }
}
