/*
 * Runs the executable on the "Range" scene for a fixed number of frames and checks the JSON dump
 * it leaves. A test hands its key events to Run, which writes them to a file, starts the program
 * and returns the parsed dump; Fields then narrows that dump to one component of one object. xUnit
 * builds a new instance for each test case, so no run shares its AppRun folder with another.
 */
using System.Text.Json;
using Koban.Game.Tests.Host;

namespace Koban.Game.Tests.Shooter;

/// <summary>"Range" run by the executable, headless, with an input script and a dump at the end.</summary>
public sealed class RangeRunTests : IDisposable
{
    private readonly AppRun _app = new();

    public void Dispose() => _app.Dispose();

    private JsonDocument Run(int frames, params string[] script)
    {
        var input = Path.Combine(_app.Folder, "input.jsonl");
        File.WriteAllLines(input, script);
        return _app.RunAndDump("--scene", "Range", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", input);
    }

    /// <summary>
    /// Single throws when the path or the type is missing or occurs twice, so a malformed dump
    /// fails here and not in a later comparison.
    /// </summary>
    private static JsonElement Fields(JsonDocument dump, string path, string type) =>
        dump.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == path)
            .GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

    /// <summary>
    /// The distances fall short of speed times two seconds (18.354 against 20, 36.021 against 40,
    /// 9.521 against 10), so the time taken to reach full speed is pinned as well.
    /// </summary>
    [Theory]
    [InlineData("", 18.354, 10.0)]
    [InlineData("{\"frame\": 1, \"key\": \"LeftShift\", \"down\": true}", 36.021, 20.0)]
    [InlineData("{\"frame\": 1, \"key\": \"C\", \"down\": true}", 9.521, 5.0)]
    public void Holding_W_for_two_seconds_walks_sprints_or_creeps(string extra, double distance, double speed)
    {
        // The walking case has an empty extra, which is filtered out so that the script holds no
        // blank line.
        using var dump = Run(120, [.. new[] { "{\"frame\": 1, \"key\": \"W\", \"down\": true}", extra }.Where(l => l.Length > 0)]);
        var player = dump.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == "Player");
        Assert.Equal(distance, player.GetProperty("position")[2].GetDouble(), 2);
        Assert.Equal(speed, Fields(dump, "Player", "PlayerCharacterController").GetProperty("characterVelocity")[2].GetDouble(), 3);
    }

    [Fact]
    public void Walking_left_off_the_edge_ends_in_death_below_the_kill_height()
    {
        using var dump = Run(300, "{\"frame\": 1, \"key\": \"A\", \"down\": true}");
        var controller = Fields(dump, "Player", "PlayerCharacterController");
        Assert.True(controller.GetProperty("isDead").GetBoolean());
        Assert.Equal(0, Fields(dump, "Player", "Health").GetProperty("currentHealth").GetDouble());
    }

    [Fact]
    public void After_a_death_the_range_starts_over()
    {
        // A is let go at frame 200 because a key still held would carry the restarted player away
        // from x = 0 before the dump at frame 540.
        using var dump = Run(540, "{\"frame\": 1, \"key\": \"A\", \"down\": true}", "{\"frame\": 200, \"key\": \"A\", \"down\": false}");
        var player = dump.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == "Player");
        Assert.Equal(0.0, player.GetProperty("position")[0].GetDouble(), 3);
        Assert.False(Fields(dump, "Player", "PlayerCharacterController").GetProperty("isDead").GetBoolean());
        Assert.Equal(100, Fields(dump, "Player", "Health").GetProperty("currentHealth").GetDouble());
    }
}
