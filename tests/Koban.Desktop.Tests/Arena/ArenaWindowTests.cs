/*
 * Plays the Arena scene for 150 frames through the game's own entry point, in a real window, then
 * checks the exit code, the timing lines in the log and the size of the saved picture.
 */
namespace Koban.Desktop.Tests.Arena;

/// <summary>The "Arena" stress level run by the executable in a window.</summary>
[Collection(WindowTestCollection.Name)]
public sealed class ArenaWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("koban-arena-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void The_arena_runs_in_the_window_and_prints_its_simulation_and_drawing_figures()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var shot = Path.Combine(_dir, "arena.png");
        var log = new StringWriter();
        var errors = new StringWriter();

        var code = App.App.Run(["--scene", "Arena", "--frames", "150", "--no-frame-cap", "--seed", "1", "--screenshot", $"140:{shot}",
            "--data-dir", Path.Combine(_dir, "data")], log, errors);

        Assert.True(code == 0, $"exit {code}: {errors}\n{log}");
        // The 30 steady frames are the 150 requested less 120 of warm-up, so changing --frames
        // changes this text.
        Assert.Matches(@"Frame times over 30 steady frames \(after 120 warm-up\): simulation mean [0-9.]+ ms, p99 [0-9.]+ ms, worst [0-9.]+ ms; drawing mean [0-9.]+ ms, p99 [0-9.]+ ms, worst [0-9.]+ ms",
            log.ToString());
        Assert.Matches(@"Window run: 150 frames, [0-9.]+ fps", log.ToString());
        var image = PngImage.Load(shot);
        // No --size is passed, so the picture has the default 1280 by 720.
        Assert.Equal((1280, 720), (image.Width, image.Height));
    }
}
