using Koban.Engine;
using Koban.Online.Ranking;

namespace Koban.Game;

/// <summary>Submits the fixed score 100 to board 0 when it starts, which opens the board.</summary>
public sealed class ranking : Component
{
    protected override void OnStarted() => RankingBoard.Submit(World, 0, 100);
}
