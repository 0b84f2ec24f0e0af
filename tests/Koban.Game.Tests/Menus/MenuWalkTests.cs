/*
 * Drives the menu screens by simulated taps and compares where the selection lands with a table of
 * expected names. Walks crosses that table with both input devices, and the theory opens a fresh
 * host for each case, replays the taps and reads the result from either the immediate-mode GUI's
 * focus or the retained UI's selection. It then checks that the selected control can be seen as
 * such. A separate test submits through the log-in form, whose controls have only focus numbers.
 */
using System.Numerics;
using Koban.Engine.UI;
using Koban.Game.Scenes;
using Koban.Game.Tests.Online;
using Koban.Online.Ranking;

namespace Koban.Game.Tests.Menus;

/// <summary>Every menu screen walked with the keyboard and the gamepad: where a row of taps leaves the selection, and that it shows.</summary>
public sealed class MenuWalkTests
{
    /// <summary>
    /// Selected objects are compared by name, and these rows are named by their two-language label,
    /// so the text must match exactly.
    /// </summary>
    private const string Invert = "上下反転  Invert look";
    private const string FrameRate = "フレームレート  Frame rate";

    /// <summary>Screen, taps ("clear" clicks on nothing), the selected object after them ("GUI n": the GUI's n-th field or button has the keyboard).</summary>
    private static readonly (string Screen, string Taps, string Selected)[] s_walks =
    [
        ("StartScene", "", "Start Button"),
        ("StartScene", "down", "Description Button"),
        ("StartScene", "down down", "LogIn Button"),
        ("StartScene", "down down down", "Range Button"),
        ("StartScene", "down right", "Ranking Button"),
        ("StartScene", "down right down", "Account Button"),
        ("StartScene", "down down down right", "Account Button"),
        ("StartScene", "down down down up up up", "Start Button"),
        ("StartScene", "right", "Ranking Button"),
        ("StartScene", "down clear down", "Start Button"),
        ("Description", "", "Back Button"),
        ("Description", "left", "Start Button"),
        ("Description", "left right up", "Back Button"),
        ("Description", "clear submit", "Back Button"),
        ("GameOverScene", "", "Replay Button"),
        ("GameOverScene", "down", "To Start Button"),
        ("GameOverScene", "down right", "To Ranking Button"),
        ("GameOverScene", "down right up", "Replay Button"),
        ("Ranking", "", "CloseButton"),
        ("Ranking", "left", "SendButton"),
        ("Ranking", "up", "NameField"),
        ("Ranking", "left up up", "ToTitle"),
        ("Ranking", "left up up down down", "SendButton"),
        // The immediate-mode form: fields and buttons in their order, the retained way back to the title above them.
        ("LogIn", "", ""),
        ("LogIn", "down", "GUI 0"),
        ("LogIn", "down down down", "GUI 2"),
        ("LogIn", "down down down right", "GUI 3"),
        ("LogIn", "down up", "ToTitle"),
        ("LogIn", "down up down", "GUI 0"),
        ("LogIn", "down down down submit down", "GUI 3"),
        ("Loginsignin", "", "LoginButton"),
        ("Loginsignin", "up", "PassWord"),
        ("Loginsignin", "up up", "UserName"),
        ("Loginsignin", "up up up", "ToTitle"),
        ("Loginsignin", "up up up down", "UserName"),
        ("Loginsignin", "right", "SigninButton"),
        ("Loginsignin", "right up", "PassWord"),
        ("LogOut", "", "LogoutButton"),
        ("LogOut", "up", "ToTitle"),
        ("LogOut", "up down", "LogoutButton"),
        ("WinScene", "", "Play Again Button"),
        ("WinScene", "down", "To Start Button"),
        ("WinScene", "down right", "To Ranking Button"),
        ("WinScene", "down right up", "Play Again Button"),
        // The board opened over the win screen: its buttons, never the win screen's hidden beneath.
        ("WinScene", "down right submit", "CloseButton"),
        ("WinScene", "down right submit down right", "CloseButton"),
        ("WinScene", "down right submit left up", "NameField"),
        ("WinScene", "down right submit clear down", "CloseButton"),
        ("LoseScene", "", "Play Again Button"),
        ("LoseScene", "down", "To Start Button"),
        ("LoseScene", "down down left right", "To Start Button"),
        ("LoseScene", "down up", "Play Again Button"),
        ("Range", "pause", ""),
        ("Range", "pause down", "Look Sensitivity"),
        ("Range", "pause down down", Invert),
        ("Range", "pause down down down down down", FrameRate),
        ("Range", "pause down down down down down down", "Resume Button"),
        ("Range", "pause down down down down down down left", "Controls Button"),
        ("Range", "pause down down down down down down left up", FrameRate),
        ("Range", "pause submit", "Look Sensitivity"),
        ("Stage", "pause down down", Invert),
        ("Stage", "pause down down down down down down left", "Controls Button"),
    ];

