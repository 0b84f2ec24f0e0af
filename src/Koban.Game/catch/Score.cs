using System.Globalization;
using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>
/// The catch game's score: one current score for the whole process, shown with this component's best score in
/// two labels every frame. The best score comes from the preference store when the component starts and goes
/// back to it only through <see cref="Save"/>.
/// </summary>
public sealed class Score : Component
{
    /// <summary>Preference key of the best score.</summary>
    internal const string k_HighScoreKey = "highScore";

    /// <summary>Score of the running game; survives scene changes until the next score component starts.</summary>
    public static int score;

    /// <summary>Shows <see cref="score"/>.</summary>
    public UiLabel? scoreText;

    /// <summary>Shows the best score.</summary>
    public UiLabel? highScoreText;

    private int highScore;

    private readonly string highScoreKey = k_HighScoreKey;

    // Last texts written, so a frame without a change formats nothing.
    private (int Value, string Text)? m_ShownScore;
    private (int Value, string Text)? m_ShownHighScore;

    /// <summary>Adds <paramref name="point"/> (negative to take points) to the current score.</summary>
    public void AddPoint(int point) => score = Saturate((long)score + point);

    public void AddScore() => AddPoint(1);

    public static int GetScore() => score;

    /// <summary>Stores the best score and writes the preferences to disk, then starts over from 0.</summary>
    public void Save() => Store();

    /// <summary>What <see cref="Save"/> does; true when the preferences reached the disk.</summary>
    internal bool Store()
    {
        var prefs = World.Device.Prefs;
        prefs.SetInt(highScoreKey, highScore);
        var written = prefs.Save();
        Initialize();
        return written;
    }

    protected override void OnStarted() => Initialize();

    protected override void OnFrame()
    {
        if (highScore < score) highScore = score;
        // A missing (or destroyed) label leaves the labels after it as they were.
        if (scoreText.Alive() is not { } current) return;
        Show(current, score, ref m_ShownScore);
        if (highScoreText.Alive() is not { } best) return;
        Show(best, highScore, ref m_ShownHighScore);
    }

    /// <summary>Puts <paramref name="value"/> on <paramref name="label"/>, formatting only when the text would change.</summary>
    private static void Show(UiLabel label, int value, ref (int Value, string Text)? shown)
    {
        if (shown is not { } last || last.Value != value) shown = last = (value, Format(value));
        if (!ReferenceEquals(label.Text, last.Text)) label.Text = last.Text;
    }

    private void Initialize()
    {
        score = 0;
        highScore = World.Device.Prefs.GetInt(highScoreKey, 0);
    }

    /// <summary>A score as the labels show it: plain decimal digits, a minus sign when negative.</summary>
    internal static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    // Scores clamp at the ends of the 32-bit range instead of wrapping to the opposite sign.
    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
