namespace Koban.Engine.UI;

/// <summary>The look of the immediate-mode controls, one style per control kind; components change it before declaring controls.</summary>
public sealed class GuiTheme
{
    public GuiControlStyle Label { get; } = new() { DrawBackground = false, Alignment = UiAlign.TopLeft };

    public GuiControlStyle Button { get; } = new() { Alignment = UiAlign.Center };

    public GuiControlStyle TextField { get; } = new()
    {
        Background = new Color(0.1f, 0.1f, 0.1f, 0.9f),
        HoverBackground = new Color(0.14f, 0.14f, 0.14f, 0.95f),
        ActiveBackground = new Color(0.05f, 0.05f, 0.05f, 1f),
    };

    public GuiControlStyle Box { get; } = new() { Alignment = UiAlign.Top, Background = new Color(0.1f, 0.1f, 0.1f, 0.6f) };

    /// <summary>Border of the control with keyboard focus, so keyboard and gamepad players see where they are.</summary>
    public Color Focus { get; set; } = new(0.96f, 0.77f, 0.26f);

    /// <summary>Colour of the text caret.</summary>
    public Color Caret { get; set; } = Color.White;
}
