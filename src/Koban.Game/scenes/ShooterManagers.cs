using Koban.Engine;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

/// <summary>The managers every shooter level has, made first so that everything built after them finds them.</summary>
internal static class ShooterManagers
{
    /// <summary>Adds the game flow, the actor registry and the audio manager with the shooter's mixer, in that order.</summary>
    public static GameFlowManager Add(Scene scene)
    {
        var flow = scene.CreateObject("Game Flow").Add<GameFlowManager>();
        scene.CreateObject("Actors").Add<ActorsManager>();
        scene.CreateObject("Audio Manager").Add<AudioManager>().audioMixers = [ShooterMixer.Create()];
        return flow;
    }
}
