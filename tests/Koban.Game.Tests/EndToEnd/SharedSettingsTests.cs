/*
 * Changes three settings in one level's pause menu and checks them in the other level, first
 * within the same run and then in a second `TestHost`. The two hosts share only a temporary data
 * directory, so the second check passes only if the values were written there and read back. Each
 * check covers both the values in effect and the menu controls that display them.
 */
using Koban.Engine.Rendering;
using Koban.Engine.Testing;
using Koban.Game.Scenes;
using Koban.Game.Tests.Online;

namespace Koban.Game.Tests.EndToEnd;

/// <summary>The pause menu's kept settings, set in one shooter level, hold in the other.</summary>
public sealed class SharedSettingsTests
{
    /// <summary>
    /// Steps once with the button down and once with it up, so the next call counts as a new press.
    /// </summary>
    private static void Press(TestHost host, string button)
    {
        host.Input.PressButton(button);
        host.Step();
        host.Input.ReleaseButton(button);
        host.Step();
    }

    private static void AssertApplied(TestHost host, string level)
    {
        Assert.Equal(level, host.World.Scenes.Active!.Name);
        var handler = host.World.FindFirst<PlayerInputHandler>()!;
        // The menu is closed at this point, so the search has to include inactive objects.
        var menu = host.World.FindFirst<InGameMenuManager>(includeInactive: true)!;
        Assert.Equal((0.35f, true, ShadowQuality.Disable), (handler.lookSensitivity, handler.invertYAxis, host.World.Rendering.ShadowQuality));
        Assert.Equal((0.35f, true, false), (menu.lookSensitivitySlider!.Value, menu.invertYToggle!.IsOn, menu.shadowsToggle!.IsOn));
    }

    [Theory]
    [InlineData(RangeScene.SceneName, StageScene.SceneName)]
    [InlineData(StageScene.SceneName, RangeScene.SceneName)]
    public void Look_sensitivity_invert_y_and_shadows_set_in_one_levels_pause_menu_apply_in_the_other(string first, string other)
    {
        var data = Directory.CreateTempSubdirectory("koban-settings-").FullName;
        try
        {
            using (var host = new TestHost(dataDirectory: data))
            {
                Drive.Open(host, first);
                var handler = host.World.FindFirst<PlayerInputHandler>()!;
                // The starting values must differ from the ones set below, or the later checks
                // would pass without anything having been applied.
                Assert.NotEqual(0.35f, handler.lookSensitivity);
                Assert.False(handler.invertYAxis);
                Assert.NotEqual(ShadowQuality.Disable, host.World.Rendering.ShadowQuality);

                Press(host, "Pause Menu");
                var menu = host.World.FindFirst<InGameMenuManager>()!;
                menu.lookSensitivitySlider!.Value = 0.35f;
                menu.invertYToggle!.IsOn = true;
                menu.shadowsToggle!.IsOn = false;
                Press(host, "Pause Menu");

                host.Load(other);
                host.Step(2);
                AssertApplied(host, other);
            }
            // And in the other level of a later start of the game.
            using var later = new TestHost(dataDirectory: data);
            Drive.Open(later, other);
            later.Step();
            AssertApplied(later, other);
        }
        finally
        {
            // `later` is declared inside the try block, so both hosts are disposed before their
            // directory is deleted.
            Directory.Delete(data, recursive: true);
        }
    }
}
