/*
 * Plays out the arena of the Range level, from an undisturbed patrol to a fight to the end, and
 * checks the layout and the outcome. In the two encounter tests an ArenaPilot steers the player,
 * while handlers on the enemies, the weapon and the player's health note times as the frames run.
 * Those times start as NaN and stay so if the event never comes, which makes the later range
 * checks fail. Most outcomes are held to bounds, so small changes in balance pass.
 */
using System.Globalization;
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Navigation;
using Koban.Engine.Physics;
using Koban.Game.Scenes;
using Koban.Game.Tests.Shooter;
using Xunit.Abstractions;

namespace Koban.Game.Tests.Enemies;

/// <summary>Scripted runs of the arena of "Range"; each prints its figures.</summary>
public class RangeArenaTests(ITestOutputHelper output)
{
    /// <summary>
    /// Taking a FormattableString delays the formatting until the invariant culture is applied; a
    /// plain string parameter would arrive already formatted with the machine's own decimal sign.
    /// </summary>
    private void Report(FormattableString line) => output.WriteLine(line.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Returns the manager's own list, which shrinks as enemies die. A caller that needs the full
    /// set later must copy it.
    /// </summary>
    private static List<EnemyController> Enemies(ShooterLevel level) => level.World.FindFirst<EnemyManager>()!.enemies;

    [Fact]
    public void The_arena_holds_a_patrol_of_two_bots_and_a_turret_on_a_pedestal_out_of_sight_of_the_start()
    {
        using var level = ShooterLevel.Range();
        // Five seconds at 60 frames a second give the bots time to walk and any early detection
        // time to show.
        level.Step(60 * 5);
        var enemies = Enemies(level);
        Assert.Equal(3, enemies.Count);
        var bots = enemies.Where(e => e.SceneObject.Get<EnemyMobile>() is not null).ToList();
        Assert.Equal(2, bots.Count);
        var turret = enemies.Single(e => e.SceneObject.Get<EnemyTurret>() is not null);
        Assert.Equal(RangeScene.PedestalTop, turret.Transform.Position);
        var path = level.World.FindObjectNamed(RangeScene.ArenaPatrol)!.Get<PatrolPath>()!;
        Assert.Equal(3, path.pathNodes.Count);
        Assert.All(bots, b => Assert.Same(path, b.patrolPath));
        Assert.All(enemies, e => Assert.Null(e.knownDetectedTarget));
        Assert.All(bots, b => Assert.Equal(EnemyMobile.AIState.Patrol, b.SceneObject.Get<EnemyMobile>()!.aiState));
        // The Patrol state alone would also hold for a bot stuck in place, so its agent must
        // really move.
        Assert.All(bots, b => Assert.True(b.m_NavMeshAgent!.Velocity.Length() > 0.5f));

        // Walls hide them from the start; the way in is walkable for the bots up to the door.
        var eye = level.Controller.playerCamera!.Transform.Position;
        foreach (var e in enemies)
        {
            var aim = e.SceneObject.Get<Actor>()!.aimPoint!.Position;
            // The ray ends at the enemy's aim point and leaves out triggers and the player. Its
            // first hit must be a piece of the arena; reaching the enemy itself would fail on the
            // name.
            Assert.True(level.World.Physics.Raycast(eye, aim - eye, out var hit, Vector3.Distance(eye, aim), LayerMask.All, TriggerMode.Ignore, level.Player));
            Assert.StartsWith("Arena", hit.Collider.SceneObject.Name, StringComparison.Ordinal);
        }
        var grid = level.World.FindFirst<NavSurface>()!.Grid;
        var route = new NavPath();
        foreach (var node in path.pathNodes)
        {
            // The search starts 1.5 units along z from the door. The status is checked besides the
            // result, so that only a route reaching the node counts.
            Assert.True(grid.FindPath(RangeScene.ArenaDoor + new Vector3(0f, 0f, 1.5f), node.Position, route));
            Assert.Equal(NavPathStatus.Complete, route.Status);
        }
    }

    [Fact]
    public void A_player_who_walks_in_and_stands_still_is_seen_shot_and_loses()
    {
        using var level = ShooterLevel.Range();
        var pilot = new ArenaPilot(level, ArenaPilot.WayIn, fight: false);
        long detectedFrame = -1;
        float detectedAt = float.NaN, diedAt = float.NaN;
        level.Step();
        // Handlers go on after one step, to the enemies listed by then. Whichever enemy detects
        // the player first sets the frame and time, and the guard ignores later detections.
        foreach (var e in Enemies(level))
            e.onDetectedTarget.Add(() =>
            {
                if (detectedFrame >= 0) return;
                detectedFrame = level.World.Clock.FrameCount;
                detectedAt = level.World.Clock.Time;
            });
        level.Health.onDie.Add(() => diedAt = level.World.Clock.Time);
        level.StepUntil(() => pilot.Arrived, 60 * 30);
        var arrived = pilot.ArrivedAt;
        // Ten seconds are 600 frames; the limit of 700 leaves some slack.
        level.StepUntil(() => level.World.Clock.Time >= arrived + 10f, 700);
        var healthAfter10 = level.Health.currentHealth;
        level.StepUntil(() => !float.IsNaN(diedAt), 60 * 60);
        Report($"stand still: arrived {arrived:F2} s, first detection frame {detectedFrame} ({detectedAt:F2} s), health 10 s after stopping {healthAfter10:F1}, dead at {diedAt:F2} s ({diedAt - arrived:F1} s after stopping)");
        Assert.True(detectedFrame > 0 && detectedAt > 5f);
        // Ten seconds under fire must hurt the player clearly but not kill.
        Assert.InRange(healthAfter10, 1f, 90f);
        // If the player outlives the step limit, diedAt is still NaN and this comparison is false.
        Assert.True(diedAt - arrived < 45f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_who_fights_with_the_arsenal_clears_the_arena_and_the_turret_waits_out_its_delay(bool dodge)
    {
        using var level = ShooterLevel.Range();
        var pilot = new ArenaPilot(level, ArenaPilot.WayIn, fight: true, dodge);
        level.Step();
        // A copy, because the dead leave the manager's list while the fight goes on.
        var enemies = Enemies(level).ToList();
        var turret = enemies.Single(e => e.SceneObject.Get<EnemyTurret>() is not null);
        float turretDetected = float.NaN, turretFirstShot = float.NaN, firstDetection = float.NaN;
        turret.onDetectedTarget.Add(() => turretDetected = level.World.Clock.Time);
        turret.GetCurrentWeapon()!.onShoot.Add(() =>
        {
            if (float.IsNaN(turretFirstShot)) turretFirstShot = level.World.Clock.Time;
        });
        foreach (var e in enemies)
            e.onDetectedTarget.Add(() =>
            {
                if (float.IsNaN(firstDetection)) firstDetection = level.World.Clock.Time;
            });
        var kills = new List<(string Name, float Time)>();
        level.World.FindFirst<EnemyManager>()!.onRemoveEnemy.Add((e, _) => kills.Add((e.Name, level.World.Clock.Time)));
        var lowest = 100f;
        var loot = new HashSet<HealthPickup>();
        // Runs during the fight because the end state isn't enough: health may recover, and a pack
        // that was picked up is gone. The set counts a pickup once, however many frames it lies
        // there.
        FrameProbe.Add(level.World, () =>
        {
            lowest = MathF.Min(lowest, level.Health.currentHealth);
            loot.UnionWith(level.World.FindAll<HealthPickup>());
        });
        var healed = 0f;
        level.Health.onHealed.Add(h => healed += h);
        // Ends when the arena is clear, the player is dead or 120 s have passed; the assertions
        // below tell these apart.
        for (var i = 0; i < 60 * 120 && Enemies(level).Count > 0 && level.Health.currentHealth > 0f; i++)
        {
            level.Step();
            // Prints progress every 600 frames, that is every 10 s of game time.
            if (i % 600 == 0)
                Report($"{level.World.Clock.Time:F1} s at {level.Position} health {level.Health.currentHealth:F0} weapon {level.Weapons.GetActiveWeapon()?.weaponName} ammo {level.Weapons.GetActiveWeapon()?.currentAmmo:F1} pointing {level.Weapons.isPointingAtEnemy} target {pilot.Target?.Name} enemies {string.Join(" ", Enemies(level).Select(e => $"{e.Name}@{e.Transform.Position}:{e.SceneObject.Get<Health>()!.currentHealth:F0}"))}");
        }
        var packs = level.World.FindAll<HealthPickup>().Count;
        Report($"fight{(dodge ? ", dodging" : ", standing to shoot")}: killed {kills.Count} ({string.Join(", ", kills.Select(k => $"{k.Name} at {k.Time:F1} s"))}), fight from {firstDetection:F1} s to {(kills.Count > 0 ? kills[^1].Time : float.NaN):F1} s, health left {level.Health.currentHealth:F0} (lowest {lowest:F0}, healed {healed:F0}), loot dropped {loot.Count}, packs left {packs}");
        Report($"turret: detected at {turretDetected:F3} s, first shot at {turretFirstShot:F3} s, delay {turretFirstShot - turretDetected:F3} s");
        Assert.Equal(3, kills.Count);
        Assert.Equal(2, loot.Count);
        Assert.True(level.Health.currentHealth > 0f);
        // The first shot may come from 1 s up to one frame later, with 0.001 s for rounding: about
        // 1.000 to 1.018 s. NaN sorts below the range, so a turret that never fired fails too.
        Assert.InRange(turretFirstShot - turretDetected, 1f, 1f + 1f / 60f + 1e-3f);
    }
}
