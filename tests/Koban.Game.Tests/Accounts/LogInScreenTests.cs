/*
 * Plays the log-in screen and its session service in a headless game against a service started for
 * each test on its own. A test opens "LogIn" through Drive, then acts either by clicking fixed
 * pixel rectangles or by calling UserAuth directly. The service answers later than the call, so
 * the tests run the game on with OnlineHost.Settle or OnlineHost.PumpUntil before they read the
 * player's name or the showing scene. The online host is held with await using, so it is disposed
 * when the test ends, failed or not.
 */
using Koban.Engine.Testing;
using Koban.Engine.UI;
using Koban.Game.Tests.Online;
using Koban.Online;

namespace Koban.Game.Tests.Accounts;

/// <summary>The session service and the immediate-mode "LogIn" screen against the real service.</summary>
public sealed class LogInScreenTests
{
    /// <summary>
    /// Looks the service up anew on each call, so after a scene load it gives whatever copy the
    /// world then holds; a test that compares copies must keep the earlier result in a variable.
    /// </summary>
    private static UserAuth Auth(TestHost game) => Drive.Find<UserAuth>(game);

    /// <summary>The rectangles of the frame's drawn controls (fields and buttons), in drawing order.</summary>
    private static List<RectF> ControlRects(TestHost game) =>
        [.. game.World.Gui.DrawCommands.Where(static c => c.Kind == GuiDrawKind.Outline).Select(static c => c.Rect)];

    /// <summary>
    /// Signs the account up from one game and returns a second one on another fresh device, so the
    /// account is known to the service while the returned game did not create it. The caller owns
    /// Online and has to dispose it.
    /// </summary>
    private static async Task<(OnlineHost Online, TestHost Game)> WithAccount(string name, string password)
    {
        var online = await OnlineHost.StartAsync();
        OnlineHost.SignUp(online.StartGame(freshDevice: true), name, password);
        var game = online.StartGame(freshDevice: true);
        return (online, game);
    }

    [Fact]
    public async Task Log_in_mode_and_sign_up_mode_draw_at_the_given_rectangles_on_1280_by_720()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        Drive.Open(game, "LogIn");
        game.Step();
        // List equality is ordered, so this pins the drawing order too: name field, password
        // field, submit button, mode button. The other tests click these same numbers, so a layout
        // change has to be carried over to them.
        Assert.Equal<RectF>([new(640, 220, 150, 40), new(640, 340, 150, 40), new(230, 515, 180, 50), new(870, 515, 180, 50)], ControlRects(game));
        Assert.Equal(20, game.World.Gui.Theme.TextField.FontSize);
        Assert.Equal(20, game.World.Gui.Theme.Button.FontSize);
        Assert.True(game.World.FindObjectNamed("GUITextLogIn")!.ActiveSelf);
        Assert.Null(game.World.FindObjectNamed("GUITextSignUp"));

