/*
 * Drives the advertising client inside a test game, from the first request to the closed
 * advertisement. The online tests start an OnlineHost, start a game from it on a fresh device,
 * load a scene and then step or pump frames until an advertisement is ready. Clicks go through the
 * drawn button or the client's close rectangle, so a frame has to run before either can be used.
 * Failure cases use a bad identifier or a closed port, and the colour test runs without a host.
 */
using Koban.Engine;
using Koban.Engine.Testing;
using Koban.Engine.UI;
using Koban.Game.Tests.Online;
using Koban.Online.Ads;

namespace Koban.Game.Tests.Ranking;

/// <summary>The advertisement components and client against the real service.</summary>
public sealed class AdvertisingTests
{
    private static AdvertisingClient Ads(TestHost game) => game.World.Services.Get<AdvertisingClient>();

    /// <summary>The GUI button that <see cref="VexoAdsSample2"/> lays out at the top-left.</summary>
    private static RectF ShowButton(TestHost game) =>
        game.World.Gui.DrawCommands.First(static c => c.Kind == GuiDrawKind.Outline).Rect;

    /// <summary>
    /// VexoAdsSample2 draws the button that ShowButton looks up, so callers step a frame after this
    /// before clicking; without that frame there is no outline command to find.
    /// </summary>
    private static void Scene(TestHost game) => game.Load("Ads", s =>
    {
        s.CreateObject("Ads").Add<VexoAdsSample>();
        s.CreateObject("Ads2").Add<VexoAdsSample2>();
    });

    [Fact]
    public async Task A_click_before_an_advertisement_is_ready_does_nothing_a_later_one_shows_it_and_the_player_closes_it()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        Scene(game);
        game.Step();
        var sample = Drive.Find<VexoAdsSample2>(game);
        Assert.Equal(AdvertisingSettings.DefaultGameId, sample.GameId);
        Assert.Equal(AdvertisingSettings.DefaultGameId, Drive.Find<VexoAdsSample>(game).GameId);
        Assert.False(Ads(game).IsReady());
        // Counted before the click and compared after it, so the test also proves that an early
        // click is ignored without a log entry.
        var lines = game.World.Log.Entries.Count;

        Drive.Click(game, ShowButton(game));
        Assert.Null(Ads(game).Showing);
        Assert.Equal(lines, game.World.Log.Entries.Count);

        // PumpUntil returns whether the condition came true; asserting it stops the test here
        // instead of at a less telling null further down.
        Assert.True(OnlineHost.PumpUntil(game, () => Ads(game).IsReady()));
        Drive.Click(game, ShowButton(game));
        var ad = Ads(game).Showing;
        Assert.NotNull(ad);
        Assert.Equal(AdvertisingSettings.DefaultGameId, ad.GameId);
        Assert.Equal("default", ad.Placement);
        // The count is 1 although the button was clicked twice: the click made too early did not
        // count as a showing.
        Assert.Equal(1, Ads(game).ShownCount);
        // Showing uses up the loaded advertisement, so IsReady falls back to false until another
        // has loaded.
        Assert.False(Ads(game).IsReady());

        // The advertisement paints itself over the whole screen, and the GUI button no longer floats over it.
        game.Step();
        var screen = game.World.FindFirst<AdvertisementScreen>()!;
        Assert.Contains(screen.SceneObject.FindAllInChildren<UiLabel>(), l => l.Text == ad.Title && l.SceneObject.Name == "Title");
        Assert.Equal(new RectF(0, 0, 1280, 720), screen.SceneObject.Get<UiRect>()!.ScreenRect);
        Assert.DoesNotContain(game.World.Gui.DrawCommands, c => c.Text == "Call ShowVexoAds()");

