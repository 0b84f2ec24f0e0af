using System.Globalization;
using Koban.Engine;
using Koban.Game.Scenes;
using Xunit.Abstractions;

namespace Koban.Game.Tests.Stage;

public class StagePlaythroughTests(ITestOutputHelper output)
{
    /// <summary>
    /// The route that wins: the level's own named objects, in order. The rifle and scattergun on the way, the jetpack on
    /// the mezzanine, a flight up to the launcher's ledge, its health pack, and the ledge's north edge, from where the
    /// launcher breaks the exit's bastion; the health packs where the fights have worn the player down.
    /// </summary>
    internal static readonly RouteStep[] WinningRoute =
    [
        RouteStep.Take("Rifle Pickup"), StageScene.StartGate, "Courtyard Patrol Node 1", "Courtyard Patrol Node 2",
        StageScene.RampFoot, RouteStep.Take("Scattergun Pickup"), StageScene.RampFoot, RouteStep.Take("Health Pack 2"),
        "Courtyard Patrol Node 3", "Courtyard Patrol Node 4", RouteStep.Take("Health Pack 3"),
        StageScene.HallSouthDoor, "Hall Patrol Node 1", RouteStep.Take("Health Pack 4"), "Hall Stair 1", "Hall Stair 16", StageScene.MezzanineLanding,
        RouteStep.Take(StageScene.JetpackPickupName), StageScene.MezzanineLanding, "Hall Stair 16", "Hall Stair 1",
        "Hall Patrol Node 2", "Hall Patrol Node 3", StageScene.DataCore,
        StageScene.HallNorthDoor, "Heights Patrol Node 1", RouteStep.Take("Health Pack 6"), StageScene.LedgeFoot, RouteStep.Fly(StageScene.LedgeLanding),
        RouteStep.Take(StageScene.LauncherPickupName), RouteStep.Take("Health Pack 5"), RouteStep.Hold("Heights Patrol Node 3"),
    ];

    private void Report(StagePilot pilot, string what, long loadFrame)
    {
        var outcome = pilot.World.Services.Find<LevelOutcome>();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {pilot.ActiveScene} loaded at frame {loadFrame}; level time {outcome?.seconds:0.00} s, kills {outcome?.kills}/{outcome?.enemiesTotal}, health {outcome?.health:0}"));
        foreach (var line in pilot.Log) output.WriteLine("  " + line);
    }

    /// <summary>The frames in which the kept scripts' runs load their end scenes; a change of the level moves them.</summary>
    public const long WinLoadFrame = 9016;

    public const long LoseLoadFrame = 651;

    public const string WinScript = "stage-win.jsonl";
    public const string LoseScript = "stage-lose.jsonl";

    /// <summary>Plays the winning route, hunts what is left and goes to the exit; false (the pilot's <see cref="StagePilot.Stopped"/> says why) when a leg fails.</summary>
    internal static bool Win(StagePilot pilot) =>
        pilot.Follow(WinningRoute) && pilot.TryHuntRemaining(WinningRoute) && pilot.TryGoTo(StageScene.ExitPoint);

    /// <summary>Out through the gate and straight west over the courtyard's open edge.</summary>
    private static void Fall(StagePilot pilot)
    {
        pilot.GoTo(StageScene.StartGate, fight: false);
        pilot.GoTo("Courtyard Patrol Node 1", fight: false);
        pilot.Walk(new System.Numerics.Vector3(StageScene.VoidEdgeX - 20f, 0f, 45f), 20f, fight: false);
    }

    [Theory]
    [InlineData(WinScript, true)]
    [InlineData(LoseScript, false)]
    public void The_pilot_plays_the_stage_to_its_end_and_writes_the_script_kept_in_the_tests(string script, bool win)
    {
        using var pilot = new StagePilot();
        if (win) Assert.True(Win(pilot), pilot.Stopped + "\n" + string.Join("\n", pilot.Log));
        else Fall(pilot);
        var frame = pilot.WaitForSceneChange();
        Report(pilot, win ? "win" : "loss", frame);
        Assert.Equal(win ? WinScene.SceneName : LoseScene.SceneName, pilot.ActiveScene);
        Assert.Equal(win, pilot.World.Services.Find<LevelOutcome>()!.won);
        if (win) Assert.Equal(StageScene.EnemyCount, pilot.World.Services.Find<LevelOutcome>()!.kills);

        var kept = KeptScripts.PathOf(script);
        if (Environment.GetEnvironmentVariable(KeptScripts.RewriteVariable) == "1") File.WriteAllText(kept, pilot.Script);
        Assert.True(File.Exists(kept) && File.ReadAllText(kept) == pilot.Script,
            $"The pilot's {script} differs from the one kept in the tests: the level or the pilot changed. Check the run above, then rewrite it with {KeptScripts.RewriteVariable}=1.");
        Assert.Equal(win ? WinLoadFrame : LoseLoadFrame, frame);
    }

    [Theory]
    [InlineData(WinScript, WinLoadFrame, "WinScene")]
    [InlineData(LoseScript, LoseLoadFrame, "LoseScene")]
    public void The_kept_script_replayed_as_input_ends_the_stage_in_its_scene_at_its_frame(string script, long loadFrame, string scene)
    {
        using var host = new Koban.Engine.Testing.TestHost(1, StagePilot.Dt);
        SceneCatalog.RegisterAll(host.World);
        using (var reader = new StreamReader(KeptScripts.PathOf(script)))
            host.World.Input.Device = ScriptedInputDevice.Parse(reader, host.World.Input.Settings);
        host.World.Scenes.LoadNow(StageScene.SceneName);
        while (host.World.Scenes.Active?.Name == StageScene.SceneName && host.World.Clock.FrameCount < loadFrame + 600) host.Step();
        var outcome = host.World.Services.Find<LevelOutcome>();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{script}: {host.World.Scenes.Active?.Name} at frame {host.World.Clock.FrameCount}; level time {outcome?.seconds:0.00} s, kills {outcome?.kills}/{outcome?.enemiesTotal}, health {outcome?.health:0}"));
        Assert.Equal((scene, loadFrame), (host.World.Scenes.Active?.Name, host.World.Clock.FrameCount));
    }
}
