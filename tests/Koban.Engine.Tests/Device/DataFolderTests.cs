/*
 * Pins down which data folder is chosen and when it is created. Resolve takes the environment as a
 * function and the home folder as an argument, so the order of precedence is tested without
 * touching the process environment; the last test goes through a real World and looks at the disk.
 */
namespace Koban.Engine.Tests.Device;

public class DataFolderTests
{
    [Theory]
    [InlineData("/opt/kb", "/xdg", "/home/u", "/opt/kb")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/koban")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/koban")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.local/share/koban")]
    [InlineData("  ", null, "/home/u", "/home/u/.local/share/koban")]
    public void The_configured_folder_wins_then_an_absolute_xdg_data_home_then_the_home_default(
        string? configured, string? xdg, string home, string expected)
    {
        // The expected paths are Unix ones, so on Windows the rows pass without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg };
        // The row values show that a blank configured folder counts as unset and that an empty or
        // relative XDG_DATA_HOME is skipped.
        Assert.Equal(expected, DataFolder.Resolve(configured, k => env.GetValueOrDefault(k), home));
    }

    [Fact]
    public void Without_any_home_the_folder_cannot_be_chosen()
    {
        var e = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, _ => null, null));
        Assert.Contains("HOME", e.Message);
    }

    [Fact]
    public void The_folder_is_created_on_first_use_only()
    {
        var root = Directory.CreateTempSubdirectory("koban-data-").FullName;
        try
        {
            var dir = Path.Combine(root, "nested", "koban");
            var world = new World(new WorldOptions { DataDirectory = dir });
            Assert.Equal(dir, world.Device.DataDirectory);
            // Neither building the world nor asking for the path creates the folder. Save does,
            // including the missing "nested" level above it.
            Assert.False(Directory.Exists(dir));
            world.Device.Prefs.SetInt("a", 1);
            Assert.True(world.Device.Prefs.Save());
            Assert.True(File.Exists(Path.Combine(dir, PreferenceStore.FileName)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
