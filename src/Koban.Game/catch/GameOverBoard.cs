using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>The game-over screen's figures: the score the game ended with and the stored best score.</summary>
public sealed class GameOverBoard : Component
{
    public UiLabel? finalScoreText;

    public UiLabel? bestScoreText;

    /// <summary>Shown only when the game that ended raised the stored best score.</summary>
    public UiLabel? newBestText;

    private int finalScore;

    private int bestScore;

    private bool raisedBest;

    // Read as the screen is made, before any score keeper of a following screen starts a new game.
    protected override void OnCreated()
    {
        finalScore = Score.score;
        bestScore = World.Device.Prefs.GetInt(Score.k_HighScoreKey, 0);
        raisedBest = GameResult.Of(World).RaisedBest;
    }

    protected override void OnStarted()
    {
        if (finalScoreText.Alive() is { } f) f.Text = Score.Format(finalScore);
        if (bestScoreText.Alive() is { } b) b.Text = Score.Format(bestScore);
        newBestText.Alive()?.SceneObject.SetActive(raisedBest);
    }
}
