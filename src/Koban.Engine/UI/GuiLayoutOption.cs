namespace Koban.Engine.UI;

/// <summary>A size rule for an automatically laid-out control (pixels).</summary>
public readonly record struct GuiLayoutOption(float? FixedWidth, float? FixedHeight, bool? Expand)
{
    public static GuiLayoutOption Width(float pixels) => new(pixels, null, null);

    public static GuiLayoutOption Height(float pixels) => new(null, pixels, null);

    /// <summary>Fill the layout area's width.</summary>
    public static GuiLayoutOption ExpandWidth(bool expand) => new(null, null, expand);
}