        Drive.Click(game, new RectF(870, 515, 180, 50));
        game.Step();
        Assert.False(Drive.Find<LogInManager>(game).IsLogInMode);
        // Three lower fields, 108 pixels apart (163, 271, 379), replace the two; the buttons stay
        // where they were, which lets one rectangle switch the mode in both directions.
        Assert.Equal<RectF>([new(640, 163, 150, 35), new(640, 271, 150, 35), new(640, 379, 150, 35), new(230, 515, 180, 50), new(870, 515, 180, 50)], ControlRects(game));
        Assert.True(game.World.FindObjectNamed("GUITextSignUp")!.ActiveSelf);
        Assert.Null(game.World.FindObjectNamed("GUITextLogIn"));
    }

    [Fact]
    public async Task Typed_entries_survive_mode_switches_and_the_password_is_masked()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        Drive.Open(game, "LogIn");
        Drive.Click(game, new RectF(640, 220, 150, 40));
        game.Input.Type("frank");
        // A frame has to take the typed text before the next click moves on to the password field.
        game.Step();
        Drive.Click(game, new RectF(640, 340, 150, 40));
        game.Input.Type("pw-1");
        game.Step();
        // The first click goes to sign-up mode and the second comes back, so the entries have to
        // outlive both switches.
        Drive.Click(game, new RectF(870, 515, 180, 50));
        Drive.Click(game, new RectF(870, 515, 180, 50));
        game.Step();
        var screen = Drive.Find<LogInManager>(game);
        Assert.True(screen.IsLogInMode);
        Assert.Equal("frank", screen.id);
        Assert.Equal("pw-1", screen.pw);
        // One asterisk for each character: "pw-1" has four.
        Assert.Contains(game.World.Gui.DrawCommands, c => c.Text == "****");
        Assert.DoesNotContain(game.World.Gui.DrawCommands, c => c.Text == "pw-1");
    }

    [Fact]
    public async Task A_wrong_password_keeps_the_screen_and_the_right_one_opens_Stage()
    {
        var (online, game) = await WithAccount("gina", "pw-gina-1");
        await using var _ = online;
        Drive.Open(game, "LogIn");
        var screen = Drive.Find<LogInManager>(game);
        screen.id = "gina";
        screen.pw = "nope";
        Drive.Click(game, new RectF(230, 515, 180, 50));
        Assert.True(OnlineHost.Settle(game));
        // Extra frames after the answer, so that a scene change wrongly asked for by the refusal
        // would have shown up by the check.
        game.Step(3);
        Assert.True(Drive.Showing(game, "LogIn"));
        Assert.Null(Auth(game).currentPlayer());
        Assert.Equal("gina", screen.id);

        screen.pw = "pw-gina-1";
        Drive.Click(game, new RectF(230, 515, 180, 50));
        Assert.True(OnlineHost.PumpUntil(game, () => Drive.Showing(game, "Stage")));
        Assert.Equal("gina", Auth(game).currentPlayer());
    }

    [Fact]
    public async Task Sign_up_on_the_screen_names_the_player_at_once_and_a_taken_name_changes_nothing()
    {
        var (online, game) = await WithAccount("hana", "pw-hana-1");
        await using var _ = online;
        Drive.Open(game, "LogIn");
        var auth = Auth(game);
        // The name was taken by WithAccount, so the refusal must leave no player name behind.
        auth.signUp("hana", "", "other-pw");
        Assert.True(OnlineHost.Settle(game));
        Assert.Null(auth.currentPlayer());
        auth.signUp("hana2", "hana@example.com", "pw-hana-2");
        Assert.True(OnlineHost.PumpUntil(game, () => auth.currentPlayer() == "hana2"));
        Assert.True(OnlineHost.PumpUntil(game, () => Drive.Showing(game, "Stage")));
    }

    [Fact]
    public async Task The_session_service_is_one_copy_across_scene_loads_and_reopening_the_screen_leaves_for_Stage_at_once()
    {
        var (online, game) = await WithAccount("ivan", "pw-ivan-1");
        await using var _ = online;
        Drive.Open(game, "LogIn");
        var auth = Auth(game);
        auth.logIn("ivan", "pw-ivan-1");
        Assert.True(OnlineHost.PumpUntil(game, () => Drive.Showing(game, "Stage")));

        // The screen's own copy of the service gives way; the name survives; the first pass still sees it.
        Drive.Open(game, "LogIn");
        Assert.True(OnlineHost.PumpUntil(game, () => Drive.Showing(game, "Stage")));
        game.Step();
        // Inactive objects are included so that a copy that was merely switched off would be
        // counted as well.
        var services = game.World.FindAll<UserAuth>(includeInactive: true);
        // Single rules out a second copy, and Same proves that the survivor is the first one and
        // not its replacement.
        Assert.Same(auth, Assert.Single(services));
        Assert.Equal("UserAuth", auth.Name);
        // The log-out sent at start has been answered by now.
        Assert.True(OnlineHost.Settle(game));
        Assert.Null(auth.currentPlayer());
    }

    [Fact]
    public async Task Log_out_with_nobody_logged_in_keeps_no_name()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        Drive.Open(game, "LogIn");
        Auth(game).logOut();
        Assert.True(OnlineHost.Settle(game));
        // Gives a late scene change the chance to appear before the screen is checked.
        game.Step(3);
        Assert.Null(Auth(game).currentPlayer());
        Assert.True(Drive.Showing(game, "LogIn"));
    }
}
