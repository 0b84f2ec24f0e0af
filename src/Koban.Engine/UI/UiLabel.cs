using System.Numerics;

namespace Koban.Engine.UI;

/// <summary>
/// A text element. The desktop font draws every script it holds, Japanese included. With <see cref="RichText"/>
/// simple tags (&lt;b&gt;, &lt;i&gt;, &lt;color=…&gt;, &lt;size=…&gt;) are taken out of what is drawn.
/// </summary>
public sealed class UiLabel : UiGraphic
{
    public UiLabel()
    {
        Color = new Color(0.196f, 0.196f, 0.196f);
        RaycastTarget = false;
    }

    public string Text { get; set; } = "";

    /// <summary>Font size in UI units (pixels at scale 1).</summary>
    public float FontSize { get; set; } = 14f;

    public UiAlign Alignment { get; set; } = UiAlign.TopLeft;

    /// <summary>Break lines to the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    public bool RichText { get; set; } = true;

    /// <summary>Line distance as a multiple of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The text as drawn (markup removed when <see cref="RichText"/> is on).</summary>
    public string DisplayText => RichText ? UiTextLayout.StripMarkup(Text ?? "") : Text ?? "";

    /// <summary>The lines as drawn in the current rectangle, with offsets from its top-left corner (UI units, y down).</summary>
    public List<UiTextLine> LayLines(IUiTextMeasure measure) =>
        UiTextLayout.Lay(DisplayText, FontSize, Rect.Size, Alignment, Wrap, measure, LineSpacing);

    internal override Vector2? PreferredSize(IUiTextMeasure measure) => UiTextLayout.PreferredSize(DisplayText, FontSize, measure, LineSpacing);
}
