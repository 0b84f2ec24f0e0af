/*
 * Runs "RenderDemo" for 30 frames, asks for a picture at frame 30, and checks for exit code 0 and
 * a file on disk.
 */
namespace Koban.Desktop.Tests;

public class HarnessSmoke
{
    [SkippableFact]
    public void Demo_writes_a_screenshot()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var path = Path.Combine(Path.GetTempPath(), "koban-demo.png");
        var (exit, _, stats) = WindowRun.Run("RenderDemo", 30, [(30, path)]);
        Console.WriteLine(stats);
        Assert.Equal(0, exit);
        Assert.True(File.Exists(path));
    }
}
