using Koban.Engine;

namespace Koban.Game;

/// <summary>Opens the how-to-play screen. Scene content binds <see cref="OnClickDescriptionButton"/> to a button's click.</summary>
public sealed class DescriptionButton : Component
{
    /// <summary>Loads "Description" in place of every loaded scene, from the next frame.</summary>
    public void OnClickDescriptionButton() => SceneFlow.Load(World, SceneNames.Description);
}
