/*
 * Runs the account screens from sign-up to log-out, through buttons and text fields or through the
 * form's own methods. Requests are answered while the game goes on stepping, so each test starts
 * an online host, triggers an action, and pumps frames until a status text, log line or scene
 * shows the outcome. Most results are checked twice: what the player reads on screen and what goes
 * to the log. Failures are provoked by wrong input, by a closed port or by scripted answers.
 */
using Koban.Engine.UI;
using Koban.Game.Tests.Online;
using Koban.Online;

namespace Koban.Game.Tests.Accounts;

/// <summary>The "Loginsignin" and "LogOut" screens against the real service, driven through their controls.</summary>
public sealed class AccountFormTests
{
    /// <summary>
    /// Looks the label up again on each call, so it can be polled while scenes change.
    /// </summary>
    private static string Status(Engine.Testing.TestHost game) => Drive.Named<UiLabel>(game, "Debug_Text").Text;

    private static string CurrentUserText(Engine.Testing.TestHost game) => Drive.Named<UiLabel>(game, "CurrentUser_Text").Text;

    /// <summary>
    /// Goes through the typing path of the controls. Tests that don't care about typing assign Text
    /// directly instead.
    /// </summary>
    private static void Enter(Engine.Testing.TestHost game, string name, string password)
    {
        var form = Drive.Find<Loginsignin>(game);
        Drive.Type(game, form.UserName!, name);
        Drive.Type(game, form.PassWord!, password);
    }

    [Fact]
    public async Task Sign_up_log_out_log_in_and_every_status_text()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame();
        Drive.Open(game, "Loginsignin");
        Assert.Equal("CurrentUser: nothing", CurrentUserText(game));

        Enter(game, "carol", "pw-carol-1");
        // Ten mask characters for the ten of "pw-carol-1".
        Assert.Equal("**********", Drive.Find<Loginsignin>(game).PassWord!.DisplayText);
        Drive.Click(game, Drive.Named<UiButton>(game, "SigninButton"));
        // PumpUntil reports by its result whether the condition came true, so the call must be
        // asserted; otherwise a timeout would pass unnoticed.
        Assert.True(OnlineHost.PumpUntil(game, () => Status(game) == "新規登録に成功"));
        Assert.Contains("新規登録に成功", Drive.LogLines(game));
        Assert.Contains("carol", Drive.LogLines(game));
        // Signed up and logged in, but still on the form.
        Assert.True(Drive.Showing(game, "Loginsignin"));
        // The user label gets one more frame after the status text before it is read.
        game.Step();
        Assert.Equal("CurrentUser:carol", CurrentUserText(game));

        // The same name again: taken.
        Drive.Click(game, Drive.Named<UiButton>(game, "SigninButton"));
        // The wait accepts any failure text and the next line compares it in full, so a wrong
        // message shows up as a text difference and not as a timeout.
        Assert.True(OnlineHost.PumpUntil(game, () => Status(game).StartsWith("新規登録に失敗: ", StringComparison.Ordinal)));
        Assert.Equal("新規登録に失敗: このユーザー名は使われています (E409001)", Status(game));

        // A wrong password: the message and the form stay.
        Drive.Type(game, Drive.Find<Loginsignin>(game).PassWord!, "-wrong");
        Drive.Click(game, Drive.Named<UiButton>(game, "LoginButton"));
        Assert.True(OnlineHost.PumpUntil(game, () => Status(game).StartsWith("ログインに失敗: ", StringComparison.Ordinal)));
        // The player reads a short Japanese text with the code; the service's own message is in the log.
        Assert.Equal("ログインに失敗: ユーザー名かパスワードが違います (E401001)", Status(game));
        // Looks for a log line with the same prefix but another ending, which proves that the
        // service's message was logged and not just the player's text.
        Assert.Contains(Drive.LogLines(game), l => l.StartsWith("ログインに失敗: ", StringComparison.Ordinal) && l != Status(game));
        Assert.True(Drive.Showing(game, "Loginsignin"));

