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
/// plus a 4 × 3 × 4 m block at its centre inside a walled room with one door, chase one target with their destination set every frame. The target
/// walks a 40 m circle at 4 m/s, stands on top of the block, off the walkable ground, or walks a 1.2 m circle at
/// 1.2 m/s up there. The chase starts
/// in the first recorded frame (the burst of first searches counts); one unrecorded run of the same length before
/// warms up the code (so no frame pays for compiling a method on its first call); <c>--warmup N</c> makes it N
/// frames long (0: none), to see the first minute of a chase in a fresh process.
/// Prints the mean, 99th percentile and worst headless frame in milliseconds of wall-clock time, the same for the
/// thread's CPU time (which leaves out waiting for a core on a busy machine), the allocation per frame over the
/// second half, and a checksum of where the agents ended (equal between runs: every run does the same work).
/// <code>dotnet run -c Release --project bench/Koban.Bench -- nav-frames [--agents 50,200] [--frames 3600] [--runs 3] [--warmup N]</code>
/// </summary>
public static class NavFrameLoop
{
    public static int Run(string[] args)
    {
        var agentCounts = new[] { 50, 200 };
        var frames = 3600;
        var runs = 3;
        var warmup = -1;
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
                case "--warmup":
                    warmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option {args[i]}; use --agents N[,N…] --frames N --runs N --warmup N.");
                    return 2;
            }
        }
        Console.WriteLine("agents  target     run   wall: mean     p99   worst (frame)    cpu: mean     p99   worst   B/frame  checksum");
        foreach (var count in agentCounts)
        {
            foreach (var target in Enum.GetValues<Target>())
            {
                if (warmup != 0) Measure(count, target, warmup < 0 ? frames : warmup);
                for (var run = 1; run <= runs; run++)
                {
                    var r = Measure(count, target, frames);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{count,6}  {Names[(int)target],-9} {run,4} {r.Wall.Mean,11:F3} {r.Wall.P99,7:F3} {r.Wall.Worst,7:F3} {"(" + r.WorstFrame + ")",7} {r.Cpu.Mean,11:F3} {r.Cpu.P99,7:F3} {r.Cpu.Worst,7:F3} {r.Bytes,9:F0}  {r.Checksum:X8}"));
                }
            }
        }
        return 0;
    }

    private readonly record struct Spread(double Mean, double P99, double Worst);

    private readonly record struct Result(Spread Wall, Spread Cpu, int WorstFrame, double Bytes, uint Checksum);

    /// <summary>Where the target is: walking a circle over the level, standing on the block, walking about on it.</summary>
    private enum Target
    {
        Moving,
        OffGrid,
        OnBlock,
    }

    private static readonly string[] Names = ["moving", "off-grid", "on block"];

    private static Vector3 TargetAt(Target kind, float seconds) => kind switch
    {
        Target.Moving => new Vector3(MathF.Cos(seconds * 0.1f) * 40f, 0, MathF.Sin(seconds * 0.1f) * 40f),
        Target.OffGrid => new Vector3(0, 3, 0),
        _ => new Vector3(MathF.Cos(seconds) * 1.2f, 3, MathF.Sin(seconds) * 1.2f),
    };

    private static Result Measure(int agentCount, Target kind, int frames)
    {
        using var host = new TestHost();
        var world = host.World;
        var rng = new Random(11);
        NavLevel.Build(world, rng);
        Box(world, new Vector3(0, 1.5f, 0), new Vector3(4, 3, 4));
        // A 24 × 24 m room round the block with one 3 m door at +x: the way in from the far side is long.
        Box(world, new Vector3(0, 1.5f, 12), new Vector3(24.5f, 3, 0.5f));
        Box(world, new Vector3(0, 1.5f, -12), new Vector3(24.5f, 3, 0.5f));
        Box(world, new Vector3(-12, 1.5f, 0), new Vector3(0.5f, 3, 24.5f));
        Box(world, new Vector3(12, 1.5f, 6.75f), new Vector3(0.5f, 3, 10.5f));
        Box(world, new Vector3(12, 1.5f, -6.75f), new Vector3(0.5f, 3, 10.5f));
        var grid = world.CreateObject("navigation").Add<NavSurface>().Grid;
        var agents = new NavAgent[agentCount];
        for (var i = 0; i < agentCount; i++)
        {
            var obj = world.CreateObject("agent");
            obj.Transform.Position = NavLevel.RandomPoint(grid, rng);
            agents[i] = obj.Add<NavAgent>();
        }
        // As a loading screen would: the bake's garbage is not collected in a frame of the chase.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var wall = new double[frames];
        var cpu = new double[frames];
        var clock = new Stopwatch();
        var allocated = 0L;
        for (var f = 0; f < frames; f++)
        {
            if (f == frames / 2) allocated = GC.GetAllocatedBytesForCurrentThread();
            var target = TargetAt(kind, f * host.FixedDelta);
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
        // FNV-1a over the end positions' bits (HashCode is seeded per process).
        var hash = 2166136261u;
        foreach (var a in agents)
        {
            var p = a.Transform.Position;
            foreach (var v in (ReadOnlySpan<float>)[p.X, p.Y, p.Z]) hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(v)) * 16777619u;
        }
        return new Result(Distribution(wall), Distribution(cpu), worstFrame, bytes, hash);
    }

    private static void Box(World world, Vector3 at, Vector3 size)
    {
        var obj = world.CreateObject("box");
        obj.Transform.Position = at;
        obj.Add<BoxCollider>().Size = size;
    }

    private static Spread Distribution(double[] times)
    {
        var mean = times.Average();
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return new Spread(mean, sorted[(int)Math.Ceiling(0.99 * sorted.Length) - 1], sorted[^1]);
    }
}
