using Koban.Engine;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

public sealed partial class StageScene
{
    /// <summary>The registries, the game flow (with its record of the outcome) and the audio manager.</summary>
    private static GameFlowManager AddManagers(Scene scene)
    {
        var flow = scene.CreateObject("Game Flow").Add<GameFlowManager>();
        flow.SceneObject.Add<LevelRecorder>();
        scene.CreateObject("Actors").Add<ActorsManager>();
        scene.CreateObject("Audio Manager").Add<AudioManager>().audioMixers = [ShooterMixer.Create()];
        return flow;
    }

    private static void BuildHud(Scene scene, GameFlowManager flow)
    {
        ShooterHud.Create(scene, flow);
        PlayerHud.Create(scene);
    }
}
