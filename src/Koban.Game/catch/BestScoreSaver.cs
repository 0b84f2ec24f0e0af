using Koban.Engine;

namespace Koban.Game;

/// <summary>
/// Stores the best score when the game scene is about to be replaced (a miss ended the game, or the player left),
/// so it survives a restart. The final score stays readable for the screens that follow.
/// </summary>
public sealed class BestScoreSaver : Component
{
    /// <summary>The game's score keeper.</summary>
    public Score? score;

    private bool m_Saved;

    // After every update of the frame, so a scene change asked for anywhere in it is seen here.
    protected override void OnAfterFrame()
    {
        if (m_Saved || !World.Scenes.HasPendingChange || score.Alive() is not { } keeper) return;
        m_Saved = true;
        var final = Score.score;
        keeper.Save();
        // Saving starts a new game at 0; the game-over screen and the ranking board still want this one's score.
        Score.score = final;
    }
}
