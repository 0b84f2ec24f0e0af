using System.Globalization;
using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Online.Ranking;

/// <summary>
/// One row of the board's list: a record (rank, name, score) or a message across the list. Names and scores come from
/// the service as stored, so they are shown as plain text on one line and cut with "…" to their cell's width.
/// </summary>
public sealed class RankingRow : Component
{
    private const string k_Ellipsis = "…";

    public UiLabel? rankText;
    public UiLabel? nameText;
    public UiLabel? scoreText;

    /// <summary>Shows a message (in the player's language) across the list; <see cref="messageSubText"/> carries its English.</summary>
    public UiLabel? messageText;
    public UiLabel? messageSubText;

    /// <summary>Behind the row; tinted with <see cref="ownColor"/> for the player's own record.</summary>
    public UiImage? background;
    public Color ownColor = new(1f, 0.8f, 0.2f, 0.22f);
    public Color plainColor = new(1f, 1f, 1f, 0.04f);

    private string m_Name = "";
    private string m_Score = "";
    private float m_NameWidth = -1f;
    private float m_ScoreWidth = -1f;

    /// <summary>What the row shows, for tests and tools: the message, or rank, name and score in full.</summary>
    public string Content { get; private set; } = "";

    /// <summary>True while the row shows a message rather than a record.</summary>
    public bool IsMessage { get; private set; }

    /// <summary>True when the row is the player's own record.</summary>
    public bool IsOwn { get; private set; }

    public void ShowRecord(int rank, string name, string score, bool own = false)
    {
        IsMessage = false;
        IsOwn = own;
        m_Name = Plain(name);
        m_Score = Plain(score);
        m_NameWidth = m_ScoreWidth = -1f;
        Set(rankText, rank.ToString(CultureInfo.InvariantCulture));
        Set(messageText, "");
        Set(messageSubText, "");
        Fit();
        if (background.Alive() is { } b) b.Color = own ? ownColor : plainColor;
        Content = $"{rank} {name} {score}";
    }

    public void ShowMessage(string message, string english = "")
    {
        IsMessage = true;
        IsOwn = false;
        m_Name = m_Score = "";
        Set(rankText, "");
        Set(nameText, "");
        Set(scoreText, "");
        Set(messageText, message);
        Set(messageSubText, english);
        if (background.Alive() is { } b) b.Color = Color.Clear;
        Content = message;
    }

    // Cells get their width from the list's layout, which may change after the row is filled.
    protected override void OnAfterFrame() => Fit();

    private void Fit()
    {
        if (IsMessage) return;
        FitCell(nameText, m_Name, ref m_NameWidth);
        FitCell(scoreText, m_Score, ref m_ScoreWidth);
    }

    private void FitCell(UiLabel? label, string full, ref float fittedWidth)
    {
        if (label.Alive() is not { } l) return;
        // What the service stored is text, never markup.
        l.RichText = false;
        var width = l.Rect.Size.X;
        if (width == fittedWidth) return;
        fittedWidth = width;
        l.Text = Ellipsize(full, width, l.FontSize, World.Ui.TextMeasure);
    }

    /// <summary>
    /// <paramref name="text"/> as it fits in <paramref name="width"/> units at <paramref name="fontSize"/>: whole, or its
    /// longest beginning that fits with "…" after it (never splitting a surrogate pair).
    /// </summary>
    public static string Ellipsize(string text, float width, float fontSize, IUiTextMeasure measure)
    {
        if (width <= 0f || measure.LineWidth(text, fontSize) <= width) return text;
        var room = width - measure.LineWidth(k_Ellipsis, fontSize);
        int low = 0, high = text.Length;
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            if (measure.LineWidth(text.AsSpan(0, mid), fontSize) <= room) low = mid;
            else high = mid - 1;
        }
        if (low > 0 && char.IsHighSurrogate(text[low - 1])) low--;
        return text[..low] + k_Ellipsis;
    }

    /// <summary>One line of plain text: line breaks, tabs and other control characters become spaces.</summary>
    internal static string Plain(string text)
    {
        if (!text.AsSpan().ContainsAnyInRange('\0', '\u001f') && !text.Contains('\u007f', StringComparison.Ordinal)) return text;
        return string.Create(text.Length, text, static (span, source) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = char.IsControl(source[i]) ? ' ' : source[i];
        });
    }

    private static void Set(UiLabel? label, string text)
    {
        if (label.Alive() is { } l) l.Text = text;
    }
}
