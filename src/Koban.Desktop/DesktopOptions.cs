namespace Koban.Desktop;

/// <summary>How the window runs.</summary>
public sealed class DesktopOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Frame cap in frames per second; 0 lifts the cap.</summary>
    public int FrameCap { get; init; } = 60;

    /// <summary>Ends the run after this many frames (0: until the window closes).</summary>
    public int Frames { get; init; }

    /// <summary>Fixed frame delta in seconds; null: real time.</summary>
    public float? FixedDelta { get; init; }

    /// <summary>Screenshots to take: frame number and PNG path.</summary>
    public IReadOnlyList<(long Frame, string Path)> Screenshots { get; init; } = [];
}