        // The close button sits in the top-right corner and takes the click.
        var close = Ads(game).CloseButtonRect;
        // The left edge is 1280 - 16 - 56 = 1208: the screen's width less the same 16 inset that Y
        // has, less 56 for the button.
        Assert.Equal(1280 - 16 - 56, close.X, 0.01);
        Assert.Equal(16, close.Y, 0.01);
        Drive.Click(game, close);
        Assert.Null(Ads(game).Showing);
        // The next advertisement loads by itself.
        Assert.True(OnlineHost.PumpUntil(game, () => Ads(game).IsReady()));
        sample.ShowVexoAds();
        Assert.NotNull(Ads(game).Showing);
        game.Step();
        // Escape is the second way to close. The press has to be followed by a step to be noticed,
        // and the release comes after that step.
        game.Input.Press(Key.Escape);
        game.Step();
        game.Input.Release(Key.Escape);
        Assert.Null(Ads(game).Showing);
    }

    [Fact]
    public async Task While_the_advertisement_shows_Submit_closes_it_and_the_screens_selection_comes_back()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        var replays = 0;
        game.Load("Ads", s =>
        {
            s.CreateObject("Ads2").Add<VexoAdsSample2>();
            var canvas = s.CreateObject("Canvas").Add<UiRoot>();
            var button = s.World.CreateObject("Replay", canvas.Transform);
            button.Add<UiRect>();
            button.Add<UiImage>();
            button.Add<UiButton>().Clicked.Add(() => replays++);
        });
        var replay = game.World.FindObjectNamed("Replay")!;
        // Replay is selected before the advertisement opens, so a Submit that leaked through would
        // press it and raise the replays count.
        game.World.Ui.Selected = replay;
        game.Step();
        Assert.True(OnlineHost.PumpUntil(game, () => Ads(game).IsReady()));
        Drive.Find<VexoAdsSample2>(game).ShowVexoAds();
        game.Step();
        game.Input.PressButton("Submit");
        game.Step();
        game.Input.ReleaseButton("Submit");
        // One more frame after the release gives a late press of Replay the chance to be counted
        // before the zero is checked.
        game.Step();
        Assert.Null(Ads(game).Showing);
        Assert.Equal(0, replays);
        Assert.Same(replay, game.World.Ui.Selected);
    }

    [Fact]
    public async Task The_advertisement_covers_the_screen_so_the_ui_under_it_takes_no_click()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        var clicks = 0;
        game.Load("Ads", s =>
        {
            s.CreateObject("Ads2").Add<VexoAdsSample2>();
            var canvas = s.CreateObject("Canvas").Add<UiRoot>();
            var button = s.World.CreateObject("Under", canvas.Transform);
            button.Add<UiRect>().SizeDelta = new System.Numerics.Vector2(400, 300);
            button.Add<UiImage>();
            button.Add<UiButton>().Clicked.Add(() => clicks++);
        });
        game.Step();
        Assert.True(OnlineHost.PumpUntil(game, () => Ads(game).IsReady()));
        // A control click: (640, 360) is the centre of the 1280 by 720 screen, and the count of 1
        // shows that the button really lies there. Without it, the unchanged count under the
        // advertisement would prove nothing.
        Drive.ClickAt(game, new System.Numerics.Vector2(640, 360));
        Assert.Equal(1, clicks);
        Ads(game).Show();
        game.Step();
        Drive.ClickAt(game, new System.Numerics.Vector2(640, 360));
        Assert.Equal(1, clicks);
        // The click was swallowed without closing the advertisement; that takes the close button.
        Assert.NotNull(Ads(game).Showing);
        Drive.Click(game, Ads(game).CloseButtonRect);
        // The same point reaches the button again once the advertisement is closed, taking the
        // count from 1 to 2.
        Drive.ClickAt(game, new System.Numerics.Vector2(640, 360));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public async Task The_advertisement_stays_on_across_scene_changes_until_closed()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        Scene(game);
        game.Step();
        Assert.True(OnlineHost.PumpUntil(game, () => Ads(game).IsReady()));
        Assert.True(Ads(game).Show());
        // Loads another scene without the sample components, so what is still showing cannot
        // depend on the scene that was open when Show was called.
        game.Load("Next", _ => { });
        game.Step();
        Assert.NotNull(Ads(game).Showing);
        Drive.Click(game, Ads(game).CloseButtonRect);
        Assert.Null(Ads(game).Showing);
    }

    /// <summary>
    /// Covers one digit too few, one too many, a letter among seven characters, and no text at all.
    /// </summary>
    [Theory]
    [InlineData("123456")]
    [InlineData("12345678")]
    [InlineData("12a4567")]
    [InlineData("")]
    public async Task A_game_identifier_that_is_not_seven_digits_loads_nothing(string gameId)
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        // Added before the scene loads, so that the identifier is in place when the components
        // start.
        game.World.Services.Add(new AdvertisingSettings { GameId = gameId });
        Scene(game);
        game.Step();
        // Letting outstanding work finish first means that "not ready" is a final answer and not
        // one taken too early.
        Assert.True(OnlineHost.Settle(game));
        Assert.False(Ads(game).IsInitialized);
        Assert.False(Ads(game).IsReady());
        Assert.False(Ads(game).Show());
        // The closing quote is part of the search, so the warning has to end the identifier
        // exactly there: 123456 would not be matched by a longer number starting the same way.
        Assert.Contains(game.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(gameId + "'", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Per_placement_loading_waits_for_a_request_and_the_other_placement_has_its_own_ad()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true);
        game.Load("Empty", _ => { });
        var ads = Ads(game);
        // The scene holds no component that could initialize the client, so the test does it. With
        // per-placement loading on, this alone fetches nothing, as the check after Settle shows.
        ads.Initialize("7654321", testMode: true, enablePerPlacementLoad: true);
        Assert.True(OnlineHost.Settle(game));
        Assert.False(ads.IsReady());
        ads.Load("banner");
        Assert.True(OnlineHost.PumpUntil(game, () => ads.IsReady("banner")));
        // Without an argument IsReady asks about a different placement, which the banner's load
        // leaves empty.
        Assert.False(ads.IsReady());
        Assert.True(ads.Show("banner"));
        Assert.Equal("banner", ads.Showing!.Placement);
        Assert.True(ads.TestMode);
    }

    [Fact]
    public async Task With_the_service_unreachable_nothing_is_ready_nothing_is_reported_and_a_later_check_tries_again()
    {
        await using var online = await OnlineHost.StartAsync();
        var game = online.StartGame(freshDevice: true, backend: OnlineHost.ClosedPort());
        Scene(game);
        game.Step();
        Assert.True(OnlineHost.Settle(game));
        var lines = game.World.Log.Entries.Count;
        Drive.Click(game, ShowButton(game));
        Assert.Null(Ads(game).Showing);
        Assert.Equal(lines, game.World.Log.Entries.Count);
        // IsReady can itself start a request, so the pending count is read on both sides of it.
        // Inside the retry delay the count must not move.
        var pending = game.World.Services.Get<Koban.Online.BackendClient>().Pending;
        Assert.False(Ads(game).IsReady());
        Assert.Equal(pending, game.World.Services.Get<Koban.Online.BackendClient>().Pending);
        game.StepSeconds(AdvertisingClient.RetryDelay);
        // After the delay this check still answers false but queues one new request, hence pending
        // + 1 below. The call is what triggers the retry, so it must come before the count is
        // read.
        Assert.False(Ads(game).IsReady());
        Assert.Equal(pending + 1, game.World.Services.Get<Koban.Online.BackendClient>().Pending);
    }

    /// <summary>
    /// The first row is plain hexadecimal: 1E, 3A, 8A give 30, 58, 138. In the second, a colour
    /// name and a too short code cannot be read, so the background falls back to 32, 36, 48 and the
    /// text to white.
    /// </summary>
    [Theory]
    [InlineData("#1E3A8A", "#FDE68A", 30, 58, 138, 253, 230, 138)]
    [InlineData("blue", "#12", 32, 36, 48, 255, 255, 255)]
    public void An_advertisements_colours_are_read_with_a_fallback(string back, string text, int r, int g, int b, int tr, int tg, int tb)
    {
        var look = AdvertisementLook.Of(new Koban.Contracts.AdvertisementInfo("a", "1234567", "default", "T", "B", back, text, "https://example.com"));
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, 255), look.Background);
        Assert.Equal(Color.FromBytes((byte)tr, (byte)tg, (byte)tb, 255), look.Text);
    }
}
