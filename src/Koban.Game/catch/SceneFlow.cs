using Koban.Engine;

namespace Koban.Game;

/// <summary>Moves between the game's screens: every load replaces the loaded scenes, from the next frame.</summary>
internal static class SceneFlow
{
    /// <summary>
    /// Asks for <paramref name="sceneName"/>. Asking again for the same scene in the same frame (two missed coins, a
    /// submitted button that also clicks) does nothing more, so the screen is built once.
    /// </summary>
    public static void Load(World world, string sceneName)
    {
        var last = world.Services.Find<LastRequest>();
        if (last is null) world.Services.Add(last = new LastRequest());
        var frame = world.Clock.FrameCount;
        if (last.Frame == frame && last.Name == sceneName && world.Scenes.HasPendingChange) return;
        world.Scenes.Load(sceneName, SceneLoadMode.Replace);
        (last.Frame, last.Name) = (frame, sceneName);
    }

    private sealed class LastRequest
    {
        public long Frame = -1;
        public string Name = "";
    }
}
