using Koban.Engine;

namespace Koban.Game;

/// <summary>The level's game flow; <see cref="gameIsEnding"/> tells input, enemies and the HUD that the level has been won or lost.</summary>
public class GameFlowManager : Component
{
    /// <summary>True from the moment the end of the level begins until the end scene is loaded.</summary>
    [RuntimeState]
    public bool gameIsEnding { get; private set; }
}
