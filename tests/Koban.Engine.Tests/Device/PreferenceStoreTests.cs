using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Device;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("koban-prefs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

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
            prefs.SetFloat("odd", float.NaN);
            prefs.SetString("_user_name_", "ねこ\t\"x\"");
            prefs.SetString("gone", "soon");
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
            host.World.Device.Files.BeforeReplace = temp =>
            {
                // The process dies with the new file half-written and not yet renamed.
                using (var f = new FileStream(temp, FileMode.Open)) f.SetLength(f.Length / 2);
                throw new SimulatedCrash();
            };
            Assert.Throws<SimulatedCrash>(() => prefs.Save());
        }
        Assert.True(File.Exists(AtomicFile.TempPathFor(PrefsFile)));

        using var again = NewHost();
        var p = again.World.Device.Prefs;
        Assert.Equal(10, p.GetInt("highScore"));
        Assert.Empty(again.World.Log.Entries);
        // The stale temporary file does not get in the way of the next save.
        p.SetInt("highScore", 11);
        Assert.True(p.Save());
        Assert.False(File.Exists(AtomicFile.TempPathFor(PrefsFile)));
        using var third = NewHost();
        Assert.Equal(11, third.World.Device.Prefs.GetInt("highScore"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"version\":1,\"entries\":{\"highScore\":{\"int\":")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":2,\"entries\":{}}")]
    [InlineData("{\"version\":1,\"entries\":{\"highScore\":{\"int\":\"ten\"}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"highScore\":{\"int\":1.5}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"highScore\":{\"colour\":1}}}")]
    public void A_corrupt_file_is_logged_once_and_replaced_by_an_empty_store(string content)
    {
        File.WriteAllText(PrefsFile, content);
        using var host = NewHost();
        var prefs = host.World.Device.Prefs;
        Assert.Equal(3, prefs.GetInt("highScore", 3));
        Assert.False(prefs.HasKey("highScore"));
        var entry = Assert.Single(host.World.Log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains(PrefsFile, entry.Message);

        prefs.SetInt("highScore", 4);
        Assert.True(prefs.Save());
        using var again = NewHost();
        Assert.Equal(4, again.World.Device.Prefs.GetInt("highScore"));
    }

    [Fact]
    public void A_failed_save_reports_false_and_logs_an_error()
    {
        var blocked = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocked, "a file where the data folder should be");
        using var host = new TestHost(dataDirectory: blocked);
        var prefs = host.World.Device.Prefs;
        prefs.SetInt("highScore", 1);
        Assert.False(prefs.Save());
        Assert.Equal(1, prefs.GetInt("highScore"));
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be saved"));
    }

    private sealed class SimulatedCrash : Exception;
}
