using System.Numerics;
using Koban.Engine;
using Koban.Game.Tests.Shooter;

namespace Koban.Game.Tests.Enemies;

public class EnemyFrameAllocationTests
{
    /// <summary>The newest object's identifier and the number of objects: either changes in a frame that made or removed one.</summary>
    private static (long Newest, int Count) Census(World world)
    {
        var newest = 0L;
        var count = 0;
        foreach (var o in world.Objects)
        {
            newest = Math.Max(newest, o.Id);
            count++;
        }
        return (newest, count);
    }

    /// <summary>Six enemies, the two kinds in turn, in a ring of 8 round the invincible player; <paramref name="fired"/>[0] counts their shots.</summary>
    private static ShooterLevel FiringRing(int[] fired)
    {
        var enemies = new List<EnemyController>();
        var level = EnemyLevel.Create(s =>
        {
            for (var i = 0; i < 6; i++)
            {
                var a = i * MathF.Tau / 6f;
                var at = new Vector3(MathF.Cos(a) * 8f, 0f, MathF.Sin(a) * 8f);
                var yaw = MathF.Atan2(-at.X, -at.Z) * MathEx.Rad2Deg;
                enemies.Add(i % 2 == 0 ? EnemyLevel.Hoverbot(s.World, at, yaw) : EnemyLevel.Turret(s.World, at, yaw));
            }
        });
        level.Health.invincible = true;
        foreach (var e in enemies) e.GetCurrentWeapon()!.onShoot.Add(() => fired[0]++);
        return level;
    }

    [Fact]
    public void Enemies_firing_at_the_player_allocate_nothing_in_frames_that_make_or_remove_no_object()
    {
        var fired = new int[1];
        using var level = FiringRing(fired);
        // Past the first detections, shots and hits, so every kind of copy has been made and has emitted once.
        level.Step(300);

        // Shots, impacts, flashes and sounds come and go; the frames in between must allocate nothing. A round of
        // frames is retried twice, so a one-off tier-up of the runtime's own code on a busy machine does not fail it.
        var allocating = new List<(int Frame, long Bytes)>();
        int steady = 0, shotsBefore = fired[0];
        for (var round = 0; round < 3; round++)
        {
            allocating.Clear();
            steady = 0;
            shotsBefore = fired[0];
            for (var f = 0; f < 300; f++)
            {
                var census = Census(level.World);
                var shotsThen = fired[0];
                var before = GC.GetAllocatedBytesForCurrentThread();
                level.Step();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (fired[0] != shotsThen || Census(level.World) != census) continue;
                steady++;
                if (bytes != 0) allocating.Add((f, bytes));
            }
            if (allocating.Count == 0) break;
        }

        Assert.True(fired[0] - shotsBefore > 20, $"{fired[0] - shotsBefore} shots");
        Assert.True(steady > 50, $"{steady} frames made or removed nothing");
        Assert.True(allocating.Count == 0, "allocating frames: " + string.Join(", ", allocating.Select(a => $"{a.Frame}: {a.Bytes} B")));
    }

    [Fact]
    public void Once_the_pools_are_warm_frames_with_shots_hits_and_effects_allocate_nothing()
    {
        var fired = new int[1];
        using var level = FiringRing(fired);
        // Rounds live 3 s and effects less, so after twice that every pool holds as many copies as a fight needs at once.
        level.Step(600);

        // A frame in which no pool made a copy brought every shot, flash, impact and sound back from one; a pool may
        // still grow now and then (a new peak of rounds in flight). Retried as above.
        var templates = PooledTemplates(level.World);
        var allocating = new List<(int Frame, long Bytes)>();
        int firing = 0, growing = 0, shotsBefore = fired[0];
        for (var round = 0; round < 3; round++)
        {
            allocating.Clear();
            firing = growing = 0;
            shotsBefore = fired[0];
            for (var f = 0; f < 300; f++)
            {
                var made = Made(level.World, templates);
                var shotsThen = fired[0];
                var before = GC.GetAllocatedBytesForCurrentThread();
                level.Step();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (Made(level.World, templates) != made)
                {
                    growing++;
                    continue;
                }
                if (fired[0] != shotsThen) firing++;
                if (bytes != 0) allocating.Add((f, bytes));
            }
            if (allocating.Count == 0) break;
        }

        Assert.True(fired[0] - shotsBefore > 20, $"{fired[0] - shotsBefore} shots");
        Assert.True(growing <= 2, $"{growing} frames grew a pool");
        Assert.True(firing >= 5, $"{firing} frames fired from warm pools");
        Assert.True(allocating.Count == 0, "allocating frames: " + string.Join(", ", allocating.Select(a => $"{a.Frame}: {a.Bytes} B")));
    }

    /// <summary>The templates the fight copies through pools: each weapon's shot, flash and impact, and the one-shot sound.</summary>
    private static List<SceneObject> PooledTemplates(World world)
    {
        var templates = new List<SceneObject> { OneShotSounds.For(world).Template };
        foreach (var weapon in world.FindAll<WeaponController>())
        {
            if (weapon.projectilePrefab is not { } shot) continue;
            templates.Add(shot.SceneObject);
            if (weapon.muzzleFlashPrefab is { } flash) templates.Add(flash);
            if (shot.SceneObject.Get<ProjectileStandard>()?.impactVFX is { } impact) templates.Add(impact);
        }
        return templates;
    }

    private static int Made(World world, List<SceneObject> templates)
    {
        var made = 0;
        foreach (var t in templates) made += world.PoolOf(t).Made;
        return made;
    }
}
