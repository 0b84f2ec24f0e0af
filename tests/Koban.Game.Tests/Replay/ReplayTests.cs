/*
 * Runs the game with scripted input, records the run, replays the recording and compares the dumps
 * as text. WriteScript turns one of the event generators into a file with one JSON object a line,
 * Dump performs a run that must succeed and returns its dump, and RecordRange supplies the
 * recording that later tests damage, shorten or protect. The files lie in the folder of one
 * AppRun. xUnit creates a new instance of the class for each test case, so fixed file names do not
 * clash between cases.
 */
using System.Globalization;
using Koban.Game.Tests.Host;

namespace Koban.Game.Tests.Replay;

/// <summary>Recording runs of the executable with --record and replaying them with --input, headless.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly AppRun _app = new();

    public void Dispose() => _app.Dispose();

    private string PathOf(string name) => Path.Combine(_app.Folder, name);

    /// <summary>
    /// The doubled braces print as single ones. The body is pasted in as it is and must be valid
    /// JSON members: frame 170 with a wheel of -1 gives {"frame": 170, "wheel": -1}.
    /// </summary>
    private static string Event(int frame, string body) => $"{{\"frame\": {frame}, {body}}}";

    /// <summary>The tray chased across the lane and back, the pointer held down now and then.</summary>
    private static IEnumerable<string> CatchScript()
    {
        for (var f = 1; f <= 600; f += 6)
        {
            // Swings between 80 and 1200 around 640. The invariant culture below matters, since a
            // decimal comma would add an element to the JSON array.
            var x = 640 + 560 * MathF.Sin(f * 0.02f);
            yield return Event(f, $"\"pointer\": [{x.ToString(CultureInfo.InvariantCulture)}, 200]");
        }
        // Written after the pointer events, which run up to frame 595, so the script is not sorted
        // by frame.
        yield return Event(100, "\"primary\": true");
        yield return Event(160, "\"primary\": false");
    }

    /// <summary>Walking forward while turning, a jump, firing bursts, a weapon switch and a strafe.</summary>
    private static IEnumerable<string> RangeScript()
    {
        yield return Event(1, "\"axis\": \"Vertical\", \"value\": 1");
        // Frames 20 to 299 in steps of 3, so the view keeps turning while the later events of this
        // list take effect.
        for (var f = 20; f <= 300; f += 3) yield return Event(f, "\"mouseDelta\": [7, -1.5]");
        yield return Event(60, "\"key\": \"Space\", \"down\": true");
        yield return Event(64, "\"key\": \"Space\", \"down\": false");
        yield return Event(90, "\"primary\": true");
        yield return Event(150, "\"primary\": false");
        // Falls between the two bursts, frames 90 to 150 and 230 to 290, so firing is recorded on
        // both sides of the wheel event.
        yield return Event(170, "\"wheel\": -1");
        yield return Event(200, "\"axis\": \"Horizontal\", \"value\": -1");
        yield return Event(230, "\"primary\": true");
        yield return Event(290, "\"primary\": false");
    }

    /// <summary>
    /// Any scene other than "Range" gets the catch script. The file name depends on the scene
    /// alone, so a second call overwrites the first script with the same content.
    /// </summary>
    private string WriteScript(string scene)
    {
        var path = PathOf(scene + "-script.jsonl");
        File.WriteAllLines(path, scene == "Range" ? RangeScript() : CatchScript());
        return path;
    }

    /// <summary>Runs headless with a fresh data folder (a best score saved by one run changes the next) and returns the dump.</summary>
    private string Dump(params string[] args)
    {
        // A new name for every run keeps two runs of one test from reading each other's dump or
        // saved data.
        var dump = PathOf($"dump-{Guid.NewGuid():N}.json");
        var code = _app.Run([.. args, "--headless", "--data-dir", PathOf($"data-{Guid.NewGuid():N}"), "--dump", dump]);
        Assert.True(code == 0, $"exit {code}: {_app.Stderr}");
        return File.ReadAllText(dump);
    }

    /// <summary>
    /// The frame counts cover the scripts: the last catch event is at frame 595 and the last range
    /// event at frame 299.
    /// </summary>
    [Theory]
    [InlineData("MainScene", 600)]
    [InlineData("Range", 320)]
    public void A_recorded_run_replayed_with_its_recording_writes_the_same_dump(string scene, int frames)
    {
        var script = WriteScript(scene);
        var recording = PathOf(scene + ".jsonl");
        var frameCount = frames.ToString(CultureInfo.InvariantCulture);
        // A step other than the default and a seed other than 0: the replay takes both from the recording.
        var recorded = Dump("--scene", scene, "--frames", frameCount, "--seed", "31", "--fixed-dt", "0.02", "--input", script, "--record", recording);

        // Seed, step and frame count are left out, so all three have to come from the recording
        // for the dumps to match.
        var replayed = Dump("--scene", scene, "--input", recording);

        Assert.Equal(recorded, replayed);
        Assert.Contains($"Starting '{scene}' headless, seed 31 (the recording's)", _app.Stdout.ToString(), StringComparison.Ordinal);
        Assert.Contains($"Stopped after {frameCount} frames", _app.Stdout.ToString(), StringComparison.Ordinal);
        // The input mattered: the same run without it ends elsewhere.
        Assert.NotEqual(recorded, Dump("--scene", scene, "--frames", frameCount, "--seed", "31", "--fixed-dt", "0.02"));
    }

    [Fact]
    public void A_seed_given_for_the_replay_overrides_the_recordings()
    {
        var recording = PathOf("catch.jsonl");
        var recorded = Dump("--scene", "MainScene", "--frames", "400", "--seed", "5", "--input", WriteScript("MainScene"), "--record", recording);

        Assert.Equal(recorded, Dump("--scene", "MainScene", "--input", recording, "--seed", "5"));
        // Guards the check above: if the seed made no difference to the dump, equal dumps would
        // prove nothing about the override.
        Assert.NotEqual(recorded, Dump("--scene", "MainScene", "--input", recording, "--seed", "6"));
    }

    /// <summary>A 120-frame recording of "Range", its lines.</summary>
    private string[] RecordRange()
    {
        var recording = PathOf("range.jsonl");
        Dump("--scene", "Range", "--frames", "120", "--input", WriteScript("Range"), "--record", recording);
        return File.ReadAllLines(recording);
    }

    public static TheoryData<string> BrokenRecordings => ["cut mid-line", "ends early", "bad event", "run goes past its end"];

    [Theory]
    [MemberData(nameof(BrokenRecordings))]
    public void A_broken_recording_is_reported_with_its_line_and_the_run_writes_nothing(string broken)
    {
        var lines = RecordRange();
        // The recorder puts no space after the colon, unlike Event. The comma keeps frame 600 from
        // matching, and a missing frame gives -1, which makes the slices below throw. The index
        // counts from 0, so the reported line is the index plus 1.
        var frame60 = Array.FindIndex(lines, l => l.StartsWith("{\"frame\":60,", StringComparison.Ordinal));
        // The cut case keeps 12 characters of the line, {"frame":60, and no line end. The early
        // end consists of whole lines, so the error names the line that should follow. The last
        // case leaves the 120 frames intact and asks for 200, so the run fails on reaching frame
        // 121, one line past the end.
        var (text, line, problem, extra) = broken switch
        {
            "cut mid-line" => (string.Join('\n', lines[..frame60]) + '\n' + lines[frame60][..12], frame60 + 1, "cut off: the file ends inside this line", Array.Empty<string>()),
            "ends early" => (string.Join('\n', lines[..frame60]) + '\n', frame60 + 1, "the recording ends before frame 60", []),
            "bad event" => (string.Join('\n', [.. lines[..frame60], "{\"frame\":60,\"time\":\"soon\"}", .. lines[(frame60 + 1)..]]), frame60 + 1,
                "\"time\" must be a finite number", []),
            // A whole recording, but the run asks for more frames than it holds: found only when the run gets there.
            _ => (string.Join('\n', lines) + '\n', lines.Length + 1, "the recording ends before frame 121", ["--frames", "200"]),
        };
        var replay = PathOf("broken.jsonl");
        File.WriteAllText(replay, text);
        var dataDir = PathOf("replay-data");
        var outputs = new[] { PathOf("replay.json"), PathOf("replay.wav"), PathOf("replay-again.jsonl") };

        var code = _app.Run([.. extra, "--headless", "--scene", "Range", "--input", replay, "--data-dir", dataDir, "--dump", outputs[0], "--audio-out", outputs[1],
            "--record", outputs[2]]);

        Assert.Equal(2, code);
        Assert.Contains($"--input: '{replay}': line {line}: {problem}", _app.Stderr.ToString(), StringComparison.Ordinal);
        Assert.All(outputs, o => Assert.False(File.Exists(o), $"{o} was written"));
        // Output that was begun and then given up must not stay behind under its temporary name
        // either.
        Assert.Empty(Directory.GetFiles(_app.Folder, "*.part"));
        // Only a run that got going has a data folder, and then only with the embedded backend's database in it.
        var written = Directory.Exists(dataDir) ? Directory.GetFiles(dataDir).Select(Path.GetFileName).ToArray() : [];
        Assert.All(written, f => Assert.StartsWith("backend.db", f, StringComparison.Ordinal));
        // The first three faults are found before the run starts and leave no data; the fourth
        // shows up in mid-run, when the database already exists.
        Assert.Equal(broken == "run goes past its end", written.Length > 0);
    }

    [Fact]
    public void A_replay_that_stops_within_its_recording_keeps_what_it_wrote()
    {
        var lines = RecordRange();
        var replay = PathOf("part.jsonl");
        // Thirty lines go from the end, but the run below stops at frame 90 and so never needs
        // them.
        File.WriteAllLines(replay, lines[..^30]);
        var wav = PathOf("part.wav");

        var code = _app.Run("--headless", "--scene", "Range", "--input", replay, "--frames", "90", "--data-dir", _app.DataDir, "--audio-out", wav);

        Assert.True(code == 0, _app.Stderr.ToString());
        // A plain PCM WAV header takes 44 bytes, so a longer file holds samples.
        Assert.True(new FileInfo(wav).Length > 44);
        Assert.False(File.Exists(wav + ".part"));
    }

    [Fact]
    public void A_recording_may_not_overwrite_the_file_it_replays()
    {
        var lines = RecordRange();
        var recording = PathOf("range.jsonl");

        // Spells the same file as a relative path, so comparing the two arguments as plain text
        // would miss the match.
        Assert.Equal(2, _app.Run("--headless", "--scene", "Range", "--input", recording, "--record", "./" + Path.GetRelativePath(".", recording), "--data-dir", _app.DataDir));

        Assert.Contains("--record names the --input file", _app.Stderr.ToString(), StringComparison.Ordinal);
        // The refusal has to come before the output is opened, as opening it for writing could
        // already empty the recording.
        Assert.Equal(lines, File.ReadAllLines(recording));
    }
}
