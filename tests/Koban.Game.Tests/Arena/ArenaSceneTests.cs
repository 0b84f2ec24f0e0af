/*
 * Checks the stress level in two ways: by loading the scene into a test host and inspecting its
 * enemies, player and rounds after 300 frames, and by running the whole application headless and
 * reading the timing line it prints. The first needs its attack handlers attached before any frame
 * runs.
 */
using Koban.Engine;
using Koban.Engine.Hosting;
using Koban.Engine.Testing;
using Koban.Game.Scenes;
using Koban.Game.Tests.Host;

namespace Koban.Game.Tests.Arena;

/// <summary>The "Arena" stress level: 200 enemies that all see the invincible player, and about a thousand rounds in flight.</summary>
public sealed class ArenaSceneTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void Every_enemy_sees_the_player_and_fires_and_the_player_takes_no_harm()
    {
        using var host = new TestHost(seed: 4, rethrowErrors: false);
        SceneCatalog.RegisterAll(host.World);
        host.World.Scenes.LoadNow(ArenaScene.SceneName);
        var enemies = host.World.FindAll<EnemyController>();
        var player = host.World.FindObjectsTagged(ShooterPlayer.PlayerTag).Single().Get<Health>()!;
        // A set keeps one entry per enemy however often it fires, so a count equal to the number
        // of enemies means that each fired at least once.
        var fired = new HashSet<EnemyController>();
        foreach (var e in enemies) e.onAttack.Add(() => fired.Add(e));

        host.Step(300);
        var inFlight = host.World.FindAll<ProjectileStandard>().Count;
        output.WriteLine($"{inFlight} rounds in flight after 300 frames");

        Assert.Equal(ArenaScene.Turrets, enemies.Count(e => e.SceneObject.Get<EnemyTurret>() is not null));
        Assert.Equal(2 * ArenaScene.HoverbotsPerRing, enemies.Count(e => e.SceneObject.Get<EnemyMobile>() is not null));
        Assert.All(enemies, e => Assert.True(e.isSeeingTarget, $"{e.SceneObject.Name} does not see the player"));
        Assert.Equal(enemies.Count, fired.Count);
        // A band and not an exact count: it fails both when the load becomes too light and when
        // rounds pile up.
        Assert.InRange(inFlight, 800, 1400);
        Assert.True(player.invincible);
        Assert.Equal(player.maxHealth, player.currentHealth);
        // The scene asks the hosts for its frame figures.
        Assert.NotNull(FrameTimings.Of(host.World));
    }

    [Fact]
    public void A_headless_run_prints_its_frame_time_figures_at_the_end()
    {
        using var app = new AppRun();

        // 150 frames are the 120 of warm-up plus the 30 steady ones that the expected line
        // reports; changing the count changes that text.
        Assert.Equal(0, app.Run("--headless", "--scene", ArenaScene.SceneName, "--frames", "150", "--data-dir", app.DataDir));

        var log = app.Stdout.ToString();
        Assert.Matches(@"Frame times over 30 steady frames \(after 120 warm-up\): simulation mean [0-9.]+ ms, p99 [0-9.]+ ms, worst [0-9.]+ ms; rounds in flight mean [0-9]+, max [0-9]+; allocated [0-9.]+ B per steady frame besides template copies", log);
        Assert.DoesNotContain("drawing mean", log, StringComparison.Ordinal);
    }
}
