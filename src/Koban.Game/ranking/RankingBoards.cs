using Koban.Online.Ranking;

namespace Koban.Game;

/// <summary>The game's boards, in index order; every scene that brings a ranking board brings this list, so the one kept holds them all.</summary>
public static class RankingBoards
{
    /// <summary>Board 0: the catch game's score, higher is better.</summary>
    public const int CatchBoard = 0;

    /// <summary>Board 1: the time "Stage" was won in, shorter is better.</summary>
    public const int StageTimeBoard = 1;

    public const string StageTimeClass = "StageTime";

    public static List<RankingSettings> All() =>
    [
        new RankingSettings { displayName = "ハイスコア", order = RankingOrder.Descending },
        new RankingSettings { displayName = "ステージタイム", className = StageTimeClass, scoreType = RankingScoreType.Time, order = RankingOrder.Ascending },
    ];
}
