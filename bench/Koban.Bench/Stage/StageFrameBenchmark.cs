using BenchmarkDotNet.Attributes;
using Koban.Engine.Testing;

namespace Koban.Bench.Stage;

/// <summary>One headless frame of "Stage" as <see cref="StageFrameLoop"/> sets it up: every enemy alive, the player invincible in the courtyard.</summary>
[MemoryDiagnoser]
public class StageFrameBenchmark
{
    private TestHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = StageFrameLoop.Open();
        _host.Step(600);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
