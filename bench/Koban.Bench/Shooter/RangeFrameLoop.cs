using System.Diagnostics;
using System.Globalization;
using Koban.Engine.Hosting;
using Koban.Game;
using Koban.Game.Assets;

namespace Koban.Bench.Shooter;

/// <summary>
/// Frames of "Range" (no drawing), timed one by one (BenchmarkDotNet's means hide spikes): with the player removed,
/// standing, walking a circle, and standing with 1,000 rifle rounds in flight; and the bytes a rifle round allocates
/// beyond its copy from the template (shot, flown a frame, destroyed). Prints the mean, 99th percentile and worst
/// frame and the bytes per frame.
/// On a busy machine the runtime may take longer than the warm-up to compile the hot paths fully; with
/// <c>DOTNET_TieredCompilation=0</c> every method runs fully compiled from its first call.
/// <code>dotnet run -c Release --project bench/Koban.Bench -- range-frames [--frames 3600]</code>
/// </summary>
public static class RangeFrameLoop
{
    private static readonly string[] Cases = ["no player", "standing", "walking", "1,000 rounds"];

    public static int Run(string[] args)
    {
        var frames = 3600;
        if (args is ["--frames", var n]) frames = int.Parse(n, CultureInfo.InvariantCulture);
        else if (args.Length > 0)
        {
            Console.Error.WriteLine("Use --frames N.");
            return 2;
        }
        Console.WriteLine("case           mean µs   p99 µs  worst µs  B/frame");
        foreach (var name in Cases)
        {
            var (mean, p99, worst, bytes) = Measure(name, frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-13} {mean,8:F2} {p99,8:F2} {worst,9:F2} {bytes,8:F1}"));
        }
        var (copy, beyond) = RoundBytes();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rifle round: {copy} B for the copy, {beyond} B beyond it"));
        return 0;
    }

    private static (double Mean, double P99, double Worst, double Bytes) Measure(string name, int frames)
    {
        var level = new RangeLevel();
        try
        {
            level.Step(60);
            if (name == "no player") level.World.Destroy(level.Player);
            if (name == "walking")
            {
                level.Input.SetAxis("Vertical", 1f);
                level.Input.SetAxis("Look X", 0.5f);
            }
            if (name == "1,000 rounds") level.FillWithRounds(1000);
            // Long enough for the runtime to compile the hot paths fully.
            level.Step(1200);
            var times = new double[frames];
            var clock = new Stopwatch();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < frames; f++)
            {
                clock.Restart();
                level.World.Step(HeadlessRunner.DefaultFixedDelta);
                times[f] = clock.Elapsed.TotalMicroseconds;
            }
            var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            Array.Sort(times);
            return (times.Average(), times[(int)(frames * 0.99)], times[^1], bytes);
        }
        finally
        {
            level.Close();
        }
    }

    /// <summary>Bytes of a rifle round's copy, and of its shot, first frame and destruction, after a warm-up.</summary>
    private static (long Copy, long Beyond) RoundBytes()
    {
        var level = new RangeLevel();
        try
        {
            level.Step(30);
            var gun = level.World.CreateObject("Gun").Add<WeaponController>();
            gun.owner = level.Player;
            var template = Arsenal.For(level.World).Rifle.projectilePrefab!;
            (long, long) result = default;
            for (var i = 0; i < 10; i++)
            {
                var start = GC.GetAllocatedBytesForCurrentThread();
                var round = level.World.Spawn(template, new System.Numerics.Vector3(0f, 60f, 0f), System.Numerics.Quaternion.Identity);
                var copied = GC.GetAllocatedBytesForCurrentThread();
                round.Shoot(gun);
                level.World.Step(HeadlessRunner.DefaultFixedDelta);
                level.World.Destroy(round.SceneObject);
                level.World.Step(HeadlessRunner.DefaultFixedDelta);
                result = (copied - start, GC.GetAllocatedBytesForCurrentThread() - copied);
            }
            return result;
        }
        finally
        {
            level.Close();
        }
    }
}
