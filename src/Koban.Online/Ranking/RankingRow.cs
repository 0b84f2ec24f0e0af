using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Online.Ranking;

/// <summary>One row of the board's list: a record (rank, name, score) or a message across the row.</summary>
public sealed class RankingRow : Component
{
    public UiLabel? rankText;
    public UiLabel? nameText;
    public UiLabel? scoreText;

    /// <summary>What the row shows, for tests and tools: the message, or rank, name and score.</summary>
    public string Content { get; private set; } = "";

    public void ShowRecord(int rank, string name, string score)
    {
        Set(rankText, rank.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Set(nameText, name);
        Set(scoreText, score);
        Content = $"{rank} {name} {score}";
    }

    public void ShowMessage(string message)
    {
        Set(rankText, "");
        Set(nameText, message);
        Set(scoreText, "");
        Content = message;
    }

    private static void Set(UiLabel? label, string text)
    {
        if (label.Alive() is { } l) l.Text = text;
    }
}
