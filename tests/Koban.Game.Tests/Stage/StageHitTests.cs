using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Rendering;
using Koban.Game.Assets;
using Koban.Game.Scenes;

namespace Koban.Game.Tests.Stage;

/// <summary>Every round that hits something in "Stage" is heard and seen: its impact sound, its sparks and, on an enemy, the body's flash and tick.</summary>
public class StageHitTests
{
    public static TheoryData<string, string> Hits()
    {
        var data = new TheoryData<string, string>();
        foreach (var weapon in new[] { "Blaster", "Rifle", "Scattergun", "Launcher" })
            foreach (var target in new[] { "wall", "floor", "crate", "enemy" })
                data.Add(weapon, target);
        data.Add("Hoverbot", "player");
        data.Add("Turret", "player");
        return data;
    }

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_round_hitting_it_gives_a_sound_and_sparks_and_an_enemy_flashes(string shooter, string target)
    {
        using var pilot = new StagePilot();
        pilot.Step();
        var world = pilot.World;
        var player = pilot.Player!;
        var turret = world.FindAll<EnemyTurret>().First(t => t.SceneObject.Name == "Rampart Turret");
        var enemyAim = turret.SceneObject.Get<Actor>()!.aimPoint!.Position;
        var playerAim = player.Get<Actor>()!.aimPoint!.Position;
        // From the start pad: the yard's south wall behind, its floor below, the crate to the south-west; the turret from close by.
        var (start, to) = target switch
        {
            "wall" => (new Vector3(0f, 1.5f, -10f), new Vector3(0f, 1.5f, -14f)),
            "floor" => (new Vector3(0f, 1.5f, -4f), new Vector3(0f, 0f, -3f)),
            "crate" => (new Vector3(-5f, 0.6f, -7f), new Vector3(-5f, 0.6f, -10f)),
            "enemy" => (enemyAim + new Vector3(-3f, 0f, 0f), enemyAim),
            _ => (playerAim + new Vector3(0f, 0f, 4f), playerAim),
        };
        var gun = shooter switch
        {
            "Hoverbot" => world.FindAll<EnemyMobile>()[0].SceneObject.FindAllInChildren<WeaponController>()[0],
            "Turret" => turret.SceneObject.FindAllInChildren<WeaponController>()[0],
            _ => Arsenal.For(world).All.First(w => w.weaponName == shooter),
        };
        // The player's rounds leave from its own weapon, so the enemy knows who hit it.
        var owner = (shooter is not ("Hoverbot" or "Turret")) ? player.Get<PlayerWeaponsManager>()!.GetActiveWeapon()! : gun;
        var template = gun.projectilePrefab!.SceneObject.Get<ProjectileStandard>()!;
        var flashes = 0;
        turret.SceneObject.Get<EnemyController>()!.onDamaged.Add(() => flashes++);
        var before = world.Objects.Count(o => o.Name == "SFX");
        // The player's round is checked from the camera to the muzzle: the player stands under the muzzle.
        if (owner.owner == player && world.Physics.Raycast(start, -Vector3.UnitY, out var ground, 10f, Koban.Engine.Physics.LayerMask.All, Koban.Engine.Physics.TriggerMode.Ignore, player))
            world.Physics.Teleport(player, ground.Point + new Vector3(0f, 0.02f, 0f));
        // Settled, so the weapon's muzzle has no speed to pass on to the round.
        for (var i = 0; i < 3; i++) pilot.Step();

        var direction = Vector3.Normalize(to - start);
        var round = world.Spawn(template, start, MathEx.LookRotation(direction));
        // Straight from here: no bending onto a camera's line of sight.
        round.trajectoryCorrectionDistance = -1f;
        round.SceneObject.Get<ProjectileBase>()!.Shoot(owner);
        for (var i = 0; i < 120 && round.IsAlive(); i++) pilot.Step();

        Assert.False(round.IsAlive(), $"the {shooter} round flew on past the {target}");
        var sounds = world.FindAll<AudioSource>().Where(s => s.SceneObject.Name == "SFX").Select(s => s.Clip).ToList();
        Assert.True(sounds.Count > before && sounds.Contains(template.impactSFXClip), $"no impact sound for the {shooter} on the {target}");
        var impact = world.Objects.Where(o => o.Name == template.impactVFX!.Name).ToList();
        Assert.True(impact.Count > 0 && impact.Any(o => o.FindAllInChildren<ParticleSystem>().Count > 0 && Vector3.Distance(o.Transform.Position, to) < 2f),
            $"no sparks where the {shooter} round hit the {target} at {to}: {string.Join(", ", impact.Select(o => o.Transform.Position))}");
        if (target == "enemy")
        {
            Assert.True(flashes > 0, $"the turret did not flash under the {shooter}");
            Assert.Contains(turret.SceneObject.Get<EnemyController>()!.damageTick, sounds);
        }
    }
}
