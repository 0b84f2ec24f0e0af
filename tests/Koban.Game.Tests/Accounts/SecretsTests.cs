using System.Text;
using System.Text.Json;
using Koban.Engine.Testing;
using Koban.Engine.UI;
using Koban.Game.Tests.Online;

namespace Koban.Game.Tests.Accounts;

/// <summary>Passwords and session tokens stay out of the debug log and out of the plain preference store.</summary>
public sealed class SecretsTests
{
    /// <summary>The session token the backend client keeps in protected storage, or null.</summary>
    private static string? SessionToken(TestHost game) =>
        game.World.Device.Credentials.Get("backend.session") is { } json
            ? JsonDocument.Parse(json).RootElement.GetProperty("Token").GetString()
            : null;

    private static void Remember(TestHost game, HashSet<string> secrets)
    {
        if (SessionToken(game) is { Length: > 0 } token) secrets.Add(token);
    }

    [Fact]
    public async Task No_password_or_session_token_reaches_the_log_or_the_plain_preferences()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        var secrets = new HashSet<string>(StringComparer.Ordinal) { "pw-kate-secret", "pw-kate-wrong" };

        // Automatic registration: the generated password goes to protected storage only.
        game.Load("Title", s => s.CreateObject("AutoLogin").Add<AutoLogin>());
        Assert.True(OnlineHost.PumpUntil(game, () => game.World.Device.Prefs.GetString("_user_name_", "").Length > 0));
        var generated = game.World.Device.Credentials.Get("_pass_word_");
        Assert.Matches("^[a-z0-9]{16}$", generated);
        secrets.Add(generated!);
        Remember(game, secrets);

        // The form: sign up, a wrong password, the right one, log out.
        Drive.Open(game, "Loginsignin");
        var form = Drive.Find<Loginsignin>(game);
        form.UserName!.Text = "kate";
        form.PassWord!.Text = "pw-kate-secret";
        form.Signin();
        Assert.True(OnlineHost.PumpUntil(game, () => Drive.Named<UiLabel>(game, "Debug_Text").Text == "新規登録に成功"));
        Remember(game, secrets);
        form.PassWord.Text = "pw-kate-wrong";
        form.Login();
        Assert.True(OnlineHost.PumpUntil(game, () => Drive.Named<UiLabel>(game, "Debug_Text").Text.StartsWith("ログインに失敗: ", StringComparison.Ordinal)));
        form.PassWord.Text = "pw-kate-secret";
        form.Login();
        Assert.True(OnlineHost.PumpUntil(game, () => Drive.Showing(game, "LogOut")));
        Remember(game, secrets);
        Drive.Find<Logout>(game).Logout_user();
        Assert.True(OnlineHost.PumpUntil(game, () => Drive.Showing(game, "Loginsignin")));
        Assert.True(OnlineHost.Settle(game));
        // The installation that owns the screen's test record.
        secrets.Add(game.World.Device.Credentials.Get("backend.installation")!.Split('\n')[1]);

        Assert.Equal(5, secrets.Count(static s => s.Length >= 16));
        var log = string.Join("\n", Drive.LogLines(game));
        Assert.Contains("kate", log, StringComparison.Ordinal);
        Assert.All(secrets, secret => Assert.DoesNotContain(secret, log, StringComparison.Ordinal));

        // On disk: nothing secret in the preference file, nothing readable in the credential file.
        Assert.True(game.World.Device.Prefs.Save());
        var prefs = File.ReadAllText(game.World.Device.Prefs.FilePath, Encoding.UTF8);
        var credentials = Encoding.UTF8.GetString(File.ReadAllBytes(game.World.Device.Credentials.FilePath));
        Assert.Contains(game.World.Device.Prefs.GetString("_user_name_", ""), prefs, StringComparison.Ordinal);
        Assert.DoesNotContain("_pass_word_", prefs, StringComparison.Ordinal);
        Assert.All(secrets, secret =>
        {
            Assert.DoesNotContain(secret, prefs, StringComparison.Ordinal);
            Assert.DoesNotContain(secret, credentials, StringComparison.Ordinal);
        });
    }
}
