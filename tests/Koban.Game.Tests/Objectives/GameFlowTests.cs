/*
 * Checks how a level ends: what happens at once, what follows during the fade, and which scene
 * loads when. Most tests build a level through WithObjective, trigger a death or a victory, step
 * one frame so that the ending begins, and note the clock. SecondsUntilLoad then runs frames until
 * the active scene changes, letting a callback sample sound, messages and fade on the way. Times
 * are game time counted from that noted frame.
 */
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.UI;
using Koban.Game.Scenes;

namespace Koban.Game.Tests.Objectives;

public class GameFlowTests
{
    /// <summary>
    /// Has to equal the level's frame step, because the timing sums below take off exactly one
    /// frame.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>A level with one required objective the player is far from.</summary>
    private static ObjectiveLevel WithObjective(out Objective objective, bool withHud = true)
    {
        // A lambda cannot capture an out parameter, so the objective passes through this local. It
        // is set while Create builds the scene, before the parameter is assigned.
        Objective? made = null;
        var level = ObjectiveLevel.Create(withHud: withHud, build: s => made = ObjectiveLevel.AddObjective<ObjectiveReachPoint>(s, "Far Away", title: "Far away").objective);
        level.Step();
        objective = made!;
        return level;
    }

    /// <summary>
    /// Looks the layer up by name first and falls back to the first UiGroup, inactive ones
    /// included. It expects one of the two to exist, so it suits only levels built with the HUD.
    /// </summary>
    private static UiGroup Fade(ObjectiveLevel level) => level.World.FindObjectNamed(ShooterHud.FadeLayerName) is { } o
        ? o.Get<UiGroup>()! : level.World.FindFirst<UiGroup>(includeInactive: true)!;

    /// <summary>Steps until another scene is active; the seconds of game time from <paramref name="from"/> to the frame that loaded it.</summary>
    private static float SecondsUntilLoad(ObjectiveLevel level, float from, Action? eachFrame = null)
    {
        var levelName = level.ActiveScene;
        // The cap of 1200 frames, 20 seconds at this step, keeps a level that never ends from
        // hanging the test; the assertion after the loop then reports it.
        for (var i = 0; i < 1200 && level.ActiveScene == levelName; i++)
        {
            // Runs before the step, so the callback sees the state left by the previous frame and
            // is not called after the load.
            eachFrame?.Invoke();
            level.Step();
        }
        Assert.NotEqual(levelName, level.ActiveScene);
        // The load comes into effect at the start of the frame after the one that asked for it.
        return level.World.Clock.Time - Dt - from;
    }

    [Fact]
    public void A_dead_player_loses_after_three_seconds_of_fade_and_a_later_victory_changes_nothing()
    {
        using var level = WithObjective(out var objective);
        Assert.True(level.World.Input.CursorLocked);
        level.Level.Health.Kill();
        level.Step();
        var t = level.World.Clock.Time;
        Assert.True(level.Flow.gameIsEnding);
        Assert.False(level.World.Input.CursorLocked);
        Assert.True(level.World.Input.CursorVisible);
        Assert.True(Fade(level).SceneObject.ActiveSelf);
        // Completing the only objective after the death must not turn the loss into a win, or
        // change its timing.
        objective.CompleteObjective("", "", "");
        // 90 frames are 1.5 seconds, half of the three-second fade, so the layer's alpha and the
        // master volume both stand at 0.5.
        level.Step(90);
        Assert.Equal(0.5f, Fade(level).Alpha, 2);
        Assert.Equal(0.5f, AudioUtility.GetMasterVolume(level.World), 2);
        Assert.Equal(3f, SecondsUntilLoad(level, t), 3);
        Assert.Equal(LoseScene.SceneName, level.ActiveScene);
        var outcome = level.World.Services.Find<LevelOutcome>()!;
        Assert.False(outcome.won);
    }

