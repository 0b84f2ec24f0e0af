/*
 * Checks the "Stage" level against the constants in StageScene: what it contains, where its floors
 * lie, that its patrols move and that its teleporter works. Tests of the real level get a
 * StagePilot from Open and read its world directly, with Ground probing heights by raycast. The
 * ledge test instead builds a ShooterLevel around a box as high as the ledge and drives its input
 * by hand. Each test creates its own world and disposes it.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Game.Scenes;
using Koban.Game.Tests.Shooter;

namespace Koban.Game.Tests.Stage;

public class StageLevelTests
{
    /// <summary>
    /// The caller owns the pilot and must dispose it. One frame has already run, so tests see the
    /// level after its first update, not merely as loaded.
    /// </summary>
    private static StagePilot Open()
    {
        var pilot = new StagePilot();
        pilot.Step();
        return pilot;
    }

    /// <summary>The first surface straight down from (<paramref name="x"/>, <paramref name="from"/>, <paramref name="z"/>).</summary>
    private static bool Ground(World world, float x, float z, out float height, float from = 60f)
    {
        // Triggers and the player are left out, so neither a pickup's volume nor the player's own
        // body passes for ground. From the default height of 60, the 200-unit ray reaches down to
        // y = -140.
        var hit = world.Physics.Raycast(new Vector3(x, from, z), -Vector3.UnitY, out var h, 200f, LayerMask.All, TriggerMode.Ignore, world.FindObjectsTagged("Player")[0]);
        // A miss gives NaN, which fails any height comparison made with it.
        height = hit ? h.Point.Y : float.NaN;
        return hit;
    }

    [Fact]
    public void The_stage_holds_its_managers_one_player_the_enemies_on_their_posts_and_the_hud()
    {
        using var pilot = Open();
        var w = pilot.World;
        // The exact type is compared, so a subclass does not count; none fails just as two do.
        foreach (var type in new[] { typeof(GameFlowManager), typeof(ActorsManager), typeof(EnemyManager), typeof(ObjectiveManager), typeof(AudioManager),
                     typeof(ObjectiveHUDManger), typeof(NotificationHUDManager), typeof(DisplayMessageManager), typeof(EnemyCounter), typeof(LevelRecorder) })
            Assert.Single(w.FindAll<Component>(), c => c.GetType() == type);
        Assert.Single(w.FindObjectsTagged(ShooterPlayer.PlayerTag));
        Assert.False(pilot.Player!.Get<Jetpack>()!.isJetpackUnlocked);
        Assert.Single(pilot.Player.Get<PlayerWeaponsManager>()!.startingWeapons);

        var enemies = w.FindFirst<EnemyManager>()!;
        Assert.Equal(StageScene.EnemyCount, enemies.numberOfEnemiesTotal);
        Assert.InRange(enemies.numberOfEnemiesTotal, 8, 15);
        var mobile = enemies.enemies.Count(e => e.SceneObject.Get<EnemyMobile>() is not null);
        var turrets = enemies.enemies.Count(e => e.SceneObject.Get<EnemyTurret>() is not null);
        // An enemy of neither kind would leave the sum short of the total.
        Assert.True(mobile > 0 && turrets > 0 && mobile + turrets == StageScene.EnemyCount);
        Assert.All(enemies.enemies.Where(e => e.SceneObject.Get<EnemyMobile>() is not null), e => Assert.NotNull(e.patrolPath));

        var objectives = w.FindFirst<ObjectiveManager>()!.objectives;
        Assert.Equal(["Reach the exit", "Recover the data core", "Eliminate all the enemies"], objectives.Select(o => o.title));
        Assert.All(objectives, o => Assert.False(o.isOptional));
        var panel = w.FindObjectNamed(ShooterHud.ObjectivePanelName)!.Transform;
        // The panel's first child shows the objective that comes last in the list above.
        Assert.Equal("Eliminate all the enemies", panel.GetChild(0).SceneObject.Get<ObjectiveToast>()!.titleTextContent!.Text);
        Assert.Equal($"{StageScene.EnemyCount}/{StageScene.EnemyCount}", w.FindFirst<EnemyCounter>()!.enemiesText!.Text);
        Assert.NotNull(w.FindFirst<GameFlowManager>()!.endGameFadeCanvasGroup);
        Assert.False(w.FindObjectNamed(ShooterHud.FadeLayerName) is { ActiveSelf: true });
    }

    [Fact]
    public void The_areas_are_floored_the_void_is_open_and_the_heights_are_where_the_level_says()
    {
        using var pilot = Open();
        var w = pilot.World;
        foreach (var (name, x0, x1, z0, z1) in StageScene.Areas)
            Assert.True(Ground(w, (x0 + x1) * 0.5f, (z0 + z1) * 0.5f, out _), $"{name} has no floor in its middle");
        // Beyond the courtyard's west edge there is nothing to land on.
        Assert.False(Ground(w, StageScene.VoidEdgeX - 4f, (StageScene.VoidSouthZ + StageScene.VoidNorthZ) * 0.5f, out _));
        Assert.True(Ground(w, 26f, 47f, out var rampart) && MathF.Abs(rampart - StageScene.RampartHeight) < 1e-3f);
        // Starting at 8 keeps the ray from stopping at anything higher over this spot, as it could
        // from 60.
        Assert.True(Ground(w, -14f, 101f, out var mezzanine, from: 8f) && MathF.Abs(mezzanine - StageScene.MezzanineHeight) < 1e-3f);
        Assert.True(Ground(w, StageScene.LedgeTop.X, StageScene.LedgeTop.Z, out var ledge) && MathF.Abs(ledge - StageScene.LedgeHeight) < 1e-3f);
        // The hall is indoors: a roof over its middle.
        Assert.True(w.Physics.Raycast(new Vector3(0f, 1f, 92f), Vector3.UnitY, out var roof, 20f) && roof.Collider.SceneObject.Name == "Hall Roof");
    }

    [Fact]
    public void The_ledge_is_out_of_a_jumps_reach_and_the_jetpack_takes_the_player_up()
    {
        // Centred at half its height, the box stands on y = 0 with its top at LedgeHeight; 10 deep
        // around z = 8, it begins at z = 3.
        using var level = ShooterLevel.Create(s => ShooterLevel.Box(s, "Ledge", new Vector3(0f, StageScene.LedgeHeight * 0.5f, 8f), new Vector3(10f, StageScene.LedgeHeight, 10f)));
        level.Step(5);
        level.Input.SetAxis("Vertical", 1f);
        // This single press is held for all 90 steps: the jetpack needs a second press in the air,
        // so this stays a plain jump.
        level.Input.PressButton("Jump");
        level.Step(90);
        Assert.True(level.Position.Y < 1f, "a jump alone does not reach the ledge");
        level.Input.ReleaseButton("Jump");
        // Backs away from the ledge, then waits to be grounded, since the next attempt must start
        // with a jump from the floor.
        level.Input.SetAxis("Vertical", -1f);
        level.Step(60);
        level.Input.SetAxis("Vertical", 0f);
        level.StepUntil(() => level.Controller.isGrounded, 120);
        // Jump, then jump again in the air and hold: the jetpack lifts over the edge.
        level.Input.PressButton("Jump");
        level.Step(2);
        // Without this release the second press would not be a new one; the 10 steps after it let
        // the player rise before the jetpack is asked for.
        level.Input.ReleaseButton("Jump");
        level.Step(10);
        level.Input.PressButton("Jump");
        level.Input.SetAxis("Vertical", 1f);
        level.Step(150);
        Assert.True(level.Position.Y > StageScene.LedgeHeight - 0.1f, $"the jetpack did not lift the player onto the ledge ({level.Position})");
    }

    [Fact]
    public void The_hoverbots_walk_their_patrols()
    {
        using var pilot = Open();
        var bots = pilot.World.FindAll<EnemyMobile>();
        // The list fixes the positions now, before the bots move.
        var starts = bots.Select(b => b.Transform.Position).ToList();
        // 600 frames at 1/60 s make the 10 s named in the failure message.
        for (var i = 0; i < 600; i++) pilot.Step();
        // This is the straight distance from the start, not the path walked: a bot must end more
        // than 2 units away.
        var moved = bots.Select((b, i) => Vector3.Distance(b.Transform.Position, starts[i])).ToList();
        Assert.All(moved, d => Assert.True(d > 2f, $"a hoverbot moved only {d:0.00} in 10 s: {string.Join(", ", moved.Select(m => m.ToString("0.0")))}"));
    }

    [Fact]
    public void The_teleporter_in_the_start_yard_brings_the_player_back_with_full_health()
    {
        using var pilot = Open();
        var player = pilot.Player!;
        // Far from the yard and at 30 health, so that both the return and the healing show.
        pilot.World.Physics.Teleport(player, new Vector3(0f, 0.02f, 90f));
        player.Get<Health>()!.currentHealth = 30f;
        // Tap runs one frame with the key down and then releases it; the extra step runs a frame
        // with the key up.
        pilot.Tap(Key.F12);
        pilot.Step();
        // X and Z are compared to two decimals; the height is left unchecked.
        Assert.Equal(StageScene.TeleporterSpot.X, player.Transform.Position.X, 2);
        Assert.Equal(StageScene.TeleporterSpot.Z, player.Transform.Position.Z, 2);
        Assert.Equal(100f, player.Get<Health>()!.currentHealth);
    }
}
