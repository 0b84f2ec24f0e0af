using Koban.Engine;

namespace Koban.Game;

/// <summary>Opens the ranking board. Scene content binds <see cref="ButtonClicked"/> to a button's click.</summary>
public sealed class ToRanking : Component
{
    /// <summary>Loads "Ranking" in place of every loaded scene, from the next frame.</summary>
    public void ButtonClicked() => SceneFlow.Load(World, SceneNames.Ranking);
}
