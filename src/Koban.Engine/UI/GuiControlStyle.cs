namespace Koban.Engine.UI;

/// <summary>How one kind of immediate-mode control looks. Sizes are pixels.</summary>
public sealed class GuiControlStyle
{
    public int FontSize { get; set; } = 14;

    public Color TextColor { get; set; } = new(0.9f, 0.9f, 0.9f);

    public Color Background { get; set; } = new(0.25f, 0.25f, 0.25f, 0.9f);

    /// <summary>Background while the pointer is over the control.</summary>
    public Color HoverBackground { get; set; } = new(0.32f, 0.32f, 0.32f, 0.95f);

    /// <summary>Background while pressed or focused.</summary>
    public Color ActiveBackground { get; set; } = new(0.16f, 0.16f, 0.16f, 0.95f);

    public Color Border { get; set; } = new(0.55f, 0.55f, 0.55f);

    public UiAlign Alignment { get; set; } = UiAlign.Left;

    /// <summary>Space between the edge and the text, horizontally and vertically.</summary>
    public int PaddingX { get; set; } = 6;

    public int PaddingY { get; set; } = 3;

    /// <summary>Whether the box behind the text is drawn.</summary>
    public bool DrawBackground { get; set; } = true;
}
