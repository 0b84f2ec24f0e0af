using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Hosting;
using Koban.Engine.Navigation;
using Koban.Engine.Physics;
using Koban.Game;
using Koban.Game.Assets;
using Koban.Game.Scenes;

namespace Koban.Bench.Shooter;

/// <summary>
/// A timed frame loop (BenchmarkDotNet means hide spikes): an 80 × 80 walled arena with a few pillars, an invincible
/// player standing on a block at its centre and <c>--enemies</c> enemies, half Hoverbots and half Turrets, in rings 8 to 19
/// units out, all seeing the player: detection, chasing on the walkable grid, firing, projectiles and their impacts,
/// no drawing. Prints the mean, 99th percentile and worst headless frame in milliseconds, and the bytes allocated
/// per frame: over all frames, over the frames that made and removed no object (no shot, hit, effect or sound
/// starting or ending) and over the others. <c>template-copies</c> gives what one copy of each costs.
/// <c>--level arena</c> runs the "Arena" stress level instead (its own enemies; <c>--enemies</c> and <c>--kinds</c> do not apply).
/// <c>--frame-log FILE</c> writes one CSV line per timed frame of the last run (milliseconds, shots, objects made and
/// removed, garbage collections started, moving colliders the physics sync compared with their transforms) to find what the slow frames have in common.
/// <c>--hold-fire yes</c> empties the weapons (every frame then makes nothing); <c>--kinds bots|turrets</c> keeps one kind.
/// <code>dotnet run -c Release --project bench/Koban.Bench -- enemy-frames [--enemies 200] [--frames 3600] [--runs 3] [--hold-fire no] [--kinds both] [--level enemy] [--frame-log FILE]</code>
/// </summary>
public static class EnemyFrameLoop
{
    private const int WarmupFrames = 600;
    private const float HalfSize = 40f;

