using Koban.Engine;

namespace Koban.Game;

/// <summary>Moves between the game's screens: every load replaces the loaded scenes, from the next frame.</summary>
internal static class SceneFlow
{
    /// <summary>Asks for <paramref name="sceneName"/>, replacing the loaded scenes (asked twice in a frame, it is built once).</summary>
    public static void Load(World world, string sceneName) => world.Scenes.Load(sceneName, SceneLoadMode.Replace);
}
