/*
 * Exercises DesktopHost with a real window: scripted input, window size, quitting, overlay drawing
 * and a screenshot that can't be taken. The small nested components and the drawer act or record
 * inside the run, and the tests read their results once the run has returned. Some tests go
 * through WindowRun, others build a World and call DesktopHost themselves to set their own
 * options. The tests are skipped when WindowRun gives a reason.
 */
using Koban.Engine;
using Koban.Engine.Hosting;

namespace Koban.Desktop.Tests;

[Collection(WindowTestCollection.Name)]
public sealed class HostTests
{
    private sealed class QuitAtFrame : Component
    {
        protected override void OnFrame()
        {
            // The test that adds this component expects exactly 5 frames in the statistics, so
            // this threshold and that number must change together.
            if (Time.FrameCount >= 5) AppLifetime.Of(World).RequestQuit(3);
        }
    }

    private sealed class Recorder(int order, List<(int Order, bool Japanese, float Width)> calls) : IOverlayDrawer
    {
        public int Order => order;

        public void Draw(OverlayContext context)
        {
            // Measured with the same text and size in each call, so a width above zero shows the
            // font was usable whenever a drawer ran.
            var width = context.Text.Measure("こんにちは", 32f).X;
            context.Text.Draw($"overlay {order}", new System.Numerics.Vector2(10, 100 + order * 40), 32f, Color.Black);
            calls.Add((order, context.Text.Font.HasJapanese, width));
        }
    }

    private sealed class KeyWatcher : Component
    {
        public List<bool> Held { get; } = [];

        protected override void OnFrame() => Held.Add(World.Input.GetKey(Key.Space));
    }

    [SkippableFact]
    public void A_scripted_input_device_keeps_feeding_the_world_in_the_window()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var pad = new ScriptedInputDevice();
        pad.Press(Key.Space);
        KeyWatcher? watcher = null;
        var (exit, world, _) = WindowRun.Run("RenderDemo", 3, [], before: w =>
        {
            // The device is replaced before the frames run, so the later check that it is still
            // the same one shows that the host left it in place.
            w.Input.Device = pad;
            watcher = w.CreateObject("Watcher").Add<KeyWatcher>();
        });
        Assert.Equal(0, exit);
        // One entry per frame: the key was pressed once and not released, so it must read as held
        // in all 3 frames.
        Assert.Equal([true, true, true], watcher!.Held);
        Assert.Same(pad, world.Input.Device);
    }

    [SkippableFact]
    public void The_window_opens_at_the_asked_size_and_the_screen_follows_it()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var world = new World(new WorldOptions { Seed = 1, DataDirectory = Directory.CreateTempSubdirectory("koban-window-").FullName });
        var exit = DesktopHost.Run(world, new DesktopOptions { Width = 800, Height = 450, Frames = 2, FrameCap = 0, Audio = false });
        Assert.Equal(0, exit);
        Assert.Equal((800, 450), (world.Device.Screen.Width, world.Device.Screen.Height));
    }

    [SkippableFact]
    public void A_quit_request_ends_the_run_with_its_exit_code()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var (exit, world, stats) = WindowRun.Run("RenderDemo", 100, [], before: w => w.CreateObject("Quitter").Add<QuitAtFrame>());
        // The log is put into the failure message because an exit code alone would not say why the
        // run ended otherwise.
        Assert.True(exit == 3, $"exit {exit}: {string.Join(" | ", world.Log.Entries.Select(e => e.Message))}");
        Assert.Equal(5, stats.Frames);
        Assert.Null(world.Renderer);
    }

    [SkippableFact]
    public void Overlay_drawers_run_every_frame_in_their_order_with_the_text_font()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var calls = new List<(int Order, bool Japanese, float Width)>();
        var world = new World(new WorldOptions { Seed = 1, DataDirectory = Directory.CreateTempSubdirectory("koban-window-").FullName });
        var exit = DesktopHost.Run(world, new DesktopOptions
        {
            Frames = 4,
            FrameCap = 0,
            Audio = false,
            OverlayDrawers = [new Recorder(2, calls), new Recorder(1, calls)],
        });
        Assert.Equal(0, exit);
        // The drawers are handed over as 2 then 1, so this sequence, 4 frames of 2 calls, can only
        // come from sorting by Order.
        Assert.Equal([1, 2, 1, 2, 1, 2, 1, 2], calls.Select(c => c.Order));
        Assert.All(calls, c => Assert.True(c.Width > 0f));
        var fontInstalled = Text.FontProvider.FindJapaneseFont() is not null;
        // Whether a Japanese font exists depends on the machine, so the flag is compared with the
        // font search, not with true.
        Assert.All(calls, c => Assert.Equal(fontInstalled, c.Japanese));
    }

    [SkippableFact]
    public void A_screenshot_after_the_last_frame_fails_the_run()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var path = Path.Combine(Path.GetTempPath(), $"koban-never-{Guid.NewGuid():N}.png");
        // The picture is asked for at frame 10 of a 3-frame run, so the run ends with it still
        // owed.
        var (exit, world, _) = WindowRun.Run("RenderDemo", 3, [(10, path)]);
        Assert.Equal(1, exit);
        Assert.False(File.Exists(path));
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("frame 10", StringComparison.Ordinal));
    }
}
