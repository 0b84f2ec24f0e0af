using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Koban.Engine;
using Koban.Engine.Navigation;
using Koban.Engine.Testing;

namespace Koban.Bench.Navigation;

/// <summary>
/// Grid queries on a 100 × 100 m level baked at the default 0.25 m cells (160,000 cells): a floor with 160
/// random walls (2–10 m long, 3 m high) and four raised platforms with ramps. Paths run corner to corner and
/// between precomputed random pairs of walkable points; the path object is reused, as agents do.
/// </summary>
[MemoryDiagnoser]
public class NavPathBenchmark : IDisposable
{
    private const int Pairs = 256;
    private TestHost _host = null!;
    private NavGrid _grid = null!;
    private readonly NavPath _path = new();
    private readonly Vector3[] _from = new Vector3[Pairs];
    private readonly Vector3[] _to = new Vector3[Pairs];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        var world = _host.World;
        var rng = new Random(11);
        Box(world, new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), Quaternion.Identity);
        for (var i = 0; i < 160; i++)
        {
            var at = new Vector3(rng.NextSingle() * 90 - 45, 1.5f, rng.NextSingle() * 90 - 45);
            Box(world, at, new Vector3(2 + rng.NextSingle() * 8, 3, 1), MathEx.Euler(0, rng.NextSingle() * 180, 0));
        }
        foreach (var (x, z) in new[] { (-30f, -30f), (30f, -30f), (-30f, 30f), (30f, 30f) })
        {
            Box(world, new Vector3(x, 1, z), new Vector3(8, 2, 8), Quaternion.Identity);
            // A 25° ramp up to the platform's −x edge.
            var rot = MathEx.Euler(0, 0, 25);
            var length = 2f / MathF.Sin(25 * MathEx.Deg2Rad);
            var foot = new Vector3(x - 4 - 2f / MathF.Tan(25 * MathEx.Deg2Rad), 0, z);
            Box(world, foot + Vector3.Transform(Vector3.UnitX, rot) * (length / 2) - Vector3.Transform(Vector3.UnitY, rot) * 0.1f,
                new Vector3(length, 0.2f, 3), rot);
        }
        var clock = Stopwatch.StartNew();
        _grid = NavGrid.Bake(world.Physics);
        Console.WriteLine($"// bake: {clock.Elapsed.TotalMilliseconds:F0} ms, {_grid.Width} × {_grid.Depth} cells, {_grid.NodeCount} walkable, {_grid.RegionCount} regions");
        for (var i = 0; i < Pairs; i++)
        {
            _from[i] = RandomPoint(rng);
            _to[i] = RandomPoint(rng);
        }
        _grid.FindPath(new Vector3(-48, 0, -48), new Vector3(48, 0, 48), _path);
        Console.WriteLine($"// across: {_path.Status}, {_path.Corners.Count} corners, {_path.Length:F1} m, expanded {_grid.Expanded}");
        long sum = 0; double len = 0;
        for (var i = 0; i < Pairs; i++) { _grid.FindPath(_from[i], _to[i], _path); sum += _grid.Expanded; len += _path.Length; }
        Console.WriteLine($"// random: mean expanded {sum / Pairs}, mean length {len / Pairs:F2}");
    }

    private Vector3 RandomPoint(Random rng)
    {
        while (true)
        {
            var p = new Vector3(rng.NextSingle() * 96 - 48, 0, rng.NextSingle() * 96 - 48);
            if (_grid.SamplePosition(p, 0.1f, out var hit)) return hit.Position;
        }
    }

    private static void Box(World world, Vector3 at, Vector3 size, Quaternion rotation)
    {
        var obj = world.CreateObject("box");
        obj.Transform.Position = at;
        obj.Transform.Rotation = rotation;
        obj.Add<Koban.Engine.Physics.BoxCollider>().Size = size;
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host?.Dispose();
        GC.SuppressFinalize(this);
    }

    private int Next() => _next = (_next + 1) & (Pairs - 1);

    [Benchmark]
    public int PathCornerToCorner()
    {
        _grid.FindPath(new Vector3(-48, 0, -48), new Vector3(48, 0, 48), _path);
        return _path.Corners.Count;
    }

    [Benchmark]
    public int PathRandomPair()
    {
        var i = Next();
        _grid.FindPath(_from[i], _to[i], _path);
        return _path.Corners.Count;
    }

    private int _a, _b;

    [Benchmark]
    public bool SearchOnlyAcross()
    {
        if (_a == 0) { _a = _grid.Nearest(new Vector3(-48, 0, -48), 2, -1, out _); _b = _grid.Nearest(new Vector3(48, 0, 48), 2, -1, out _); }
        return _grid.Search(_a, _b);
    }

    [Benchmark]
    public bool SamplePosition2m()
    {
        var i = Next();
        return _grid.SamplePosition(_from[i] + new Vector3(0.7f, 1.3f, -0.4f), 2f, out _);
    }

    [Benchmark]
    public bool GridRaycast()
    {
        var i = Next();
        return _grid.Raycast(_from[i], _to[i], out _);
    }
}
