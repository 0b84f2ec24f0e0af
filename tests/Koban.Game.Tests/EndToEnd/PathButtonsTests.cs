/*
 * Opens the title or the win screen through `MenuPad` with a made-up `LevelOutcome`, then follows
 * the buttons that lead on. One test moves the selection with key or gamepad taps and checks its
 * name after the moves, so a changed navigation grid shows up as a wrong selection. The others
 * click, and compare the ranking board with the win screen that lies loaded beneath it.
 */
using Koban.Engine;
using Koban.Engine.Testing;
using Koban.Engine.UI;
using Koban.Game.Scenes;
using Koban.Game.Tests.Menus;
using Koban.Game.Tests.Online;
using Koban.Online;
using Koban.Online.Ranking;

namespace Koban.Game.Tests.EndToEnd;

/// <summary>The buttons on the way from the title to the time board, reached by keyboard and gamepad, and the time the board is given.</summary>
public sealed class PathButtonsTests
{
    [Theory]
    [InlineData(PadKind.Keyboard)]
    [InlineData(PadKind.Gamepad)]
    public void The_titles_shooter_button_and_the_win_screens_ranking_button_answer_the_keyboard_and_the_gamepad(PadKind pad)
    {
        // The title's host is disposed at the end of this block, before the win screen gets a host
        // of its own.
        using (var title = MenuPad.Open(SceneCatalog.FirstScene))
        {
            Assert.Equal("Start Button", MenuPad.Selected(title));
            // Down walks the left column of the grid under the start button: how to play, then the shooter.
            MenuPad.Tap(title, pad, "down");
            Assert.Equal("Description Button", MenuPad.Selected(title));
            MenuPad.Tap(title, pad, "down");
            Assert.Equal("LogIn Button", MenuPad.Selected(title));
            MenuPad.Tap(title, pad, "submit");
            title.Step();
            Assert.Equal(StartScene.LogInScene, title.World.Scenes.Active!.Name);
        }

        using var win = MenuPad.Open(WinScene.SceneName, new LevelOutcome { level = StageScene.SceneName, won = true, seconds = 100f, kills = 11, enemiesTotal = 11 });
        Assert.Equal("Play Again Button", MenuPad.Selected(win));
        MenuPad.Tap(win, pad, "down");
        MenuPad.Tap(win, pad, "right");
        Assert.Equal("To Ranking Button", MenuPad.Selected(win));
        MenuPad.Tap(win, pad, "submit");
        win.Step();
        Assert.Equal(RankingBoard.SceneName, win.World.Scenes.Active!.Name);
        // The scene name alone would not tell which board came up; the class name shows that it is
        // the stage-time one.
        Assert.Equal(RankingBoards.StageTimeClass, win.World.FindFirst<RankingView>()!.Board!.className);
    }

    /// <summary>
    /// Both screens must round to hundredths before splitting off the minutes: 133.716 becomes
    /// 133.72 and shows as 02:13.72, while 59.996 becomes 60.00 and has to carry into 01:00.00
    /// rather than show sixty seconds.
    /// </summary>
    [Theory]
    [InlineData(133.716f, "02:13.72")]
    [InlineData(59.996f, "01:00.00")]
    [InlineData(7.78f, "00:07.78")]
    [InlineData(129.67f, "02:09.67")]
    public void The_board_opened_from_the_win_screen_shows_the_time_the_win_screen_shows(float seconds, string shown)
    {
        using var host = MenuPad.Open(WinScene.SceneName, new LevelOutcome { level = StageScene.SceneName, won = true, seconds = seconds, kills = 11, enemiesTotal = 11 });
        Assert.Equal(shown, host.World.FindObjectNamed("Time Text")!.Get<UiLabel>()!.Text);
        Drive.Click(host, host.World.FindObjectNamed("To Ranking Button")!.Get<UiButton>()!);
        host.Step(2);
        Assert.Equal(shown, host.World.FindFirst<RankingView>()!.scoreText!.Text);
    }

    [Fact]
    public void The_board_over_the_win_screen_hides_it_and_takes_the_clicks_on_the_win_screens_buttons()
    {
        using var host = MenuPad.Open(WinScene.SceneName, new LevelOutcome { level = StageScene.SceneName, won = true, seconds = 100f, kills = 11, enemiesTotal = 11 });
        // Taken before the board opens, so that the later raycast and click aim at the spot where
        // the button lies underneath.
        var playAgain = host.World.FindObjectNamed("Play Again Button")!.Get<UiButton>()!.Rect.ScreenRect;
        Drive.Click(host, host.World.FindObjectNamed("To Ranking Button")!.Get<UiButton>()!);
        host.Step(2);
        Assert.Equal(RankingBoard.SceneName, host.World.Scenes.Active!.Name);
        // Where "Play again" lies beneath, between the board's panels: the board's backdrop is hit, not the button.
        Assert.Equal("Backdrop", host.World.Ui.Raycast(playAgain.Center)?.SceneObject.Name);
        Drive.Click(host, playAgain);
        host.Step(2);
        Assert.Equal(RankingBoard.SceneName, host.World.Scenes.Active!.Name);
        // A click that got through to "Play again" would show up here as a loaded stage.
        Assert.DoesNotContain(host.World.Scenes.Loaded, static s => s.Name == StageScene.SceneName);
    }
}
