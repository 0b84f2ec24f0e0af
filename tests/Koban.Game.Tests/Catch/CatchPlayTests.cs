/*
 * Plays the real catch scenes through CatchGame, feeding input and stepping frames until an item
 * is gone, a scene changes or a set time is over. Tests that need a known course call StopSpawners
 * first and spawn copies of the returned templates; the others let the spawners run. Score.score
 * is shared by the whole process, hence the collection that keeps these tests from running in
 * parallel. The tests of the saved best score close one game and open a second on the same data
 * folder, so the value has to travel through the disk.
 */
using System.Numerics;
using System.Reflection;
using Koban.Engine;
using Koban.Engine.Hosting;
using Koban.Engine.UI;
using Koban.Game.Scenes;

namespace Koban.Game.Tests.Catch;

/// <summary>The real game scene played headless: reach, controls, fairness and the end of a game.</summary>
[Collection(CatchCollection.Name)]
public class CatchPlayTests
{
    /// <summary>
    /// Counted in frames: 3600 at CatchGame's default step of 1/60 s make 60 seconds. At another
    /// step the same count is a different time.
    /// </summary>
    private const int k_Minute = 3600;

    /// <summary>
    /// Gives four rows for each item kind: both ends of its range, each at 60 and at 30 frames a
    /// second. A new ItemKind value joins by itself, but needs a row in Kinds and a spawner, or the
    /// lookups in the test fail.
    /// </summary>
    public static TheoryData<ItemKind, bool, int> KindsAtBothEndsAndFrameRates()
    {
        var data = new TheoryData<ItemKind, bool, int>();
        foreach (var kind in Enum.GetValues<ItemKind>())
            foreach (var atMax in new[] { false, true })
                foreach (var fps in new[] { 60, 30 })
                    data.Add(kind, atMax, fps);
        return data;
    }

