using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Desktop.Tests.Ui;

/// <summary>Window tests share one display and Raylib's process-wide window: this collection runs alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UiWindowCollection
{
    public const string Name = "UiWindow";
}

[Collection(UiWindowCollection.Name)]
public sealed class UiDemoWindowTests : IDisposable
{
    private const int ClickFrame = 20;
    private const int ShotFrame = 40;
    private const double FrameSeconds = 1.0 / 60.0;

    private readonly string _folder = Directory.CreateTempSubdirectory("koban-uidemo-").FullName;

    public void Dispose()
    {
        // Keep the picture and the sound for a person to look at when asked to.
        if (Environment.GetEnvironmentVariable("KOBAN_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(_folder)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
        }
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// One window run: scripted input clicks the demo's button at <see cref="ClickFrame"/>, the mixer's output is
    /// recorded as --audio-out does, and frame <see cref="ShotFrame"/> is saved.
    /// </summary>
    private (World World, PngImage Picture, WavSamples Sound) RunDemo()
    {
        var shot = Path.Combine(_folder, "uidemo.png");
        var wav = Path.Combine(_folder, "uidemo.wav");
        var (exit, world, _) = WindowRun.Run("UiDemo", ShotFrame + 20, [(ShotFrame, shot)], before: w =>
        {
            w.Ui.UpdateAllLayouts();
            var centre = w.FindObjectNamed("Button")!.Get<UiRect>()!.ScreenRect.Center;
            var pad = new ScriptedInputDevice();
            // Script positions are y up from the bottom edge.
            pad.SetPointer(centre.X, w.Ui.ScreenSize.Y - centre.Y);
            pad.Schedule(ClickFrame, p => p.SetPrimary(true));
            pad.Schedule(ClickFrame + 1, p => p.SetPrimary(false));
            w.Input.Device = pad;
            w.Audio.StartRecording(wav);
        });
        world.Audio.StopRecording();
        Assert.Equal(0, exit);
        Assert.Equal(0, world.ErrorCount);
        return (world, PngImage.Load(shot), WavSamples.Load(wav));
    }

    [SkippableFact]
    public void The_demo_draws_every_control_where_it_belongs_and_its_button_plays_the_chime()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var (world, png, sound) = RunDemo();
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // The click went through the window's input path to the button.
        Assert.Equal("クリック 1 回", world.FindObjectNamed("Button")!.FindInChildren<UiLabel>()!.Text);
        AssertPicture(png, world);

        // The sound: silence until the click, then the 660 Hz chime at the slider's volume.
        Assert.Equal(48_000, sound.Rate);
        Assert.Equal(2, sound.Channels);
        var clickAt = ClickFrame * FrameSeconds;
        Assert.Equal(0f, sound.Peak(0, clickAt));
        var start = sound.FirstSoundAt(0.01f);
        Assert.NotNull(start);
        Assert.InRange(start.Value, clickAt, clickAt + 4 * FrameSeconds);
        Assert.InRange(sound.Peak(start.Value, start.Value + 0.3), 0.15f, 0.6f);
        var chime = sound.Amplitude(660, start.Value, start.Value + 0.1);
        Assert.True(chime > 0.1, $"660 Hz amplitude {chime:0.###}");
        foreach (var other in new[] { 440.0, 550.0, 880.0, 1000.0 })
            Assert.True(sound.Amplitude(other, start.Value, start.Value + 0.1) < chime / 5, $"{other} Hz rivals the chime");
    }

    private static void AssertPicture(PngImage png, World world)
    {
        // Japanese glyphs need a font that has them: the window found one (else texts fall back to Latin).
        Assert.Contains(world.Log.Entries, e => e.Message.StartsWith("Text font:", StringComparison.Ordinal));
        Assert.True(BrightPixels(png, 44, 38, 200, 30) > 150, "title glyphs");

        // Left panel: blue button, green checkmark, slider filled to 65 %, white fields, masked password.
        Assert.True(IsBlue(png[60, 140]), $"button {png[60, 140]}");
        Assert.True(IsGreen(png[59, 211]), $"checkmark {png[59, 211]}");
        Assert.True(IsLightBlue(png[100, 291]), $"slider fill {png[100, 291]}");
        Assert.False(IsLightBlue(png[400, 291]), $"slider track {png[400, 291]}");
        Assert.True(IsWhite(png[400, 336]), $"name field {png[400, 336]}");
        Assert.True(IsWhite(png[400, 388]), $"password field {png[400, 388]}");
        Assert.True(DarkPixels(png, 52, 376, 100, 24) > 40, "password mask characters");

        // The radial fill covers 65 % clockwise from the top: the lower right is filled, the upper left is not.
        Assert.True(IsLightBlue(png[600, 160]), $"filled part {png[600, 160]}");
        Assert.False(IsLightBlue(png[525, 85]), $"unfilled part {png[525, 85]}");
        // The vertical meter is filled from its bottom to 65 %.
        Assert.True(IsGreen(png[524, 450]), $"meter level {png[524, 450]}");
        Assert.False(IsGreen(png[524, 300]), $"meter top {png[524, 300]}");
        // The texture image: greenish-cyan at its top-left, red at its bottom-right (rows run upwards in the texture).
        Assert.True(png[674, 44].G > 200 && png[674, 44].B > 200, $"texture top-left {png[674, 44]}");
        Assert.True(png[866, 196].R > 200 && png[866, 196].G < 60, $"texture bottom-right {png[866, 196]}");
        // The group at alpha 0.5: orange blended half-way with the dark background.
        Assert.InRange(png[1230, 190].R, 110, 170);
        // The row layout's left padding of 40 units stays empty; the first cell starts after it.
        Assert.True(png[500, 610].G < 110, $"padding {png[500, 610]}");
        Assert.True(png[530, 610].G > 150, $"first cell {png[530, 610]}");
        // The world-space bar over the cube: red.
        var bar = png[680, 356];
        Assert.True(bar.R > 150 && bar.G < 90, $"bar pixel {bar}");
        // The immediate-mode panel: grey button with its caption, the user name typed in its field.
        Assert.InRange(png[930, 400].R, 45, 90);
        Assert.True(BrightPixels(png, 1020, 375, 100, 28) > 60, "GUI caption");
        Assert.True(BrightPixels(png, 1014, 286, 80, 26) > 30, "GUI text field");
    }

    private static bool IsBlue((byte R, byte G, byte B, byte A) p) => p.B > p.R + 80 && p.B > 150;

    private static bool IsLightBlue((byte R, byte G, byte B, byte A) p) => p.B > 200 && p.G > 150 && p.R < 150;

    private static bool IsGreen((byte R, byte G, byte B, byte A) p) => p.G > 150 && p.R < 110 && p.B < 110;

    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 240 && p.G > 240 && p.B > 240;

    private static int BrightPixels(PngImage png, int x, int y, int w, int h) => Count(png, x, y, w, h, b => b > 180);

    private static int DarkPixels(PngImage png, int x, int y, int w, int h) => Count(png, x, y, w, h, b => b < 90);

    private static int Count(PngImage png, int x, int y, int w, int h, Func<double, bool> test)
    {
        var n = 0;
        for (var yy = y; yy < y + h; yy++)
            for (var xx = x; xx < x + w; xx++)
                if (test(png.Brightness(xx, yy, 0))) n++;
        return n;
    }
}