    [Fact]
    public void A_victory_stops_input_at_once_plays_its_jingle_at_two_seconds_fades_after_four_and_loads_at_seven()
    {
        using var level = WithObjective(out var objective);
        objective.CompleteObjective("", "", "");
        level.Step();
        var t = level.World.Clock.Time;
        Assert.True(level.Flow.gameIsEnding);
        Assert.False(level.Level.Handler.CanProcessInput());
        // From the next frame on the master volume starts at 7/3 and falls.
        level.Step();
        // The volume is the time left until the load divided by the three-second fade, so it
        // begins above 1 and only drops below it after four seconds, when the picture starts to
        // fade.
        Assert.Equal((7f - Dt) / 3f, AudioUtility.GetMasterVolume(level.World), 3);
        var jingle = level.Flow.SceneObject.Get<AudioSource>()!;
        Assert.Equal(level.Flow.victorySound, jingle.Clip);
        Assert.Equal(nameof(AudioUtility.AudioGroups.HUDVictory), jingle.Output!.Name);

        float? heard = null, shown = null;
        var alphas = new List<(float at, float alpha)>();
        var messages = 0;
        var seconds = SecondsUntilLoad(level, t, () =>
        {
            var now = level.World.Clock.Time - t;
            // Only the first sighting is kept, and a clip that is merely scheduled does not count
            // as heard.
            if (heard is null && jingle.IsAlive() && jingle.IsPlaying && !jingle.IsScheduled) heard = now;
            var toasts = level.Toasts(ShooterHud.MessageRectName);
            if (shown is null && toasts.Count > 0) shown = now;
            // Keeps the largest number of messages seen at once, so the expected 1 rules out two
            // showing together.
            messages = Math.Max(messages, toasts.Count);
            if (Fade(level).IsAlive()) alphas.Add((now, Fade(level).Alpha));
        });
        Assert.Equal(7f, seconds, 3);
        Assert.Equal(WinScene.SceneName, level.ActiveScene);
        // The jingle starts within the frame that ends at 2 s; the message shows on the first frame after 2 s.
        Assert.InRange(heard!.Value, 2f - Dt, 2f + Dt);
        Assert.InRange(shown!.Value, 2f, 2f + 2 * Dt);
        Assert.Equal(1, messages);
        Assert.All(alphas.Where(a => a.at <= 4f), a => Assert.Equal(0f, a.alpha));
        // The fade runs from 4 to 7 seconds, so 5.5 is its midpoint. The small tolerance absorbs
        // rounding in the summed frame times.
        Assert.Equal(0.5f, alphas.First(a => a.at >= 5.5f - 1e-4f).alpha, 2);
        Assert.True(level.World.Services.Find<LevelOutcome>()!.won);
    }

    [Fact]
    public void A_victory_and_a_death_in_the_same_frame_lose_after_three_seconds_with_the_jingle_and_message_still_coming()
    {
        using var level = WithObjective(out var objective);
        // Both events happen before the next step, so the flow meets them in one frame. The loss
        // decides the scene and the three seconds, which still leaves room for the jingle and
        // message due at about two.
        objective.CompleteObjective("", "", "");
        level.Level.Health.Kill();
        level.Step();
        var t = level.World.Clock.Time;
        var jingle = level.Flow.SceneObject.Get<AudioSource>()!;
        var heard = false;
        var shown = false;
        Assert.Equal(3f, SecondsUntilLoad(level, t, () =>
        {
            heard |= jingle.IsAlive() && jingle.IsPlaying && !jingle.IsScheduled;
            shown |= level.Toasts(ShooterHud.MessageRectName).Count > 0;
        }), 3);
        Assert.Equal(LoseScene.SceneName, level.ActiveScene);
        Assert.True(heard, "the jingle was heard");
        Assert.True(shown, "the message was shown");
        Assert.False(level.World.Services.Find<LevelOutcome>()!.won);
    }

    [Fact]
    public void A_level_without_objectives_is_never_won()
    {
        using var level = ObjectiveLevel.Create();
        // 600 frames are ten seconds, longer than the seven a victory takes, so a level wrongly
        // counted as won would have changed scene by now.
        level.Step(600);
        Assert.False(level.Flow.gameIsEnding);
        Assert.Equal("Test Level", level.ActiveScene);
    }

    [Fact]
    public void Without_a_fade_layer_or_a_message_manager_a_won_level_still_ends_in_the_win_scene()
    {
        using var level = WithObjective(out var objective, withHud: false);
        Assert.Null(level.Flow.endGameFadeCanvasGroup);
        // The message template is supplied although this level has no HUD to show it, so the
        // ending has to cope with that.
        level.Flow.WinGameMessagePrefab = level.World.CreateTemplate("Message").Add<DisplayMessage>().SceneObject;
        objective.CompleteObjective("", "", "");
        level.Step();
        Assert.Equal(7f, SecondsUntilLoad(level, level.World.Clock.Time), 3);
        Assert.Equal(WinScene.SceneName, level.ActiveScene);
    }

    [Fact]
    public void The_win_scene_runs_at_normal_speed_and_is_heard_at_full_volume()
    {
        using var level = WithObjective(out var objective);
        objective.CompleteObjective("", "", "");
        // One second into the ending the volume is still (7 - 1) / 3 = 2, so the win scene must
        // bring it back to 1.
        level.Step(60);
        // The pause menu's way of slowing time; the level's master volume is far above 0 dB here.
        level.World.Clock.TimeScale = 0.5f;
        // Only the scene change matters here, so the result is dropped. Even if half speed doubles
        // the roughly six seconds left to 720 frames, that fits under the cap.
        SecondsUntilLoad(level, 0f);
        Assert.Equal(WinScene.SceneName, level.ActiveScene);
        Assert.Equal(1f, level.World.Clock.TimeScale);
        Assert.Equal(1f, AudioUtility.GetMasterVolume(level.World), 4);
        var tune = level.World.FindObjectNamed("End Tune")!.Get<AudioSource>()!;
        level.Step(3);
        Assert.True(tune.IsPlaying);
        Assert.Equal(1f, tune.Output!.ChainGain, 4);
    }
}
