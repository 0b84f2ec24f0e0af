namespace Koban.Engine.UI;

/// <summary>Font metrics the UI lays text out with; the desktop layer supplies its font's, headless runs a fixed estimate.</summary>
public interface IUiTextMeasure
{
    /// <summary>Width of one line of <paramref name="text"/> at <paramref name="fontSize"/> pixels, in the same units.</summary>
    float LineWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between the tops of two lines at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}
