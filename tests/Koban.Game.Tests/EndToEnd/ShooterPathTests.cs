using System.Globalization;
using Koban.Contracts;
using Koban.Engine;
using Koban.Engine.Testing;
using Koban.Engine.UI;
using Koban.Game.Scenes;
using Koban.Game.Tests.Online;
using Koban.Game.Tests.Stage;
using Koban.Online;
using Koban.Online.Ranking;
using Xunit.Abstractions;

namespace Koban.Game.Tests.EndToEnd;

/// <summary>
/// The shooter from the title screen to the time board, through the real service on loopback: the title's shooter
/// button, a sign-up typed on the log-in screen, "Stage" won by the pilot, "WinScene" and its ranking button, and the
/// time sent under the player's name; then back to the title, whose ranking is the catch game's board, untouched.
/// </summary>
public sealed class ShooterPathTests(ITestOutputHelper output)
{
    private const string Player = "kenta";
    private const string Password = "pw-kenta-1";
    private const string Mail = "kenta@example.com";

    /// <summary>The scenes that became active, in order, with the frame each was first stepped in.</summary>
    private sealed class SceneTrail(TestHost host)
    {
        public List<(string Scene, long Frame)> Entries { get; } = [];

        public void Note()
        {
            var active = host.World.Scenes.Active?.Name ?? "";
            if (Entries.Count == 0 || Entries[^1].Scene != active) Entries.Add((active, host.World.Clock.FrameCount));
        }

        /// <summary>Steps, noting each frame's scene, until <paramref name="condition"/> holds.</summary>
        public bool PumpUntil(Func<bool> condition, double seconds = 15) =>
            OnlineHost.PumpUntil(host, () =>
            {
                Note();
                return condition();
            }, seconds);
    }

    /// <summary>The rectangles of the immediate-mode GUI's fields and buttons drawn in the last frame, in drawing order.</summary>
    private static List<RectF> Controls(TestHost game) =>
        [.. game.World.Gui.DrawCommands.Where(static c => c.Kind == GuiDrawKind.Outline).Select(static c => c.Rect)];

    private static void TypeInto(TestHost game, RectF field, string text)
    {
        Drive.Click(game, field);
        game.Input.Type(text);
        game.Step();
    }

    [Fact]
    public async Task From_the_title_a_sign_up_a_won_stage_and_the_win_screen_lead_to_the_time_board_with_the_players_record_on_the_service()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        var trail = new SceneTrail(game);
        Drive.Open(game, SceneCatalog.FirstScene);
        trail.Note();

        Drive.Click(game, Drive.Named<UiButton>(game, "LogIn Button"));
        Assert.True(trail.PumpUntil(() => Drive.Showing(game, StartScene.LogInScene)), "The shooter button did not open the log-in screen.");
        game.Step();

        // The log-in mode's second button turns to the sign-up mode: name, password and mail, then its "Sign Up".
        Drive.Click(game, Controls(game)[3]);
        game.Step();
        Assert.False(Drive.Find<LogInManager>(game).IsLogInMode);
        var fields = Controls(game);
        TypeInto(game, fields[0], Player);
        TypeInto(game, fields[1], Password);
        TypeInto(game, fields[2], Mail);
        Drive.Click(game, fields[3]);
        Assert.True(trail.PumpUntil(() => Drive.Showing(game, StageScene.SceneName)), "The sign-up did not open the stage.");
        Assert.Equal(Player, Drive.Find<UserAuth>(game).currentPlayer());

        using (var pilot = new StagePilot(game))
        {
            pilot.Step();
            trail.Note();
            StagePlaythroughTests.Win(pilot);
            pilot.WaitForSceneChange();
            trail.Note();
            foreach (var line in pilot.Log) output.WriteLine("  " + line);
        }
        Assert.Equal(WinScene.SceneName, game.World.Scenes.Active?.Name);
        var outcome = game.World.Services.Get<LevelOutcome>();
        Assert.True(outcome.won);
        Assert.Equal(StageScene.EnemyCount, outcome.kills);
        game.Step(2);
        var time = RankingBoard.FormatScore(new RankingSettings { scoreType = RankingScoreType.Time }, Math.Round(outcome.seconds, 2));
        Assert.Equal(time, Drive.Named<UiLabel>(game, "Time Text").Text);

