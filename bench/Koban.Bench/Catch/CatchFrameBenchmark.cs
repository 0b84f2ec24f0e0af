using System.Numerics;
using BenchmarkDotNet.Attributes;
using Koban.Engine;
using Koban.Engine.Hosting;
using Koban.Engine.Physics;
using Koban.Game.Scenes;

namespace Koban.Bench.Catch;

/// <summary>
/// One headless frame of "MainScene" (no drawing) with 300 falling items alive, the paddle held under the pointer.
/// The spawners are stopped so the count stays at 300; the items start as a crowd far enough down the lane that
/// none reaches the paddle or the miss line while the benchmark runs, and spread out as they fall at their speeds.
/// </summary>
[MemoryDiagnoser]
public class CatchFrameBenchmark
{
    private const int ItemCount = 300;
    private string _dataDirectory = "";
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataDirectory = Directory.CreateTempSubdirectory("koban-bench-").FullName;
        var world = _world = new World(new WorldOptions { Seed = 5, DataDirectory = _dataDirectory });
        var pointer = new ScriptedInputDevice();
        world.Input.Device = pointer;
        SceneCatalog.RegisterAll(world);
        world.Scenes.LoadNow("MainScene");
        Step(1);
        var spawners = world.Objects.Where(o => o.Name.EndsWith(" Spawner", StringComparison.Ordinal)).ToList();
        var templates = spawners.Select(o => o.Components.Single())
            .Select(c => (SceneObject)c.GetType().GetFields().Single(f => f.FieldType == typeof(SceneObject)).GetValue(c)!)
            .ToList();
        foreach (var s in spawners) world.Destroy(s);
        Step(1);
        foreach (var o in world.Objects.Where(o => templates.Any(t => t.Name == o.Name)).ToList()) world.Destroy(o);
        var rng = new Random(11);
        for (var i = 0; i < ItemCount; i++)
        {
            var x = (float)(rng.NextDouble() * 14.0 - 7.0);
            var z = 2e5f + (float)(rng.NextDouble() * 100.0);
            world.Spawn(templates[i % templates.Count], new Vector3(x, MainScene.PaddleY, z), Quaternion.Identity);
        }
        pointer.SetPrimary(true);
        pointer.SetPointer(700f, 300f);
        Step(2);
        // Every item has a collider; so has the paddle.
        var alive = world.FindAll<Collider>().Count - 1;
        if (alive != ItemCount) throw new InvalidOperationException($"{alive} items alive, expected {ItemCount}.");
    }

    [Benchmark]
    public void Frame() => _world.Step(HeadlessRunner.DefaultFixedDelta);

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dataDirectory, recursive: true);

    private void Step(int frames) => _world.Run(frames, HeadlessRunner.DefaultFixedDelta);
}
