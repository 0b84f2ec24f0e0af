using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Game.Scenes;

namespace Koban.Game.Tests.Catch;

/// <summary>The end of a real game: what the best-score saver stores and what the game-over screen says of it.</summary>
[Collection(CatchCollection.Name)]
public class GameEndTests
{
    [Theory]
    [InlineData(5000, new[] { 5000 }, false, "5000")]
    [InlineData(5000, new[] { 8000, -4000 }, true, "8000")]
    [InlineData(5000, new[] { 6000 }, true, "6000")]
    [InlineData(5000, new[] { 1000 }, false, "5000")]
    [InlineData(null, new int[0], false, "0")]
    [InlineData(null, new[] { -10000 }, false, "0")]
    [InlineData(null, new[] { 200 }, true, "200")]
    public void New_best_shows_exactly_when_the_game_raised_the_stored_best(int? stored, int[] points, bool newBest, string best)
    {
        using var game = new CatchGame();
        if (stored is { } s) game.World.Device.Prefs.SetInt("highScore", s);
        game.Open("MainScene");
        var templates = game.StopSpawners();
        var keeper = game.World.FindFirst<Score>()!;
        foreach (var p in points)
        {
            keeper.AddPoint(p);
            game.Host.Step();
        }

        EndByMiss(game, templates);

        Assert.Equal("GameOverScene", game.Showing);
        Assert.Equal(best, game.Find("Best Score Text").Get<UiLabel>()!.Text);
        Assert.Equal(newBest, game.World.FindObjectNamed("New Best Text") is not null);
    }

    /// <summary>A coin already past the miss line ends the game as a missed one does.</summary>
    private static void EndByMiss(CatchGame game, Dictionary<ItemKind, SceneObject> templates)
    {
        game.World.Spawn(templates[ItemKind.Koban], new Vector3(0f, MainScene.PaddleY, -20f), Quaternion.Identity);
        Assert.True(game.Host.StepUntil(() => game.Showing == "GameOverScene", 10));
        game.Host.Step();
    }

    [Fact]
    public void The_best_score_is_written_once_at_the_end_of_a_game()
    {
        var blocker = Path.GetTempFileName();
        try
        {
            // The data folder would have to be made inside a plain file, so every write fails and is logged.
            using var game = new CatchGame(dataDirectory: Path.Combine(blocker, "data"));
            game.Open("MainScene");
            var templates = game.StopSpawners();
            game.World.FindFirst<Score>()!.AddPoint(1000);
            game.Host.Step();

            EndByMiss(game, templates);

            Assert.Single(game.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be saved", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
