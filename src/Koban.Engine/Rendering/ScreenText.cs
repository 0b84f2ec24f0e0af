using System.Numerics;

namespace Koban.Engine.Rendering;

/// <summary>
/// A line (or lines) of text drawn over the picture after every camera, in the window's text font (Japanese
/// included when a font with those glyphs is installed).
/// </summary>
public sealed class ScreenText : Component
{
    private float _fontSize = 32f;

    public string Text { get; set; } = "";

    /// <summary>Anchor in screen pixels from the bottom-left corner, y up.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Which point of the text box sits on <see cref="Position"/>: (0, 0) bottom-left, (0, 1) top-left (the default), (0.5, 0.5) centre.</summary>
    public Vector2 Pivot { get; set; } = new(0f, 1f);

    /// <summary>Line height in pixels (positive).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = Guard.Positive(value, nameof(value), "Font sizes must be positive.");
    }

    public Color Color { get; set; } = Color.White;
}