    public static int Run(string[] args)
    {
        var options = new Dictionary<string, string>
        {
            ["--enemies"] = "200",
            ["--frames"] = "3600",
            ["--runs"] = "3",
            ["--hold-fire"] = "no",
            ["--kinds"] = "both",
            ["--frame-log"] = "",
            ["--level"] = "enemy",
        };
        for (var i = 0; i < args.Length; i += 2)
        {
            if (!options.ContainsKey(args[i]) || i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"Bad option {args[i]}; use {string.Join(" ", options.Select(o => $"{o.Key} {o.Value}"))} (the defaults).");
                return 2;
            }
            options[args[i]] = args[i + 1];
        }
        var enemies = int.Parse(options["--enemies"], CultureInfo.InvariantCulture);
        var frames = int.Parse(options["--frames"], CultureInfo.InvariantCulture);
        var runs = int.Parse(options["--runs"], CultureInfo.InvariantCulture);
        var holdFire = options["--hold-fire"] == "yes";
        var kinds = options["--level"] == "arena" ? "arena" : options["--kinds"];
        Console.WriteLine("enemies  run   mean ms   p99 ms  worst ms   B/frame  frames making nothing  B/frame in them  of them allocating  B/frame making some  shots/s  projectiles  seeing");
        for (var run = 1; run <= runs; run++)
        {
            var r = Measure(enemies, frames, holdFire, kinds, run == runs ? options["--frame-log"] : "");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{enemies,7} {run,4} {r.Mean,9:F3} {r.P99,8:F3} {r.Worst,9:F3} {r.BytesPerFrame,9:F0} {r.FramesWithoutCopies,22} {r.BytesWithoutCopies,16:F0} {r.AllocatingWithoutCopies,19} {r.BytesWithCopies,20:F0} {r.ShotsPerSecond,8:F0} {r.Projectiles,12} {r.Seeing,7}"));
        }
        return 0;
    }

    private readonly record struct Result(double Mean, double P99, double Worst, double BytesPerFrame, double BytesWithoutCopies,
        int FramesWithoutCopies, int AllocatingWithoutCopies, double BytesWithCopies, double ShotsPerSecond, int Projectiles, int Seeing);

    private static Result Measure(int enemyCount, int frames, bool holdFire, string kinds, string frameLog)
    {
        var dataDirectory = Directory.CreateTempSubdirectory("koban-bench-").FullName;
        try
        {
            var world = new World(new WorldOptions { Seed = 5, DataDirectory = dataDirectory });
            world.Input.Device = new ScriptedInputDevice();
            if (kinds == "arena") world.Scenes.LoadWith(ArenaScene.SceneName, SceneLoadMode.Replace, new ArenaScene().Build);
            else world.Scenes.LoadWith("Enemy Arena", SceneLoadMode.Replace, scene => Build(scene, enemyCount, kinds));
            var dt = HeadlessRunner.DefaultFixedDelta;
            world.Run(2, dt);
            world.FindFirst<PlayerCharacterController>()!.SceneObject.Get<Health>()!.invincible = true;
            var copies = 0;
            foreach (var weapon in world.FindAll<WeaponController>())
            {
                weapon.onShoot.Add(() => copies++);
                // Held fire: every frame is a steady one, to show what detection, aiming and navigation allocate.
                if (holdFire) weapon.UseAmmo(float.PositiveInfinity);
                if (holdFire) weapon.ammoReloadRate = 0f;
            }
            var times = new double[frames];
            var bytes = new long[frames];
            var copied = new bool[frames];
            var log = new List<string>();
            var clock = new Stopwatch();
            var shots = 0;
            for (var f = 0; f < WarmupFrames + frames; f++)
            {
                var newestBefore = Newest(world);
                var objectsBefore = world.Objects.Count();
                var projectilesBefore = world.FindAll<ProjectileBase>().Count;
                var collections = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
                var checkedBefore = world.Physics.SlotsChecked;
                copies = 0;
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
                world.Step(dt);
                clock.Stop();
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
                if (f < WarmupFrames) continue;
                var i = f - WarmupFrames;
                times[i] = clock.Elapsed.TotalMilliseconds;
                bytes[i] = allocated;
                // A frame that made or removed objects: a shot (projectile, flash), a hit (impact, one-shot sound), an
                // effect or projectile running out.
                copied[i] = copies > 0 || Newest(world) > newestBefore || world.Objects.Count() != objectsBefore
                    || world.FindAll<ProjectileBase>().Count != projectilesBefore;
                shots += copies;
                if (frameLog.Length > 0)
                {
                    var made = CountNewer(world, newestBefore);
                    var removed = objectsBefore + made - world.Objects.Count();
                    log.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{i},{times[i]:F3},{copies},{made},{removed},{GC.CollectionCount(0) - collections.Item1},{GC.CollectionCount(1) - collections.Item2},{GC.CollectionCount(2) - collections.Item3},{world.Physics.SlotsChecked - checkedBefore}"));
                }
            }
            if (frameLog.Length > 0) File.WriteAllLines(frameLog, ["frame,ms,shots,made,removed,gen0,gen1,gen2,colliders checked", .. log]);
            var projectiles = world.FindAll<ProjectileBase>().Count;
            var seeing = world.FindAll<EnemyController>().Count(e => e.isSeeingTarget);
            var steady = Enumerable.Range(0, frames).Where(i => !copied[i]).ToList();
            var making = Enumerable.Range(0, frames).Where(i => copied[i]).ToList();
            var mean = times.Average();
            Array.Sort(times);
            return new Result(mean, times[(int)Math.Ceiling(0.99 * frames) - 1], times[^1], bytes.Average(),
                steady.Count > 0 ? steady.Average(i => (double)bytes[i]) : double.NaN, steady.Count, steady.Count(i => bytes[i] > 0),
                making.Count > 0 ? making.Average(i => (double)bytes[i]) : double.NaN, shots / (frames * dt), projectiles, seeing);
        }
        finally
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    private static int CountNewer(World world, long id)
    {
        var n = 0;
        foreach (var o in world.Objects)
            if (o.Id > id) n++;
        return n;
    }

    private static long Newest(World world)
    {
        var newest = 0L;
        foreach (var o in world.Objects) newest = Math.Max(newest, o.Id);
        return newest;
    }

    /// <summary>The arena: managers, floor, walls and pillars, the walkable grid, the player at the centre and the enemies around it.</summary>
    internal static void Build(Scene scene, int enemyCount, string kinds)
    {
        var world = scene.World;
        scene.CreateObject("Game Flow").Add<GameFlowManager>();
        scene.CreateObject("Actors").Add<ActorsManager>();
        scene.CreateObject("Enemies").Add<EnemyManager>();
        scene.CreateObject("Audio Manager").Add<AudioManager>().audioMixers = [ShooterMixer.Create()];
        Box(scene, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(2f * HalfSize, 1f, 2f * HalfSize));
        foreach (var (x, z, sx, sz) in new[] { (0f, HalfSize, 2f * HalfSize, 1f), (0f, -HalfSize, 2f * HalfSize, 1f), (HalfSize, 0f, 1f, 2f * HalfSize), (-HalfSize, 0f, 1f, 2f * HalfSize) })
            Box(scene, "Wall", new Vector3(x, 2f, z), new Vector3(sx, 4f, sz));
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f + 0.2f;
            Box(scene, "Pillar", new Vector3(MathF.Cos(a) * 26f, 1.5f, MathF.Sin(a) * 26f), new Vector3(2f, 3f, 2f));
        }
        // The player stands on a block 3 units up, so the enemies see over one another's heads.
        Box(scene, "Platform", new Vector3(0f, 1.5f, 0f), new Vector3(3f, 3f, 3f));
        scene.CreateObject("Walkable").Add<NavSurface>().Settings = new NavBakeSettings { AgentRadius = 0.6f };

        var bestiary = Bestiary.For(world);
        for (var i = 0; i < enemyCount; i++)
        {
            var ring = i % 4;
            var radius = 8f + ring * 3.7f;
            var a = i * 2.39996f;
            var at = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            var yaw = MathF.Atan2(-at.X, -at.Z) * MathEx.Rad2Deg;
            world.Spawn(kinds == "bots" || (kinds != "turrets" && i % 2 == 0) ? bestiary.Hoverbot : bestiary.Turret, at, MathEx.Euler(0f, yaw, 0f));
        }
        ShooterPlayer.Create(scene, new Vector3(0f, 3f, 0f), 0f, []);
    }

    private static void Box(Scene scene, string name, Vector3 centre, Vector3 size)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = centre;
        o.Transform.LocalScale = size;
        o.Add<BoxCollider>();
    }
}
