/*
 * Plays the online game through the window as a user would, against an embedded server with a
 * temporary database. FlowRun starts the server, builds the world and registers the online
 * services; its Play method then loads the title screen, adds a FlowDirector and runs DesktopHost.
 * The director steps through one of the two scripts, which click, type, wait and take pictures.
 * When the run is over, the tests check the exit code, the pictures' pixels and the state left in
 * the world, so those checks depend on the order of shots in the scripts.
 */
using System.Collections;
using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Game;
using Koban.Game.Scenes;
using Koban.Online;
using Koban.Online.Ads;
using Koban.Online.Ranking;
using Koban.Server;

namespace Koban.Desktop.Tests.Online;

/// <summary>
/// The whole online flow in the window, against the real service on loopback with a temporary database: the title,
/// the automatic registration, a game played to its end, an advertisement shown and closed, and the ranking board
/// with the player's row. Every step leaves a screenshot in the run's folder.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class WholeFlowTests
{
    private const string PlayerName = "Tester";

    /// <summary>
    /// Each wait sets the director's Failure when its frames run out, which stops the script at
    /// that step. The steps build on each other: the ranking part needs the score from the game and
    /// the account from the registration.
    /// </summary>
    private static IEnumerator Script(FlowDirector d)
    {
        var world = d.World;
        yield return d.Until("the title screen", () => d.Showing("StartScene"));
        yield return d.Frames(20);
        d.Shot("01-start");

        yield return d.Until("the automatic registration", () => d.Logged("Succeeded to registrate"));
        yield return d.Click("Account Button");
        // The condition runs again each frame and must tolerate a label that does not exist yet,
        // hence the null-conditional calls. The last line can use the null-forgiving form because
        // && reaches it only after the label was found. "CurrentUser: nothing" has the right
        // prefix too, so it is excluded by name.
        yield return d.Until("the account screen naming the new user", () =>
            d.Showing("Loginsignin") && world.FindObjectNamed("CurrentUser_Text")?.Get<UiLabel>()?.Text.StartsWith("CurrentUser:", StringComparison.Ordinal) == true
            && world.FindObjectNamed("CurrentUser_Text")!.Get<UiLabel>()!.Text != "CurrentUser: nothing");
        yield return d.Frames(5);
        d.Shot("02-registered");
        yield return d.Click("ToTitle");
        yield return d.Until("the title screen again", () => d.Showing("StartScene"));
        yield return d.Frames(5);

        yield return d.Click("Start Button");
        yield return d.Until("the game", () => d.Showing("MainScene"));
        // Hold the pointer down and slide it under what falls; the paddle follows it.
        d.Input.SetPointer(640, 360);
        d.Input.SetPrimary(true);
        d.Steer = true;
        // At a fixed step of 1/60 second, 3000 frames are 50 seconds of game time. A catch is
        // required because the test later insists on a score above zero.
        yield return d.Until("a first catch", () => Score.score > 0, frames: 3000);
        yield return d.Frames(60);
        d.Shot("03-play");
        // Then let go: the next coin or ball that passes ends the game.
        d.Steer = false;
        d.Input.SetPrimary(false);
        // Far longer than the other waits, as it lasts until something falls past the paddle:
        // 20,000 frames are about 333 seconds of game time, still within the 40,000 frames that
        // Play allows for everything.
        yield return d.Until("the end of the game", () => d.Showing("GameOverScene"), frames: 20_000);
        yield return d.Frames(30);
        d.Shot("04-gameover");

        var ads = world.Services.Get<AdvertisingClient>();
        yield return d.Until("an advertisement to be ready", () => ads.IsReady());
        // This button is located by its drawn label instead of an object name, so a changed label
        // makes First throw. The rectangle is already in GUI coordinates, as ClickAt expects.
        var showButton = world.Gui.DrawCommands.First(static c => c.Kind == GuiDrawKind.Text && c.Text == "Call ShowVexoAds()").Rect;
        yield return d.ClickAt(showButton.Center);
        // The advertisement was reported ready beforehand, so a few frames must be enough and no
        // download is waited for here.
        yield return d.Until("the advertisement", () => ads.Showing is not null, frames: 10);
        yield return d.Frames(3);
        d.Shot("05-ad");
        yield return d.ClickAt(ads.CloseButtonRect.Center);
        yield return d.Until("the advertisement to close", () => ads.Showing is null, frames: 10);
        yield return d.Frames(3);
        d.Shot("06-ad-closed");

        yield return d.Click("To Ranking Button");
        yield return d.Until("the ranking board", () => d.Showing("Ranking"));
        var view = world.FindFirst<RankingView>()!;
        // The world starts with empty data, so the look-up has to end in the no-record text. The
        // name is typed and sent only after that answer.
        yield return d.Until("the board's own record look-up", () => view.bestScoreText?.Text == RankingView.NoRecordText);
        yield return d.Click("NameField");
        yield return d.Type(PlayerName);
        yield return d.Click("SendButton");
        // With 34 other records and the player's there are 35, of which the board lists 30. The
        // player appears only if fewer than 30 others score higher: a score of 51 has 29 above it
        // (60 to 340) and is listed, while 49 has 30 above it and is not, so the wait would run
        // out.
        yield return d.Until("the player's row", () => view.Rows.Any(r => r.Content.Contains(PlayerName, StringComparison.Ordinal)) && view.Rows.Count == 30);
        yield return d.Frames(5);
        d.Shot("07-ranking");
    }

    /// <summary>The log-in screen drawn by the immediate-mode GUI: a typed log-in opens "Stage".</summary>
    private static IEnumerator LogInScript(FlowDirector d)
    {
        yield return d.Until("the title screen", () => d.Showing("StartScene"));
        yield return d.Click("LogIn Button");
        yield return d.Until("the log-in screen", () => d.Showing("LogIn"));
        // Points are written as a corner plus an offset into the control. This one, (715, 240),
        // gives the user-name field the focus before typing; (715, 360) below does the same for
        // the password. Moving the controls means changing these numbers.
        yield return d.ClickAt(new Vector2(640 + 75, 220 + 20));
        yield return d.Type("kenta");
        yield return d.ClickAt(new Vector2(640 + 75, 340 + 20));
        yield return d.Type("pw-kenta-1");
        yield return d.Frames(2);
        d.Shot("01-login");
        yield return d.ClickAt(new Vector2(870 + 90, 515 + 25));
        yield return d.Frames(2);
        d.Shot("02-signup");
        // The same button as before the picture, clicked again to go back from the sign-up form to
        // the log-in form. Only then does the click at (320, 540) log in.
        yield return d.ClickAt(new Vector2(870 + 90, 515 + 25));
        yield return d.ClickAt(new Vector2(230 + 90, 515 + 25));
        yield return d.Until("the stage", () => d.Showing("Stage"));
        yield return d.Frames(3);
        d.Shot("03-stage");
    }

    [SkippableFact]
    public async Task Start_registration_play_game_over_advertisement_and_ranking_in_the_window()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        await using var run = await FlowRun.StartAsync("flow");
        // Saved before the play starts, so the board is already full when the player's record is
        // added.
        await run.OtherPlayersAsync(34);
        var (exit, director) = run.Play(Script);
        var world = run.World;

        Assert.True(director.Finished, director.Failure ?? "The script did not finish within the frame limit.");
        Assert.Equal(0, exit);
        // One for each Shot call in Script. The indexes used below follow that order, 3 for
        // "04-gameover", 4 for "05-ad" and 5 for "06-ad-closed", so a shot added in between shifts
        // them.
        Assert.Equal(7, director.Shots.Count);
        foreach (var (name, path) in director.Shots) Assert.True(File.Exists(path), $"No screenshot '{name}' at {path}.");

        // The advertisement fills the window with its background colour; closed, the game-over screen is back.
        var ad = PngImage.Load(director.Shots[4].Path);
        var closed = PngImage.Load(director.Shots[5].Path);
        var gameOver = PngImage.Load(director.Shots[3].Path);
        var adColours = AdvertisementColours();
        Assert.Contains(Pixel(ad, 40, 360), adColours);
        Assert.Contains(Pixel(ad, 1240, 700), adColours);
        Assert.DoesNotContain(Pixel(closed, 40, 360), adColours);
        // Compared at a single point near the left edge, which has to look the same in both
        // pictures although frames have passed between them.
        Assert.Equal(Pixel(gameOver, 40, 360), Pixel(closed, 40, 360));

        // The player's record is on the service and its identifier on the device.
        var id = world.Device.Prefs.GetString(RankingBoard.DeviceKey("HiScore"), "");
        Assert.NotEmpty(id);
        Assert.True(Score.score > 0);
        // Among the other players' 34 records (10 to 340), the top 30 in descending order, the player's in its place.
        var rows = world.FindFirst<RankingView>()!.Rows.Select(static r => r.Content.Split(' ')).ToList();
        Assert.Equal(30, rows.Count);
        // A row's Content is rank, name and score with single spaces between, giving r[0], r[1]
        // and r[2]. This holds because neither "Tester" nor names like "cpu12" contain a space.
        Assert.Equal(Enumerable.Range(1, 30).Select(static i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), rows.Select(static r => r[0]));
        var scores = rows.Select(static r => double.Parse(r[2], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(scores.OrderDescending(), scores);
        Assert.Contains(rows, r => r[1] == PlayerName && r[2] == Score.score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains(world.Log.Entries, e => e.Message == "Succeeded to registrate");
    }

    [SkippableFact]
    public async Task The_immediate_mode_log_in_screen_signs_in_and_opens_the_stage_in_the_window()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        await using var run = await FlowRun.StartAsync("login");
        var made = false;
        run.World.Services.Get<BackendClient>().SignUp(new BackendUser { UserName = "kenta", Password = "pw-kenta-1" }, e => made = e is null);
        // No window drives the world yet, so it is stepped by hand until the callback reports
        // success, with a short sleep to give the server real time. An error leaves made false, so
        // the loop goes on to its frame limit and the assert below fails. The account must exist
        // before LogInScript types the same name and password.
        while (!made && run.World.Clock.FrameCount < 100_000)
        {
            run.World.Step(1f / 60f);
            Thread.Sleep(1);
        }
        Assert.True(made);
        var (exit, director) = run.Play(LogInScript);
        Assert.True(director.Finished, director.Failure ?? "The script did not finish within the frame limit.");
        Assert.Equal(0, exit);
        Assert.Equal("kenta", run.World.FindFirst<UserAuth>()?.currentPlayer());
        var login = PngImage.Load(director.Shots[0].Path);
        var stage = PngImage.Load(director.Shots[2].Path);
        // The fields stand at the centre line: the user-name field's frame is drawn there, the stage has none.
        Assert.NotEqual(Pixel(login, 700, 222), Pixel(stage, 700, 222));
    }

    /// <summary>
    /// Drops alpha, so that pixels compare directly with the colour triples of
    /// AdvertisementColours. Those are rounded, not truncated, when scaled back to bytes, as a
    /// channel of 127.99999 must become 128 for an exact match.
    /// </summary>
    private static (byte, byte, byte) Pixel(PngImage image, int x, int y)
    {
        var p = image[x, y];
        return (p.R, p.G, p.B);
    }

    /// <summary>The background colours of the default placement's advertisements.</summary>
    private static HashSet<(byte, byte, byte)> AdvertisementColours() =>
        [.. Koban.Server.Ads.AdCatalogue.Seed.Where(static a => a.Placement == AdvertisingClient.DefaultPlacement)
            .Select(static a => Color.FromHex(a.BackgroundColor)).Select(static c => ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255)))];

    /// <summary>A world wired to the real service on loopback (temporary database), opened on the title screen.</summary>
    private sealed class FlowRun : IAsyncDisposable
    {
        private readonly EmbeddedServer _server;
        private readonly OnlineServices _online;
        private readonly string _shots;

        private FlowRun(EmbeddedServer server, World world, string shots)
        {
            _server = server;
            World = world;
            _shots = shots;
            // Needs the address of a server that is already running, and happens before Play loads
            // the title screen, whose script waits for the automatic registration.
            _online = OnlineServices.Register(world, server.BaseAddress);
        }

        public World World { get; }

        /// <summary>Records of <paramref name="count"/> other players (scores 10, 20, …) from an installation of their own.</summary>
        public async Task OtherPlayersAsync(int count)
        {
            using var http = new Koban.Online.Http.BackendHttpClient(_server.BaseAddress);
            var owner = Koban.Online.Http.BackendCredentials.ForInstallation((await http.RegisterInstallationAsync()).Value);
            for (var i = 1; i <= count; i++)
            {
                var fields = new Dictionary<string, Koban.Contracts.FieldValue> { ["name"] = "cpu" + i, ["score"] = i * 10.0 };
                // Checked for each record, so a refused save fails here and not later as a board
                // that never reaches 30 rows.
                Assert.True((await http.SaveRecordAsync(owner, "HiScore", fields)).IsSuccess);
            }
        }

        public static async Task<FlowRun> StartAsync(string name)
        {
            var root = Directory.CreateTempSubdirectory("koban-" + name + "-").FullName;
            var server = await EmbeddedServer.StartAsync(new ServerOptions { DatabasePath = Path.Combine(root, "backend.db") });
            // The data directory lies in a fresh temporary folder, so no account or record
            // identifier from an earlier run is found; Script relies on this.
            var world = new World(new WorldOptions { Seed = 11, Headless = false, DataDirectory = Path.Combine(root, "game") });
            world.Log.AddSink(Console.Out);
            SceneCatalog.RegisterAll(world);
            // KOBAN_KEEP_SCREENSHOTS keeps the pictures somewhere to look at.
            var shots = Environment.GetEnvironmentVariable("KOBAN_KEEP_SCREENSHOTS") is { Length: > 0 } dir ? Path.Combine(dir, name) : root;
            return new FlowRun(server, world, Directory.CreateDirectory(shots).FullName);
        }

        /// <summary>Opens the title screen and plays <paramref name="script"/> in the window.</summary>
        public (int Exit, FlowDirector Director) Play(Func<FlowDirector, IEnumerator> script)
        {
            World.Scenes.LoadNow("StartScene");
            var holder = World.CreateObject("Flow Director");
            // The scripts move through several scenes, and the director must outlive each change
            // to go on with the next step.
            World.KeepAcrossScenes(holder);
            var director = holder.Add<FlowDirector>();
            director.Folder = _shots;
            // Must be set before the run starts: the director calls it after its first two frames
            // without a null check.
            director.script = script;
            // The frame count is a ceiling for the script as a whole. If it is reached first,
            // Finished stays false with no Failure, which is why the tests carry a fallback
            // message. No frame cap lets the run go as fast as it can, while the fixed step keeps
            // game time even.
            var exit = DesktopHost.Run(World, new DesktopOptions { Frames = 40_000, FrameCap = 0, FixedDelta = 1f / 60f, Audio = false });
            return (exit, director);
        }

        public async ValueTask DisposeAsync()
        {
            // The client side goes first, so it is not left talking to a server that has stopped.
            _online.Dispose();
            await _server.DisposeAsync();
        }
    }
}
