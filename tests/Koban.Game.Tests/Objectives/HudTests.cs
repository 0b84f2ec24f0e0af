/*
 * Checks the timing and order of what the HUD shows: notifications, objective entries, delayed
 * messages and the enemy counter. Most tests use HudOnly, a scene without a level, and choose the
 * frame step to suit the times they check; the counter test needs real enemies and uses
 * ObjectiveLevel. Frames are stepped one by one while alpha, child counts or sound are sampled,
 * and the samples are compared with the expected timeline afterwards.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Testing;
using Koban.Engine.UI;
using Koban.Game.Scenes;

namespace Koban.Game.Tests.Objectives;

public class HudTests
{
    /// <summary>A scene with only the HUD, stepped at <paramref name="dt"/>.</summary>
    private static TestHost HudOnly(float dt, Action<Scene>? build = null)
    {
        // The build callback runs after the HUD is created, and one frame is stepped before
        // returning, so callers get a HUD that has already started.
        var host = new TestHost(1, dt);
        host.Load("Hud", scene =>
        {
            scene.CreateObject("Audio Manager").Add<AudioManager>().audioMixers = [Koban.Game.Assets.ShooterMixer.Create()];
            ShooterHud.Create(scene, null);
            build?.Invoke(scene);
        });
        host.Step();
        return host;
    }

    /// <summary>
    /// Destroyed toasts are left out, and the panel's child order is kept because a test below
    /// relies on it.
    /// </summary>
    private static List<NotificationToast> Toasts(World world) =>
        [.. world.FindObjectNamed(ShooterHud.NotificationPanelName)!.Transform.Children.Select(c => c.SceneObject).Where(o => !o.IsDestroyed)
            .Select(o => o.Get<NotificationToast>()!)];

    [Fact]
    public void A_notification_fades_in_holds_fades_out_and_goes_at_five_and_a_half_seconds()
    {
        // A step of 0.125 is exact in binary, so the sampled times can serve as dictionary keys
        // and be compared without tolerance.
        using var host = HudOnly(0.125f);
        var manager = host.World.FindFirst<NotificationHUDManager>()!;
        manager.CreateNotification("Hello");
        var toast = Toasts(host.World).Single();
        var alpha = new Dictionary<float, float>();
        var goneAt = -1f;
        // 46 frames reach 5.75 seconds, a little past the expected end; a toast that outlives them
        // leaves goneAt at -1 and fails.
        for (var i = 1; i <= 46 && goneAt < 0f; i++)
        {
            host.Step();
            var t = i * 0.125f;
            if (toast.SceneObject.IsDestroyed) goneAt = t;
            else alpha[t] = toast.canvasGroup!.Alpha;
        }
        // A quarter after 0.125 seconds means a fade-in of half a second.
        Assert.Equal(0.25f, alpha[0.125f], 4);
        Assert.All(alpha.Where(a => a.Key is >= 0.5f and <= 3.5f), a => Assert.Equal(1f, a.Value));
        // The fade-out takes the two seconds from 3.5 to 5.5, so 4.5 is its middle.
        Assert.Equal(0.5f, alpha[4.5f], 4);
        // Destroyed at the end of the frame at 5.5 s.
        Assert.Equal(5.5f, goneAt);
        Assert.Equal("Hello", toast.textContent!.Text);
    }

    [Fact]
    public void The_newest_notification_is_placed_above_the_others()
    {
        using var host = HudOnly(1f / 60f);
        var manager = host.World.FindFirst<NotificationHUDManager>()!;
        manager.CreateNotification("first");
        manager.CreateNotification("second");
        Assert.Equal(["second", "first"], Toasts(host.World).Select(t => t.textContent!.Text));
    }

    [Fact]
    public void A_required_objective_is_listed_above_an_optional_one_registered_before_it()
    {
        using var host = HudOnly(1f / 60f, s =>
        {
            // The optional one is added first, so listing in order of registration would give the
            // opposite result.
            ObjectiveLevel.AddObjective<ObjectiveReachPoint>(s, "Optional", optional: true, title: "Bonus");
            ObjectiveLevel.AddObjective<ObjectiveReachPoint>(s, "Required", title: "Main");
        });
        host.Step();
        var panel = host.World.FindObjectNamed(ShooterHud.ObjectivePanelName)!.Transform;
        Assert.Equal(["Main", "Bonus"], panel.Children.Select(c => c.SceneObject.Get<ObjectiveToast>()!.titleTextContent!.Text));
    }

    [Fact]
    public void A_delayed_objective_waits_then_fades_in_and_chimes_and_on_completion_chimes_and_leaves_after_its_delay_and_fade()
    {
        Objective? objective = null;
        using var host = HudOnly(0.125f, s =>
        {
            objective = ObjectiveLevel.AddObjective<ObjectiveReachPoint>(s, "Later", title: "Later").objective;
            objective.delayVisible = 2f;
        });
        // The objective registered in the first frame.
        var start = host.World.Clock.Time;
        var toast = host.World.FindFirst<ObjectiveHUDManger>()!.GetToast(objective!)!;
        var padding = toast.layoutGroup!.Padding;
        float? chimed = null;
        var alphas = new List<(float at, float alpha, int padding)>();
        // 30 frames cover 3.75 seconds, enough for the two-second delay, the fade and some time at
        // rest.
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            var at = host.World.Clock.Time - start;
            alphas.Add((at, toast.canvasGroup!.Alpha, padding.Left));
            if (chimed is null && toast.SceneObject.Get<AudioSource>() is { IsPlaying: true }) chimed = at;
        }
        // Values below zero are accepted too, since they are just as invisible.
        Assert.All(alphas.Where(a => a.at <= 2f), a => Assert.True(a.alpha <= 0f, $"visible at {a.at}"));
        // Half visible a quarter of a second after the delay puts the end of the fade at 2.5
        // seconds, which is also when the chime is expected.
        Assert.Equal(0.5f, alphas.Single(a => a.at == 2.25f).alpha, 4);
        // Halfway through, the entry must also be sliding: its left padding lies strictly between
        // the full distance and zero.
        Assert.True(alphas.Single(a => a.at == 2.25f).padding is > 0 and < (int)ShooterHud.SlideDistance);
        Assert.Equal(2.5f, chimed);
        Assert.Equal((1f, 0), (alphas[^1].alpha, alphas[^1].padding));
        Assert.Equal(nameof(AudioUtility.AudioGroups.HUDObjective), toast.SceneObject.Get<AudioSource>()!.Output!.Name);

        objective!.CompleteObjective("", "", "");
        var completed = host.World.Clock.Time;
        // Taken from the toast held since the start, because the HUD manager stops returning the
        // toast once the objective is complete, while it is still leaving the screen.
        var source = toast.SceneObject.Get<AudioSource>()!;
        host.Step();
        Assert.True(source.IsPlaying);
        Assert.Null(host.World.FindFirst<ObjectiveHUDManger>()!.GetToast(objective));
        // The loop below gives up a second after this time, so a toast that never goes fails the
        // range check instead of hanging the test.
        var leave = toast.completionDelay + toast.fadeOutDuration;
        while (!toast.SceneObject.IsDestroyed && host.World.Clock.Time - completed < leave + 1f) host.Step();
        // Gone at the end of the first frame at or after completion delay + fade-out.
        Assert.InRange(host.World.Clock.Time - completed, leave - 1e-4f, leave + 0.125f);
    }

    [Fact]
    public void A_display_message_with_delay_one_started_at_ten_shows_once_on_the_first_frame_after_eleven()
    {
        using var host = HudOnly(0.25f);
        // Spawned after the frame at 9.75 s, it starts in the frame at 10 s.
        while (host.World.Clock.Time < 9.7f) host.Step();
        var template = host.World.CreateTemplate("Message");
        var display = template.Add<DisplayMessage>();
        display.message = "Hi";
        display.delayBeforeShowing = 1f;
        display.messagePrefab = host.World.FindFirst<NotificationHUDManager>()!.notificationPrefab;
        host.World.Spawn(template);
        var shownAt = new List<float>();
        var rect = host.World.FindObjectNamed(ShooterHud.MessageRectName)!.Transform;
        var count = 0;
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            // Only a rise in the child count is recorded, so a message shown twice would add a
            // second time to the list.
            if (rect.ChildCount > count) shownAt.Add(host.World.Clock.Time);
            count = rect.ChildCount;
        }
        // Started at 10 with a delay of one second, the message is due after 11, and the next
        // frame at this step is 11.25.
        Assert.Equal([11.25f], shownAt);
        Assert.Equal("Hi", rect.GetChild(0).SceneObject.Get<NotificationToast>()!.textContent!.Text);
    }

    [Fact]
    public void The_enemy_counter_counts_down_to_zero_and_an_enemy_that_fell_out_of_the_level_counts_as_gone()
    {
        Objective? objective = null;
        using var level = ObjectiveLevel.Create(4, s => objective = ObjectiveLevel.AddObjective<ObjectiveKillEnemies>(s, "Kill").objective);
        level.Step(2);
        var text = level.World.FindFirst<EnemyCounter>()!.enemiesText!;
        Assert.Equal("4/4", text.Text);
        // The enemy controller removes a fallen enemy from the registry, so a kill-all objective can still be done.
        level.World.Physics.Teleport(level.Enemies.enemies[0].SceneObject, new Vector3(0f, -30f, -150f));
        level.Step(2);
        Assert.Equal("3/4", text.Text);
        // Kill takes the first enemy still registered. The fallen one has left the list, so three
        // kills finish off the remaining three.
        for (var i = 0; i < 3; i++) level.Kill();
        Assert.Equal("0/4", text.Text);
        Assert.True(objective!.isCompleted);

        // A second level, this time without an objective, shows that the counter reaches zero by
        // kills alone.
        using var all = ObjectiveLevel.Create(4);
        all.Step();
        for (var i = 0; i < 4; i++) all.Kill();
        Assert.Equal("0/4", all.World.FindFirst<EnemyCounter>()!.enemiesText!.Text);
    }
}
