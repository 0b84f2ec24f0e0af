/*
 * Times raycasts, shape sweeps and overlap tests against a fixed field of boxes. Setup fills the
 * world, precomputes origins and unit directions from the same seeded generator, and steps the
 * host once before anything is measured. Each benchmark takes the next index, so random number
 * generation stays out of the timing, and the queries that collect several results reuse two
 * lists.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Koban.Engine;
using Koban.Engine.Physics;

namespace Koban.Bench.Physics;

/// <summary>
/// Single queries against static boxes of 0.5–2.5 units, randomly turned, scattered through a volume of
/// 200 × 200 × 20 (10,000 boxes) or 90 × 90 × 20 (2,000 boxes, about as dense). Each invocation runs one
/// query; the next invocation takes the next precomputed ray.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmark : HostedBenchmark
{
    private const int Queries = 1024;
    private PhysicsWorld _physics = null!;
    private readonly Vector3[] _origins = new Vector3[Queries];
    private readonly Vector3[] _directions = new Vector3[Queries];
    /// <summary>
    /// Reused between calls so that the list itself isn't allocated in each measurement.
    /// </summary>
    private readonly List<RaycastHit> _hits = new(64);
    private readonly List<Collider> _found = new(64);
    private int _next;
    private SceneObject _ignored = null!;

    [Params(2_000, 10_000)]
    public int Boxes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        StartHost();
        var world = Host.World;
        var rng = new Random(7);
        // Keeps density nearly equal, so the two counts compare scene size: 10,000 / (200 × 200 ×
        // 20) = 0.0125 boxes per cubic unit, and 2,000 / (90 × 90 × 20) is about 0.0123.
        var side = Boxes >= 10_000 ? 200f : 90f;
        for (var i = 0; i < Boxes; i++)
        {
            var obj = world.CreateObject("box");
            obj.Transform.Position = new Vector3((rng.NextSingle() - 0.5f) * side, rng.NextSingle() * 20, (rng.NextSingle() - 0.5f) * side);
            obj.Transform.Rotation = MathEx.Euler(rng.NextSingle() * 360, rng.NextSingle() * 360, rng.NextSingle() * 360);
            obj.Add<BoxCollider>().Size = new Vector3(0.5f + rng.NextSingle() * 2, 0.5f + rng.NextSingle() * 2, 0.5f + rng.NextSingle() * 2);
        }
        for (var i = 0; i < Queries; i++)
        {
            _origins[i] = new Vector3((rng.NextSingle() - 0.5f) * side, rng.NextSingle() * 20, (rng.NextSingle() - 0.5f) * side);
            // The vertical part spans only ±0.5 against ±1 for the others, so rays lean towards
            // the horizontal and tend to stay longer in the flat volume.
            _directions[i] = Vector3.Normalize(new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() - 0.5f, rng.NextSingle() * 2 - 1));
        }
        // Every box shares this name, so the lookup yields one of them; it must run after the
        // boxes are created.
        _ignored = world.FindObjectNamed("box")!;
        _physics = world.Physics;
        Host.Step();
    }

    /// <summary>
    /// Queries must stay a power of two for the mask to wrap: 1023 + 1 = 1024, and 1024 &amp; 1023
    /// = 0.
    /// </summary>
    private int Next() => _next = (_next + 1) & (Queries - 1);

    [Benchmark]
    public bool RaycastNearest50()
    {
        var i = Next();
        return _physics.Raycast(_origins[i], _directions[i], out _, 50f);
    }

    [Benchmark]
    public int RaycastAll50()
    {
        var i = Next();
        return _physics.RaycastAll(_origins[i], _directions[i], _hits, 50f);
    }

    [Benchmark]
    public bool CapsuleCast2()
    {
        var i = Next();
        var o = _origins[i];
        // The two points are the centres of the end caps, so the capsule stands 1 + 2 × 0.5 = 2
        // units tall.
        return _physics.CapsuleCast(o, o + new Vector3(0, 1, 0), 0.5f, _directions[i], out _, 2f);
    }

    [Benchmark]
    public bool SphereCast2()
    {
        var i = Next();
        return _physics.SphereCast(_origins[i], 0.5f, _directions[i], out _, 2f);
    }

    /// <summary>The same sweep leaving out one object and its descendants: what the ignore costs per candidate.</summary>
    [Benchmark]
    public bool SphereCast2IgnoringObject()
    {
        var i = Next();
        return _physics.SphereCast(_origins[i], 0.5f, _directions[i], out _, 2f, ignore: _ignored);
    }

    [Benchmark]
    public int OverlapCapsule()
    {
        var i = Next();
        var o = _origins[i];
        return _physics.OverlapCapsule(o, o + new Vector3(0, 1, 0), 0.5f, _found);
    }

    [Benchmark]
    public int OverlapSphere3()
    {
        var i = Next();
        return _physics.OverlapSphere(_origins[i], 3f, _found);
    }
}
