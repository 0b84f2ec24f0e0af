using BenchmarkDotNet.Attributes;
using Koban.Engine;
using Koban.Engine.Hosting;

namespace Koban.Bench.Core;

/// <summary>One headless frame of a world with 10,000 active components that each do a little work every frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private const int ComponentCount = 10_000;
    private string _dataDirectory = "";
    private World _world = null!;
    private HeadlessRunner _runner = null!;

    public sealed class Ticker : Component
    {
        public float elapsed;
        public int ticks;

        protected internal override void OnFrame()
        {
            elapsed += Time.DeltaTime;
            ticks++;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _dataDirectory = Directory.CreateTempSubdirectory("koban-bench-").FullName;
        _world = new World(new WorldOptions { Seed = 1, DataDirectory = _dataDirectory });
        _world.Scenes.LoadWith("Bench", SceneLoadMode.Replace, scene =>
        {
            for (var i = 0; i < ComponentCount; i++) scene.CreateObject($"Ticker{i}").Add<Ticker>();
        });
        _runner = new HeadlessRunner(_world);
        // Start every component so the measured frames are steady-state ones.
        _runner.Run(2);
    }

    [Benchmark]
    public void Frame() => _world.Step(HeadlessRunner.DefaultFixedDelta);

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dataDirectory, recursive: true);
}
