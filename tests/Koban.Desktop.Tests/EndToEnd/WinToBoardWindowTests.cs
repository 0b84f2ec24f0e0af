/*
 * Drives the win screen and the time board in a real window with a scripted player, against a
 * server started inside the test. The test prepares the world, the server and a finished stage's
 * outcome, then hands Script to a FlowDirector that lives in the world. DesktopHost.Run blocks
 * while the frames advance the script, which waits on conditions, clicks, types and takes two
 * pictures. Only after the run are the pictures loaded and compared pixel by pixel.
 */
using System.Collections;
using Koban.Desktop.Tests.Online;
using Koban.Engine;
using Koban.Game;
using Koban.Game.Scenes;
using Koban.Online;
using Koban.Online.Ranking;
using Koban.Server;

namespace Koban.Desktop.Tests.EndToEnd;

/// <summary>
/// The last steps of the shooter's path in the window, against the real service on loopback: "WinScene" after a won
/// stage, its ranking button, the time board with the player's time sent under their name. The whole path from the
/// title is tests/Koban.Desktop.Tests/EndToEnd/shooter-path.sh (a few minutes under Xvfb).
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class WinToBoardWindowTests
{
    private const string Player = "kenta";
    private static readonly Color WinBackdrop = Color.FromHex("#14243A");
    private static readonly Color BoardBackdrop = Color.FromHex("#1B2236");

    /// <summary>
    /// The order of the shots matters: the test reads the win screen as Shots[0] and the board as
    /// Shots[1].
    /// </summary>
    private static IEnumerator Script(FlowDirector d)
    {
        yield return d.Until("the win screen", () => d.Showing(WinScene.SceneName));
        yield return d.Frames(10);
        d.Shot("1-win-scene");
        yield return d.Click("To Ranking Button");
        yield return d.Until("the time board", () => d.Showing(RankingBoard.SceneName));
        var view = d.World.FindFirst<RankingView>()!;
        // Waits until the board's first query is answered, so the rows checked later result from
        // the sending and not from a look-up still under way.
        yield return d.Until("the board's own record look-up", () => view.bestScoreText?.Text == RankingView.NoRecordText && view.PendingQueries == 0);
        yield return d.Click("NameField");
        yield return d.Type(Player);
        yield return d.Click("SendButton");
        // The outcome's 116.15 seconds are 1 minute and 56.15 seconds, shown as 01:56.15. The rank
        // is 1 because the database is created in a new folder and holds no other times.
        yield return d.Until("the player's row", () => view.Rows.Any(static r => r.Content == $"1 {Player} 01:56.15"));
        yield return d.Frames(5);
        d.Shot("2-ranking");
    }

    [SkippableFact]
    public async Task The_win_screens_ranking_button_opens_the_time_board_over_it_which_hides_it_and_shows_the_sent_time()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var root = Directory.CreateTempSubdirectory("koban-win-board-").FullName;
        await using var server = await EmbeddedServer.StartAsync(new ServerOptions { DatabasePath = Path.Combine(root, "backend.db") });
        var world = new World(new WorldOptions { Seed = 3, Headless = false, DataDirectory = Path.Combine(root, "game") });
        world.Log.AddSink(Console.Out);
        SceneCatalog.RegisterAll(world);
        using var online = OnlineServices.Register(world, server.BaseAddress);
        // Stands in for playing the stage, and is registered before the scene loads so that it is
        // there when the win screen is built.
        world.Services.Add(new LevelOutcome { level = StageScene.SceneName, won = true, seconds = 116.15f, kills = 11, enemiesTotal = 11, health = 76f });
        world.Scenes.LoadNow(WinScene.SceneName);
        var holder = world.CreateObject("Flow Director");
        // The script spans two scenes, so its holder must outlive the change from one to the
        // other.
        world.KeepAcrossScenes(holder);
        var director = holder.Add<FlowDirector>();
        director.Folder = Environment.GetEnvironmentVariable("KOBAN_KEEP_SCREENSHOTS") is { Length: > 0 } keep ? Directory.CreateDirectory(Path.Combine(keep, "win-board")).FullName : root;
        director.script = Script;
        // 3000 frames at a fixed 1/60 second limit the script to 50 seconds of game time.
        var exit = DesktopHost.Run(world, new DesktopOptions { Frames = 3000, FrameCap = 0, FixedDelta = 1f / 60f, Audio = false });

        // Checked first, so a stalled script reports its own failure rather than an index error
        // from a missing shot.
        Assert.True(director.Finished, director.Failure ?? "The script did not finish within the frame limit.");
        Assert.Equal(0, exit);
        var win = PngImage.Load(director.Shots[0].Path);
        var board = PngImage.Load(director.Shots[1].Path);
        // Where the win screen shows "Play again" and the left of its title, the board shows only its backdrop.
        var title = (from x in Enumerable.Range(0, 30) from y in Enumerable.Range(0, 6) select (X: 420 + 6 * x, Y: 100 + 4 * y)).ToList();
        // The 180 points cover x 420 to 594 and y 100 to 120. One point off the backdrop proves
        // the title is there, whereas the board must match its backdrop at all of them.
        Assert.Contains(title, p => Pixel(win, p.X, p.Y) != Rgb(WinBackdrop));
        Assert.NotEqual(Rgb(WinBackdrop), Pixel(win, 470, 470));
        Assert.All(title.Append((X: 470, Y: 470)), p => Assert.Equal(Rgb(BoardBackdrop), Pixel(board, p.X, p.Y)));
    }

    private static (byte, byte, byte) Pixel(PngImage image, int x, int y)
    {
        var p = image[x, y];
        return (p.R, p.G, p.B);
    }

    /// <summary>
    /// Rounds because a plain cast truncates: a channel of 20 that comes back as 19.999 would
    /// become 19 and break the exact comparison.
    /// </summary>
    private static (byte, byte, byte) Rgb(Color c) => ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));
}
