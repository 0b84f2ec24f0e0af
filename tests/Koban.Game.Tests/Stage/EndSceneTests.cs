/*
 * Opens the win and lose screens on a test host and checks their texts, their buttons and where
 * those buttons lead. After prepares the host: it registers online services that get no answer,
 * adds the level's outcome if there is one, and then opens the scene. The tests find labels and
 * buttons by object name, act by click or scripted input, and step a few frames so that scene
 * changes take effect before looking at the loaded scenes.
 */
using Koban.Engine;
using Koban.Engine.Testing;
using Koban.Engine.UI;
using Koban.Game.Scenes;
using Koban.Game.Tests.Online;
using Koban.Online;
using Koban.Online.Ranking;

namespace Koban.Game.Tests.Stage;

public class EndSceneTests
{
    private static TestHost After(LevelOutcome? outcome, string scene)
    {
        var host = new TestHost();
        // Nothing answers: the board opens and says so.
        OnlineServices.Register(host.World, OnlineHost.ClosedPort());
        // Added before the scene opens so that the screen can find it; with null there is no
        // outcome in the world at all. The caller owns the host and disposes it.
        if (outcome is not null) host.World.Services.Add(outcome);
        Drive.Open(host, scene);
        return host;
    }

    private static string Text(TestHost host, string name) => host.World.FindObjectNamed(name)!.Get<UiLabel>()!.Text;

    private static UiButton Button(TestHost host, string name) => host.World.FindObjectNamed(name)!.Get<UiButton>()!;

    [Fact]
    public void A_won_stage_shows_its_time_and_kills_and_its_time_goes_to_the_stage_board_which_closes_back_to_the_win_screen()
    {
        using var host = After(new LevelOutcome { level = "Stage", won = true, seconds = 116.15f, kills = 11, enemiesTotal = 11, health = 76f }, WinScene.SceneName);
        Assert.Equal("ステージクリア！", Text(host, "Title"));
        Assert.Equal("STAGE CLEAR — Victory!", Text(host, "Subtitle"));
        // 116.15 s is one minute and 56.15 s.
        Assert.Equal("01:56.15", Text(host, "Time Text"));
        Assert.Equal("11 / 11", Text(host, "Kills Text"));
        Assert.Equal("Play Again Button", host.World.Ui.Selected!.Name);

        Drive.Click(host, Button(host, "To Ranking Button"));
        host.Step(2);
        // The board opens over the win screen, which stays loaded beneath it.
        Assert.Contains(host.World.Scenes.Loaded, s => s.Name == WinScene.SceneName);
        Assert.Equal(RankingBoard.SceneName, host.World.Scenes.Active!.Name);
        var board = host.World.FindFirst<RankingBoard>()!;
        // The score is rounded because 116.15 as a float widens to a double slightly off that
        // value, and an exact comparison would fail.
        Assert.Equal((RankingBoards.StageTimeBoard, 116.15), (board.CurrentBoardIndex, Math.Round(board.LastScore, 2)));
        var view = host.World.FindFirst<RankingView>()!;
        Assert.Equal("ステージタイムランキング", view.captionText!.Text);
        Assert.Equal("01:56.15", view.scoreText!.Text);
        // Ascending, since a shorter time is the better result.
        Assert.Equal(RankingOrder.Ascending, view.Board!.order);
        Assert.Equal(RankingBoards.StageTimeClass, view.Board.className);

        view.Close();
        // Gives the board's scene time to unload; the index is then read from the reference taken
        // before it closed.
        host.Step(3);
        Assert.DoesNotContain(host.World.Scenes.Loaded, s => s.Name == RankingBoard.SceneName);
        Assert.Equal(RankingBoards.StageTimeBoard, board.CurrentBoardIndex);
        Assert.Equal(WinScene.SceneName, host.World.Scenes.Active!.Name);
    }

    [Fact]
    public void A_lost_stage_offers_no_ranking_and_its_buttons_answer_keyboard_and_gamepad()
    {
        using var host = After(new LevelOutcome { level = "Stage", won = false, seconds = 7.78f, kills = 0, enemiesTotal = 11 }, LoseScene.SceneName);
        Assert.Equal("ミッション失敗", Text(host, "Title"));
        Assert.Equal("00:07.78", Text(host, "Time Text"));
        // The button is missing here altogether, whereas a win screen without an outcome keeps it
        // and disables it.
        Assert.Null(host.World.FindObjectNamed("To Ranking Button"));
        Assert.Equal("Play Again Button", host.World.Ui.Selected!.Name);
        // Down moves to the title button, "Submit" opens the title.
        host.Input.SetAxis("Vertical", -1f);
        host.Step();
        // The axis goes back to rest so that the push counts as a single move before "Submit" is
        // pressed.
        host.Input.SetAxis("Vertical", 0f);
        host.Step();
        Assert.Equal("To Start Button", host.World.Ui.Selected!.Name);
        host.Input.PressButton("Submit");
        host.Step(2);
        Assert.Equal(SceneCatalog.FirstScene, host.World.Scenes.Active!.Name);
    }

    [Fact]
    public void Play_again_opens_the_stage_and_a_win_screen_without_a_won_level_shows_no_time_and_no_ranking()
    {
        using var host = After(null, WinScene.SceneName);
        // With no outcome to read, the screen shows a placeholder instead of a time of zero, and
        // playing again must still work.
        Assert.Equal("--:--.--", Text(host, "Time Text"));
        Assert.False(Button(host, "To Ranking Button").Interactable);
        Drive.Click(host, Button(host, "Play Again Button"));
        host.Step();
        Assert.Equal(StageScene.SceneName, host.World.Scenes.Active!.Name);
    }
}
