/*
 * Checks that a LoadSceneButton opens its named scene when called directly or through the Submit
 * button, and what happens when that scene does not exist. BuildMenu supplies a started screen
 * with two buttons and a counter of how often the target scene was built. The tests trigger the
 * loader, step the host and compare the loaded scene with that counter.
 */
using Koban.Engine;
using Koban.Engine.Testing;
using Koban.Engine.UI;

namespace Koban.Game.Tests.Catch;

[Collection(CatchCollection.Name)]
public class LoadSceneButtonTests
{
    /// <summary>
    /// Builds is a function and not a number because the count goes on rising after the record is
    /// made.
    /// </summary>
    private sealed record Menu(TestHost Host, LoadSceneButton Loader, UiButton Button, UiButton Other, Func<int> Builds);

    /// <summary>A screen with a button that opens "Target" (also bound to its click) and a second, plain button.</summary>
    private static Menu BuildMenu()
    {
        // The host is handed over undisposed; the calling test owns it and disposes of it through
        // menu.Host.
        var host = new TestHost();
        var builds = 0;
        host.World.Scenes.Register("Target", _ => builds++);
        LoadSceneButton loader = null!;
        UiButton button = null!, other = null!;
        host.Load("Menu", scene =>
        {
            scene.CreateObject("Canvas").Add<UiRoot>();
            var o = scene.CreateObject("Go");
            button = o.Add<UiButton>();
            loader = o.Add<LoadSceneButton>();
            loader.sceneName = "Target";
            button.Clicked.Add(loader.LoadTargetScene);
            other = scene.CreateObject("Other").Add<UiButton>();
        });
        host.Step();
        return new Menu(host, loader, button, other, () => builds);
    }

    [Fact]
    public void A_new_button_names_no_scene()
    {
        using var host = new TestHost();
        Assert.Equal("", host.Add<LoadSceneButton>().sceneName);
    }

    [Fact]
    public void LoadTargetScene_replaces_the_loaded_scenes_from_the_next_frame()
    {
        var menu = BuildMenu();
        using var host = menu.Host;

        menu.Loader.LoadTargetScene();
        Assert.Equal("Menu", host.World.Scenes.Loaded.Single().Name);
        host.Step();

        Assert.Equal("Target", host.World.Scenes.Loaded.Single().Name);
        Assert.Equal(1, menu.Builds());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Submit_opens_the_scene_only_while_the_button_is_selected_and_only_once(bool selected, bool opens)
    {
        var menu = BuildMenu();
        using var host = menu.Host;
        // In the false case the other button takes the selection, so Submit does land on a button,
        // just not on the loader's.
        host.World.Ui.Selected = (selected ? menu.Button : menu.Other).SceneObject;

        // Submit stays down over two steps: the first sees the press, the second carries out the
        // scene change.
        host.Input.PressButton("Submit");
        host.Step();
        host.Step();
        // The step after the release gives a repeated load the chance to show up as a second
        // build.
        host.Input.ReleaseButton("Submit");
        host.Step();

        Assert.Equal(opens ? "Target" : "Menu", host.World.Scenes.Loaded.Single().Name);
        // The submitted button clicks too; the scene is still built a single time.
        Assert.Equal(opens ? 1 : 0, menu.Builds());
    }

    [Fact]
    public void A_scene_that_does_not_exist_is_reported_and_the_screen_stays()
    {
        // Without rethrowing, the failure is counted in ErrorCount and does not come out of Step
        // as an exception.
        using var host = new TestHost(rethrowErrors: false);
        host.Load("Menu", scene =>
        {
            var loader = scene.CreateObject("Go").Add<LoadSceneButton>();
            loader.sceneName = "Nowhere";
            scene.CreateObject("Clicker").Add<ClickOnStart>().target = loader;
        });

        host.Step(2);

        Assert.Equal(1, host.World.ErrorCount);
        Assert.Equal("Menu", host.World.Scenes.Loaded.Single().Name);
    }

    /// <summary>
    /// Makes the call from inside a frame, where the world catches and counts the error; a direct
    /// call from the test would bypass that.
    /// </summary>
    private sealed class ClickOnStart : Component
    {
        public LoadSceneButton? target;

        protected override void OnStarted() => target!.LoadTargetScene();
    }
}