        // The right one: "LogOut" opens and names the user.
        var form = Drive.Find<Loginsignin>(game);
        // Assigning Text replaces the whole content, so nothing of the wrong password is left.
        form.PassWord!.Text = "pw-carol-1";
        Drive.Click(game, Drive.Named<UiButton>(game, "LoginButton"));
        // The status shows in the frame of the answer; the scene changes in the next.
        Assert.True(OnlineHost.PumpUntil(game, () => Status(game) == "ログインに成功"));
        Assert.True(OnlineHost.PumpUntil(game, () => Drive.Showing(game, "LogOut")));
        Assert.Contains("ログインに成功！", Drive.LogLines(game));
        game.Step();
        Assert.Contains("ログイン中のユーザー: carol", Drive.LogLines(game));
        Assert.Equal("CurrentUser:carol", CurrentUserText(game));

        // Log out: back on the form, nobody logged in.
        Drive.Click(game, Drive.Named<UiButton>(game, "LogoutButton"));
        Assert.True(OnlineHost.PumpUntil(game, () => Drive.Showing(game, "Loginsignin")));
        Assert.Contains("ログアウトに成功", Drive.LogLines(game));
        game.Step();
        Assert.Equal("CurrentUser: nothing", CurrentUserText(game));
        // The label alone could be out of date, so the client's own state is checked as well.
        Assert.Null(game.World.Services.Get<BackendClient>().CurrentUser);
    }

    [Fact]
    public async Task Two_quick_log_in_clicks_send_two_requests_and_the_first_success_changes_the_scene()
    {
        await using var online = await OnlineHost.StartAsync();
        // The account is made from a separate device, so the game under test starts with no
        // session and has to log in by itself.
        OnlineHost.SignUp(online.StartGame(freshDevice: true), "dave", "pw-dave-1");

        var game = online.StartGame(freshDevice: true);
        Drive.Open(game, "Loginsignin");
        var form = Drive.Find<Loginsignin>(game);
        form.UserName!.Text = "dave";
        form.PassWord!.Text = "pw-dave-1";
        // Opening the screen may already have requests under way, so the two log-ins are counted
        // from this base and not from zero.
        var before = game.World.Services.Get<BackendClient>().Pending;
        form.Login();
        form.Login();
        Assert.Equal(before + 2, game.World.Services.Get<BackendClient>().Pending);
        Assert.True(OnlineHost.PumpUntil(game, () => Drive.Showing(game, "LogOut")));
        // Keeps the scene instance that the first success opened, to tell it later from a reloaded
        // scene of the same name.
        var logOutScene = game.World.Scenes.Loaded.Single();
        // The second answer may still be outstanding when the scene changes. Settling and then
        // stepping gives it the chance to cause a second change.
        Assert.True(OnlineHost.Settle(game));
        game.Step(2);
        // Both requests succeed and both are logged; the second just leaves the loaded scene
        // alone.
        Assert.Equal(2, Drive.Count(game, l => l == "ログインに成功！"));
        Assert.Same(logOutScene, game.World.Scenes.Loaded.Single());
    }

    [Fact]
    public async Task Log_out_screen_without_a_user_and_a_failed_log_out()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        Drive.Open(game, "LogOut");
        Assert.Contains("未ログインまたは取得に失敗", Drive.LogLines(game));
        Assert.Equal("CurrentUser: nothing", CurrentUserText(game));
        // With nobody logged in the request fails, and the screen must stay open instead of going
        // back to the form.
        Drive.Click(game, Drive.Named<UiButton>(game, "LogoutButton"));
        Assert.True(OnlineHost.PumpUntil(game, () => Drive.LogLines(game).Any(l => l.StartsWith("ログアウトに失敗: ", StringComparison.Ordinal))));
        // A few extra frames, because a scene change would come later than the log line.
        game.Step(3);
        Assert.True(Drive.Showing(game, "LogOut"));
    }

    [Fact]
    public async Task Both_screens_write_a_test_record_at_start()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        Drive.Open(game, "Loginsignin");
        Drive.Open(game, "LogOut");
        // Both writes must have finished before the query goes out, or it could count fewer than
        // two records.
        Assert.True(OnlineHost.Settle(game));
        IReadOnlyList<BackendRecord>? rows = null;
        // The rows arrive through a callback during later frames; null means that no answer has
        // come yet.
        game.World.Services.Get<BackendClient>().Find(new BackendQuery("TestClass"), (r, _) => rows = r);
        Assert.True(OnlineHost.PumpUntil(game, () => rows is not null));
        Assert.Equal(2, rows!.Count);
        Assert.All(rows, r => Assert.Equal("Hello, Zorbel!", r.GetString("message")));
    }

    [Fact]
    public async Task With_the_service_unreachable_the_form_reports_and_frames_keep_running()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true, backend: OnlineHost.ClosedPort());
        Drive.Open(game, "Loginsignin");
        Enter(game, "erin", "pw-erin-1");
        // Taken before the first request, so the later comparison shows that more than six frames
        // ran while the connections failed.
        var frame = game.World.Clock.FrameCount;
        Drive.Click(game, Drive.Named<UiButton>(game, "LoginButton"));
        // The log-in has to be answered before sign-up is clicked, since both write to the same
        // status label.
        Assert.True(OnlineHost.PumpUntil(game, () => Status(game).StartsWith("ログインに失敗: ", StringComparison.Ordinal)));
        Drive.Click(game, Drive.Named<UiButton>(game, "SigninButton"));
        Assert.True(OnlineHost.PumpUntil(game, () => Status(game).StartsWith("新規登録に失敗: ", StringComparison.Ordinal)));
        Assert.Equal("新規登録に失敗: サーバーに接続できません (E900001)", Status(game));
        Assert.True(game.World.Clock.FrameCount > frame + 6);
        Assert.True(Drive.Showing(game, "Loginsignin"));
    }

    /// <summary>
    /// Three ways to be unusable under status 200: valid JSON whose user is empty, an object with
    /// nothing in it, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"user":{},"sessionToken":"x"}""")]
    [InlineData("{}")]
    [InlineData("not json at all")]
    public async Task A_malformed_answer_is_a_failure_with_a_short_text_and_the_detail_in_the_log(string body)
    {
        await using var online = await OnlineHost.StartAsync();
        var service = new ScriptedService();
        // The newline after the path ends the match there, so requests to longer paths under
        // /v1/sessions are not caught. Sign-ups get the same body.
        service.Answer(static r => r.StartsWith("POST /v1/sessions\n", StringComparison.Ordinal) || ScriptedService.SignUps(r), 200, body);
        var game = online.StartGame(service);
        Drive.Open(game, "Loginsignin");
        var form = Drive.Find<Loginsignin>(game);
        form.UserName!.Text = "gina";
        form.PassWord!.Text = "pw-gina-1";

        form.Login();
        Assert.True(OnlineHost.PumpUntil(game, () => Status(game).StartsWith("ログインに失敗: ", StringComparison.Ordinal)));
        Assert.Equal("ログインに失敗: サーバーの応答を読み取れません (E900003)", Status(game));
        form.Signin();
        Assert.True(OnlineHost.PumpUntil(game, () => Status(game).StartsWith("新規登録に失敗: ", StringComparison.Ordinal)));
        Assert.Equal("新規登録に失敗: サーバーの応答を読み取れません (E900003)", Status(game));
        // Leaves time for a scene change that must not come, before the form is checked.
        game.Step(3);

        Assert.True(Drive.Showing(game, "Loginsignin"));
        Assert.Equal("CurrentUser: nothing", CurrentUserText(game));
        Assert.DoesNotContain("ログインに成功！", Drive.LogLines(game));
        Assert.DoesNotContain("新規登録に成功", Drive.LogLines(game));
        // The player sees a Japanese text with a code, while the log line has the same prefix
        // followed by the English detail.
        Assert.Contains(Drive.LogLines(game), l => l.StartsWith("ログインに失敗: The service", StringComparison.Ordinal));
    }
}
