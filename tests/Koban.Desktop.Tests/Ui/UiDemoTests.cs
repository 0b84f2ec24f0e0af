using System.Buffers.Binary;
using Koban.Engine;
using Koban.Engine.Testing;
using Koban.Engine.UI;
using Koban.Game.Scenes;

namespace Koban.Desktop.Tests.Ui;

public class UiDemoTests
{
    [SkippableFact]
    public void The_demo_draws_every_control_in_the_window()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var path = Path.Combine(Path.GetTempPath(), $"koban-uidemo-{Environment.ProcessId}.png");
        var (exit, world, _) = WindowRun.Run("UiDemo", 30, [(30, path)]);
        Assert.Equal(0, exit);
        Assert.Equal(0, world.ErrorCount);
        var png = PngImage.Load(path);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // The button: blue.
        var button = png[237, 146];
        Assert.True(button.B > button.R + 80, $"button pixel {button}");
        // The radial fill covers 65 % clockwise from the top: the lower right is filled, the upper left is not.
        Assert.True(IsLightBlue(png[600, 160]), $"filled part {png[600, 160]}");
        Assert.False(IsLightBlue(png[525, 85]), $"unfilled part {png[525, 85]}");
        // The texture image: greenish-cyan at its top-left, red at its bottom-right (rows run upwards in the texture).
        Assert.True(png[674, 44].G > 200 && png[674, 44].B > 200, $"texture top-left {png[674, 44]}");
        Assert.True(png[866, 196].R > 200 && png[866, 196].G < 60, $"texture bottom-right {png[866, 196]}");
        // The group at alpha 0.5: orange blended half-way with the dark background.
        var faded = png[1230, 190];
        Assert.InRange(faded.R, 110, 170);
        // The row layout's left padding of 40 units stays empty; the first cell starts after it.
        Assert.True(png[500, 610].G < 110, $"padding {png[500, 610]}");
        Assert.True(png[530, 610].G > 150, $"first cell {png[530, 610]}");
        // The world-space bar over the cube: red.
        var bar = png[680, 356];
        Assert.True(bar.R > 150 && bar.G < 90, $"bar pixel {bar}");
        // Japanese title glyphs: bright strokes in the title line.
        Assert.True(BrightPixels(png, 100, 40, 220, 30) > 150, "title glyphs");
        // The immediate-mode button: grey box with its caption.
        var gui = png[930, 400];
        Assert.InRange(gui.R, 45, 90);
        Assert.True(BrightPixels(png, 1020, 375, 100, 28) > 60, "GUI caption");
    }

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
        host.World.Audio.StartRecording(quiet);
        host.Step(10);
        host.World.Audio.StopRecording();

        host.World.Audio.StartRecording(chime);
        ClickAt(host, button.Get<UiRect>()!.ScreenRect);
        host.Step(20);
        host.World.Audio.StopRecording();
        Assert.Equal(0, Peak(quiet));
        Assert.True(Peak(chime) > 0.1, $"peak {Peak(chime)}");
        Assert.Equal("クリック 1 回", button.FindInChildren<UiLabel>()!.Text);

        var name = host.World.FindObjectNamed("Name")!.Get<UiTextInput>()!;
        ClickAt(host, name.Rect.ScreenRect);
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
        host.Input.SetPointer(c.X, host.World.Ui.ScreenSize.Y - c.Y);
        host.Input.SetPrimary(true);
        host.Step();
        host.Input.SetPrimary(false);
        host.Step();
    }

    private static bool IsLightBlue((byte R, byte G, byte B, byte A) p) => p.B > 200 && p.G > 150 && p.R < 150;

    private static int BrightPixels(PngImage png, int x, int y, int w, int h)
    {
        var n = 0;
        for (var yy = y; yy < y + h; yy++)
            for (var xx = x; xx < x + w; xx++)
                if (png.Brightness(xx, yy, 0) > 180) n++;
        return n;
    }

    /// <summary>Largest absolute sample of a 16-bit PCM WAV file, 0..1.</summary>
    private static double Peak(string wav)
    {
        var bytes = File.ReadAllBytes(wav);
        var peak = 0;
        for (var i = 44; i + 1 < bytes.Length; i += 2)
            peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i))));
        return peak / 32768.0;
    }
}
