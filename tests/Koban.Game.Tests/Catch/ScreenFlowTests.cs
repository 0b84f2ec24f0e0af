/*
 * Checks the small components that move between screens, toggle a button or set the screen
 * orientation. The scene buttons are driven by calling their handlers or clicking the button they
 * are bound to, followed by a step, because the scene change waits for the next frame. The startup
 * behaviour of startButton, DisableButton and orientation also needs a first step before it can be
 * seen.
 */
using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game.Tests.Catch;

[Collection(CatchCollection.Name)]
public class ScreenFlowTests
{
    [Theory]
    [InlineData(nameof(ButtonScript), "MainScene")]
    [InlineData(nameof(ToStart), "StartScene")]
    [InlineData(nameof(ToRanking), "Ranking")]
    [InlineData(nameof(DescriptionButton), "Description")]
    public void Each_button_handler_replaces_the_loaded_scenes_from_the_next_frame(string handler, string scene)
    {
        using var host = CatchFixture.NewHost();
        Component c = null!;
        // The class is looked up by name in the game's assembly, for which Score serves as a
        // handle. The lookup yields null if a handler lies outside the Koban.Game namespace.
        host.Load("From", s => c = s.CreateObject("Button").Add(typeof(Score).Assembly.GetType("Koban.Game." + handler)!));
        // The second, additive scene shows that the change replaces all loaded scenes and not just
        // one.
        host.World.Scenes.LoadWith("Overlay", SceneLoadMode.Additive, _ => { });
        host.Step();

        // The handler methods have different names, so a new row in the theory needs its own arm
        // here or it throws.
        Action click = c switch
        {
            ButtonScript b => b.ReplayGame,
            ToStart b => b.ButtonClicked,
            ToRanking b => b.ButtonClicked,
            DescriptionButton b => b.OnClickDescriptionButton,
            _ => throw new InvalidOperationException(),
        };
        click();
        Assert.Equal(2, host.World.Scenes.Loaded.Count);

        host.Step();
        Assert.True(CatchFixture.Showing(host.World, scene));
    }

    [Fact]
    public void The_start_button_binds_itself_to_its_button_and_opens_the_game()
    {
        using var host = CatchFixture.NewHost();
        UiButton button = null!;
        host.Load("StartScene", s =>
        {
            var o = s.CreateObject("Start");
            button = o.Add<UiButton>();
            o.Add<startButton>();
        });
        host.Step();
        // Exactly one handler must be bound, and it is there only after the component has started.
        Assert.Equal(1, button.Clicked.Count);

        button.Click();
        host.Step();

        Assert.True(CatchFixture.Showing(host.World, "MainScene"));
    }

    [Fact]
    public void A_start_button_without_a_button_fails_when_it_starts()
    {
        using var host = CatchFixture.NewHost();
        host.Load("StartScene", s => s.CreateObject("Start").Add<startButton>());

        // Step belongs inside the assertion because the failure comes when the component starts,
        // not when the scene is loaded.
        Assert.Throws<ComponentException>(() => host.Step());
    }

    [Fact]
    public void MenuOpen_shows_and_hides_the_button_in_turn_starting_hidden()
    {
        using var host = CatchFixture.NewHost();
        UiButton ads = null!;
        DisableButton toggle = null!;
        host.Load("Menu", s =>
        {
            ads = s.CreateObject("DisableAds").Add<UiButton>();
            toggle = s.CreateObject("Menu").Add<DisableButton>();
            toggle.disableAdsButton = ads;
        });
        host.Step();
        Assert.False(ads.SceneObject.ActiveSelf);

        var seen = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            // No step is needed between the calls, as the visibility changes at once.
            toggle.MenuOpen();
            seen.Add(ads.SceneObject.ActiveSelf);
        }
        Assert.Equal([true, false, true], seen);

        // The toggle follows its own count, not what the button shows.
        ads.SceneObject.SetActive(false);
        // Three calls have left the toggle on "shown", so the fourth hides a button that is
        // already hidden and the fifth shows it again.
        toggle.MenuOpen();
        Assert.False(ads.SceneObject.ActiveSelf);
        toggle.MenuOpen();
        Assert.True(ads.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(DisplayOrientation.Portrait, DisplayOrientation.LandscapeLeft)]
    [InlineData(DisplayOrientation.PortraitUpsideDown, DisplayOrientation.LandscapeLeft)]
    [InlineData(DisplayOrientation.LandscapeRight, DisplayOrientation.LandscapeRight)]
    public void After_orientation_starts_the_screen_stays_in_landscape(DisplayOrientation held, DisplayOrientation shown)
    {
        using var host = CatchFixture.NewHost();
        host.Load("Any", s => s.CreateObject("Orientation").Add<orientation>());
        host.Step();

        // The device is turned after the component has started, and another scene is loaded, so
        // the setting has to hold on the screen itself.
        host.World.Device.Screen.TurnDevice(held);
        host.Load("Next", _ => { });

        var screen = host.World.Device.Screen;
        // Automatic rather than one fixed side: turning to LandscapeRight is still followed, while
        // both portrait positions end in LandscapeLeft.
        Assert.Equal(DisplayOrientation.Automatic, screen.Orientation);
        Assert.Equal(shown, screen.Current);
    }
}
