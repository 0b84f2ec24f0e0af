using System.Globalization;
using Koban.Engine;
using Koban.Game.Scenes;
using Xunit.Abstractions;

namespace Koban.Game.Tests.Stage;

/// <summary>
/// The winning route needs the tools the level lays along it: the same pilot on the same route, with the jetpack taken
/// out of the level before the first frame, does not win (the ledge the route flies to is out of a jump's reach); with
/// everything in place it wins, every enemy down.
/// </summary>
public class StageNeedTests(ITestOutputHelper output)
{
    public static readonly TheoryData<string, string[]> Runs = new()
    {
        { "everything in place", [] },
        { "the blaster only", ["Rifle Pickup", "Scattergun Pickup", StageScene.LauncherPickupName] },
        { "no jetpack", [StageScene.JetpackPickupName] },
        { "no health packs", [.. Enumerable.Range(1, StageScene.HealthPacks.Length).Select(static i => $"Health Pack {i}")] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_winning_route_wins_only_with_the_arsenal_the_jetpack_and_the_health_packs(string run, string[] removed)
    {
        using var pilot = new StagePilot();
        foreach (var name in removed)
        {
            var pickup = pilot.World.FindObjectNamed(name);
            Assert.True(pickup is not null, $"The level has no '{name}' to take away.");
            pilot.World.Destroy(pickup!);
        }
        // The damage the route deals and the healing taken on it, all told.
        var (taken, healed) = (0f, 0f);
        var playerHealth = pilot.Player!.Get<Health>()!;
        playerHealth.onDamaged.Add((amount, _) => taken += amount);
        playerHealth.onHealed.Add(amount => healed += amount);
        var followed = StagePlaythroughTests.Win(pilot);
        var frame = pilot.WaitForSceneChange();
        // Once the level is over its record tells; a pilot stopped short is still in it.
        var outcome = pilot.World.Services.Find<LevelOutcome>();
        var over = pilot.ActiveScene != StageScene.SceneName;
        var (seconds, kills, health) = over
            ? (outcome!.seconds, outcome.kills, outcome.health)
            : (pilot.World.Clock.FrameCount * StagePilot.Dt, StageScene.EnemyCount - pilot.Remaining.Count, pilot.Player!.Get<Health>()!.currentHealth);
        var ending = followed ? "the route was walked to its end" : "stopped: " + pilot.Stopped;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{run}: {pilot.ActiveScene} at frame {frame}, {seconds:0.0} s, kills {kills}/{StageScene.EnemyCount}, health {health:0} (took {taken:0}, healed {healed:0}), last at {pilot.LastSeenAt}; {ending}"));
        foreach (var line in pilot.Log) output.WriteLine("  " + line);

        if (removed.Length == 0)
        {
            Assert.True(followed, pilot.Stopped);
            Assert.Equal(WinScene.SceneName, pilot.ActiveScene);
            Assert.Equal(StageScene.EnemyCount, outcome!.kills);
        }
        else
        {
            Assert.False(followed, $"With {run} the pilot still walked the whole route.");
            Assert.NotEqual(WinScene.SceneName, pilot.ActiveScene);
        }
    }
}
