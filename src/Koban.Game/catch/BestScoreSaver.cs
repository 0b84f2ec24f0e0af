using Koban.Engine;
using Koban.Engine.Hosting;

namespace Koban.Game;

/// <summary>
/// Stores the best score when the game scene is about to be replaced (a miss ended the game, or the player left)
/// or the game closes mid-play, so it survives a restart. The final score stays readable for the screens that follow.
/// </summary>
public sealed class BestScoreSaver : Component
{
    /// <summary>The game's score keeper.</summary>
    public Score? score;

    private bool m_Saved;

    private float m_StartedAt;

    protected override void OnStarted()
    {
        m_StartedAt = Time.Time;
        GameResult.Of(World).RaisedBest = false;
        AppLifetime.Of(World).Exiting.Add(SaveBest);
    }

    protected override void OnDestroyed() => AppLifetime.Of(World).Exiting.Remove(SaveBest);

    // After every update of the frame, so a scene change asked for anywhere in it is seen here.
    protected override void OnAfterFrame()
    {
        if (World.Scenes.HasPendingChange) SaveBest();
    }

    private void SaveBest()
    {
        if (m_Saved || score.Alive() is not { } keeper) return;
        m_Saved = true;
        var final = Score.score;
        var prefs = World.Device.Prefs;
        var before = prefs.GetInt(Score.k_HighScoreKey, 0);
        // One write: the keeper stores its best (the highest score of the game) and saves the preferences.
        var written = keeper.Store();
        // Saving starts a new game at 0; the game-over screen and the ranking board still want this one's score.
        Score.score = final;
        var best = prefs.GetInt(Score.k_HighScoreKey, 0);
        GameResult.Of(World).RaisedBest = best > before;
        var outcome = written ? "saved" : "not saved (the preferences could not be written); it lasts until the game closes";
        Log.Info($"The game ended after {Time.Time - m_StartedAt:0.00} s of play with score {Score.Format(final)}; best score {Score.Format(best)} {outcome}.");
    }
}
