/*
 * Checks the parts of the ranking board that need no answer from the service: refused submissions,
 * default settings, the device key, score and time texts, and cutting names to a width. Host
 * builds a game whose online services point at a closed port and returns it with the board of its
 * scene. Refusals are judged by three things together: the false result, the logged message and
 * the list of loaded scenes after a few steps.
 */
using Koban.Engine.Testing;
using Koban.Game.Tests.Online;
using Koban.Online;
using Koban.Online.Ranking;

namespace Koban.Game.Tests.Ranking;

/// <summary>What the board refuses, and its device key, score texts and comparisons.</summary>
public sealed class BoardSubmissionTests
{
    /// <summary>
    /// The services are registered before the scene is built, so the board can find them when it
    /// starts. The game is handed over undisposed, and the callers take it with a using
    /// declaration.
    /// </summary>
    private static (TestHost Game, RankingBoard Board) Host(params RankingSettings[] boards)
    {
        var game = new TestHost();
        // Nothing answers: these cases never need the service.
        OnlineServices.Register(game.World, OnlineHost.ClosedPort());
        return (game, RankingFixture.BoardScene(game, boards));
    }

    [Fact]
    public void Refused_submissions_log_their_error_and_open_nothing()
    {
        var (game, board) = Host(new RankingSettings { scoreType = RankingScoreType.Time }, new RankingSettings { className = "Other" });
        using var _ = game;
        // Board 0 ranks times, so a plain number is refused for its type. The next two calls fail
        // earlier on the index: with two boards, 0 and 1 are valid.
        Assert.False(board.SendScoreAndShowRanking(0, 10));
        Assert.False(board.SendScoreAndShowRanking(2, 10));
        Assert.False(board.SendScoreAndShowRanking(-1, 10));
        // With the list emptied, even index 0 gives the "no settings" error and not the range
        // error.
        board.boards.Clear();
        Assert.False(board.SendScoreAndShowRanking(0, 10));
        // Scenes open over frames, so the loaded list is checked after stepping; a board opened by
        // mistake would appear in it.
        game.Step(2);
        Assert.Equal(["Base"], game.World.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal(
            ["スコアの型が違います。", "存在しないランキングIDが指定されました。指定可能[0~1] 指定[2]", "存在しないランキングIDが指定されました。指定可能[0~1] 指定[-1]", "ランキング設定が１つも見つかりませんでした。"],
            game.World.Log.Entries.Where(static e => e.Level == Engine.LogLevel.Error).Select(static e => e.Message));
    }

    [Fact]
    public void Duplicate_class_names_are_reported_when_the_board_starts_and_a_missing_board_opens_nothing()
    {
        // The two entries differ in display name but share the default class name, HiScore, which
        // is what counts as a duplicate.
        var (game, _) = Host(new RankingSettings(), new RankingSettings { displayName = "別" });
        using var __ = game;
        Assert.Contains("いくつかのRanking設定でClassNameが重複しています。ClassName=[HiScore]", Drive.LogLines(game));

        using var empty = new TestHost();
        empty.Load("Nothing", _ => { });
        Assert.False(RankingBoard.Submit(empty.World, 0, 1));
        empty.Step(2);
        Assert.Equal(["Nothing"], empty.World.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void A_new_board_entry_has_the_default_settings()
    {
        var board = new RankingSettings();
        // The default order is Ascending, where lower is better, so tests that want the highest
        // score first have to ask for Descending.
        Assert.Equal(("ハイスコアランキング", "HiScore", RankingScoreType.Number, RankingOrder.Ascending, ""),
            (board.displayName, board.className, board.scoreType, board.order, board.customFormat));
    }

    [Theory]
    [InlineData("HiScore", "board_HiScore_objectId")]
    [InlineData("Stage2", "board_Stage2_objectId")]
    public void The_device_key_follows_the_class_name(string className, string key) =>
        Assert.Equal(key, RankingBoard.DeviceKey(className));

    [Theory]
    [InlineData("", 5400, "5400")]
    [InlineData("", 12.5, "12.5")]
    [InlineData("N0", 5400, "5,400")]
    [InlineData("0000", 42, "0042")]
    public void Scores_show_in_the_default_text_or_the_boards_format(string format, double score, string text) =>
        Assert.Equal(text, RankingBoard.FormatScore(new RankingSettings { customFormat = format }, score));

    /// <summary>
    /// 3700 seconds are 1 h 1 min 40 s, and 200000 give 55 hours, not two days and seven hours.
    /// Values beyond a time span's range, and the invalid format %q, fall back to the plain number.
    /// A custom format cuts and does not round: 12.25 becomes 12.2.
    /// </summary>
    [Theory]
    [InlineData("", 0, "00:00.00")]
    [InlineData("", 75.5, "01:15.50")]
    [InlineData("", 3700, "1:01:40.00")]
    [InlineData("", 200000, "55:33:20.00")]
    [InlineData("", -5, "-00:05.00")]
    [InlineData("", 1e308, "1E+308")]
    [InlineData("", -1.7976931348623157e308, "-1.7976931348623157E+308")]
    [InlineData("%q", 12, "12")]
    [InlineData(@"ss\.f", 12.25, "12.2")]
    public void A_time_has_a_text_whatever_its_size_or_format(string format, double seconds, string text) =>
        Assert.Equal(text, RankingBoard.FormatScore(new RankingSettings { scoreType = RankingScoreType.Time, customFormat = format }, seconds));

    [Theory]
    [InlineData("Mika", "Mika")]
    [InlineData("xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx", "xxxxxxxxxxxxxxx…")]
    [InlineData("とても長い名前のプレイヤーさんです", "とても長い名前の…")]
    [InlineData("🍣🍣🍣🍣🍣🍣🍣🍣🍣🍣🍣🍣🍣🍣", "🍣🍣🍣🍣🍣🍣🍣…")]
    public void A_name_is_cut_with_an_ellipsis_to_its_width(string name, string shown)
    {
        var measure = Engine.UI.EstimatedTextMeasure.Instance;
        // The budget is the width of sixteen x's, so a longer run of them keeps fifteen and gives
        // the last place to the ellipsis. In the emoji row each symbol is two chars, and the cut
        // must not split one.
        var width = measure.LineWidth("xxxxxxxxxxxxxxxx", 20f);
        var fitted = RankingRow.Ellipsize(name, width, 20f, measure);
        Assert.Equal(shown, fitted);
        Assert.True(measure.LineWidth(fitted, 20f) <= width);
    }

    [Fact]
    public void A_board_brought_by_a_later_scene_gives_way_to_the_kept_one()
    {
        var (game, board) = Host(new RankingSettings { order = RankingOrder.Descending });
        using var _ = game;
        game.Load("Ranking");
        game.Step();
        // Inactive objects are included, so a second board that was merely switched off would fail
        // this too.
        Assert.Same(board, Assert.Single(game.World.FindAll<RankingBoard>(includeInactive: true)));
        Assert.Equal(RankingOrder.Descending, board.boards[0].order);
    }
}
