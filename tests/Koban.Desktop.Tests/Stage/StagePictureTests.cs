using System.Numerics;
using Koban.Engine;
using Koban.Game;
using Koban.Game.Scenes;

namespace Koban.Desktop.Tests.Stage;

/// <summary>
/// "Stage" in a real window: the start with the objective list, each area, a toast, the fade of a victory and the
/// two end screens. Each run places the player or ends the level at a frame and keeps the last frame's picture (set
/// KOBAN_KEEP_SCREENSHOTS=DIR to keep them).
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class StagePictureTests : IDisposable
{
    private readonly PictureFolder m_Folder = new("koban-stage-");

    public static TheoryData<string> Views => new(Situations.Keys);

    /// <summary>Each view: frames to run, the scene that must be showing then, and what to do before the first frame.</summary>
    private static readonly Dictionary<string, (int Frames, string Scene, Action<World> Setup)> Situations = new()
    {
        ["start"] = (200, StageScene.SceneName, _ => { }
        ),
        ["courtyard"] = (60, StageScene.SceneName, w => Place(w, new Vector3(-4f, 0f, 16f), 20f)),
        ["hall"] = (60, StageScene.SceneName, w => Place(w, new Vector3(0f, 0f, 75f), 0f)),
        ["heights"] = (60, StageScene.SceneName, w => Place(w, new Vector3(0f, 0f, 116f), 10f)),
        // The heavy post before the exit gate, the jetpack ledge seen from the heights' door, the ledge's top with the launcher and a pack,
        // and the pack in the courtyard's north-west corner, after the courtyard turret's fight.
        ["bastion"] = (60, StageScene.SceneName, w => Place(w, new Vector3(2f, 0f, 141f), -25f)),
        ["jetpack-ledge"] = (60, StageScene.SceneName, w => Place(w, new Vector3(4f, 0f, 116f), 31f)),
        ["ledge-top"] = (60, StageScene.SceneName, w => Place(w, StageScene.LedgeTop + new Vector3(-3f, 0f, -4.5f), 60f)),
        ["courtyard-pack"] = (60, StageScene.SceneName, w => Place(w, new Vector3(-8f, 0f, 56f), -61f)),
        ["weapon-toast"] = (70, StageScene.SceneName, w => Place(w, StageScene.RiflePickup, 0f)),
        ["victory-fade"] = (30 + 330, StageScene.SceneName, w => At(w, 30, CompleteAll)),
        ["win-scene"] = (30 + 450, WinScene.SceneName, w => At(w, 30, CompleteAll)),
        ["lose-scene"] = (30 + 200, LoseScene.SceneName, w => At(w, 30, Die)),
    };

    private static void Place(World world, Vector3 at, float yaw)
    {
        var player = world.FindObjectsTagged(ShooterPlayer.PlayerTag)[0];
        world.Physics.Teleport(player, at + new Vector3(0f, 0.02f, 0f), MathEx.Euler(0f, yaw, 0f));
    }

    private static void CompleteAll(World world)
    {
        foreach (var objective in world.FindFirst<ObjectiveManager>()!.objectives)
            if (!objective.isCompleted) objective.CompleteObjective("", "", "Objective complete : " + objective.title);
    }

    private static void Die(World world) => world.FindObjectsTagged(ShooterPlayer.PlayerTag)[0].Get<Health>()!.Kill();

    private static void At(World world, long frame, Action<World> act) => world.CreateObject("At Frame").Add<AtFrame>().Set(frame, act);

    [SkippableTheory]
    [MemberData(nameof(Views))]
    public void The_stage_is_drawn(string view)
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var (frames, scene, setup) = Situations[view];
        var path = m_Folder.PathOf(view);
        var (exit, world, _) = WindowRun.Run(StageScene.SceneName, frames, [(frames, path)], before: setup);
        Assert.Equal(0, exit);
        Assert.Equal(scene, world.Scenes.Active?.Name);
        var image = PngImage.Load(path);
        var colours = image.DistinctColours();
        Assert.True(colours > 12, $"{view}: the picture is nearly uniform ({colours} colours).");
        if (scene == StageScene.SceneName && view != "victory-fade")
        {
            // The objective list's first card at the top left, darker than the sky and the ground around it (brightness 0 … 255).
            Assert.True(image.Brightness(445, 85, 3) < 80, $"{view}: no objective card at the top left.");
        }
        Assert.True(world.ErrorCount == 0, $"{view}: {world.ErrorCount} component errors.");
    }

    public void Dispose() => m_Folder.Dispose();
}
