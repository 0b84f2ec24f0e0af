using Koban.Engine;

namespace Koban.Game;

/// <summary>Replays the catch game. Scene content binds <see cref="ReplayGame"/> to a button's click.</summary>
public sealed class ButtonScript : Component
{
    /// <summary>Loads "MainScene" in place of every loaded scene, from the next frame.</summary>
    public void ReplayGame() => SceneFlow.Load(World, SceneNames.MainScene);
}
