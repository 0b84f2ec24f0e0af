/*
 * Checks how enemies register, react to damage, drop loot, die, swap weapons and aim, and how the
 * player's crosshair responds to them. Each test builds a level through EnemyLevel.Create, whose
 * callback assigns the captured enemy variables before the call returns. The test then advances
 * the world with Step and reads public state. Game time moves only through Step, at sixty steps to
 * the second. EnemyLevel.Hit calls the enemy's Damageable directly, so damage lands at once
 * without aiming or a projectile. Several tests therefore assert both before and after the next
 * step, to separate immediate effects from deferred ones.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Rendering;
using Koban.Game.Assets;
using Koban.Game.Tests.Shooter;

namespace Koban.Game.Tests.Enemies;

public class EnemyControllerTests
{
    /// <summary>
    /// Throws when no renderer slot of the enemy holds the material, so a mismatched material fails
    /// the test instead of yielding some default colour.
    /// </summary>
    private static Color Emission(EnemyController enemy, Material material) => EnemyLevel.Emission(enemy, material);

    /// <summary>
    /// Matches by clip alone, so the count covers the whole level: another enemy sharing the same
    /// damageTick clip would be counted too.
    /// </summary>
    private static int TicksPlayed(ShooterLevel level, EnemyController enemy) =>
        level.World.FindAll<AudioSource>().Count(s => s.Clip == enemy.damageTick);

    [Fact]
    public void An_enemy_registers_shows_its_first_weapon_credits_it_and_opens_its_eye_in_the_default_colour()
    {
        EnemyController bot = null!, turret = null!;
        using var level = EnemyLevel.Create(s =>
        {
            bot = EnemyLevel.Hoverbot(s.World, new Vector3(0f, 0f, 40f));
            turret = EnemyLevel.Turret(s.World, new Vector3(10f, 0f, 40f));
        });
        level.Step(2);
        // The expected order is spawn order, because registration appends to the list and the bot
        // was spawned first.
        Assert.Equal([bot, turret], level.Manager().enemies);
        Assert.Equal(2, level.Manager().numberOfEnemiesTotal);
        var actors = level.World.FindFirst<ActorsManager>()!.actors;
        Assert.Contains(bot.SceneObject.Get<Actor>(), actors);
        Assert.Contains(turret.SceneObject.Get<Actor>(), actors);
        foreach (var enemy in new[] { bot, turret })
        {
            var weapon = enemy.GetCurrentWeapon()!;
            Assert.True(weapon.isWeaponActive);
            Assert.Same(enemy.SceneObject, weapon.owner);
            Assert.Equal(enemy.defaultEyeColor, Emission(enemy, enemy.eyeColorMaterial!));
            // Before any hit the body shows the gradient's end.
            Assert.Equal(enemy.onHitBodyGradient!.Evaluate(1f), Emission(enemy, enemy.bodyMaterial!));
        }
        Assert.NotNull(bot.m_NavMeshAgent);
        Assert.Equal(3.5f, bot.m_NavMeshAgent.Speed);
        Assert.Equal(240f, bot.m_NavMeshAgent.AngularSpeed);
        // Navigation is optional: the turret runs through the same controller with a null agent,
        // so code using m_NavMeshAgent has to allow for that.
        Assert.Null(turret.m_NavMeshAgent);
    }

    [Fact]
    public void Player_damage_makes_the_player_known_flashes_the_body_and_ticks_once_per_frame()
    {
        EnemyController bot = null!;
        using var level = EnemyLevel.Create(s => bot = EnemyLevel.Hoverbot(s.World, new Vector3(0f, 0f, 40f), 180f));
        level.Step(2);
        var damaged = 0;
        var detected = 0;
        bot.onDamaged.Add(() => damaged++);
        bot.onDetectedTarget.Add(() => detected++);
        // Forty units away the bot has not noticed the player by itself, so the target asserted
        // after the hits can only come from the damage.
        Assert.Null(bot.knownDetectedTarget);

        EnemyLevel.Hit(bot, 5f, level.Player);
        EnemyLevel.Hit(bot, 5f, level.Player);
        Assert.Same(level.Player, bot.knownDetectedTarget);
        // Both hits raise onDamaged, but the tick sound is limited to one per frame. The target is
        // set inside the hit itself, while onDetectedTarget is raised only during the next step,
        // hence 0 here and 1 after it.
        Assert.Equal(2, damaged);
        Assert.Equal(0, detected);
        Assert.Equal(1, TicksPlayed(level, bot));
        level.Step();
        Assert.Equal(1, detected);
        Assert.Equal(bot.attackEyeColor, Emission(bot, bot.eyeColorMaterial!));
        // The next frame's hit ticks again; a quarter of a second after it the body is half-way through the gradient.
        EnemyLevel.Hit(bot, 5f, level.Player);
        Assert.Equal(2, TicksPlayed(level, bot));
        level.Step(15);
        Assert.Equal(bot.onHitBodyGradient!.Evaluate(0.5f), Emission(bot, bot.bodyMaterial!));
        // With the 15 steps before, this makes 45 steps, or 0.75 s. The flash was half-way at 0.25
        // s and so lasts 0.5 s; past that the gradient must stay at its end.
        level.Step(30);
        Assert.Equal(bot.onHitBodyGradient.Evaluate(1f), Emission(bot, bot.bodyMaterial!));
        // Three hits of 5 make 15: the hit that played no tick still cost health.
        Assert.Equal(bot.SceneObject.Get<Health>()!.maxHealth - 15f, bot.SceneObject.Get<Health>()!.currentHealth);
    }

    [Theory]
    [InlineData("another enemy")]
    [InlineData("none")]
    public void Damage_from_anything_but_the_player_leaves_the_enemy_unaware_unflashed_and_silent(string source)
    {
        EnemyController bot = null!, other = null!;
        using var level = EnemyLevel.Create(s =>
        {
            bot = EnemyLevel.Hoverbot(s.World, new Vector3(0f, 0f, 40f), 180f);
            other = EnemyLevel.Hoverbot(s.World, new Vector3(-25f, 0f, 40f), 180f);
        });
        level.Step(2);
        var damaged = 0;
        bot.onDamaged.Add(() => damaged++);
        EnemyLevel.Hit(bot, 10f, source == "none" ? null : other.SceneObject);
        // Five steps leave room for a deferred reaction to show up; a detection caused by the
        // player is raised within one.
        level.Step(5);
        Assert.Null(bot.knownDetectedTarget);
        Assert.Equal(0, damaged);
        Assert.Equal(0, TicksPlayed(level, bot));
        Assert.Equal(bot.onHitBodyGradient!.Evaluate(1f), Emission(bot, bot.bodyMaterial!));
        // Only the reaction depends on who dealt the damage. The health loss applies for any
        // source, including null.
        Assert.Equal(bot.SceneObject.Get<Health>()!.maxHealth - 10f, bot.SceneObject.Get<Health>()!.currentHealth);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void The_loot_roll_never_drops_at_0_always_at_1_and_otherwise_when_the_draw_is_at_most_the_rate(float rate)
    {
        EnemyController bot = null!;
        using var level = EnemyLevel.Create(s => bot = EnemyLevel.Hoverbot(s.World, new Vector3(0f, 0f, 40f)));
        level.Step();
        bot.dropRate = rate;
        // Reseeding after the first step discards any draws made during start-up, so the world's
        // generator and the twin begin level. At rate 0.25 each TryDropItem call must consume
        // exactly one draw, or the two sequences drift apart and the comparison fails.
        level.World.Random.Reseed(7);
        var twin = new GameRandom(7);
        var drops = 0;
        for (var i = 0; i < 2000; i++)
        {
            var expected = rate switch { 0f => false, 1f => true, _ => twin.Value <= rate };
            var dropped = bot.TryDropItem();
            Assert.Equal(expected, dropped);
            if (dropped) drops++;
        }
        // Allows ten per cent either way: rate 0.25 expects 500 drops and accepts about 450 to
        // 550, while rate 0 accepts exactly none.
        Assert.InRange(drops, (int)(2000 * rate * 0.9f), (int)Math.Ceiling(2000 * rate * 1.1f));
        // A missing prefab overrides the rate, which matters most in the rate 1 case, where a drop
        // is otherwise certain.
        bot.lootPrefab = null;
        Assert.False(bot.TryDropItem());
    }

    [Fact]
    public void Death_plays_the_effect_leaves_the_registry_drops_the_loot_and_removes_the_enemy()
    {
        EnemyController bot = null!;
        using var level = EnemyLevel.Create(s => bot = EnemyLevel.Hoverbot(s.World, new Vector3(3f, 0f, 40f), 180f));
        level.Step(2);
        var removed = new List<(EnemyController, int, bool)>();
        // The third value records whether the registry still holds the enemy at the moment its
        // listeners are called.
        level.Manager().onRemoveEnemy.Add((e, n) => removed.Add((e, n, level.Manager().enemies.Contains(e))));
        // Both positions are read before the killing hit, since the explosion and the loot are
        // compared with where the enemy stood then.
        var deathPoint = bot.deathVFXSpawnPoint!.Position;
        var at = bot.Transform.Position;
        EnemyLevel.Hit(bot, 500f, level.Player);
        // No step has run since the hit, so death handling is synchronous: listeners, effect and
        // loot are done before InflictDamage returns. The object itself is only gone after the
        // following step.
        Assert.Equal([(bot, 0, true)], removed);
        Assert.Equal(0, level.Manager().numberOfEnemiesRemaining);
        Assert.Equal(1, level.Manager().numberOfEnemiesTotal);
        var explosion = level.World.FindObjectNamed("Enemy Explosion")!;
        Assert.Equal(deathPoint, explosion.Transform.Position);
        Assert.Equal(at, level.World.FindFirst<HealthPickup>()!.Transform.Position);
        level.Step();
        Assert.False(bot.IsAlive());
        Assert.DoesNotContain(bot.SceneObject.Get<Actor>(), level.World.FindFirst<ActorsManager>()!.actors);
        // Still one entry after the object is gone: being destroyed must not unregister an enemy
        // that death has already removed.
        Assert.Single(removed);
        // Five seconds outlast the explosion, which cleans itself up, while the pickup has to stay
        // for the player.
        level.Step(5 * 60);
        Assert.False(explosion.IsAlive());
        Assert.NotNull(level.World.FindFirst<HealthPickup>());
    }

    [Fact]
    public void An_enemy_without_weapons_effects_loot_or_eye_runs_refuses_to_fire_and_dies_cleanly()
    {
        EnemyController bare = null!;
        using var level = EnemyLevel.Create(s => bare = EnemyLevel.Bare(s.World, "Bare", new Vector3(0f, 0f, 5f)));
        level.Step(30);
        // A target found by sight is the object of the actor's aim point, whereas a target learnt
        // from damage is the damage source itself. Code comparing knownDetectedTarget with the
        // player has to handle both.
        Assert.Same(level.Player.Get<Actor>()!.aimPoint!.SceneObject, bare.knownDetectedTarget);
        Assert.Null(bare.GetCurrentWeapon());
        Assert.False(bare.TryAtack(level.Position));
        EnemyLevel.Hit(bare, 500f, level.Player);
        Assert.Empty(level.Manager().enemies);
        level.Step();
        Assert.False(bare.IsAlive());
    }

    [Fact]
    public void An_enemy_that_falls_below_the_level_is_removed_without_effect_or_loot_and_leaves_the_registry()
    {
        EnemyController falling = null!, other = null!;
        Objective killAll = null!;
        using var level = EnemyLevel.Create(s =>
        {
            falling = EnemyLevel.Hoverbot(s.World, new Vector3(0f, 0f, 40f));
            other = EnemyLevel.Hoverbot(s.World, new Vector3(8f, 0f, 40f));
            s.CreateObject("Objective Manager").Add<ObjectiveManager>();
            var objective = s.CreateObject("Kill Them All");
            killAll = objective.Add<Objective>();
            objective.Add<ObjectiveKillEnemies>().mustKillAllEnemies = true;
        });
        level.Step(2);
        var removed = new List<(EnemyController, int)>();
        level.Manager().onRemoveEnemy.Add((e, n) => removed.Add((e, n)));
        // With the agent off, navigation does not compete for the position set on the next line.
        falling.SceneObject.Get<Koban.Engine.Navigation.NavAgent>()!.Enabled = false;
        falling.Transform.Position = new Vector3(0f, -20.5f, 40f);
        level.Step();
        Assert.False(falling.IsAlive());
        Assert.Null(level.World.FindObjectNamed("Enemy Explosion"));
        // Falling out takes a different route from being killed: the enemy is removed with neither
        // explosion nor loot, yet its listeners are still told.
        Assert.Null(level.World.FindFirst<HealthPickup>());
        // Gone for good: a kill-all count must not wait for it.
        Assert.Equal([(falling, 1)], removed);
        Assert.Equal([other], level.Manager().enemies);
        // The total counts every enemy ever registered and does not shrink on removal; only the
        // remaining count does.
        Assert.Equal(2, level.Manager().numberOfEnemiesTotal);
        // With the other one killed, "kill them all" is done.
        Assert.False(killAll.isCompleted);
        EnemyLevel.Hit(other, 1000f, level.Player);
        level.Step();
        Assert.True(killAll.isCompleted);
    }

    [Fact]
    public void Unregistering_tells_the_listeners_the_count_that_will_remain_while_the_list_still_holds_the_enemy()
    {
        var enemies = new EnemyController[3];
        using var level = EnemyLevel.Create(s =>
        {
            for (var i = 0; i < 3; i++) enemies[i] = EnemyLevel.Bare(s.World, "E" + i, new Vector3(i * 3f, 0f, 50f));
        }, withPlayer: false);
        level.Step();
        var manager = level.Manager();
        var seen = new List<(EnemyController, int, bool, int)>();
        // Records the count passed to the listener beside the list's own count. For the middle of
        // three enemies these are 2 and 3, because listeners run before the list is changed.
        manager.onRemoveEnemy.Add((e, n) => seen.Add((e, n, manager.enemies.Contains(e), manager.enemies.Count)));
        manager.UnregisterEnemy(enemies[1]);
        Assert.Equal([(enemies[1], 2, true, 3)], seen);
        Assert.Equal([enemies[0], enemies[2]], manager.enemies);
        Assert.Equal(2, manager.numberOfEnemiesRemaining);
        Assert.Equal(3, manager.numberOfEnemiesTotal);
    }

    [Fact]
    public void TryAtack_refuses_and_leaves_the_weapons_alone_while_the_game_is_ending()
    {
        EnemyController bare = null!;
        using var level = EnemyLevel.Create(s => bare = EnemyLevel.Bare(s.World, "Bare", new Vector3(0f, 0f, 30f), weapons: 1), withPlayer: false);
        level.Step();
        var weapon = bare.GetCurrentWeapon()!;
        var before = weapon.Transform.Rotation;
        level.BeginEnding();
        // The target lies along +x while the gun faces +z, so any aiming would turn the weapon by
        // about 90 degrees and show up in the rotation check.
        Assert.False(bare.TryAtack(new Vector3(20f, 1f, 30f)));
        Assert.Equal(before, weapon.Transform.Rotation);
        Assert.Empty(level.World.FindAll<ProjectileBase>());
    }

    [Fact]
    public void Weapons_rotate_after_each_shot_and_wait_out_the_swap_delay()
    {
        EnemyController bare = null!;
        using var level = EnemyLevel.Create(s =>
        {
            bare = EnemyLevel.Bare(s.World, "Bare", new Vector3(0f, 0f, 30f), weapons: 3);
            bare.swapToNextWeapon = true;
            bare.delayAfterWeaponSwap = 1f;
        }, withPlayer: false);
        var weapons = new List<WeaponController>();
        var shots = new List<(float Time, WeaponController Weapon)>();
        var attacks = 0;
        level.Step();
        bare.onAttack.Add(() => attacks++);
        FrameProbe.Add(level.World, () =>
        {
            if (weapons.Count == 0) weapons.AddRange(bare.SceneObject.FindAllInChildren<WeaponController>());
            // Read before attacking, because a successful TryAtack already swaps to the next
            // weapon and would credit the shot to the wrong gun.
            var current = bare.GetCurrentWeapon()!;
            if (bare.TryAtack(new Vector3(0f, 1f, 40f))) shots.Add((level.World.Clock.Time, current));
        });
        level.Step(60 * 5);
        // The first choice at start-up counts as a swap too; each shot is more than a second after the one before.
        Assert.True(shots.Count >= 4);
        // onAttack must be raised exactly once per successful attack and not for attempts refused
        // during the swap delay.
        Assert.Equal(shots.Count, attacks);
        Assert.True(shots[0].Time > 1f);
        for (var i = 0; i < shots.Count; i++)
        {
            // Shots 0, 1, 2 and 3 must come from weapons 0, 1, 2 and 0. The gap may exceed the
            // one-second delay by at most 2.5 frames, about 0.04 s, since attempts are made once
            // per frame.
            Assert.Same(weapons[i % 3], shots[i].Weapon);
            if (i > 0) Assert.True(shots[i].Time - shots[i - 1].Time > 1f && shots[i].Time - shots[i - 1].Time < 1f + 2.5f / 60f);
        }
    }

    [Fact]
    public void Orienting_turns_about_the_vertical_only_and_a_point_straight_above_changes_nothing()
    {
        EnemyController bare = null!;
        using var level = EnemyLevel.Create(s => bare = EnemyLevel.Bare(s.World, "Bare", new Vector3(0f, 0f, 30f), weapons: 2), withPlayer: false);
        level.Step();
        var before = bare.Transform.Rotation;
        // Once height is dropped, this offset has zero length and gives no direction to turn to,
        // so the rotation must stay exactly as it was.
        bare.OrientTowards(bare.Transform.Position + new Vector3(0f, 10f, 0f));
        Assert.Equal(before, bare.Transform.Rotation);
        // Each call turns only part of the way, hence the repetition. The target is 10 units along
        // +x and 5 up; with height ignored, the facing converges on +x.
        for (var i = 0; i < 120; i++) bare.OrientTowards(new Vector3(10f, 5f, 30f));
        Assert.True(Vector3.Distance(Vector3.UnitX, bare.Transform.Forward) < 1e-3f);
        var target = new Vector3(-5f, 4f, 20f);
        // Unlike the body, weapons snap to the target in one call, include the height difference,
        // and all turn, not just the current one. The direction is measured from each weaponRoot.
        bare.OrientWeaponsTowards(target);
        foreach (var weapon in bare.SceneObject.FindAllInChildren<WeaponController>())
            Assert.True(Vector3.Distance(Vector3.Normalize(target - weapon.weaponRoot!.Transform.Position), weapon.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void The_crosshair_turns_to_its_target_in_sight_ring_while_the_player_points_at_an_enemy()
    {
        EnemyController bot = null!;
        using var level = EnemyLevel.Create(s =>
        {
            bot = EnemyLevel.Hoverbot(s.World, new Vector3(0f, 0f, 35f), 180f);
            ShooterLevel.Box(s, "Wall", new Vector3(8f, 2f, 10f), new Vector3(4f, 4f, 1f));
        }, weapons: w => Arsenal.For(w).All);
        Scenes.ShooterPlayer.AddCrosshair(level.World.Scenes.Active!);
        level.Step(40);
        var crosshair = level.World.FindFirst<CrosshairManager>()!;
        var weapon = level.Weapons.GetActiveWeapon()!;
        // The bot's body is at eye height, straight ahead.
        Assert.True(level.Weapons.isPointingAtEnemy);
        Assert.Same(weapon.crosshairDataTargetInSight.crosshairSprite, crosshair.crosshairImage!.Sprite);
        // Aims at the wall: looking at something solid that is not an enemy must restore the
        // default crosshair.
        level.Player.Transform.Rotation = MathEx.LookRotation(new Vector3(8f, 0f, 10f));
        level.Step(2);
        Assert.False(level.Weapons.isPointingAtEnemy);
        Assert.Same(weapon.crosshairDataDefault.crosshairSprite, crosshair.crosshairImage.Sprite);
        // Turns right away from both the bot and the wall, covering the case with neither in
        // front.
        level.Player.Transform.Rotation = MathEx.LookRotation(-Vector3.UnitZ);
        level.Step(2);
        Assert.False(level.Weapons.isPointingAtEnemy);
        Assert.NotNull(bot.SceneObject);
    }
}
