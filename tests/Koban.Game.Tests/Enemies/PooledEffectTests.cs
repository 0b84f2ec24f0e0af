using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Hosting;
using Koban.Game.Assets;

namespace Koban.Game.Tests.Enemies;

/// <summary>The short-lived objects a fight makes come from pools; one brought back must run as a new copy would.</summary>
public class PooledEffectTests
{
    public static TheoryData<string, string> Kinds()
    {
        var data = new TheoryData<string, string>();
        foreach (var enemy in new[] { "Hoverbot", "Turret" })
            foreach (var kind in new[] { "shot", "flash", "impact", "sound" })
                data.Add(enemy, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_pooled_copy_in_its_second_life_runs_frame_by_frame_as_a_fresh_copy(string enemy, string kind)
    {
        var fresh = Run(enemy, kind, pooled: false);
        var reused = Run(enemy, kind, pooled: true);
        Assert.True(reused.SameObject, "the second life reused the first one's object");
        Assert.Equal(fresh.Hashes, reused.Hashes);
    }

    /// <summary>
    /// A first life of the kind near the enemy (cut short while it still runs), then a second one elsewhere, with the
    /// world's dump after each frame of the second; made fresh each time, or through the pool.
    /// </summary>
    private static (List<string> Hashes, bool SameObject) Run(string enemy, string kind, bool pooled)
    {
        // No player: the enemy sees no one and never fires on its own.
        using var level = EnemyLevel.Create(s =>
        {
            if (enemy == "Hoverbot") EnemyLevel.Hoverbot(s.World, new Vector3(0f, 0f, 12f), 180f);
            else EnemyLevel.Turret(s.World, new Vector3(0f, 0f, 12f), 180f);
        }, withPlayer: false, seed: 4);
        var world = level.World;
        level.Step(5);
        var weapon = world.FindFirst<EnemyController>()!.GetCurrentWeapon()!;
        var muzzle = weapon.weaponMuzzle!;
        var first = Make(world, weapon, kind, pooled, muzzle.Position, muzzle.Rotation);
        level.Step(kind == "shot" ? 8 : 3);
        world.Destroy(first);
        level.Step();
        var second = Make(world, weapon, kind, pooled, new Vector3(-4f, 1.5f, 3f), MathEx.Euler(0f, 40f, 0f));
        var hashes = new List<string>();
        for (var f = 0; f < 90; f++)
        {
            level.Step();
            hashes.Add(StateDump.Hash(world));
        }
        return (hashes, ReferenceEquals(first, second));
    }

    private static SceneObject Make(World world, WeaponController weapon, string kind, bool pooled, Vector3 at, Quaternion rotation)
    {
        var shot = weapon.projectilePrefab!;
        switch (kind)
        {
            case "shot":
                var round = pooled ? world.SpawnPooled(shot, at, rotation) : world.Spawn(shot, at, rotation);
                round.Shoot(weapon);
                return round.SceneObject;
            case "flash":
                return Copy(world, weapon.muzzleFlashPrefab!, pooled, at, rotation, weapon.weaponMuzzle);
            case "impact":
                return Copy(world, shot.SceneObject.Get<ProjectileStandard>()!.impactVFX!, pooled, at, rotation, null);
            default:
                // As the one-shot sound of a hit plays, on its template copied fresh or through the pool.
                var sound = Copy(world, OneShotSounds.For(world).Template, pooled, at, rotation, null);
                var source = sound.Get<AudioSource>()!;
                var clip = shot.SceneObject.Get<ProjectileStandard>()!.impactSFXClip!;
                source.Clip = clip;
                source.SpatialBlend = 1f;
                source.MinDistance = 3f;
                source.Play();
                source.Output = AudioUtility.GetAudioGroup(world, AudioUtility.AudioGroups.Impact);
                sound.Get<TimedSelfDestruct>()!.lifeTime = clip.Length;
                return sound;
        }
    }

    private static SceneObject Copy(World world, SceneObject template, bool pooled, Vector3 at, Quaternion rotation, Transform? parent) =>
        pooled ? world.SpawnPooled(template, at, rotation, parent) : world.Spawn(template, at, rotation, parent);
}
