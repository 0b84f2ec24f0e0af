/*
 * Checks the command line's contract: a bad option ends the run with exit code 2 and a message on
 * stderr, while a good one ends with 0. Every test runs the whole program through AppRun, so
 * parsing and the later opening of scenes, scripts, audio and log files are covered alike. Files
 * that a test needs are written to the run's temporary folder, which Dispose removes.
 */
namespace Koban.Game.Tests.Host;

public sealed class OptionErrorTests : IDisposable
{
    private readonly AppRun _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Each row holds the expected message, then the arguments. Since --data-dir is appended after
    /// them, the bare --frames row also shows that a following option isn't taken as its value,
    /// whereas -3 is taken and then refused as a number. The 0:a.png row shows that frame 0 is no
    /// valid screenshot frame.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'Sandbox'", "Sandbox")]
    [InlineData("--frames needs a value (N)", "--frames")]
    [InlineData("--frames: '-3' is not a whole number", "--frames", "-3")]
    [InlineData("--frames: 'ten' is not a whole number", "--frames=ten")]
    [InlineData("--fixed-dt: '0' is not a positive number", "--fixed-dt", "0")]
    [InlineData("--fixed-dt: 'NaN' is not a positive number", "--fixed-dt", "NaN")]
    [InlineData("--seed: '-1' is not a whole number", "--seed", "-1")]
    [InlineData("--size: '1280' is not WIDTHxHEIGHT", "--size", "1280")]
    [InlineData("--size: '0x720' is not WIDTHxHEIGHT", "--size", "0x720")]
    [InlineData("--screenshot: '5' is not FRAME:PATH", "--screenshot", "5")]
    [InlineData("--screenshot: '0:a.png' is not FRAME:PATH", "--screenshot", "0:a.png")]
    [InlineData("--backend: 'ftp://x' is not an absolute http or https URL", "--backend", "ftp://x")]
    [InlineData("--seed is given more than once", "--seed", "1", "--seed", "2")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "10:a.png")]
    [InlineData("--scene: no scene named 'Nowhere'; known scenes: ", "--headless", "--scene", "Nowhere")]
    [InlineData("--input: cannot read 'no-such-script.jsonl'", "--headless", "--scene", "Sandbox", "--input", "no-such-script.jsonl")]
    [InlineData("--audio-out: cannot write '/no-such-folder/a.wav'", "--headless", "--scene", "Sandbox", "--audio-out", "/no-such-folder/a.wav")]
    public void Bad_options_exit_with_2_and_say_what_is_wrong_on_stderr(string message, params string[] args)
    {
        Assert.Equal(2, _app.Run([.. args, "--data-dir", _app.DataDir]));
        Assert.Contains(message, _app.Stderr.ToString());
        // Nothing on stdout shows that the run was refused before it reported any start.
        Assert.Empty(_app.Stdout.ToString());
    }

    [Fact]
    public void An_unknown_scene_lists_the_known_ones()
    {
        Assert.Equal(2, _app.Run("--headless", "--scene", "Nowhere", "--data-dir", _app.DataDir));
        Assert.Contains("Sandbox", _app.Stderr.ToString());
    }

    [Fact]
    public void A_script_with_a_bad_line_is_refused_with_its_line_number_and_a_good_one_runs()
    {
        var script = Path.Combine(_app.Folder, "moves.jsonl");
        File.WriteAllLines(script, ["{\"frame\": 1, \"key\": \"Space\", \"down\": true}", "{\"frame\": 2, \"key\": \"NoSuchKey\", \"down\": true}"]);
        Assert.Equal(2, _app.Run("--headless", "--scene", "Sandbox", "--input", script, "--data-dir", _app.DataDir));
        Assert.Contains($"--input: '{script}': line 2:", _app.Stderr.ToString());

        File.WriteAllLines(script, ["{\"frame\": 1, \"key\": \"Space\", \"down\": true}"]);
        // The same file, overwritten with only the valid line, now runs; three frames are enough
        // to reach the key press at frame 1.
        Assert.Equal(0, _app.Run("--headless", "--scene", "Sandbox", "--frames", "3", "--input", script, "--data-dir", _app.DataDir));
    }

    [Fact]
    public void The_mixed_audio_goes_to_a_finished_wav_file()
    {
        var wav = Path.Combine(_app.Folder, "out.wav");
        Assert.Equal(0, _app.Run("--headless", "--scene", "Sandbox", "--frames", "6", "--audio-out", wav, "--data-dir", _app.DataDir));
        var bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // A RIFF header stores at offset 4 the file's length without its first 8 bytes, the tag
        // and this number. The length is known only once all audio is written, so a match shows
        // that the header was completed at the end.
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
    }

    [Fact]
    public void An_unwritable_log_file_is_a_bad_option()
    {
        // The parent folder doesn't exist and the program is expected to refuse the path, not to
        // create the folder.
        var log = Path.Combine(_app.Folder, "missing-folder", "run.log");
        Assert.Equal(2, _app.Run("--headless", "--scene", "Sandbox", "--log", log, "--data-dir", _app.DataDir));
        Assert.Contains($"--log: cannot write '{log}'", _app.Stderr.ToString());
    }
}
