using Koban.Game.Scenes;

namespace Koban.App;

/// <summary>A frame to capture and the PNG file to write it to.</summary>
public readonly record struct ScreenshotRequest(long Frame, string Path);

/// <summary>How the executable runs, as given on the command line.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Print the options and exit.</summary>
    public bool Help { get; init; }

    /// <summary>Run without a window, at a fixed step.</summary>
    public bool Headless { get; init; }

    /// <summary>The first scene to load.</summary>
    public string Scene { get; init; } = SceneCatalog.FirstScene;

    /// <summary>Frames to run; null: until the game quits (or the window closes).</summary>
    public long? Frames { get; init; }

    /// <summary>Unscaled seconds per frame; null: 1/60 headless, real time in the window.</summary>
    public float? FixedDelta { get; init; }

    /// <summary>Seed of the game's generator; null: 0 headless (repeatable), drawn at random in the window.</summary>
    public ulong? Seed { get; init; }

    public string? DataDirectory { get; init; }

    /// <summary>File that receives the debug log besides standard output.</summary>
    public string? LogFile { get; init; }

    /// <summary>Screen width the game sees, in pixels.</summary>
    public int Width { get; init; } = DefaultWidth;

    /// <summary>Screen height the game sees, in pixels.</summary>
    public int Height { get; init; } = DefaultHeight;

    /// <summary>File that receives the JSON state snapshot at exit.</summary>
    public string? DumpFile { get; init; }

    /// <summary>Scripted input (or a recording to replay) to feed instead of the devices.</summary>
    public string? InputFile { get; init; }

    /// <summary>File that receives the run's input and frame times, for <see cref="InputFile"/> to replay.</summary>
    public string? RecordFile { get; init; }

    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];

    /// <summary>Draw as fast as possible rather than at the window's frame cap.</summary>
    public bool NoFrameCap { get; init; }

    /// <summary>File that receives the mixed audio.</summary>
    public string? AudioOutFile { get; init; }

    /// <summary>Backend service to talk to instead of the embedded one.</summary>
    public Uri? BackendUrl { get; init; }
}
