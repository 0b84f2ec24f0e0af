using Koban.Engine;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

/// <summary>After a lost level: the defeat, how long the player lasted and the kills, and the ways to play again or to the title.</summary>
public sealed class LoseScene : IGameScene
{
    public const string SceneName = "LoseScene";

    public string Name => SceneName;

    public void Build(Scene scene) =>
        EndScreen.Build(scene, won: false, "ミッション失敗", "MISSION FAILED — Defeat", Palette.Red, Color.FromHex("#2A1424"), HudSounds.Defeat());
}
