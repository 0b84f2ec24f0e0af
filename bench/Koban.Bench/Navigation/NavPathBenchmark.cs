/*
 * Times path searches, nearest-point sampling and grid raycasts on one baked navigation grid.
 * Setup starts the host, builds the level, bakes the grid from its physics world and only then
 * draws the point pairs, since drawing a walkable point needs the grid. The benchmarks step
 * through those pairs with a shared index and return a result, so the work can't be optimised
 * away.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Koban.Bench.Physics;
using Koban.Engine;
using Koban.Engine.Navigation;

namespace Koban.Bench.Navigation;

/// <summary>
/// Grid queries on the 100 × 100 m level of <see cref="NavLevel"/> baked at the default 0.25 m cells (160,000
/// cells). Paths run corner to corner and between precomputed random pairs of walkable points; the path object
/// is reused, as agents do.
/// </summary>
[MemoryDiagnoser]
public class NavPathBenchmark : HostedBenchmark
{
    private const int Pairs = 256;
    private NavGrid _grid = null!;
    private readonly NavPath _path = new();
    private readonly Vector3[] _from = new Vector3[Pairs];
    private readonly Vector3[] _to = new Vector3[Pairs];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        StartHost();
        var world = Host.World;
        // One seeded generator feeds both the level and the pairs, so an extra draw in the level
        // build changes every pair after it.
        var rng = new Random(11);
        NavLevel.Build(world, rng);
        var clock = Stopwatch.StartNew();
        _grid = NavGrid.Bake(world.Physics);
        Console.WriteLine($"// bake: {clock.Elapsed.TotalMilliseconds:F0} ms, {_grid.Width} × {_grid.Depth} cells, {_grid.NodeCount} walkable, {_grid.RegionCount} regions");
        for (var i = 0; i < Pairs; i++)
        {
            _from[i] = NavLevel.RandomPoint(_grid, rng);
            _to[i] = NavLevel.RandomPoint(_grid, rng);
        }
        // Both ends lie 2 m inside the floor's ±50 m edges; the straight line between them is
        // about 136 m.
        _grid.FindPath(new Vector3(-48, 0, -48), new Vector3(48, 0, 48), _path);
        Console.WriteLine($"// across: {_path.Status}, {_path.Corners.Count} corners, {_path.Length:F1} m, expanded {_grid.Expanded}");
        long expanded = 0;
        var total = 0.0;
        var partial = 0;
        for (var i = 0; i < Pairs; i++)
        {
            _grid.FindPath(_from[i], _to[i], _path);
            expanded += _grid.Expanded;
            total += _path.Length;
            if (_path.Status == NavPathStatus.Partial) partial++;
        }
        Console.WriteLine($"// random pairs: {expanded / Pairs} nodes expanded, {total / Pairs:F1} m long on average, {partial} partial");
    }

    /// <summary>
    /// The mask wraps only because Pairs is a power of two: 255 + 1 = 256, and 256 &amp; 255 = 0.
    /// The first call returns 1.
    /// </summary>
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

    [Benchmark]
    public bool SamplePosition2m()
    {
        var i = Next();
        // The offset is about 1.53 m long, so the walkable start point stays within the 2 m search
        // distance.
        return _grid.SamplePosition(_from[i] + new Vector3(0.7f, 1.3f, -0.4f), 2f, out _);
    }

    [Benchmark]
    public bool GridRaycast()
    {
        var i = Next();
        return _grid.Raycast(_from[i], _to[i], out _);
    }
}
