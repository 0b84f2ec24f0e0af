/*
 * Drives the demo scene without a window through TestHost: a click on the button must be heard and
 * counted, and text typed into the name field must reach the greeting. Input takes effect only
 * when the host steps, so each press and each release is followed by a step of its own.
 */
using Koban.Engine;
using Koban.Engine.Testing;
using Koban.Engine.UI;
using Koban.Game.Scenes;

namespace Koban.Desktop.Tests.Ui;

public class UiDemoTests
{
    [Fact]
    public void Clicking_the_demo_button_plays_its_sound_and_typing_fills_the_name_field()
    {
        using var host = new TestHost();
        SceneCatalog.RegisterAll(host.World);
        host.Load("UiDemo");
        host.Step();
        var button = host.World.FindObjectNamed("Button")!;
        var quiet = Path.Combine(host.DataDirectory, "quiet.wav");
        var chime = Path.Combine(host.DataDirectory, "chime.wav");
        // Records before the click as a baseline: a peak of 0 here shows that the sound in the
        // second recording comes from the button.
        host.World.Audio.StartRecording(quiet);
        host.Step(10);
        host.World.Audio.StopRecording();

        host.World.Audio.StartRecording(chime);
        ClickAt(host, button.Get<UiRect>()!.ScreenRect);
        host.Step(20);
        host.World.Audio.StopRecording();
        Assert.Equal(0f, WavSamples.Load(quiet).Peak(0, 1));
        var peak = WavSamples.Load(chime).Peak(0, 1);
        Assert.True(peak > 0.1, $"peak {peak}");
        Assert.Equal("クリック 1 回", button.FindInChildren<UiLabel>()!.Text);

        var name = host.World.FindObjectNamed("Name")!.Get<UiTextInput>()!;
        ClickAt(host, name.Rect.ScreenRect);
        // End moves the caret behind the text already in the field, so the typed part is appended:
        // コバン becomes コバンさん. The greeting then adds its own さん after the name.
        host.Input.Press(Key.End);
        host.Step();
        host.Input.Release(Key.End);
        host.Input.Type("さん");
        host.Step();
        host.Input.Press(Key.Enter);
        host.Step();
        Assert.Equal("コバンさん", name.Text);
        Assert.Equal("ようこそ、コバンさん さん", host.World.FindObjectNamed("Status")!.Get<UiLabel>()!.Text);
        Assert.Equal(0, host.World.ErrorCount);
    }

    private static void ClickAt(TestHost host, RectF screenRect)
    {
        var c = screenRect.Center;
        // The rectangle counts y from the bottom and the pointer from the top, so y is flipped: on
        // a screen 720 high, a centre at 100 becomes 620.
        host.Input.SetPointer(c.X, host.World.Ui.ScreenSize.Y - c.Y);
        host.Input.SetPrimary(true);
        host.Step();
        host.Input.SetPrimary(false);
        host.Step();
    }
}
