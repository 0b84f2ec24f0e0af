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
    private ProjectileBase _rifleRound = null!;
    private readonly List<SceneObject> _made = [];

    [GlobalSetup]
    public void Setup()
    {
        _level = new RangeLevel();
        _level.Step(30);
        _gun = _level.FillWithRounds(InFlight);
        _rifleRound = Arsenal.For(_level.World).Rifle.projectilePrefab!;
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
