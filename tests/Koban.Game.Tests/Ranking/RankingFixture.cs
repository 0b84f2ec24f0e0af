using Koban.Engine.Testing;
using Koban.Game.Tests.Online;
using Koban.Online;
using Koban.Online.Ranking;

namespace Koban.Game.Tests.Ranking;

/// <summary>Opens the ranking board in a game wired to the real service and reads its screen.</summary>
internal static class RankingFixture
{
    public const string DeviceKey = "board_HiScore_objectId";

    /// <summary>A title scene holding a board configured with <paramref name="boards"/>, kept across scenes like any board.</summary>
    public static RankingBoard BoardScene(TestHost game, params RankingSettings[] boards)
    {
        Drive.Register(game);
        game.Load("Base", s => s.CreateObject("Board").Add<RankingBoard>().boards = [.. boards]);
        game.Step();
        return Drive.Find<RankingBoard>(game);
    }

    /// <summary>Plays a game that ended with <paramref name="score"/>, loads "Ranking" as its button does, and waits for the look-ups.</summary>
    public static RankingView OpenAfterGame(TestHost game, int score)
    {
        Score.score = score;
        Drive.Open(game, "Ranking");
        Settle(game);
        return View(game);
    }

    public static RankingView View(TestHost game) => Drive.Find<RankingView>(game);

    /// <summary>Steps until the board's look-ups and list have answered.</summary>
    public static void Settle(TestHost game)
    {
        Assert.True(OnlineHost.Settle(game));
        game.Step(2);
    }

    public static string Best(TestHost game) => View(game).bestScoreText!.Text;

    public static bool SendEnabled(TestHost game) => View(game).sendButton!.Interactable;

    public static List<string> Rows(TestHost game) => [.. View(game).Rows.Select(static r => r.Content)];

    /// <summary>Saves a record of the default board class from <paramref name="game"/>'s installation.</summary>
    public static BackendRecord Save(TestHost game, string name, FieldValueOrNumber score)
    {
        var record = new BackendRecord("HiScore");
        record.Set("name", name);
        if (score.Text is { } t) record.Set("score", t);
        else record.Set("score", score.Number);
        var done = false;
        game.World.Services.Get<BackendClient>().Save(record, e =>
        {
            Assert.Null(e);
            done = true;
        });
        Assert.True(OnlineHost.PumpUntil(game, () => done));
        return record;
    }

    /// <summary>A score as a number, or as text the board cannot read.</summary>
    public readonly record struct FieldValueOrNumber(double Number, string? Text = null)
    {
        public static implicit operator FieldValueOrNumber(double n) => new(n);

        public static implicit operator FieldValueOrNumber(string t) => new(0, t);
    }
}
