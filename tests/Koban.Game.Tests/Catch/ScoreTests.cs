/*
 * Checks the running score, the stored best score and the two labels that show them. The score is
 * static, so it outlives scenes and worlds until the next Score component starts and sets it to
 * zero. The best score is kept in the device's preferences under "highScore" and is written there
 * by Save, while its label already follows new records during play. Tests store a best score
 * first, then build the board and step once so that the component starts and reads it.
 */
using Koban.Engine;
using Koban.Engine.Testing;
using Koban.Engine.UI;

namespace Koban.Game.Tests.Catch;

[Collection(CatchCollection.Name)]
public class ScoreTests
{
    private sealed record Board(Score Score, UiLabel Current, UiLabel Best);

    /// <summary>
    /// Both labels are created even when one is not handed to the Score component, so a test can
    /// read that an unattached label stayed empty.
    /// </summary>
    private static Board BuildBoard(TestHost host, bool withCurrent = true, bool withBest = true)
    {
        Board board = null!;
        host.Load("MainScene", scene =>
        {
            var current = scene.CreateObject("ScoreText").Add<UiLabel>();
            var best = scene.CreateObject("HighScoreText").Add<UiLabel>();
            var score = scene.CreateObject("Score").Add<Score>();
            if (withCurrent) score.scoreText = current;
            if (withBest) score.highScoreText = best;
            board = new Board(score, current, best);
        });
        return board;
    }

    private static void Store(TestHost host, int best)
    {
        host.World.Device.Prefs.SetInt("highScore", best);
        // Asserting the result makes a failed write show up here and not as a wrong label later.
        Assert.True(host.World.Device.Prefs.Save());
    }

    /// <summary>
    /// In the last row the score runs 80000, 40000, 0, -10000, and the best stays at the peak of
    /// 80000. With nothing stored, a negative score leaves the best at 0.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 50000, -10000 }, "40000", "50000")]
    [InlineData(0, new[] { -10000 }, "-10000", "0")]
    [InlineData(0, new[] { -10000, -40000 }, "-50000", "0")]
    [InlineData(3000, new[] { 1000 }, "1000", "3000")]
    [InlineData(3000, new[] { 1000, 2500 }, "3500", "3500")]
    [InlineData(3000, new[] { 80000, -40000, -40000, -10000 }, "-10000", "80000")]
    public void The_labels_show_the_score_and_the_highest_score_reached(int stored, int[] points, string current, string best)
    {
        using var host = CatchFixture.NewHost();
        Store(host, stored);
        var board = BuildBoard(host);
        host.Step();
        Assert.Equal("0", board.Current.Text);
        Assert.Equal(stored.ToString(), board.Best.Text);

        foreach (var p in points)
        {
            board.Score.AddPoint(p);
            // Frames run between the additions, so a peak such as 50000 has been on the labels
            // before the next points lower the score.
            host.Step(3);
        }

        Assert.Equal(current, board.Current.Text);
        Assert.Equal(best, board.Best.Text);
        Assert.Equal(int.Parse(current), Score.GetScore());
    }

    [Fact]
    public void Save_stores_the_best_score_on_disk_and_starts_over()
    {
        using var host = CatchFixture.NewHost();
        Store(host, 500);
        var board = BuildBoard(host);
        host.Step();
        board.Score.AddPoint(900);
        host.Step();
        board.Score.AddPoint(-200);
        host.Step();
        Assert.Equal(("700", "900"), (board.Current.Text, board.Best.Text));

        board.Score.Save();

        // Save resets the score at once; the label follows in the next frame.
        Assert.Equal(0, Score.score);
        host.Step();
        Assert.Equal(("0", "900"), (board.Current.Text, board.Best.Text));
        // A fresh world on the same data folder reads the stored best score from the disk.
        using var restarted = new TestHost(dataDirectory: host.DataDirectory);
        CatchFixture.RegisterEmptyScreens(restarted.World);
        var again = BuildBoard(restarted);
        restarted.Step();
        Assert.Equal(900, restarted.World.Device.Prefs.GetInt("highScore"));
        Assert.Equal("900", again.Best.Text);
    }

    [Fact]
    public void A_game_that_ends_without_a_save_leaves_the_stored_best_score_alone()
    {
        using var host = CatchFixture.NewHost();
        Store(host, 500);
        var board = BuildBoard(host);
        host.Step();
        board.Score.AddPoint(2000);
        host.Step();
        Assert.Equal("2000", board.Best.Text);

        host.Load("GameOverScene", _ => { });

        // The label had reached 2000, but without Save the stored value is still 500.
        Assert.Equal(500, host.World.Device.Prefs.GetInt("highScore"));
    }

    [Fact]
    public void The_score_outlives_its_scene_until_the_next_score_component_starts()
    {
        using var host = CatchFixture.NewHost();
        var board = BuildBoard(host);
        host.Step();
        board.Score.AddPoint(1234);
        // AddScore adds a single point, hence 1235 below.
        board.Score.AddScore();

        host.Load("GameOverScene", _ => { });
        host.Step(5);
        Assert.Equal(1235, Score.GetScore());

        BuildBoard(host);
        // Building the board does not reset the score; that happens when the component starts in
        // the next step.
        Assert.Equal(1235, Score.score);
        host.Step();
        Assert.Equal(0, Score.score);
    }

    [Theory]
    [InlineData(false, true, false, "", "")]
    [InlineData(true, false, false, "77", "")]
    // A destroyed label counts as none: after its first frame the best score's label is left alone too.
    [InlineData(true, true, true, "0", "0")]
    public void A_missing_label_stops_the_labels_after_it(bool withCurrent, bool withBest, bool destroyCurrent, string current, string best)
    {
        using var host = CatchFixture.NewHost();
        var board = BuildBoard(host, withCurrent, withBest);
        // Destroyed before the first step, yet both labels end at "0": the first frame still fills
        // them, and the one after the 77 points finds the label gone.
        if (destroyCurrent) host.World.Destroy(board.Current.SceneObject);
        host.Step();
        board.Score.AddPoint(77);
        host.Step();

        Assert.Equal(current, board.Current.Text);
        Assert.Equal(best, board.Best.Text);
        Assert.Equal(0, host.World.ErrorCount);
    }

    [Fact]
    public void The_score_stops_at_the_ends_of_its_range_rather_than_changing_sign()
    {
        using var host = CatchFixture.NewHost();
        var board = BuildBoard(host);
        host.Step();

        board.Score.AddPoint(int.MaxValue);
        board.Score.AddPoint(80000);
        Assert.Equal(int.MaxValue, Score.score);
        // From the upper end, the first addition gives 2147483647 - 2147483648 = -1. The second
        // would pass the lower end and is held at int.MinValue.
        board.Score.AddPoint(int.MinValue);
        board.Score.AddPoint(int.MinValue);
        Assert.Equal(int.MinValue, Score.score);
    }
}
