/*
 * Starts a game against a hosted service, opens the log-in screen and compares the GUI's draw
 * commands from the last frame: caption number i must stand left of outline number i, at the same
 * height. The check runs in log-in mode and again after a click has turned the screen to sign-up,
 * which adds the mail field.
 */
using Koban.Engine.UI;
using Koban.Game.Tests.Online;

namespace Koban.Game.Tests.EndToEnd;

/// <summary>The log-in screen says what each of its fields is for.</summary>
public sealed class LogInCaptionsTests
{
    [Fact]
    public async Task Each_field_has_its_caption_to_its_left_on_its_line_in_both_modes()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        Drive.Open(game, "LogIn");
        game.Step();
        AssertCaptions(game, [LogInManager.NameCaption, LogInManager.PasswordCaption]);

        // Fixed screen coordinates; the assertion on `IsLogInMode` fails first if the click misses
        // the switching button.
        Drive.Click(game, new RectF(870, 515, 180, 50));
        game.Step();
        Assert.False(Drive.Find<LogInManager>(game).IsLogInMode);
        AssertCaptions(game, [LogInManager.NameCaption, LogInManager.PasswordCaption, LogInManager.MailCaption]);
    }

    private static void AssertCaptions(Koban.Engine.Testing.TestHost game, string[] captions)
    {
        var commands = game.World.Gui.DrawCommands;
        // Fields are outlined before buttons, so taking one outline per caption leaves the buttons
        // out.
        var fields = commands.Where(static c => c.Kind == GuiDrawKind.Outline).Select(static c => c.Rect).Take(captions.Length).ToList();
        for (var i = 0; i < captions.Length; i++)
        {
            var caption = Assert.Single(commands, c => c.Kind == GuiDrawKind.Text && c.Text == captions[i]).Rect;
            Assert.True(caption.XMax <= fields[i].XMin && caption.XMin >= 0f, $"'{captions[i]}' at {caption} is not left of its field at {fields[i]}.");
            Assert.Equal(fields[i].Center.Y, caption.Center.Y);
        }
        if (captions.Length == 2) Assert.DoesNotContain(commands, static c => c.Kind == GuiDrawKind.Text && c.Text == LogInManager.MailCaption);
    }
}
