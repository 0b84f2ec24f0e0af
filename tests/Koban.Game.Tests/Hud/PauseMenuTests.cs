/*
 * Drives the pause menu through simulated input and checks its effect on the clock, pointer,
 * sound, settings and screenshot panel. Most tests build the full HUD with HudLevel.Create; the
 * settings test uses HudLevel.Bare twice on one data directory to imitate a restart. Press sends a
 * whole button press over two frames, while menu controls are set directly on their widgets. Probe
 * supplies a timer on game time.
 */
using Koban.Engine;
using Koban.Engine.Rendering;
using Koban.Engine.UI;
using Koban.Game.Scenes;
using Koban.Game.Tests.Shooter;

namespace Koban.Game.Tests.Hud;

public class PauseMenuTests
{
    /// <summary>
    /// Takes two frames: one sees the button go down, the other sees it released. Without the
    /// second, a following Press of the same button would not be a new press.
    /// </summary>
    private static void Press(ShooterLevel level, string button)
    {
        level.Input.PressButton(button);
        level.Step();
        level.Input.ReleaseButton(button);
        level.Step();
    }

    [Fact]
    public void Opening_stops_game_time_and_timers_frees_the_pointer_and_closing_restores_them()
    {
        using var level = HudLevel.Create();
        var menu = level.Find<InGameMenuManager>();
        var fired = 0;
        // The timer is due after one second of game time, well after the menu opens.
        level.World.CreateObject("Timer").Add<Probe>().Fired = () => fired++;
        Press(level, "Pause Menu");
        Assert.True(menu.menuRoot!.ActiveSelf);
        Assert.Equal(0f, level.World.Clock.TimeScale);
        Assert.False(level.World.Input.CursorLocked);
        Assert.Equal(0.5f, AudioUtility.GetMasterVolume(level.World), 3);
        // Read after the opening frames, so the exact comparison below covers only frames spent
        // with the clock stopped.
        var time = level.World.Clock.Time;
        // 120 frames would be two seconds, twice the timer's delay, had the clock been running.
        level.Step(120);
        Assert.Equal(time, level.World.Clock.Time);
        Assert.Equal(0, fired);
        Press(level, "Cancel");
        Assert.False(menu.menuRoot.ActiveSelf);
        Assert.Equal(1f, level.World.Clock.TimeScale);
        Assert.True(level.World.Input.CursorLocked);
        Assert.Equal(1f, AudioUtility.GetMasterVolume(level.World), 3);
        // 70 frames are about 1.17 s, enough for the one second delay to pass once; the count of 1
        // also shows that the timer does not repeat.
        level.Step(70);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Controls_picture_takes_the_first_cancel_and_escape_frees_the_pointer_without_opening()
    {
        using var level = HudLevel.Create();
        var menu = level.Find<InGameMenuManager>();
        level.Input.Press(Key.Escape);
        level.Step();
        level.Input.Release(Key.Escape);
        level.Step();
        Assert.False(menu.menuRoot!.ActiveSelf);
        Assert.False(level.World.Input.CursorLocked);
        // A primary click with the menu closed captures the pointer again.
        level.Input.SetPrimary(true);
        level.Step();
        level.Input.SetPrimary(false);
        Assert.True(level.World.Input.CursorLocked);

        Press(level, "Pause Menu");
        menu.OnShowControlButtonClicked(true);
        // Cancel closes one layer at a time: the picture first, then the menu itself on the next
        // press.
        Press(level, "Cancel");
        Assert.False(menu.controlImage!.ActiveSelf);
        Assert.True(menu.menuRoot.ActiveSelf);
        Press(level, "Cancel");
        Assert.False(menu.menuRoot.ActiveSelf);
    }

    [Fact]
    public void Controls_reach_the_input_handler_renderer_and_health_and_the_kept_settings_survive_a_restart()
    {
        var data = Directory.CreateTempSubdirectory("koban-menu-").FullName;
        try
        {
            // The block disposes the first level before the second one opens the same directory,
            // so the values read later come from storage and not from a live object.
            using (var level = HudLevel.Bare(data))
            {
                var menu = level.Find<InGameMenuManager>();
                Assert.Equal(level.Handler.lookSensitivity, menu.lookSensitivitySlider!.Value);
                // Setting a widget's value reaches its target at once; no step is needed before
                // the check.
                menu.lookSensitivitySlider.Value = 2.5f;
                Assert.Equal(2.5f, level.Handler.lookSensitivity);
                menu.shadowsToggle!.IsOn = false;
                Assert.Equal(ShadowQuality.Disable, level.World.Rendering.ShadowQuality);
                menu.invertYToggle!.IsOn = true;
                Assert.True(level.Handler.invertYAxis);
                menu.invincibilityToggle!.IsOn = true;
                // With invincibility on, the 30 damage leaves health at its maximum.
                level.Health.TakeDamage(30f, null);
                Assert.Equal(level.Health.maxHealth, level.Health.currentHealth);
                menu.framerateToggle!.IsOn = true;
                Assert.True(level.Find<FramerateCounter>().uiText!.SceneObject.ActiveSelf);
                // Closing the menu stores the settings.
                Press(level, "Pause Menu");
                Press(level, "Pause Menu");
            }
            using var again = HudLevel.Bare(data);
            var handler = again.Handler;
            Assert.Equal(2.5f, handler.lookSensitivity);
            Assert.True(handler.invertYAxis);
            Assert.Equal(ShadowQuality.Disable, again.World.Rendering.ShadowQuality);
            // Invincibility was switched on above but is not among the kept settings, so it is off
            // again.
            Assert.False(again.Health.invincible);
            Assert.Equal(2.5f, again.Find<InGameMenuManager>().lookSensitivitySlider!.Value);
        }
        finally
        {
            // The second level is scoped to the try block and so already disposed when the
            // directory is deleted.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Keys_and_gamepad_move_through_the_menu_and_submit_presses()
    {
        using var level = HudLevel.Create();
        var menu = level.Find<InGameMenuManager>();
        Press(level, "Pause Menu");
        level.Input.SetAxis("Vertical", -1f);
        level.Step();
        // The axis goes back to zero for a frame so that the D-pad press below is a separate move.
        level.Input.SetAxis("Vertical", 0f);
        level.Step();
        Assert.Same(menu.lookSensitivitySlider!.SceneObject, level.World.Ui.Selected);
        level.Input.SetGamepadButton(GamepadButton.DpadDown, true);
        level.Step();
        level.Input.SetGamepadButton(GamepadButton.DpadDown, false);
        level.Step();
        Assert.Same(menu.invertYToggle!.SceneObject, level.World.Ui.Selected);
        // Submit flips the selected toggle, so this relies on the inversion being off at the
        // start.
        Press(level, "Submit");
        Assert.True(menu.invertYToggle.IsOn);
        Assert.True(level.Handler.invertYAxis);
    }

    [Fact]
    public void Frame_rate_counter_shows_sixty_twice_a_second_and_screenshot_button_changes_nothing()
    {
        using var level = HudLevel.Create();
        var counter = level.Find<FramerateCounter>();
        // 30 frames are half a second, one refresh of the counter.
        level.Step(30);
        Assert.Equal("60", counter.uiText!.Text);
        var shot = level.Find<TakeScreenshot>();
        Assert.False(shot.screenshotPanel!.ActiveSelf);
        // Counts the files in the data directory before the press; the same count afterwards shows
        // that no picture was written.
        var files = Directory.GetFiles(level.Host.DataDirectory, "*", SearchOption.AllDirectories).Length;
        shot.OnTakeScreenshotButtonPressed();
        level.Step();
        Assert.False(shot.screenshotPanel.ActiveSelf);
        Assert.False(shot.previewImage!.Enabled);
        Assert.Equal(files, Directory.GetFiles(level.Host.DataDirectory, "*", SearchOption.AllDirectories).Length);
    }

    private sealed class Probe : Component
    {
        /// <summary>
        /// May be set after the component is added, as it is read only when the timer fires.
        /// </summary>
        public Action? Fired;

        protected override void OnStarted() => InvokeLater(nameof(Fire), 1f);

        public void Fire() => Fired?.Invoke();
    }
}
