using Raylib_cs;

namespace Koban.Desktop.Tests.Replay;

/// <summary>A window session of the executable recorded with --record and replayed headless with --input.</summary>
[Collection(WindowTestCollection.Name)]
public sealed class WindowReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("koban-window-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Moves the system mouse each frame, as a player sweeping the tray across the lane or looking around would, so the window's own device reads it.</summary>
    private sealed class MouseSweep : IOverlayDrawer
    {
        private int _frame;

        public int Order => 0;

        public void Draw(OverlayContext context)
        {
            _frame++;
            Raylib.SetMousePosition((int)(640 + 560 * MathF.Sin(_frame * 0.05f)), 500);
        }
    }

    private int Run(TextWriter stdout, TextWriter stderr, params string[] args) =>
        App.App.Run(args, stdout, stderr, (world, options) => DesktopHost.Run(world, new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            FrameCap = options.FrameCap,
            Frames = options.Frames,
            FixedDelta = options.FixedDelta,
            Screenshots = options.Screenshots,
            Recorder = options.Recorder,
            Audio = options.Audio,
            OverlayDrawers = [new MouseSweep()],
        }));

    [SkippableTheory]
    [InlineData("MainScene")]
    [InlineData("Range")]
    public void A_window_session_replays_headless_to_the_same_dump(string scene)
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var recording = Path.Combine(_dir, "session.jsonl");
        var windowDump = Path.Combine(_dir, "window.json");
        var replayDump = Path.Combine(_dir, "replay.json");
        var log = new StringWriter();
        var errors = new StringWriter();

        // Real time, a seed drawn at random, the window's mouse: everything the replay has to take from the recording.
        var code = Run(log, errors, "--scene", scene, "--frames", "180", "--record", recording, "--dump", windowDump,
            "--data-dir", Path.Combine(_dir, "window-data"));
        Assert.True(code == 0, $"exit {code}: {errors}\n{log}");
        var lines = File.ReadAllLines(recording);
        // The catch game follows the pointer; the shooter locks the cursor and turns with the mouse's motion.
        Assert.True(lines.Count(l => l.Contains("\"pointer\"", StringComparison.Ordinal) || l.Contains("\"mouseDelta\"", StringComparison.Ordinal)) > 100,
            "the mouse sweep was not recorded");
        Assert.True(lines.Where(l => l.Contains("\"time\"", StringComparison.Ordinal)).Distinct().Count() > 1, "no real-time frame deltas");

        var replayLog = new StringWriter();
        code = App.App.Run(["--headless", "--scene", scene, "--input", recording, "--dump", replayDump, "--data-dir", Path.Combine(_dir, "replay-data")],
            replayLog, errors);
        Assert.True(code == 0, $"exit {code}: {errors}");

        Assert.Equal(File.ReadAllText(windowDump), File.ReadAllText(replayDump));
        Assert.Contains("(the recording's)", replayLog.ToString(), StringComparison.Ordinal);
        Assert.Contains("Stopped after 180 frames", replayLog.ToString(), StringComparison.Ordinal);
    }
}
