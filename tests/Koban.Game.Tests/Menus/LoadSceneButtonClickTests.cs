/*
 * Clicks a button whose listener loads a scene that does not exist, and checks that the failure
 * ends up in the log while the menu scene stays loaded and frames keep running.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Testing;
using Koban.Engine.UI;

namespace Koban.Game.Tests.Menus;

public class LoadSceneButtonClickTests
{
    [Fact]
    public void A_click_bound_to_an_unknown_scene_is_logged_and_the_game_goes_on()
    {
        // With rethrowing off, the listener's exception is logged and counted instead of ending
        // the test.
        using var host = new TestHost(rethrowErrors: false);
        host.Load("Menu", scene =>
        {
            var root = scene.CreateObject("Canvas").Add<UiRoot>();
            var go = host.World.CreateObject("Go", root.Transform);
            var rect = go.Add<UiRect>();
            // Anchors at both corners with no extra size stretch the button over its parent, so
            // the pointer position below lands on it.
            rect.SetAnchors(Vector2.Zero, Vector2.One);
            rect.SizeDelta = Vector2.Zero;
            go.Add<UiImage>();
            var loader = go.Add<LoadSceneButton>();
            loader.sceneName = "Nowhere";
            go.Add<UiButton>().Clicked.Add(loader.LoadTargetScene);
        });
        host.Input.SetPointer(640, 360);
        host.Step();

        host.Input.SetPrimary(true);
        host.Step();
        host.Input.SetPrimary(false);
        host.Step(3);

        Assert.Equal("Menu", host.World.Scenes.Loaded.Single().Name);
        Assert.Equal(1, host.World.ErrorCount);
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Error
            && e.Message.StartsWith("Go (UiButton): Clicked listener failed: ArgumentException: No scene named 'Nowhere'", StringComparison.Ordinal));
        // One frame to hover, one to press and three after release make five, so no frame was lost
        // to the error.
        Assert.Equal(5, host.World.Clock.FrameCount);
    }
}
