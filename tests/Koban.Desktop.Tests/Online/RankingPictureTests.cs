using Koban.Contracts;
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Online;
using Koban.Online.Http;
using Koban.Online.Ranking;
using Koban.Server;

namespace Koban.Desktop.Tests.Online;

/// <summary>The "Ranking" screen in the window against the real service: an empty board's message and a long name, as drawn.</summary>
[Collection(WindowTestCollection.Name)]
public sealed class RankingPictureTests
{
    private const int ShotFrame = 100;

    /// <summary>Pixels of <paramref name="image"/> inside <paramref name="area"/> bright enough to be text on the dark panel.</summary>
    private static int TextPixels(PngImage image, RectF area)
    {
        var count = 0;
        for (var y = Math.Max(0, (int)area.Y); y < Math.Min(image.Height, (int)area.YMax); y++)
            for (var x = Math.Max(0, (int)area.X); x < Math.Min(image.Width, (int)area.XMax); x++)
            {
                var p = image[x, y];
                if ((p.R + p.G + p.B) / 3 > 150) count++;
            }
        return count;
    }

    private static async Task<(World World, PngImage Image)> ShowAsync(string name, params (string Name, double Score)[] records)
    {
        var root = Directory.CreateTempSubdirectory("koban-ranking-" + name + "-").FullName;
        await using var server = await EmbeddedServer.StartAsync(new ServerOptions { DatabasePath = Path.Combine(root, "backend.db") });
        using (var http = new BackendHttpClient(server.BaseAddress))
        {
            var owner = BackendCredentials.ForInstallation((await http.RegisterInstallationAsync()).Value);
            foreach (var (player, score) in records)
                Assert.True((await http.SaveRecordAsync(owner, "HiScore", new Dictionary<string, FieldValue> { ["name"] = player, ["score"] = score })).IsSuccess);
        }
        var dir = Environment.GetEnvironmentVariable("KOBAN_KEEP_SCREENSHOTS") is { Length: > 0 } keep ? Directory.CreateDirectory(Path.Combine(keep, "ranking")).FullName : root;
        var shot = Path.Combine(dir, name + ".png");
        OnlineServices? online = null;
        // Sixty frames a second, so the service's answers arrive before the picture is taken.
        var (exit, world, _) = WindowRun.Run("Ranking", ShotFrame + 5, [(ShotFrame, shot)], frameCap: 60,
            before: w => online = OnlineServices.Register(w, server.BaseAddress));
        online?.Dispose();
        Assert.Equal(0, exit);
        return (world, PngImage.Load(shot));
    }

    [SkippableFact]
    public async Task An_empty_board_says_so_in_large_text_in_the_middle_of_the_list()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var (world, image) = await ShowAsync("empty");
        var view = world.FindFirst<RankingView>()!;
        var row = Assert.Single(view.Rows);
        Assert.True(row.IsMessage);
        Assert.Equal(RankingView.NotFoundRowText, row.messageText!.Text);

        var list = view.listContent!.SceneObject.Get<UiRect>()!.ScreenRect;
        var message = row.messageText.Rect.ScreenRect;
        Assert.InRange(message.Center.X, list.Center.X - 5, list.Center.X + 5);
        // The text is drawn just above the middle of the list, at least 24 pixels tall, and its English under it.
        var band = new RectF(list.X, list.Center.Y - 60, list.Width, 60);
        Assert.True(TextPixels(image, band) > 400, $"Only {TextPixels(image, band)} text pixels above the middle of the list.");
        Assert.True(TextPixels(image, new RectF(list.X, list.Center.Y, list.Width, 50)) > 200);
        // Nothing is left in the corner where the message used to sit in small type.
        Assert.Equal(0, TextPixels(image, new RectF(list.X, list.Y, list.Width / 2, 16)));
    }

    [SkippableFact]
    public async Task A_sixty_character_name_stays_in_its_cell()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var longName = new string('W', 60);
        var (world, image) = await ShowAsync("long-name", (longName, 9000), ("kenta", 100));
        var row = world.FindFirst<RankingView>()!.Rows[0];
        Assert.Equal($"1 {longName} 9000", row.Content);
        Assert.EndsWith("…", row.nameText!.Text, StringComparison.Ordinal);

        var name = row.nameText.Rect.ScreenRect;
        var score = row.scoreText!.Rect.ScreenRect;
        var scoreWidth = world.Ui.TextMeasure.LineWidth("9000", row.scoreText.FontSize);
        // Between the name cell's end and the score's first digit the row holds no text.
        var gap = new RectF(name.XMax + 1, name.Y, score.XMax - scoreWidth - 3 - (name.XMax + 1), name.Height);
        Assert.True(gap.Width > 10);
        Assert.Equal(0, TextPixels(image, gap));
        Assert.True(TextPixels(image, name) > 100);
    }
}