        Drive.Click(game, Drive.Named<UiButton>(game, "To Ranking Button"));
        var view = default(RankingView);
        Assert.True(trail.PumpUntil(() => Drive.Showing(game, RankingBoard.SceneName) && (view = game.World.FindFirst<RankingView>()) is not null
            && view.PendingQueries == 0 && view.bestScoreText?.Text == RankingView.NoRecordText), "The time board did not open and load.");
        // The shooter's own board: its class, shortest time first, the level's time as this game's score.
        Assert.Equal((RankingBoards.StageTimeClass, RankingOrder.Ascending, RankingScoreType.Time), (view!.Board!.className, view.Board.order, view.Board.scoreType));
        Assert.Equal("ステージタイムランキング", view.captionText!.Text);
        Assert.Equal(time, view.scoreText!.Text);

        Drive.Type(game, view.nameField!, Player);
        Drive.Click(game, view.sendButton!);
        Assert.True(trail.PumpUntil(() => view.Rows.Any(r => r.Content == $"1 {Player} {time}")), "The board does not show the player's time at the top: "
            + string.Join(" | ", view.Rows.Select(static r => r.Content)));

        foreach (var (scene, frame) in trail.Entries) output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene} from frame {frame}"));
        Assert.Equal([SceneCatalog.FirstScene, StartScene.LogInScene, StageScene.SceneName, WinScene.SceneName, RankingBoard.SceneName], trail.Entries.Select(static e => e.Scene));
        Assert.Equal(1, trail.Entries[0].Frame);
        Assert.True(trail.Entries.Zip(trail.Entries.Skip(1)).All(static p => p.First.Frame < p.Second.Frame));

        // On the service: one stage-time record under the player's name with the level's time as shown; none on the catch board.
        var stage = Records(game, RankingBoards.StageTimeClass);
        var record = Assert.Single(stage);
        Assert.Equal(Player, record.GetString("name"));
        Assert.True(record.TryGet("score", out var score));
        Assert.Equal(Math.Round(outcome.seconds, 2), score.AsNumber);
        Assert.Empty(Records(game, new RankingSettings().className));
        Assert.Equal("", game.World.Device.Prefs.GetString(RankingBoard.DeviceKey(new RankingSettings().className), ""));

        // Closed, back on the win screen and to the title: the title's ranking is the catch game's board again.
        Drive.Click(game, view.closeButton!);
        Assert.True(trail.PumpUntil(() => Drive.Showing(game, WinScene.SceneName) && game.World.Scenes.Active?.Name == WinScene.SceneName));
        Drive.Click(game, Drive.Named<UiButton>(game, "To Start Button"));
        Assert.True(trail.PumpUntil(() => Drive.Showing(game, SceneCatalog.FirstScene)));
        Drive.Click(game, Drive.Named<UiButton>(game, "Ranking Button"));
        Assert.True(trail.PumpUntil(() => Drive.Showing(game, RankingBoard.SceneName) && game.World.FindFirst<RankingView>()?.Board is not null));
        var catchView = game.World.FindFirst<RankingView>()!;
        Assert.Equal((new RankingSettings().className, RankingOrder.Descending), (catchView.Board!.className, catchView.Board.order));
        Assert.Equal("ハイスコアランキング", catchView.captionText!.Text);
    }

    private static IReadOnlyList<BackendRecord> Records(TestHost game, string className)
    {
        IReadOnlyList<BackendRecord>? found = null;
        ErrorBody? error = null;
        game.World.Services.Get<BackendClient>().Find(new BackendQuery(className), (records, e) =>
        {
            found = records;
            error = e;
        });
        Assert.True(OnlineHost.PumpUntil(game, () => found is not null || error is not null));
        Assert.Null(error);
        return found!;
    }
}
