using System.Numerics;
using BenchmarkDotNet.Attributes;
using Koban.Bench.Physics;
using Koban.Engine.Navigation;

namespace Koban.Bench.Navigation;

/// <summary>
/// One headless frame of the <see cref="NavLevel"/> level with 50 agents: either wandering (each takes a new
/// random destination when it arrives, so frames include path searches) or chasing one point that circles the
/// level, with every agent's destination set every frame, as enemies following the player do.
/// </summary>
[MemoryDiagnoser]
public class NavAgentBenchmark : HostedBenchmark
{
    private const int Agents = 50;
    private NavGrid _grid = null!;
    private readonly NavAgent[] _agents = new NavAgent[Agents];
    private readonly Random _rng = new(5);
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        StartHost();
        var world = Host.World;
        NavLevel.Build(world, new Random(11));
        _grid = world.CreateObject("navigation").Add<NavSurface>().Grid;
        for (var i = 0; i < Agents; i++)
        {
            var obj = world.CreateObject("agent");
            obj.Transform.Position = NavLevel.RandomPoint(_grid, _rng);
            _agents[i] = obj.Add<NavAgent>();
            _agents[i].SetDestination(NavLevel.RandomPoint(_grid, _rng));
        }
        Host.Step(2);
    }

    [Benchmark]
    public void WanderFrame()
    {
        foreach (var a in _agents)
            if (!a.PathPending && a.RemainingDistance <= 0.05f) a.SetDestination(NavLevel.RandomPoint(_grid, _rng));
        Host.Step();
    }

    [Benchmark]
    public void ChaseFrame()
    {
        var t = ++_frame * Host.FixedDelta * 0.2f;
        var target = new Vector3(MathF.Cos(t) * 40f, 0, MathF.Sin(t) * 40f);
        foreach (var a in _agents) a.SetDestination(target);
        Host.Step();
    }
}
