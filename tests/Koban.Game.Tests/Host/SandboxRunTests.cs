/*
 * Runs the game executable through AppRun with command line arguments and checks what comes out:
 * the JSON dump of the final world, the log and the help text. The dump tests pass a scene and a
 * frame count, then look objects up by name with Find and read their component fields. Game time
 * is frames times the fixed step, 1/60 s unless --fixed-dt changes it, so the expected values can
 * be computed by hand. xUnit builds a new instance for each test, so no test sees another's
 * output.
 */
using System.Text.Json;

namespace Koban.Game.Tests.Host;

public sealed class SandboxRunTests : IDisposable
{
    private readonly AppRun _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// The cast to a nullable matters because JsonElement is a struct: without it a missing name
    /// would give a default element, not null. The element reads from the dump, so use it before
    /// the dump is disposed.
    /// </summary>
    private static JsonElement? Find(JsonDocument dump, string name) =>
        dump.RootElement.GetProperty("objects").EnumerateArray()
            .Select(o => (JsonElement?)o).FirstOrDefault(o => o!.Value.GetProperty("name").GetString() == name);

    [Fact]
    public void After_75_frames_the_spinner_has_turned_450_degrees_and_the_ephemeral_object_is_gone()
    {
        using var dump = _app.RunAndDump("--scene", "Sandbox", "--frames", "75");
        Assert.Equal(75, dump.RootElement.GetProperty("frame").GetInt64());
        Assert.Equal(1.25, dump.RootElement.GetProperty("time").GetDouble(), 5);
        var spinner = Find(dump, "Spinner")!.Value;
        // 75 frames are 1.25 s, and 360 degrees per second makes 450, which the dump shows as 450
        // - 360 = 90.
        Assert.Equal(90.0, spinner.GetProperty("euler")[1].GetDouble(), 2);
        var rotation = Assert.Single(spinner.GetProperty("components").EnumerateArray());
        Assert.Equal(360, rotation.GetProperty("fields").GetProperty("rotatingSpeed").GetDouble());
        Assert.Null(Find(dump, "Ephemeral"));
    }

    [Fact]
    public void After_30_frames_the_ephemeral_object_still_lives()
    {
        using var dump = _app.RunAndDump("--scene", "Sandbox", "--frames", "30", "--size", "640x480", "--seed", "5");
        var ephemeral = Find(dump, "Ephemeral")!.Value;
        var timer = Assert.Single(ephemeral.GetProperty("components").EnumerateArray());
        Assert.Equal("TimedSelfDestruct", timer.GetProperty("type").GetString());
        Assert.Equal(1, timer.GetProperty("fields").GetProperty("lifeTime").GetDouble());
        Assert.Equal(0, timer.GetProperty("fields").GetProperty("m_spawnTime").GetDouble());
        // Half a second at 360 degrees per second is half a turn, and still within the one second
        // lifeTime.
        Assert.Equal(180.0, Find(dump, "Spinner")!.Value.GetProperty("euler")[1].GetDouble(), 2);
    }

    [Fact]
    public void The_log_goes_to_standard_output_and_to_the_log_file_one_entry_per_line()
    {
        var log = Path.Combine(_app.Folder, "run.log");
        using var _ = _app.RunAndDump("--scene", "Sandbox", "--frames", "3", "--log", log, "--fixed-dt", "0.5");
        var lines = File.ReadAllLines(log);
        Assert.All(lines, l => Assert.Matches(@"^(info|warning|error)\t[^\t\r\n]+$", l));
        // Three steps of 0.5 s give the 1.5 s in the closing entry.
        Assert.Equal(
            ["info\tStarting 'Sandbox' headless, seed 0, screen 1280x720.", "info\tStopped after 3 frames (1.5 s of game time)."],
            lines[^2..]);
        Assert.Equal(string.Join(Environment.NewLine, lines) + Environment.NewLine, _app.Stdout.ToString());
        Assert.Empty(_app.Stderr.ToString());
    }

    [Fact]
    public void Help_lists_every_option_on_its_own_line()
    {
        Assert.Equal(0, _app.Run("--help"));
        var help = _app.Stdout.ToString();
        foreach (var option in new[]
                 {
                     "--headless", "--scene NAME", "--frames N", "--fixed-dt SECONDS", "--seed N", "--data-dir DIR", "--log FILE",
                     "--size WxH", "--dump FILE", "--input FILE", "--screenshot FRAME:PATH", "--no-frame-cap", "--audio-out FILE",
                     "--backend URL", "--help",
                 })
            Assert.Single(help.Split('\n'), line => line.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
    }
}
