using System.Numerics;
using BenchmarkDotNet.Attributes;
using Koban.Engine;
using Koban.Engine.Hosting;
using Koban.Game;
using Koban.Game.Assets;

namespace Koban.Bench.Shooter;

/// <summary>
/// Projectiles over "Range" (no drawing): a frame with 1,000 rifle rounds in flight high over the level (each moves
/// and sweeps a sphere along its path), and the cost of making and removing rifle rounds: 100 copied from the
/// template, shot, flown one frame and destroyed per operation.
/// </summary>
[MemoryDiagnoser]
public class ProjectileBenchmark
{
    private const int InFlight = 1000;
    private RangeLevel _level = null!;
    private WeaponController _gun = null!;
    private ProjectileBase _round = null!;
    private ProjectileBase _rifleRound = null!;
    private readonly List<SceneObject> _made = [];

    [GlobalSetup]
    public void Setup()
    {
        _level = new RangeLevel();
        _level.Step(30);
        _gun = _level.World.CreateObject("Bench Gun").Add<WeaponController>();
        _rifleRound = Arsenal.For(_level.World).Rifle.projectilePrefab!;
        _round = MakeSlowTemplate(_rifleRound);
        var rng = new Random(4);
        for (var i = 0; i < InFlight; i++)
        {
            var at = new Vector3((float)(rng.NextDouble() * 60 - 20), 40f + (float)rng.NextDouble() * 10f, (float)(rng.NextDouble() * 120 - 50));
            var direction = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, 0.2f, (float)rng.NextDouble() - 0.5f));
            Shoot(_round, at, direction);
        }
        _level.Step(3);
        if (_level.World.FindAll<ProjectileStandard>().Count != InFlight) throw new InvalidOperationException("Rounds were lost.");
    }

    /// <summary>An inactive copy of the rifle round, slow and long-lived, so the count stays at 1,000 for the whole run.</summary>
    private ProjectileBase MakeSlowTemplate(ProjectileBase template)
    {
        // Made inactive inside a build, so it is never created and schedules no end of life of its own.
        ProjectileBase copy = null!;
        _level.World.Build(() =>
        {
            copy = _level.World.Spawn(template, Vector3.Zero, Quaternion.Identity);
            copy.SceneObject.SetActive(false);
        });
        var flight = copy.SceneObject.Get<ProjectileStandard>()!;
        flight.speed = 2f;
        flight.maxLifeTime = 1e6f;
        return copy;
    }

    private ProjectileBase Shoot(ProjectileBase template, Vector3 at, Vector3 direction)
    {
        var p = _level.World.Spawn(template, at, MathEx.LookRotation(direction));
        p.SceneObject.SetActive(true);
        p.Shoot(_gun);
        return p;
    }

    [Benchmark]
    public void FrameWith1000InFlight() => _level.World.Step(HeadlessRunner.DefaultFixedDelta);

    [Benchmark]
    public void Shoot100AndDestroy()
    {
        for (var i = 0; i < 100; i++)
        {
            var p = _level.World.Spawn(_rifleRound, new Vector3(0f, 60f, 0f), Quaternion.Identity);
            p.Shoot(_gun);
            _made.Add(p.SceneObject);
        }
        foreach (var o in _made) _level.World.Destroy(o);
        _made.Clear();
        _level.World.Step(HeadlessRunner.DefaultFixedDelta);
    }

    [GlobalCleanup]
    public void Cleanup() => _level.Close();
}
