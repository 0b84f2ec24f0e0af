/*
 * Follows the preference file through saving, restarting and damage: typed values, a crash in
 * mid-save, unreadable or partly malformed content, unknown and newer versions, and an unusable
 * folder. Tests write PrefsFile by hand or through one host, then often open a second host on the
 * same _dir to see what a restart loads. Log entries, backups and the result of Save tell the
 * outcomes apart: the file is replaced, replaced after a backup, or left alone.
 */
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Device;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("koban-prefs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Hosts made within one test share _dir, so the file there is what carries values from one
    /// world to the next.
    /// </summary>
    private TestHost NewHost() => new(dataDirectory: _dir);

    private string PrefsFile => Path.Combine(_dir, PreferenceStore.FileName);

    [Fact]
    public void Saved_values_load_in_a_new_world_with_their_kinds()
    {
        using (var host = NewHost())
        {
            var prefs = host.World.Device.Prefs;
            prefs.SetInt("highScore", 42);
            prefs.SetFloat("volume", 0.25f);
            // JSON has no number for NaN, so this value needs a form of its own in the file to
            // come back.
            prefs.SetFloat("odd", float.NaN);
            // The tab and the quotes must be escaped in JSON, and the Japanese text must survive
            // the encoding.
            prefs.SetString("_user_name_", "ねこ\t\"x\"");
            prefs.SetString("gone", "soon");
            // Removed before the save, so the key must not reach the file.
            prefs.DeleteKey("gone");
            Assert.True(prefs.Save());
        }
        using var again = NewHost();
        var p = again.World.Device.Prefs;
        Assert.Equal(42, p.GetInt("highScore"));
        Assert.Equal(0.25f, p.GetFloat("volume"));
        Assert.True(float.IsNaN(p.GetFloat("odd")));
        Assert.Equal("ねこ\t\"x\"", p.GetString("_user_name_"));
        Assert.False(p.HasKey("gone"));
        // A key holds one kind: asking for another kind gives the default.
        Assert.Equal(-1, p.GetInt("volume", -1));
        Assert.Equal("none", p.GetString("highScore", "none"));
        Assert.Equal(7, p.GetInt("missing", 7));
        p.DeleteAll();
        Assert.False(p.HasKey("highScore"));
        // Asking for a missing key or for the wrong kind is ordinary use and logs nothing.
        Assert.Empty(again.World.Log.Entries);
    }

    [Fact]
    public void Values_stay_in_memory_until_saved()
    {
        using (var host = NewHost())
        {
            host.World.Device.Prefs.SetInt("highScore", 5);
            Assert.Equal(5, host.World.Device.Prefs.GetInt("highScore"));
        }
        // Disposing the host does not save on its own; without a call to Save there is no file at
        // all.
        Assert.False(File.Exists(PrefsFile));
        using var again = NewHost();
        Assert.False(again.World.Device.Prefs.HasKey("highScore"));
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_keeps_the_previous_values()
    {
        using (var host = NewHost())
        {
            var prefs = host.World.Device.Prefs;
            prefs.SetInt("highScore", 10);
            Assert.True(prefs.Save());
            prefs.SetInt("highScore", 99);
            // The hook runs once the temporary file is written and before it takes the place of
            // the real one. That is the moment where a crash could do harm if Save wrote straight
            // to PrefsFile.
            host.World.Device.Files.BeforeReplace = temp =>
            {
                // The process dies with the new file half-written and not yet renamed.
                using (var f = new FileStream(temp, FileMode.Open)) f.SetLength(f.Length / 2);
                throw new SimulatedCrash();
            };
            // The exception passes through Save instead of turning into false, so nothing after
            // the hook runs, as with a real crash.
            Assert.Throws<SimulatedCrash>(() => prefs.Save());
        }
        // Proves that the crash came after the write had begun; otherwise the check for the old
        // value would show little.
        Assert.True(File.Exists(AtomicFile.TempPathFor(PrefsFile)));

        using var again = NewHost();
        var p = again.World.Device.Prefs;
        // The value is 10 and not 99, because PrefsFile itself was not touched. The half-written
        // file is ignored without a log entry.
        Assert.Equal(10, p.GetInt("highScore"));
        Assert.Empty(again.World.Log.Entries);
        // The stale temporary file does not get in the way of the next save.
        p.SetInt("highScore", 11);
        Assert.True(p.Save());
        Assert.False(File.Exists(AtomicFile.TempPathFor(PrefsFile)));
        using var third = NewHost();
        Assert.Equal(11, third.World.Device.Prefs.GetInt("highScore"));
    }

    /// <summary>
    /// The star stands for the date stamp between the file name and ".bak".
    /// </summary>
    private string[] Backups() => Directory.GetFiles(_dir, PreferenceStore.FileName + ".*.bak");

    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"version\":1,\"entries\":{\"highScore\":{\"int\":")]
    [InlineData("[1,2,3]")]
    public void An_unreadable_file_is_logged_once_and_kept_as_a_dated_backup_when_first_overwritten(string content)
    {
        // The rows cover an empty file, text that is not JSON, JSON cut off in the middle, and
        // valid JSON whose root is an array instead of an object.
        File.WriteAllText(PrefsFile, content);
        using var host = NewHost();
        var prefs = host.World.Device.Prefs;
        Assert.Equal(3, prefs.GetInt("highScore", 3));
        Assert.False(prefs.HasKey("highScore"));
        // One warning, although the store was asked twice, so the file is judged once and not on
        // each read.
        var entry = Assert.Single(host.World.Log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains(PrefsFile, entry.Message);
        // Reading alone makes no backup. It is made by the save that would otherwise destroy the
        // old content.
        Assert.Empty(Backups());

        prefs.SetInt("highScore", 4);
        Assert.True(prefs.Save());
        Assert.Equal(content, File.ReadAllText(Assert.Single(Backups())));
        using var again = NewHost();
        Assert.Equal(4, again.World.Device.Prefs.GetInt("highScore"));
        Assert.Empty(again.World.Log.Entries);
    }

    /// <summary>
    /// The rows with "int" cover a text, a fraction and 99999999999, which is above the int limit
    /// of 2147483647 and so is refused rather than wrapped.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":\"lots\"}", "has \"int\": \"lots\", not a whole number")]
    [InlineData("{\"int\":1.5}", "has \"int\": 1.5, not a whole number")]
    [InlineData("{\"int\":99999999999}", "has \"int\": 99999999999, not a whole number")]
    [InlineData("{\"float\":\"much\"}", "has \"float\": \"much\", not a number")]
    [InlineData("{\"string\":7}", "has \"string\": 7, not a text")]
    [InlineData("{\"colour\":1}", "has the unknown kind \"colour\"")]
    [InlineData("{\"int\":1,\"string\":\"x\"}", "holds more than one value")]
    [InlineData("{}", "holds no value")]
    [InlineData("12", "is 12, not an object")]
    public void A_malformed_entry_is_named_in_a_warning_and_every_other_entry_survives_the_next_save(string highScore, string problem)
    {
        // The malformed entry stands second of four, so the entries after it must load as well as
        // the one before it.
        var original = "{\"version\":1,\"entries\":{\"_user_name_\":{\"string\":\"ねこ\"},\"highScore\":" + highScore
                       + ",\"board_HiScore_objectId\":{\"string\":\"r-17\"},\"volume\":{\"float\":0.5}}}";
        File.WriteAllText(PrefsFile, original);
        using (var host = NewHost())
        {
            var prefs = host.World.Device.Prefs;
            Assert.Equal("ねこ", prefs.GetString("_user_name_"));
            Assert.Equal("r-17", prefs.GetString("board_HiScore_objectId"));
            Assert.Equal(0.5f, prefs.GetFloat("volume"));
            // The bad entry counts as absent, so callers get their default.
            Assert.False(prefs.HasKey("highScore"));
            var warning = Assert.Single(host.World.Log.Entries);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains($"entry \"highScore\" {problem}", warning.Message);
            // The three are _user_name_, board_HiScore_objectId and volume.
            Assert.Contains("3 readable entries are kept", warning.Message);

            // A game ends and saves its best score.
            prefs.SetInt("highScore", 1200);
            // The new file is written from memory, so the three entries survive because they were
            // loaded. The old file, with the malformed entry, goes to the backup.
            Assert.True(prefs.Save());
        }

        var backup = Assert.Single(Backups());
        // Checks the shape of the stamp, eight digits, a dash and six digits, so the test does not
        // depend on the clock.
        Assert.Matches(@"preferences\.json\.\d{8}-\d{6}\.bak$", backup);
        Assert.Equal(original, File.ReadAllText(backup));
        using var again = NewHost();
        var p = again.World.Device.Prefs;
        Assert.Equal("ねこ", p.GetString("_user_name_"));
        Assert.Equal("r-17", p.GetString("board_HiScore_objectId"));
        Assert.Equal(1200, p.GetInt("highScore"));
        Assert.Empty(again.World.Log.Entries);
        // The store is whole again: later saves make no more backups.
        p.SetInt("highScore", 1300);
        Assert.True(p.Save());
        // Still the one backup from the first save, as the file loaded here was clean.
        Assert.Single(Backups());
    }

    /// <summary>
    /// A missing version and version 0 are treated alike: the entries are still read, the problem
    /// is logged once, and the first save backs the file up before replacing it.
    /// </summary>
    [Theory]
    [InlineData("{\"entries\":{\"_user_name_\":{\"string\":\"ねこ\"}}}", "no format version")]
    [InlineData("{\"version\":0,\"entries\":{\"_user_name_\":{\"string\":\"ねこ\"}}}", "unknown format version 0")]
    public void A_file_of_no_known_version_keeps_its_entries_and_is_backed_up(string original, string problem)
    {
        File.WriteAllText(PrefsFile, original);
        using var host = NewHost();
        var prefs = host.World.Device.Prefs;
        Assert.Equal("ねこ", prefs.GetString("_user_name_"));
        Assert.Contains(problem, Assert.Single(host.World.Log.Entries).Message);
        prefs.SetInt("highScore", 5);
        Assert.True(prefs.Save());
        Assert.Equal(original, File.ReadAllText(Assert.Single(Backups())));
    }

    [Fact]
    public void A_file_of_a_newer_version_is_never_overwritten_and_the_store_works_in_memory()
    {
        // Version 2 is above what the store knows, and "skin" has a kind it cannot read.
        // Overwriting would lose that entry, so here the store reads what it can and never writes.
        const string original = "{\"version\":2,\"entries\":{\"_user_name_\":{\"string\":\"ねこ\"},\"highScore\":{\"int\":900},\"skin\":{\"colour\":[1,0,0]}}}";
        File.WriteAllText(PrefsFile, original);
        using (var host = NewHost())
        {
            var prefs = host.World.Device.Prefs;
            Assert.Equal("ねこ", prefs.GetString("_user_name_"));
            Assert.Equal(900, prefs.GetInt("highScore"));
            // Collected into a list, because the version and the "skin" entry each give a warning
            // of their own.
            var warnings = host.World.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
            Assert.Contains(warnings, m => m.Contains("newer version of the game (format 2)") && m.Contains("never overwritten"));
            Assert.Contains(warnings, m => m.Contains("entry \"skin\" has the unknown kind \"colour\""));

            prefs.SetInt("highScore", 1500);
            // Each save reports false, but the refusal is logged once, as the check for a single
            // "Preferences are not saved" entry shows.
            Assert.False(prefs.Save());
            Assert.False(prefs.Save());
            // The new value still counts in memory for the rest of the run, although it cannot be
            // kept.
            Assert.Equal(1500, prefs.GetInt("highScore"));
            Assert.Single(host.World.Log.Entries, e => e.Message.StartsWith("Preferences are not saved", StringComparison.Ordinal));
        }
        // The same text, no backup and no temporary file: the save is refused before anything is
        // written.
        Assert.Equal(original, File.ReadAllText(PrefsFile));
        Assert.Empty(Backups());
        Assert.False(File.Exists(AtomicFile.TempPathFor(PrefsFile)));
    }

    [Fact]
    public void A_failed_save_reports_false_and_logs_an_error()
    {
        // A plain file stands where the folder should be, so the folder cannot be created and the
        // save has to fail.
        var blocked = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocked, "a file where the data folder should be");
        using var host = new TestHost(dataDirectory: blocked);
        var prefs = host.World.Device.Prefs;
        prefs.SetInt("highScore", 1);
        // An ordinary file error becomes false and a logged error, not an exception, and the value
        // stays in memory.
        Assert.False(prefs.Save());
        Assert.Equal(1, prefs.GetInt("highScore"));
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be saved"));
    }

    /// <summary>
    /// A type of its own, so that Assert.Throws, which wants the exact type, cannot be satisfied by
    /// a real file error.
    /// </summary>
    private sealed class SimulatedCrash : Exception;
}
