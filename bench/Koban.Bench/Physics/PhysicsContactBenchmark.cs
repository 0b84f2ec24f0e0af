/*
 * Measures the physics step alone, once with nothing moved and once after moving every body. Setup
 * scatters static crates and kinematic bodies from a fixed seed and remembers each body's home
 * position. The moving benchmark writes new transforms from those homes and then steps the physics
 * world directly, without a whole host frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Koban.Engine;
using Koban.Engine.Physics;

namespace Koban.Bench.Physics;

/// <summary>
/// One physics step of a frame in which 300 (the catch game's falling items) or 1,000 kinematic bodies (boxes
/// and spheres) have moved, over a floor with 2,000 static boxes: transform sync, tree update and the contact
/// pass with its notifications.
/// </summary>
[MemoryDiagnoser]
public class PhysicsContactBenchmark : HostedBenchmark
{
    private PhysicsWorld _physics = null!;
    private Transform[] _movers = [];
    private Vector3[] _home = [];
    private int _frame;

    [Params(300, 1000)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        StartHost();
        _movers = new Transform[Bodies];
        _home = new Vector3[Bodies];
        var world = Host.World;
        var rng = new Random(3);
        // The floor is 1 thick, so its top is at 0.5, where the crates' undersides also lie.
        world.CreateObject("floor").Add<BoxCollider>().Size = new Vector3(200, 1, 200);
        for (var i = 0; i < 2000; i++)
        {
            var obj = world.CreateObject("crate");
            obj.Transform.Position = new Vector3(rng.NextSingle() * 180 - 90, 1f, rng.NextSingle() * 180 - 90);
            obj.Add<BoxCollider>().Size = new Vector3(1 + rng.NextSingle(), 1, 1 + rng.NextSingle());
        }
        for (var i = 0; i < Bodies; i++)
        {
            var obj = world.CreateObject("body");
            // Heights run from 1 to 3, so the lowest body's underside is at 0.6, clear of the
            // floor but low enough to meet crates, whose tops are at 1.5.
            _home[i] = new Vector3(rng.NextSingle() * 180 - 90, 1f + rng.NextSingle() * 2, rng.NextSingle() * 180 - 90);
            obj.Transform.Position = _home[i];
            _movers[i] = obj.Transform;
            obj.Add<KinematicBody>();
            if (i % 2 == 0) obj.Add<BoxCollider>().Size = new Vector3(0.8f);
            else obj.Add<SphereCollider>().Radius = 0.4f;
        }
        _physics = world.Physics;
        Host.Step(2);
    }

    [Benchmark]
    public int StillStep()
    {
        _physics.Step();
        return _physics.TouchingPairCount;
    }

    [Benchmark]
    public int MoveAllAndStep()
    {
        _frame++;
        var phase = _frame * 0.05f;
        for (var i = 0; i < Bodies; i++)
            _movers[i].Position = _home[i] + new Vector3(MathF.Sin(phase + i), 0, MathF.Cos(phase + i)) * 1.5f;
        _physics.Step();
        return _physics.TouchingPairCount;
    }
}
