using Koban.Engine;

namespace Koban.Game.Scenes;

public sealed partial class RangeScene
{
    /// <summary>The objective and notification HUD (the range has no objectives), the player's HUD, the compass and the pause menu.</summary>
    private static void AddHud(Scene scene)
    {
        ShooterHud.Create(scene, null);
        PlayerHud.Create(scene);
    }
}
