using System.Numerics;
using System.Text;

namespace Koban.Engine.UI;

/// <summary>One laid-out line of text: its characters and where it starts inside the box (UI units, x right, y down from the box top).</summary>
public readonly record struct UiTextLine(string Text, int Start, Vector2 Offset, float Width);

/// <summary>
/// Breaks text into lines for a box and aligns them. Shared by the drawer, the caret and preferred sizes, so
/// what is measured is what is drawn. Wrapping breaks at spaces, and anywhere in runs without spaces (Japanese).
/// </summary>
public static class UiTextLayout
{
    /// <summary>Lays <paramref name="text"/> out in a box of <paramref name="box"/> size (UI units).</summary>
    public static List<UiTextLine> Lay(string text, float fontSize, Vector2 box, UiAlign align, bool wrap, IUiTextMeasure measure, float lineSpacing = 1f)
    {
        var raw = Break(text, fontSize, wrap ? box.X : float.PositiveInfinity, measure);
        var lineHeight = measure.LineHeight(fontSize) * lineSpacing;
        var total = raw.Count * lineHeight;
        var top = (box.Y - total) * UiAlignMath.FromTop(align);
        var lines = new List<UiTextLine>(raw.Count);
        for (var i = 0; i < raw.Count; i++)
        {
            var (s, start) = raw[i];
            var w = measure.LineWidth(s, fontSize);
            var x = (box.X - w) * UiAlignMath.Horizontal(align);
            lines.Add(new UiTextLine(s, start, new Vector2(x, top + i * lineHeight), w));
        }
        return lines;
    }

    /// <summary>Width of the widest unwrapped line and the height of all lines, in UI units.</summary>
    public static Vector2 PreferredSize(string text, float fontSize, IUiTextMeasure measure, float lineSpacing = 1f)
    {
        // Unwrapped, every paragraph is one line: measured in place, so layout passes allocate nothing.
        var w = 0f;
        var lines = 0;
        var lineStart = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            w = MathF.Max(w, measure.LineWidth(text.AsSpan(lineStart, i - lineStart), fontSize));
            lines++;
            lineStart = i + 1;
        }
        return new Vector2(w, lines * measure.LineHeight(fontSize) * lineSpacing);
    }

    /// <summary>Lines of <paramref name="text"/> no wider than <paramref name="maxWidth"/>, each with its start index.</summary>
    public static List<(string Text, int Start)> Break(string text, float fontSize, float maxWidth, IUiTextMeasure measure)
    {
        var lines = new LineList([]);
        Wrap(text, fontSize, maxWidth, measure, ref lines);
        return lines.Lines;
    }

    /// <summary>How many lines <see cref="Break"/> makes, without making them (layout asks every frame).</summary>
    public static int LineCount(string text, float fontSize, float maxWidth, IUiTextMeasure measure)
    {
        var count = new LineCounter();
        Wrap(text, fontSize, maxWidth, measure, ref count);
        return count.Count;
    }

    /// <summary>Where <see cref="Wrap{TSink}"/> puts each line: its characters (trailing spaces cut) and its start index.</summary>
    private interface ILineSink
    {
        void Add(ReadOnlySpan<char> line, int start);
    }

    private readonly struct LineList(List<(string, int)> lines) : ILineSink
    {
        public List<(string, int)> Lines { get; } = lines;

        public void Add(ReadOnlySpan<char> line, int start) => Lines.Add((line.ToString(), start));
    }

    private struct LineCounter : ILineSink
    {
        public int Count { get; private set; }

        public void Add(ReadOnlySpan<char> line, int start) => Count++;
    }

    private static void Wrap<TSink>(string text, float fontSize, float maxWidth, IUiTextMeasure measure, ref TSink lines) where TSink : struct, ILineSink
    {
        var lineStart = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            WrapParagraph(text, lineStart, i, fontSize, maxWidth, measure, ref lines);
            lineStart = i + 1;
        }
    }

    private static void WrapParagraph<TSink>(string text, int from, int to, float fontSize, float maxWidth, IUiTextMeasure measure, ref TSink lines) where TSink : struct, ILineSink
    {
        var start = from;
        while (true)
        {
            var span = text.AsSpan(start, to - start);
            if (float.IsPositiveInfinity(maxWidth) || measure.LineWidth(span, fontSize) <= maxWidth)
            {
                lines.Add(span, start);
                return;
            }
            // The longest prefix that fits, pulled back to the last space when there is one.
            var fit = 1;
            while (fit < span.Length && measure.LineWidth(span[..(fit + 1)], fontSize) <= maxWidth) fit++;
            var cut = fit;
            var space = span[..Math.Min(fit + 1, span.Length)].LastIndexOf(' ');
            if (space > 0) cut = space;
            lines.Add(span[..cut].TrimEnd(' '), start);
            start += cut;
            while (start < to && text[start] == ' ') start++;
            if (start >= to) return;
        }
    }

    /// <summary>Removes simple markup tags (&lt;b&gt;, &lt;i&gt;, &lt;color=...&gt;, &lt;size=...&gt; and their ends).</summary>
    public static string StripMarkup(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TagLength(text, i) is var n and > 0)
            {
                i += n;
                continue;
            }
            sb.Append(text[i++]);
        }
        return sb.ToString();
    }

    private static readonly string[] s_tags = ["b", "i", "color", "size"];

    private static int TagLength(string text, int at)
    {
        var close = text.IndexOf('>', at);
        if (close < 0) return 0;
        var body = text.AsSpan(at + 1, close - at - 1);
        if (body.StartsWith("/")) body = body[1..];
        var eq = body.IndexOf('=');
        var name = eq >= 0 ? body[..eq] : body;
        foreach (var t in s_tags)
            if (name.Equals(t, StringComparison.OrdinalIgnoreCase)) return close - at + 1;
        return 0;
    }
}