    /// <summary>
    /// Each row becomes one case per PadKind value, so keyboard and gamepad must reach the same
    /// selection by the same taps.
    /// </summary>
    public static TheoryData<string, string, string, PadKind> Walks()
    {
        var data = new TheoryData<string, string, string, PadKind>();
        foreach (var pad in Enum.GetValues<PadKind>())
            foreach (var (screen, taps, selected) in s_walks) data.Add(screen, taps, selected, pad);
        return data;
    }

    [Theory]
    [MemberData(nameof(Walks))]
    public void Taps_walk_each_menu_in_order_and_the_selection_shows(string screen, string taps, string selected, PadKind pad)
    {
        // Only the two end screens get a level outcome, with the won flag following from the
        // screen's name; the others open without one.
        var outcome = screen is "WinScene" or "LoseScene"
            ? new LevelOutcome { level = StageScene.SceneName, won = screen == "WinScene", seconds = 100f, kills = 11, enemiesTotal = 11 }
            : null;
        using var host = MenuPad.Open(screen, outcome);
        foreach (var tap in taps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "clear" is a mouse click near the corner, not a pad move. It has to be handled here,
            // since MenuPad.Tap throws on a move it does not know.
            if (tap == "clear")
            {
                Drive.ClickAt(host, new Vector2(4f, 4f));
                continue;
            }
            MenuPad.Tap(host, pad, tap);
            // A submit may open a screen; it loads on the next frame.
            if (tap == "submit") host.Step();
        }

        // A focus number of zero or more means the immediate-mode GUI has the keyboard and takes
        // precedence: 2 is compared as "GUI 2". Below zero the retained selection's name is used,
        // which is empty when nothing is selected.
        var gui = host.World.Gui.KeyboardFocus;
        Assert.Equal(selected, gui >= 0 ? $"GUI {gui}" : MenuPad.Selected(host));
        // Buttons and fields frame themselves while selected, and only then.
        Assert.All(host.World.FindAll<SelectionFrame>(), f => Assert.Equal(f.control!.IsSelected, f.frame!.ActiveSelf));
        // The visibility checks need a retained control. A walk such as "LogIn" with no taps,
        // which selects nothing, ends here.
        if (host.World.Ui.SelectedControl is not { } control) return;
        // If both tints were equal, the next check would pass without the selection being visible.
        Assert.NotEqual(control.Tints.Normal, control.Tints.Selected);
        Assert.Equal(control.Tints.Selected, control.CurrentTint);
        // Buttons and text inputs must also have an active frame of their own; a control of
        // another type passes on its tint alone.
        Assert.True(control is not (UiButton or UiTextInput) || host.World.FindAll<SelectionFrame>().Any(f => f.control == control && f.frame!.ActiveSelf));
    }

    /// <summary>
    /// Follows the form's mode flag through a round trip: submitting the second button leaves
    /// log-in mode, and submitting "Back" returns to it.
    /// </summary>
    [Theory]
    [InlineData(PadKind.Keyboard)]
    [InlineData(PadKind.Gamepad)]
    public void Submit_presses_the_log_in_forms_focused_button(PadKind pad)
    {
        using var host = MenuPad.Open(StartScene.LogInScene);
        var form = host.World.FindFirst<LogInManager>()!;
        // Three downs reach control 2 and right moves to control 3, as in the walks above;
        // submitting there switches to the sign-up form.
        foreach (var tap in new[] { "down", "down", "down", "right", "submit" }) MenuPad.Tap(host, pad, tap);
        Assert.False(form.IsLogInMode);
        // The sign-up form: three fields, then "Sign Up" and "Back".
        MenuPad.Tap(host, pad, "down");
        // Counting from zero, the fields are 0 to 2, "Sign Up" is 3 and "Back" is 4.
        Assert.Equal(4, host.World.Gui.KeyboardFocus);
        MenuPad.Tap(host, pad, "submit");
        Assert.True(form.IsLogInMode);
    }
}
