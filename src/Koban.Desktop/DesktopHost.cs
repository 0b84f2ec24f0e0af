using Koban.Engine;

namespace Koban.Desktop;

/// <summary>Runs a world in a native window until it closes or the frame limit is reached.</summary>
public static class DesktopHost
{
    /// <summary>Opens the window and runs the frame loop; returns the process exit code.</summary>
    public static int Run(World world, DesktopOptions options)
    {
        world.Log.Error("The window is not available in this build.");
        return 1;
    }
}
