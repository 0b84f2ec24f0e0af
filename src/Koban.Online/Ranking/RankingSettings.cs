namespace Koban.Online.Ranking;

/// <summary>What a board's scores are.</summary>
public enum RankingScoreType
{
    Number,
    Time,
}

/// <summary>Which way is better.</summary>
public enum RankingOrder
{
    /// <summary>Smaller is better.</summary>
    Ascending,
    /// <summary>Larger is better.</summary>
    Descending,
}

/// <summary>One board of the ranking board's list.</summary>
[Serializable]
public sealed class RankingSettings
{
    public string displayName = "ハイスコアランキング";
    public string className = "HiScore";
    public RankingScoreType scoreType = RankingScoreType.Number;
    public RankingOrder order = RankingOrder.Ascending;

    /// <summary>A .NET numeric format for display; empty: the number's default text.</summary>
    public string customFormat = "";
}
