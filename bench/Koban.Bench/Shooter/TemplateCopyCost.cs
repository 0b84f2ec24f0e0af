using System.Globalization;
using Koban.Engine;
using Koban.Engine.Hosting;
using Koban.Game;

namespace Koban.Bench.Shooter;

/// <summary>
/// Bytes one copy of each template the enemies make while fighting allocates on the main thread: a Hoverbot's and a
/// Turret's shot (copied and fired), their muzzle flashes (copied onto the muzzle, removal queued), the impact effect
/// of each shot and the one-shot impact sound; first made fresh, then spawned through the template's pool once it is
/// warm (as the fight makes them). Copies are made between frames of the enemy arena, after a warm-up.
/// <code>dotnet run -c Release --project bench/Koban.Bench -- template-copies [--copies 200]</code>
/// </summary>
public static class TemplateCopyCost
{
    public static int Run(string[] args)
    {
        var copies = args.Length == 2 && args[0] == "--copies" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
        var dataDirectory = Directory.CreateTempSubdirectory("koban-bench-").FullName;
        try
        {
            var world = new World(new WorldOptions { Seed = 5, DataDirectory = dataDirectory });
            world.Input.Device = new ScriptedInputDevice();
            world.Scenes.LoadWith("Enemy Arena", SceneLoadMode.Replace, scene => EnemyFrameLoop.Build(scene, 2, "both"));
            world.Run(2, HeadlessRunner.DefaultFixedDelta);
            Console.WriteLine("template                      B per copy  B per pooled spawn");
            foreach (var weapon in world.FindAll<WeaponController>())
            {
                var enemy = weapon.SceneObject.FindInParents<EnemyController>();
                if (enemy is null || weapon.projectilePrefab is null || weapon.weaponMuzzle is null) continue;
                var kind = enemy.SceneObject.Name;
                var muzzle = weapon.weaponMuzzle;
                var shot = weapon.projectilePrefab;
                Report(world, $"{kind} shot", copies, () => world.Spawn(shot, muzzle.Position, muzzle.Rotation).Shoot(weapon),
                    () => world.SpawnPooled(shot, muzzle.Position, muzzle.Rotation).Shoot(weapon));
                if (weapon.muzzleFlashPrefab is { } flash)
                    Report(world, $"{kind} muzzle flash", copies, () => world.Destroy(world.Spawn(flash, muzzle.Position, muzzle.Rotation, muzzle), 2f),
                        () => world.Destroy(world.SpawnPooled(flash, muzzle.Position, muzzle.Rotation, muzzle), 2f));
                var standard = shot.SceneObject.Get<ProjectileStandard>();
                if (standard?.impactVFX is { } impact)
                    Report(world, $"{kind} impact", copies, () => world.Destroy(world.Spawn(impact, muzzle.Position, muzzle.Rotation), 5f),
                        () => world.Destroy(world.SpawnPooled(impact, muzzle.Position, muzzle.Rotation), 5f));
                if (standard?.impactSFXClip is { } clip)
                    Report(world, $"{kind} impact sound", copies, null, () => AudioUtility.CreateSFX(world, clip, muzzle.Position, AudioUtility.AudioGroups.Impact, 1f, 3f));
            }
            return 0;
        }
        finally
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    /// <summary>Bytes of one <paramref name="copy"/> (a fresh copy each time; null: none) and of one <paramref name="pooled"/> spawn once its pool is warm.</summary>
    private static void Report(World world, string name, int copies, Action? copy, Action pooled)
    {
        var fresh = copy is null ? "-" : Bytes(world, copies, copy).ToString("F0", CultureInfo.InvariantCulture);
        // Pooled copies live a few seconds at most, as in a fight, so the pool is warm after as many.
        var reused = Bytes(world, copies, pooled);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-28} {fresh,10} {reused,19:F0}"));
    }

    private static double Bytes(World world, int copies, Action copy)
    {
        for (var i = 0; i < 400; i++)
        {
            copy();
            world.Step(HeadlessRunner.DefaultFixedDelta);
        }
        var bytes = 0L;
        for (var i = 0; i < copies; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            copy();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            world.Step(HeadlessRunner.DefaultFixedDelta);
        }
        return bytes / (double)copies;
    }
}
