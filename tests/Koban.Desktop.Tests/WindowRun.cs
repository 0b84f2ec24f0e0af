using Koban.Desktop.Rendering;
using Koban.Engine;
using Koban.Game.Scenes;

namespace Koban.Desktop.Tests;

/// <summary>Runs a registered scene in a real window for a number of frames, with screenshots, as the executable would.</summary>
internal static class WindowRun
{
    /// <summary>Why window tests are skipped here, or null when a display is available.</summary>
    public static string? SkipReason =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "No display: run the window tests under xvfb-run (with LIBGL_ALWAYS_SOFTWARE=1)."
            : null;

    public static (int Exit, World World, RenderStatistics Stats) Run(string scene, int frames, IReadOnlyList<(long Frame, string Path)> screenshots, int frameCap = 0, Action<World>? before = null, int warmUpFrames = RenderStatistics.DefaultWarmUpFrames, int width = 1280, int height = 720)
    {
        var world = new World(new WorldOptions { Seed = 7, Headless = false, DataDirectory = Directory.CreateTempSubdirectory("koban-window-").FullName });
        world.Log.AddSink(Console.Out);
        SceneCatalog.RegisterAll(world);
        world.Scenes.LoadNow(scene);
        before?.Invoke(world);
        var stats = new RenderStatistics(warmUpFrames);
        var exit = DesktopHost.Run(world, new DesktopOptions
        {
            Frames = frames,
            Width = width,
            Height = height,
            FrameCap = frameCap,
            FixedDelta = 1f / 60f,
            Screenshots = screenshots,
            Audio = false,
            Statistics = stats,
        });
        return (exit, world, stats);
    }
}
