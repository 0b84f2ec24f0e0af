using Koban.Desktop.Rendering;
using Koban.Engine;

namespace Koban.Desktop;

/// <summary>How the window runs.</summary>
public sealed class DesktopOptions
{
    /// <summary>Initial window width in pixels (the window can be resized).</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Initial window height in pixels.</summary>
    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Koban";

    /// <summary>Frame cap in frames per second; 0 lifts the cap.</summary>
    public int FrameCap { get; init; } = 60;

    /// <summary>Ends the run after this many frames (0: until the window closes or the game quits).</summary>
    public int Frames { get; init; }

    /// <summary>Fixed frame delta in seconds; null: real time.</summary>
    public float? FixedDelta { get; init; }

    /// <summary>Screenshots to take: frame number (the first frame is 1) and PNG path (made absolute against the working folder).</summary>
    public IReadOnlyList<(long Frame, string Path)> Screenshots { get; init; } = [];

    /// <summary>Overlay drawers beside those found in this assembly.</summary>
    public IReadOnlyList<IOverlayDrawer> OverlayDrawers { get; init; } = [];

    /// <summary>Plays the world's audio on the sound device (true by default).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>When set, records the input the window's device (or the world's own) delivers, with each frame's time.</summary>
    public InputRecorder? Recorder { get; init; }

    /// <summary>When set, filled with the run's frame and draw-preparation figures.</summary>
    public RenderStatistics? Statistics { get; init; }
}
