using Koban.Engine;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

/// <summary>After a won level: the victory, the time it took and the kills, and the ways to play again, to the title or to the time board.</summary>
public sealed class WinScene : IGameScene
{
    public const string SceneName = "WinScene";

    public string Name => SceneName;

    public void Build(Scene scene) =>
        EndScreen.Build(scene, won: true, "ステージクリア！", "STAGE CLEAR — Victory!", Palette.Gold, Color.FromHex("#14243A"), HudSounds.Victory());
}
