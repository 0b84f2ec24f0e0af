using Koban.Engine;

namespace Koban.Game;

/// <summary>Goes back to the title screen. Scene content binds <see cref="ButtonClicked"/> to a button's click.</summary>
public sealed class ToStart : Component
{
    /// <summary>Loads "StartScene" in place of every loaded scene, from the next frame.</summary>
    public void ButtonClicked() => SceneFlow.Load(World, SceneNames.StartScene);
}
