using System.Globalization;
using Koban.Engine;
using Koban.Game.Scenes;
using Xunit.Abstractions;

namespace Koban.Game.Tests.Stage;

public class StagePlaythroughTests(ITestOutputHelper output)
{
    /// <summary>The route that wins: the level's own named objects, in order.</summary>
    public static readonly string[] WinningRoute =
    [
        "Rifle Pickup", StageScene.StartGate, "Courtyard Patrol Node 1", "Courtyard Patrol Node 2",
        StageScene.RampFoot, "Scattergun Pickup", StageScene.RampFoot, "Courtyard Patrol Node 3", "Courtyard Patrol Node 4",
        StageScene.HallSouthDoor, "Hall Patrol Node 1", "Hall Stair 1", "Hall Stair 16", StageScene.JetpackPickupName, "Hall Stair 16", "Hall Stair 1",
        "Hall Patrol Node 2", "Hall Patrol Node 3", StageScene.DataCore,
        StageScene.HallNorthDoor, "Heights Patrol Node 1", "Heights Patrol Node 3",
    ];


    private void Report(StagePilot pilot, string what, long loadFrame)
    {
        var outcome = pilot.World.Services.Find<LevelOutcome>();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {pilot.ActiveScene} loaded at frame {loadFrame}; level time {outcome?.seconds:0.00} s, kills {outcome?.kills}/{outcome?.enemiesTotal}, health {outcome?.health:0}"));
        foreach (var line in pilot.Log) output.WriteLine("  " + line);
    }

    [Fact]
    public void The_pilot_wins_the_stage_along_its_route()
    {
        using var pilot = new StagePilot();
        pilot.GoTo(WinningRoute[0]);
        pilot.Tap(Key.Digit2);
        foreach (var name in WinningRoute.Skip(1)) pilot.GoTo(name);
        if (pilot.Remaining.Count > 0) pilot.HuntRemaining(WinningRoute);
        pilot.GoTo(StageScene.ExitPoint);
        var frame = pilot.WaitForSceneChange();
        Report(pilot, "win", frame);
        Assert.Equal(WinScene.SceneName, pilot.ActiveScene);
    }
}
