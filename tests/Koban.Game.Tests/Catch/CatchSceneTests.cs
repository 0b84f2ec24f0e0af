/*
 * Opens the catch game's screens in a real CatchGame and checks their contents and the way from
 * one to the next. Each test builds and disposes its own game, and most open one scene by name,
 * then read its objects or act on a button. After a click or a key press the host is stepped
 * before Showing is read, so that the scene change has taken place. TypeOrder, at the end, serves
 * only the comparison of spawner types.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Physics;
using Koban.Engine.UI;
using Koban.Game.Scenes;

namespace Koban.Game.Tests.Catch;

/// <summary>What the four screens of the catch game hold and where their buttons lead.</summary>
[Collection(CatchCollection.Name)]
public class CatchSceneTests
{
    [Fact]
    public void The_title_screen_opens_first()
    {
        using var game = new CatchGame();
        Assert.Equal("StartScene", SceneCatalog.FirstScene);
        // The name is also the assertion's message, so a failure tells which scene is missing.
        foreach (var name in new[] { "StartScene", "MainScene", "GameOverScene", "Description" })
            Assert.True(game.World.Scenes.IsRegistered(name), name);
    }

    [Fact]
    public void The_game_holds_the_paddle_seven_spawners_the_score_and_the_orientation()
    {
        using var game = new CatchGame();
        game.Open("MainScene");

        var paddle = game.Paddle;
        Assert.True(paddle.Get<PaddleScript>()!.speed > 0f);
        Assert.NotNull(paddle.Get<BoxCollider>());
        Assert.NotNull(paddle.Get<KinematicBody>());
        Assert.Equal(Vector3.One, paddle.Transform.LocalScale);

        var spawners = game.Spawners();
        // Sorting both sides makes the order in which spawners are found irrelevant, while the
        // count still matters: a kind with no spawner, or with two, makes the sequences differ.
        Assert.Equal(Kinds.ByName.Values.Select(k => k.Spawner).Order(TypeOrder.Instance), spawners.Select(s => s.Spawner.GetType()).Order(TypeOrder.Instance));
        foreach (var (spawner, template) in spawners)
        {
            // Single throws unless exactly one kind names this spawner type, so the item type
            // checked below cannot belong to another kind.
            var kind = Kinds.ByName.Values.Single(k => k.Spawner == spawner.GetType());
            Assert.True(template.IsTemplate);
            Assert.Contains(template.Components, c => c.GetType() == kind.Item);
            Assert.NotNull(template.Get<Collider>());
            // The paddle's body gets the contact reported; items test neither one another nor anything else.
            Assert.Null(template.Get<KinematicBody>());
            Assert.NotNull(template.Get<HitPlaySound>()!.sound);
            // Every item travels on the paddle's line, from in front of it.
            Assert.Equal(MainScene.PaddleY, spawner.Transform.Position.Y);
            Assert.True(spawner.Transform.Position.Z > MainScene.PaddleZ + 5f);
        }

        var score = game.World.FindFirst<Score>()!;
        Assert.NotNull(score.scoreText);
        Assert.NotNull(score.highScoreText);
        Assert.NotNull(game.World.FindFirst<orientation>());
        Assert.Equal(DisplayOrientation.Automatic, game.World.Device.Screen.Orientation);
    }

    /// <summary>
    /// The windows run from 4:3 (1024 by 768), the narrowest, to 20:9 (2400 by 1080), the widest,
    /// because the shape of the window decides how much of the lane's width is in view.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2400, 1080)]
    [InlineData(1024, 768)]
    public void The_pointer_depth_of_10_lands_on_the_paddle_and_the_screen_edges_lie_beyond_8(int width, int height)
    {
        using var game = new CatchGame(width: width, height: height);
        game.Open("MainScene");
        var camera = game.Camera;
        var paddleLine = new Vector3(0f, MainScene.PaddleY, MainScene.PaddleZ);

        // The Z of a screen point is its depth, the same value ScreenToWorldPoint takes below.
        // Pinning it to 10 first, to three decimals, is what makes the edge positions that follow
        // count for the paddle's line.
        Assert.Equal(10f, camera.WorldToScreenPoint(paddleLine).Z, 3);
        // The bottom, middle and top rows are tried, so the reach to either side holds wherever
        // the pointer is vertically.
        foreach (var y in new[] { 0f, height / 2f, height })
        {
            var left = camera.ScreenToWorldPoint(new Vector3(0f, y, 10f));
            var right = camera.ScreenToWorldPoint(new Vector3(width, y, 10f));
            Assert.True(left.X < -8f && right.X > 8f, $"edges at {left.X} and {right.X}");
        }
        // The paddle's line is on screen, in the lower half.
        var s = camera.WorldToScreenPoint(paddleLine);
        // Screen Y grows upwards, so the lower half is the smaller values: in a window 720 high
        // the line must fall between 72 and 360.
        Assert.InRange(s.Y, height * 0.1f, height * 0.5f);
    }

    [Fact]
    public void Items_pass_through_one_another_without_a_contact_or_a_sound()
    {
        using var game = new CatchGame();
        game.Open("MainScene");
        // With the spawners stopped, the items spawned by hand are the only ones there, which the
        // exact count below relies on.
        var templates = game.StopSpawners();

        // All items start at the same point, so they overlap from the first step, and a contact
        // between any two would be noticed.
        foreach (var template in templates.Values) game.World.Spawn(template, new Vector3(0f, MainScene.PaddleY, 20f), Quaternion.Identity);
        game.Host.Step(2);

        Assert.Equal(7, game.Items().Count);
        Assert.Equal(0, game.World.Physics.TouchingPairCount);
        // HitPlaySound leaves an AudioSource behind for each contact it sounds, so an empty list
        // also means that none of them played.
        Assert.Empty(game.World.FindAll<AudioSource>());
    }

    [Theory]
    [InlineData("Start Button", "MainScene")]
    [InlineData("Description Button", "Description")]
    [InlineData("Ranking Button", "Ranking")]
    [InlineData("LogIn Button", "LogIn")]
    [InlineData("Account Button", "Loginsignin")]
    public void Each_title_button_opens_its_screen(string button, string scene)
    {
        using var game = new CatchGame();
        game.Open("StartScene");

        game.Button(button).Click();
        game.Host.Step();

        Assert.Equal(scene, game.Showing);
    }

    [Fact]
    public void The_title_screen_logs_in_by_itself_and_keeps_a_place_for_the_advertisement()
    {
        using var game = new CatchGame();
        game.Open("StartScene");

        Assert.NotNull(game.World.FindFirst<AutoLogin>());
        // Single demands that the object holds one component and no more, and IsType accepts the
        // exact class only, so the game-over screen's VexoAdsSample2 would fail here.
        Assert.IsType<VexoAdsSample>(Assert.Single(game.Find("Advertisement").Components));
        Assert.Equal(game.Find("Start Button"), game.World.Ui.Selected);
    }

    [Fact]
    public void Submit_on_the_title_screen_starts_the_game_and_navigation_reaches_the_other_buttons()
    {
        using var game = new CatchGame();
        game.Open("StartScene");

        // A negative vertical axis moves the selection down. It is held for one step and then let
        // go, and the test asks only that the selection has left the start button, not where it
        // went.
        game.Host.Input.SetAxis("Vertical", -1f);
        game.Host.Step();
        game.Host.Input.SetAxis("Vertical", 0f);
        game.Host.Step();
        Assert.NotEqual(game.Find("Start Button"), game.World.Ui.Selected);

        // The selection is put back by hand, so that Submit acts on the start button wherever the
        // navigation ended.
        game.World.Ui.Selected = game.Find("Start Button");
        game.Host.Input.PressButton("Submit");
        game.Host.Step(2);
        Assert.Equal("MainScene", game.Showing);
    }

    [Theory]
    [InlineData("Replay Button", "MainScene")]
    [InlineData("To Start Button", "StartScene")]
    [InlineData("To Ranking Button", "Ranking")]
    public void Each_game_over_button_opens_its_screen(string button, string scene)
    {
        using var game = new CatchGame();
        game.Open("GameOverScene");

        game.Button(button).Click();
        game.Host.Step();

        Assert.Equal(scene, game.Showing);
    }

    [Fact]
    public void The_game_over_screen_shows_the_final_and_the_stored_best_score_and_plays_its_tune()
    {
        using var game = new CatchGame();
        // Both values are set before the scene opens, since the labels are expected to show them
        // from the start. The stored best is far above the final score of -9000, which is why no
        // "New Best Text" may exist.
        game.World.Device.Prefs.SetInt("highScore", 81000);
        Score.score = -9000;
        game.Open("GameOverScene");

        Assert.Equal("-9000", game.Find("Final Score Text").Get<UiLabel>()!.Text);
        Assert.Equal("81000", game.Find("Best Score Text").Get<UiLabel>()!.Text);
        Assert.Null(game.World.FindObjectNamed("New Best Text"));
        Assert.Contains(game.World.FindAll<AudioSource>(), s => s.IsPlaying);
        Assert.Equal(game.Find("Replay Button"), game.World.Ui.Selected);
        Assert.IsType<VexoAdsSample2>(Assert.Single(game.Find("Advertisement").Components));
    }

    [Fact]
    public void The_description_lists_every_kind_with_its_worth_and_leads_back()
    {
        using var game = new CatchGame();
        game.Open("Description");

        var texts = game.World.FindAll<UiLabel>().Select(l => l.Text).ToList();
        // Six amounts stand for seven kinds, because a caught pot leaves the score alone. Each
        // must equal a label's whole text, so "+1000" is not met by a longer text that contains
        // it.
        foreach (var points in new[] { "+200", "+1000", "-10000", "+50000", "+80000", "-40000" }) Assert.Contains(points, texts);
        // One and the same label has to carry both the Japanese and the English wording.
        Assert.Contains(texts, t => t.Contains("ゲームオーバー", StringComparison.Ordinal) && t.Contains("game is over", StringComparison.Ordinal));
        // One turning model for each of the seven kinds.
        Assert.Equal(7, game.World.FindAll<ConstantRotation>().Count);

        game.Button("Back Button").Click();
        game.Host.Step();
        Assert.Equal("StartScene", game.Showing);
    }

    /// <summary>
    /// Type has no natural order, so Order() without a comparer would throw on these lists.
    /// </summary>
    private sealed class TypeOrder : IComparer<Type>
    {
        public static readonly TypeOrder Instance = new();

        /// <summary>
        /// Compares short names by character code, independent of culture; a null type sorts first.
        /// </summary>
        public int Compare(Type? x, Type? y) => string.CompareOrdinal(x?.Name, y?.Name);
    }
}
