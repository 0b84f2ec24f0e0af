using BenchmarkDotNet.Attributes;
using Koban.Engine;
using Koban.Engine.Hosting;
using Koban.Engine.Rendering;
using Koban.Game.Scenes;

namespace Koban.Bench.Rendering;

/// <summary>
/// The CPU work of preparing one frame's draws in "RenderBench" (2,000 lit objects, five particle systems, a
/// shadowing sun): culling, sorting, property-block colours and the shadow casters. The window renderer does
/// exactly this before it issues any draw call.
/// </summary>
[MemoryDiagnoser]
public class DrawPreparationBenchmark
{
    private readonly FrameDrawList _frame = new();
    private string _dataDirectory = "";
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataDirectory = Directory.CreateTempSubdirectory("koban-bench-").FullName;
        _world = new World(new WorldOptions { Seed = 1, DataDirectory = _dataDirectory });
        SceneCatalog.RegisterAll(_world);
        _world.Scenes.LoadNow("RenderBench");
        // Two seconds of game time: every emitter is at its steady particle count.
        new HeadlessRunner(_world).Run(120);
        _world.Rendering.PrepareFrame(_frame);
    }

    [Benchmark]
    public int PrepareFrame()
    {
        _world.Rendering.PrepareFrame(_frame);
        return _frame.Cameras[0].Opaque.Count + _frame.Shadow.Casters.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dataDirectory, recursive: true);
}
