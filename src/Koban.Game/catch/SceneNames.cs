namespace Koban.Game;

/// <summary>Names of the catch game's scenes, as the scene manager knows them.</summary>
internal static class SceneNames
{
    public const string StartScene = "StartScene";
    public const string MainScene = "MainScene";
    public const string GameOverScene = "GameOverScene";
    public const string Description = "Description";
    public const string Ranking = "Ranking";
}
