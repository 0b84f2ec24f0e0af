using Koban.Desktop.Text;
using Koban.Engine.UI;

namespace Koban.Desktop.Ui;

/// <summary>The window font's metrics, so UI layout, carets and wrapping match what is drawn.</summary>
internal sealed class FontTextMeasure(TextRenderer text) : IUiTextMeasure
{
    /// <summary>Line distance as a multiple of the font size.</summary>
    public const float LineFactor = 1.2f;

    public TextRenderer Text { get; } = text;

    public float LineWidth(ReadOnlySpan<char> line, float fontSize) => Text.Measure(line, fontSize).X;

    public float LineHeight(float fontSize) => fontSize * LineFactor;
}
