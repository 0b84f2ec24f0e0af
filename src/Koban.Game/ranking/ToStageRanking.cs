using Koban.Engine;
using Koban.Online.Ranking;

namespace Koban.Game;

/// <summary>Opens the stage's time board with the time of the level just won. Scene content binds <see cref="ButtonClicked"/> to a button's click.</summary>
public sealed class ToStageRanking : Component
{
    /// <summary>Submits the won level's time to the stage board, which opens "Ranking" over this scene; false without a won level or a board.</summary>
    public bool ButtonClicked()
    {
        if (World.Services.Find<LevelOutcome>() is not { won: true } outcome) return false;
        if (World.FindFirst<RankingBoard>() is not { } board)
        {
            Log.Error("No ranking board is loaded; the time was not submitted.");
            return false;
        }
        return board.SendScoreAndShowRanking(RankingBoards.StageTimeBoard, RankingBoard.TimeOf(Scenes.EndScreen.ShownSeconds(outcome.seconds)));
    }
}
