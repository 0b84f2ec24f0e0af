namespace Koban.Engine.UI;

/// <summary>
/// Fixed metrics for runs without a font: narrow characters take 0.55 of the font size, wide (CJK, full-width)
/// characters the whole size; lines are 1.25 font sizes apart. Deterministic, so layouts repeat in tests.
/// </summary>
public sealed class EstimatedTextMeasure : IUiTextMeasure
{
    public static readonly EstimatedTextMeasure Instance = new();

    public float LineWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var w = 0f;
        foreach (var c in text) w += IsWide(c) ? fontSize : fontSize * 0.55f;
        return w;
    }

    public float LineHeight(float fontSize) => fontSize * 1.25f;

    /// <summary>East Asian wide characters: kana, CJK ideographs, Hangul, full-width forms.</summary>
    public static bool IsWide(char c) => c is >= '\u1100' and <= '\u115F' or >= '\u2E80' and <= '\uA4CF'
        or >= '\uAC00' and <= '\uD7A3' or >= '\uF900' and <= '\uFAFF' or >= '\uFE30' and <= '\uFE4F'
        or >= '\uFF00' and <= '\uFF60' or >= '\uFFE0' and <= '\uFFE6';
}
