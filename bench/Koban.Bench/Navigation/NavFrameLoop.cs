using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Navigation;
using Koban.Engine.Physics;
using Koban.Engine.Testing;

namespace Koban.Bench.Navigation;

/// <summary>
/// A timed frame loop (not BenchmarkDotNet, whose means hide spikes): agents on the <see cref="NavLevel"/> level,
/// plus a 4 × 3 × 4 m block at its centre, chase one target with their destination set every frame. The target
/// either walks a 40 m circle at 4 m/s or stands on top of the block, off the walkable ground. The chase starts
/// in the first recorded frame (the burst of first searches counts); one unrecorded run of the same length before
/// warms up the code (so no frame pays for compiling a method on its first call).
/// Prints the mean, 99th percentile and worst headless frame in milliseconds of wall-clock time, the same for the
/// thread's CPU time (which leaves out waiting for a core on a busy machine), the allocation per frame over the
/// second half, and a checksum of where the agents ended (equal between runs: every run does the same work).
/// <code>dotnet run -c Release --project bench/Koban.Bench -- nav-frames [--agents 50,200] [--frames 3600] [--runs 3]</code>
/// </summary>
public static class NavFrameLoop
{
    public static int Run(string[] args)
    {
        var agentCounts = new[] { 50, 200 };
        var frames = 3600;
        var runs = 3;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--agents":
                    agentCounts = [.. args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
                    break;
                case "--frames":
                    frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--runs":
                    runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option {args[i]}; use --agents N[,N…] --frames N --runs N.");
                    return 2;
            }
        }
        Console.WriteLine("agents  target     run   wall: mean     p99   worst (frame)    cpu: mean     p99   worst   B/frame  checksum");
        foreach (var count in agentCounts)
        {
            foreach (var offGrid in new[] { false, true })
            {
                Measure(count, offGrid, frames);
                for (var run = 1; run <= runs; run++)
                {
                    var r = Measure(count, offGrid, frames);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{count,6}  {(offGrid ? "off-grid" : "moving"),-9} {run,4} {r.Wall.Mean,11:F3} {r.Wall.P99,7:F3} {r.Wall.Worst,7:F3} {"(" + r.WorstFrame + ")",7} {r.Cpu.Mean,11:F3} {r.Cpu.P99,7:F3} {r.Cpu.Worst,7:F3} {r.Bytes,9:F0}  {r.Checksum:X8}"));
                }
            }
        }
        return 0;
    }

    private readonly record struct Spread(double Mean, double P99, double Worst);

    private readonly record struct Result(Spread Wall, Spread Cpu, int WorstFrame, double Bytes, int Checksum);

    private static Result Measure(int agentCount, bool offGrid, int frames)
    {
        using var host = new TestHost();
        var world = host.World;
        var rng = new Random(11);
        NavLevel.Build(world, rng);
        var block = world.CreateObject("block");
        block.Transform.Position = new Vector3(0, 1.5f, 0);
        block.Add<BoxCollider>().Size = new Vector3(4, 3, 4);
        var grid = world.CreateObject("navigation").Add<NavSurface>().Grid;
        var agents = new NavAgent[agentCount];
        for (var i = 0; i < agentCount; i++)
        {
            var obj = world.CreateObject("agent");
            obj.Transform.Position = NavLevel.RandomPoint(grid, rng);
            agents[i] = obj.Add<NavAgent>();
        }
        var wall = new double[frames];
        var cpu = new double[frames];
        var clock = new Stopwatch();
        var allocated = 0L;
        for (var f = 0; f < frames; f++)
        {
            if (f == frames / 2) allocated = GC.GetAllocatedBytesForCurrentThread();
            var t = f * host.FixedDelta * 0.1f;
            var target = offGrid ? new Vector3(0, 3, 0) : new Vector3(MathF.Cos(t) * 40f, 0, MathF.Sin(t) * 40f);
            var cpuStart = ThreadClock.Milliseconds;
            clock.Restart();
            foreach (var a in agents) a.SetDestination(target);
            host.Step();
            clock.Stop();
            cpu[f] = ThreadClock.Milliseconds - cpuStart;
            wall[f] = clock.Elapsed.TotalMilliseconds;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Math.Max(1, frames - frames / 2);
        var worstFrame = Array.IndexOf(wall, wall.Max()) + 1;
        var hash = new HashCode();
        foreach (var a in agents) hash.Add(a.Transform.Position);
        return new Result(Distribution(wall), Distribution(cpu), worstFrame, bytes, hash.ToHashCode());
    }

    private static Spread Distribution(double[] times)
    {
        var mean = times.Average();
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return new Spread(mean, sorted[(int)Math.Ceiling(0.99 * sorted.Length) - 1], sorted[^1]);
    }
}
