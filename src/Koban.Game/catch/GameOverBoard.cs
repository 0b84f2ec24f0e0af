using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>The game-over screen's figures: the score the game ended with and the stored best score.</summary>
public sealed class GameOverBoard : Component
{
    public UiLabel? finalScoreText;

    public UiLabel? bestScoreText;

    private int finalScore;

    private int bestScore;

    /// <summary>Seconds of game time at which the screen opened.</summary>
    private float openedAt;

    protected override void OnCreated()
    {
        finalScore = Score.score;
        bestScore = World.Device.Prefs.GetInt(Score.k_HighScoreKey, 0);
        openedAt = Time.Time;
    }

    protected override void OnStarted()
    {
        if (finalScoreText.Alive() is { } f) f.Text = Score.Format(finalScore);
        if (bestScoreText.Alive() is { } b) b.Text = Score.Format(bestScore);
    }
}
