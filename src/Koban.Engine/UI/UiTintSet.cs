namespace Koban.Engine.UI;

/// <summary>Colours a control multiplies into its target graphic, by state.</summary>
public readonly record struct UiTintSet(Color Normal, Color Hovered, Color Pressed, Color Selected, Color Disabled)
{
    public static readonly UiTintSet Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
