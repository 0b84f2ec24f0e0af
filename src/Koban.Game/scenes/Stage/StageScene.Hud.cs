using Koban.Engine;

namespace Koban.Game.Scenes;

public sealed partial class StageScene
{
    /// <summary>The registries, the game flow (with its record of the outcome) and the audio manager.</summary>
    private static GameFlowManager AddManagers(Scene scene)
    {
        var flow = ShooterManagers.Add(scene);
        flow.SceneObject.Add<LevelRecorder>();
        return flow;
    }

    private static void BuildHud(Scene scene, GameFlowManager flow)
    {
        ShooterHud.Create(scene, flow);
        PlayerHud.Create(scene);
    }
}
