using BenchmarkDotNet.Attributes;
using Koban.Engine.Testing;

namespace Koban.Bench.Physics;

/// <summary>Base of the benchmarks that run on a headless world: made in their setup, disposed after the run.</summary>
public abstract class HostedBenchmark : IDisposable
{
    protected TestHost Host { get; private set; } = null!;

    protected TestHost StartHost() => Host = new TestHost();

    [GlobalCleanup]
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing) Host?.Dispose();
    }
}
