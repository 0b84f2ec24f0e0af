using Koban.Engine;

namespace Koban.Game;

/// <summary>How the last catch game ended, handed by the best-score saver to the game-over screen.</summary>
internal sealed class GameResult
{
    /// <summary>True when the game raised the stored best score (a tie does not).</summary>
    public bool RaisedBest { get; set; }

    /// <summary>The world's one result, made on first use.</summary>
    public static GameResult Of(World world)
    {
        var result = world.Services.Find<GameResult>();
        if (result is null) world.Services.Add(result = new GameResult());
        return result;
    }
}
