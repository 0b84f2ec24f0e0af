namespace Koban.Engine.UI;

/// <summary>The editing rules shared by the retained input fields and the immediate-mode text fields.</summary>
internal static class TextEditing
{
    /// <summary>Inserts the printable characters of <paramref name="typed"/> at the caret, within <paramref name="limit"/> characters (0: no limit).</summary>
    public static string Insert(string text, ref int caret, string typed, int limit)
    {
        caret = Math.Clamp(caret, 0, text.Length);
        foreach (var c in typed)
        {
            if (char.IsControl(c)) continue;
            if (limit > 0 && text.Length >= limit) break;
            text = text.Insert(caret, c.ToString());
            caret++;
        }
        return text;
    }

    /// <summary>Applies one editing key at the caret.</summary>
    public static string Apply(string text, ref int caret, Key key)
    {
        caret = Math.Clamp(caret, 0, text.Length);
        switch (key)
        {
            case Key.Backspace when caret > 0:
                caret--;
                return text.Remove(caret, 1);
            case Key.Delete when caret < text.Length:
                return text.Remove(caret, 1);
            case Key.LeftArrow:
                caret = Math.Max(0, caret - 1);
                break;
            case Key.RightArrow:
                caret = Math.Min(text.Length, caret + 1);
                break;
            case Key.Home:
                caret = 0;
                break;
            case Key.End:
                caret = text.Length;
                break;
        }
        return text;
    }

    /// <summary>The text as shown: every character replaced by <paramref name="mask"/> when masking.</summary>
    public static string Shown(string text, char? mask) => mask is { } m ? new string(m, text.Length) : text;

    /// <summary>Truncates to <paramref name="limit"/> characters (0: no limit).</summary>
    public static string Limit(string text, int limit) => limit > 0 && text.Length > limit ? text[..limit] : text;
}
