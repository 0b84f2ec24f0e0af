using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Testing;
using Koban.Game;
using Koban.Game.Scenes;

namespace Koban.Bench.Stage;

/// <summary>
/// The heaviest frames of "Stage" (no drawing): every enemy alive, the player invincible in the middle of the
/// courtyard, the biggest area, where its patrol and turrets see, chase and shoot while the others patrol. A timed
/// loop (BenchmarkDotNet's means hide spikes) that prints the mean, 99th percentile and worst frame and the bytes
/// allocated per frame, over all frames and over the frames that created no object (no shot fired), and how many enemies
/// saw the player on average.
/// <code>dotnet run -c Release --project bench/Koban.Bench -- stage-frames [--frames 3600] [--runs 3]</code>
/// </summary>
public static class StageFrameLoop
{
    private const int WarmupFrames = 600;

    /// <summary>Where the player stands: the middle of the courtyard.</summary>
    public static readonly Vector3 PlayerSpot = new(0f, 0.02f, 42f);

    public static int Run(string[] args)
    {
        var options = new Dictionary<string, int> { ["frames"] = 3600, ["runs"] = 3 };
        if (!FrameLoopOptions.TryRead(args, options)) return 2;
        var (frames, runs) = (options["frames"], options["runs"]);
        Console.WriteLine("run   mean ms   p99 ms  worst ms  B/frame  quiet frames  B/quiet frame  enemies  seeing the player");
        for (var run = 1; run <= runs; run++)
        {
            var r = Measure(frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{run,3} {r.Mean,9:F3} {r.P99,8:F3} {r.Worst,9:F3} {r.BytesPerFrame,8:F0} {r.QuietFrames,13} {r.BytesPerQuietFrame,14:F1} {r.Enemies,8} {r.Seeing,18:F1}"));
        }
        return 0;
    }

    /// <summary>The identifier of the newest object: it changes in a frame that created one (a shot, a muzzle flash, a sound).</summary>
    private static long Newest(World world)
    {
        long newest = 0;
        foreach (var o in world.Objects) newest = Math.Max(newest, o.Id);
        return newest;
    }

    /// <summary>"Stage" loaded, the player placed and made invincible, and the level run until its enemies have started.</summary>
    public static TestHost Open()
    {
        var host = new TestHost(seed: 3, fixedDelta: 1f / 60f);
        SceneCatalog.RegisterAll(host.World);
        host.World.Scenes.LoadNow(StageScene.SceneName);
        host.Step();
        var player = host.World.FindObjectsTagged(ShooterPlayer.PlayerTag)[0];
        host.World.Physics.Teleport(player, PlayerSpot);
        player.Get<Health>()!.invincible = true;
        host.Step(2);
        return host;
    }

    private static (double Mean, double P99, double Worst, double BytesPerFrame, int QuietFrames, double BytesPerQuietFrame, int Enemies, double Seeing) Measure(int frames)
    {
        using var host = Open();
        var world = host.World;
        host.Step(WarmupFrames);
        var times = new double[frames];
        var clock = new Stopwatch();
        long bytes = 0, quietBytes = 0;
        var quiet = 0;
        long seeing = 0;
        var detection = world.FindAll<DetectionModule>();
        for (var f = 0; f < frames; f++)
        {
            foreach (var d in detection)
                if (d.isSeeingTarget) seeing++;
            var newestBefore = Newest(world);
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            host.Step();
            clock.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            times[f] = clock.Elapsed.TotalMilliseconds;
            bytes += allocated;
            if (Newest(world) == newestBefore)
            {
                quiet++;
                quietBytes += allocated;
            }
        }
        Array.Sort(times);
        var enemies = world.FindFirst<EnemyManager>()!.numberOfEnemiesRemaining;
        return (times.Average(), times[(int)(frames * 0.99)], times[^1], bytes / (double)frames, quiet, quiet > 0 ? quietBytes / (double)quiet : 0, enemies, seeing / (double)frames);
    }
}