    [Theory]
    [MemberData(nameof(KindsAtBothEndsAndFrameRates))]
    public void Every_kind_can_be_caught_at_either_end_of_its_range_even_at_its_fastest(ItemKind kind, bool atMax, int fps)
    {
        using var game = new CatchGame(dt: 1f / fps);
        game.Open("MainScene");
        var templates = game.StopSpawners();
        // The row is found by component type: it is the one whose Item type sits on the template
        // of this kind.
        var row = Kinds.ByName.Values.Single(k => templates[kind].Components.Any(c => c.GetType() == k.Item));
        var x = atMax ? row.MaxX : row.MinX;
        var copy = game.World.Spawn(templates[kind], new Vector3(x, MainScene.PaddleY, MainScene.GateZ), Quaternion.Identity);
        var item = copy.Components.Single(c => c.GetType() == row.Item);
        // This frame must come before the speed is set: the copy draws its own speed when it
        // starts and would overwrite the value.
        game.Host.Step();
        // Speeds are drawn when the copy starts; the top of the range is the hardest to catch.
        row.Item.GetField("speed", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(item, row.MaxSpeed);
        game.Host.Input.SetPointer(game.PointerOver(x));
        game.Host.Input.SetPrimary(true);

        // The limit is 120 seconds of game time at either rate: 7200 frames at 60, 3600 at 30.
        Assert.True(game.Host.StepUntil(() => !item.IsAlive(), 120 * fps), "the item was not caught");

        // A kind without points must leave the score at 0.
        Assert.Equal(row.Points ?? 0, Score.score);
        // One more frame lets a scene load asked for by the catch take effect, so the check shows
        // that the game goes on.
        game.Host.Step();
        Assert.Equal("MainScene", game.Showing);
    }

    [Fact]
    public void A_catch_and_a_penalty_are_shown_beside_the_score_and_on_the_tray()
    {
        using var game = new CatchGame();
        game.Open("MainScene");
        var templates = game.StopSpawners();
        var popup = game.Find("Score Change").Get<UiLabel>()!;
        var tray = game.Paddle.FindInChildren<Koban.Engine.Rendering.Renderer>()!;
        // The pointer stays held over x = 0 for the whole test, and both items are spawned on that
        // line, 3 units before the paddle.
        game.Host.Input.SetPrimary(true);
        game.Host.Input.SetPointer(game.PointerOver(0f));

        var coin = game.World.Spawn(templates[ItemKind.Koban], new Vector3(0f, MainScene.PaddleY, MainScene.PaddleZ + 3f), Quaternion.Identity);
        Assert.True(game.Host.StepUntil(() => !coin.IsAlive(), 120));
        game.Host.Step();
        Assert.Equal("+1000", popup.Text);
        Assert.True(popup.Color.G > 0.5f, "a gain shows warm");
        Assert.True(tray.HasPropertyBlock);

        var knight = game.World.Spawn(templates[ItemKind.Kisi], new Vector3(0f, MainScene.PaddleY, MainScene.PaddleZ + 3f), Quaternion.Identity);
        Assert.True(game.Host.StepUntil(() => !knight.IsAlive(), 120));
        game.Host.Step();
        // The label shows the last change and not a running sum: after +1000 it reads -10000, not
        // -9000.
        Assert.Equal("-10000", popup.Text);
        Assert.True(popup.Color.G < 0.5f && popup.Color.R > 0.8f, "a loss shows red");
        Assert.Contains(game.World.FindAll<Koban.Engine.Audio.AudioSource>(), s => s.Clip?.Name == "buzz");

        // Both signs of the catch must be over by now: the label fully transparent and the tray
        // back to its plain material.
        game.Host.StepSeconds(1.5f);
        Assert.Equal(0f, popup.Color.A);
        Assert.False(tray.HasPropertyBlock);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("stick")]
    [InlineData("pointer")]
    public void Keyboard_gamepad_and_pointer_all_move_the_paddle(string control)
    {
        using var game = new CatchGame();
        game.Open("MainScene");
        game.StopSpawners();
        var input = game.Host.Input;
        var startX = game.Paddle.Transform.Position.X;
        switch (control)
        {
            // The key is not released, so it counts as held for the whole half second below.
            case "key": input.Press(Key.RightArrow); break;
            case "stick": input.SetGamepadAxis(GamepadAxis.LeftStickX, 1f); break;
            default:
                input.SetPointer(game.PointerOver(5f));
                input.SetPrimary(true);
                break;
        }

        game.Host.StepSeconds(0.5f);

        var x = game.Paddle.Transform.Position.X;
        // The pointer names a place, so the paddle must stand at x = 5 to two decimals. Key and
        // stick give a direction, so only the distance is checked: 4 to 9 units in half a second,
        // or 8 to 18 a second on average.
        if (control == "pointer") Assert.Equal(5f, x, 2);
        else Assert.InRange(x - startX, 4f, 9f);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void A_player_who_goes_to_each_coin_and_ball_in_time_plays_a_whole_minute(ulong seed)
    {
        using var game = new CatchGame(seed);
        game.Open("MainScene");
        var input = game.Host.Input;
        input.SetPrimary(true);
        var caught = 0;

        // Leaving MainScene ends the loop early, and the scene check after it then reports the
        // lost game.
        for (var frame = 0; frame < k_Minute && game.Showing == "MainScene"; frame++)
        {
            // The nearest coin or ball that has not passed the paddle yet.
            var next = game.Items()
                .Where(c => c is BallScript or koban && c.Transform.Position.Z > MainScene.PaddleZ - 1.5f)
                .MinBy(c => c.Transform.Position.Z);
            // With nothing to catch, the pointer stays where it was. Otherwise it follows the item
            // with the smallest Z, as items come in from higher Z; one up to 1.5 units past the
            // paddle's line still counts.
            if (next is not null) input.SetPointer(game.PointerOver(next.Transform.Position.X));
            var before = Score.score;
            game.Host.Step();
            // Counts frames in which the score rose, so two catches in one frame count once, and a
            // catch outweighed by a penalty not at all.
            if (Score.score > before) caught++;
        }

        Assert.Equal("MainScene", game.Showing);
        Assert.True(caught > 60, $"only {caught} catches");
        Assert.True(Score.score >= 60 * 1000, $"score {Score.score}");
    }

    [Fact]
    public void An_idle_game_ends_within_a_minute_and_its_best_score_is_kept_for_the_next_start()
    {
        var data = Directory.CreateTempSubdirectory("koban-catch-").FullName;
        int final;
        // The block disposes the first game before the second one opens the same folder.
        using (var game = new CatchGame(dataDirectory: data))
        {
            // A lower best is already stored, so the run has to replace it and not just fill an
            // empty entry.
            game.World.Device.Prefs.SetInt("highScore", 300);
            game.Open("MainScene");
            // Something to keep: a cat caught on the way.
            game.World.FindFirst<Score>()!.AddPoint(50000);

            Assert.True(game.Host.StepUntil(() => game.Showing == "GameOverScene", k_Minute));

            final = Score.score;
            Assert.Equal(50000, final);
            Assert.Equal(50000, game.World.Device.Prefs.GetInt("highScore"));
            Assert.Equal("50000", game.Find("Final Score Text").Get<UiLabel>()!.Text);
            Assert.Equal("50000", game.Find("Best Score Text").Get<UiLabel>()!.Text);
            Assert.NotNull(game.World.FindObjectNamed("New Best Text"));
            Assert.Contains(game.World.Log.Entries, e => e.Message.Contains("score 50000", StringComparison.Ordinal));
        }

        using var restarted = new CatchGame(seed: 2, dataDirectory: data);
        restarted.Open("MainScene");
        restarted.Host.Step();
        Assert.Equal("50000", restarted.Find("High Score Text").Get<UiLabel>()!.Text);
        // The static score still held 50000 from the first game, so 0 shows that a new game resets
        // it.
        Assert.Equal(0, Score.score);
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void Closing_the_game_mid_play_keeps_a_new_best_score_and_leaving_later_saves_nothing_twice()
    {
        var data = Directory.CreateTempSubdirectory("koban-close-").FullName;
        using (var game = new CatchGame(dataDirectory: data))
        {
            game.Open("MainScene");
            // Without spawners no falling item can alter the 7000 points or end the game before
            // the exit.
            game.StopSpawners();
            game.World.FindFirst<Score>()!.AddPoint(7000);
            game.Host.Step(2);

            AppLifetime.Of(game.World).NotifyExiting();
            // The second notice is deliberate: Single below fails if it saves and logs again.
            AppLifetime.Of(game.World).NotifyExiting();

            Assert.Single(game.World.Log.Entries, e => e.Message.Contains("best score 7000 saved", StringComparison.Ordinal));
        }

        using var restarted = new CatchGame(dataDirectory: data);
        restarted.Open("MainScene");
        restarted.Host.Step();
        Assert.Equal("7000", restarted.Find("High Score Text").Get<UiLabel>()!.Text);
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void A_best_score_that_cannot_be_written_is_not_reported_as_saved()
    {
        var blocker = Path.GetTempFileName();
        try
        {
            // The data folder would have to be made inside a plain file.
            using var game = new CatchGame(dataDirectory: Path.Combine(blocker, "data"));
            game.Open("MainScene");
            game.World.FindFirst<Score>()!.AddPoint(1000);

            // The run has to reach its end, as that is where the save is tried.
            Assert.True(game.Host.StepUntil(() => game.Showing == "GameOverScene", k_Minute));

            var messages = game.World.Log.Entries.Select(e => e.Message).ToList();
            Assert.Contains(messages, m => m.Contains("best score 1000 not saved", StringComparison.Ordinal));
            // A failure message ending in "not saved." would match here too, so that message has
            // to go on after the word.
            Assert.DoesNotContain(messages, m => m.EndsWith("saved.", StringComparison.Ordinal));
            // The screen still shows the best score of this run.
            Assert.Equal("1000", game.Find("Best Score Text").Get<UiLabel>()!.Text);
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before the file goes.
            File.Delete(blocker);
        }
    }
}
