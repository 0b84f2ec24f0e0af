using Koban.Desktop.Text;
using Koban.Engine;

namespace Koban.Desktop;

/// <summary>What an overlay drawer gets each frame: the world, the window size and the text renderer.</summary>
public sealed class OverlayContext
{
    internal OverlayContext(World world, TextRenderer text)
    {
        World = world;
        Text = text;
    }

    public World World { get; }

    /// <summary>Text in the window's font (Japanese glyphs when such a font is installed).</summary>
    public TextRenderer Text { get; }

    /// <summary>Window width in pixels.</summary>
    public int Width { get; internal set; }

    /// <summary>Window height in pixels.</summary>
    public int Height { get; internal set; }

    /// <summary>Turns an engine screen point (origin bottom-left, y up) into a window point (origin top-left, y down).</summary>
    public System.Numerics.Vector2 ToWindow(System.Numerics.Vector2 screenPoint) => new(screenPoint.X, Height - screenPoint.Y);
}
