namespace Koban.Engine.UI;

/// <summary>
/// One drawing step recorded by the repaint pass, in GUI coordinates (pixels, origin top-left, y down). Texts of
/// password fields are already masked.
/// </summary>
public readonly record struct GuiDrawCommand(GuiDrawKind Kind, RectF Rect, Color Color, string? Text = null, int FontSize = 0,
    UiAlign Alignment = UiAlign.TopLeft, RectF? Clip = null);
