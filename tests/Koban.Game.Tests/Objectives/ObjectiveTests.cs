/*
 * Plays objectives inside a small test level and checks what they report, what the HUD shows and
 * when the level counts as complete. Each test sets objectives up in the build callback of
 * ObjectiveLevel.Create, steps the level so that they start, then kills enemies or walks the
 * player into a trigger. Reports subscribes to an objective and keeps each update, so that a test
 * can compare the whole sequence afterwards. Settings and listeners go in before the first step,
 * because titles and descriptions are made during it.
 */
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Game.Tests.Shooter;

namespace Koban.Game.Tests.Objectives;

public class ObjectiveTests
{
    /// <summary>
    /// Records updates in the order they are raised. Counters and Notices are worked out from All
    /// on each read, so they reflect what has arrived up to that moment.
    /// </summary>
    private sealed class Reports
    {
        public readonly List<VexoActionUpdateObjective> All = [];

        /// <summary>
        /// Only updates raised after this call are recorded, so call it before the kills or steps
        /// whose reports matter.
        /// </summary>
        public void Listen(Objective objective) => objective.onUpdateObjective.Add(All.Add);

        public string[] Counters => [.. All.Select(r => r.counterText)];

        public string[] Notices => [.. All.Select(r => r.notificationText)];
    }

    [Fact]
    public void No_objectives_never_complete_and_optional_ones_alone_complete_at_once()
    {
        // The inner block disposes of the empty level before the second one is created.
        using (var empty = ObjectiveLevel.Create())
        {
            empty.Step(2);
            // A plain "all of them" test over an empty list would give true; a level without
            // objectives must give false, or it would be won as soon as it started.
            Assert.False(empty.Objectives.AreAllObjectivesCompleted());
        }
        using var optional = ObjectiveLevel.Create(build: s =>
        {
            ObjectiveLevel.AddObjective<ObjectiveReachPoint>(s, "Reach A", optional: true, title: "A");
            ObjectiveLevel.AddObjective<ObjectiveReachPoint>(s, "Reach B", optional: true, title: "B");
        });
        optional.Step();
        Assert.Equal(2, optional.Objectives.objectives.Count);
        // Neither point has been reached, yet the answer is true: optional objectives do not hold
        // completion back, and unlike the empty level there is something in the list.
        Assert.True(optional.Objectives.AreAllObjectivesCompleted());
        Assert.False(optional.Objectives.objectives[0].isBlocking());
    }

    [Fact]
    public void A_report_without_listeners_does_nothing_and_an_empty_description_leaves_the_shown_one()
    {
        using var level = ObjectiveLevel.Create(build: s => ObjectiveLevel.AddObjective<ObjectiveReachPoint>(s, "Reach", title: "Go", description: "over there"));
        var lone = level.World.CreateObject("Lone").Add<Objective>();
        // There is no assertion for this call; the test fails here only if raising the update with
        // nobody subscribed throws.
        lone.UpdateObjective("x", "y", "z");
        level.Step();
        var objective = level.Objectives.objectives[0];
        // Only the counter has text. The empty description must not wipe "over there" from the
        // toast, while "2 / 4" does replace the counter.
        objective.UpdateObjective("", "2 / 4", "");
        var toast = level.ObjectiveHud.GetToast(objective)!;
        Assert.Equal("over there", toast.descriptionTextContent!.Text);
        Assert.Equal("2 / 4", toast.counterTextContent!.Text);
        Assert.Equal("Go", toast.titleTextContent!.Text);
    }

    [Fact]
    public void Killing_all_four_counts_down_from_the_threshold_and_completes_with_its_notice()
    {
        var reports = new Reports();
        Objective? objective = null;
        // Create runs the build callback before it returns, so objective is set by the time Listen
        // uses it on the next line.
        using var level = ObjectiveLevel.Create(4, s => objective = ObjectiveLevel.AddObjective<ObjectiveKillEnemies>(s, "Kill").objective);
        reports.Listen(objective!);
        level.Step();
        // No title or description was passed in, so both were made during the step above, the
        // description from the four enemies in the level.
        Assert.Equal("Eliminate all the enemies", objective!.title);
        Assert.Equal("0 / 4", objective.description);
        var toast = level.ObjectiveHud.GetToast(objective)!;
        Assert.Equal("Eliminate all the enemies", toast.titleTextContent!.Text);
        Assert.Equal("0 / 4", toast.descriptionTextContent!.Text);

        // No step follows the loop, so each report must have been raised by the time its Kill
        // returns.
        for (var i = 0; i < 4; i++) level.Kill();
        Assert.Equal(["1 / 4", "2 / 4", "3 / 4", "4 / 4"], reports.Counters);
        // The number is what remains, not what was killed: after the first of four kills 3 are
        // left, after the third 1 is left and the wording turns singular. The fourth kill gives
        // the completion notice in place of a count.
        Assert.Equal(["3 enemies to kill left", "2 enemies to kill left", "One enemy left", "Objective complete : Eliminate all the enemies"], reports.Notices);
        Assert.Equal([false, false, false, true], reports.All.Select(r => r.isComplete));
        Assert.True(objective.isCompleted);
        Assert.True(level.Objectives.AreAllObjectivesCompleted());
        // The toasts show the same texts, newest first.
        Assert.Equal(["Objective complete : Eliminate all the enemies", "One enemy left", "2 enemies to kill left", "3 enemies to kill left"], level.Notifications());
        Assert.Equal("4 / 4", toast.counterTextContent!.Text);
    }

    /// <summary>
    /// With three enemies, 2 and then 1 remain after the first kills. Both are above a threshold of
    /// 0, so those reports carry an empty notice, while the completion notice does not depend on
    /// the threshold.
    /// </summary>
    [Fact]
    public void Threshold_zero_announces_nothing_but_completion()
    {
        var reports = new Reports();
        using var level = ObjectiveLevel.Create(3, s =>
        {
            var (objective, kill) = ObjectiveLevel.AddObjective<ObjectiveKillEnemies>(s, "Kill");
            kill.notificationEnemiesRemainingThreshold = 0;
            reports.Listen(objective);
        });
        level.Step();
        for (var i = 0; i < 3; i++) level.Kill();
        Assert.Equal(["", "", "Objective complete : Eliminate all the enemies"], reports.Notices);
        // Three reports but one toast: an empty notice is not shown.
        Assert.Equal(["Objective complete : Eliminate all the enemies"], level.Notifications());
    }

    [Fact]
    public void Two_of_five_completes_on_the_second_kill_and_ignores_the_rest()
    {
        var reports = new Reports();
        Objective? objective = null;
        using var level = ObjectiveLevel.Create(5, s =>
        {
            var (o, kill) = ObjectiveLevel.AddObjective<ObjectiveKillEnemies>(s, "Kill");
            // With this off, the goal comes from killsToCompleteObjective instead of the number of
            // enemies. Both are set before the first step, since the title "Eliminate 2 enemies"
            // is made from them.
            kill.mustKillAllEnemies = false;
            kill.killsToCompleteObjective = 2;
            objective = o;
            reports.Listen(o);
        });
        level.Step();
        Assert.Equal("Eliminate 2 enemies", objective!.title);
        Assert.Equal("0 / 2", objective.description);
        for (var i = 0; i < 5; i++) level.Kill();
        // Five kills give two reports, because a completed objective raises no more.
        Assert.Equal(["1 / 2", "2 / 2"], reports.Counters);
        // "One enemy left" counts towards the goal, 2 - 1 = 1, although four enemies are still
        // standing at that point.
        Assert.Equal(["One enemy left", "Objective complete : Eliminate 2 enemies"], reports.Notices);
        Assert.True(objective.isCompleted);
    }

    [Fact]
    public void An_enemy_that_starts_later_raises_the_goal_on_the_next_kill()
    {
        var reports = new Reports();
        Objective? objective = null;
        using var level = ObjectiveLevel.Create(2, s => reports.Listen(objective = ObjectiveLevel.AddObjective<ObjectiveKillEnemies>(s, "Kill").objective));
        level.Step();
        Assert.Equal("0 / 2", objective!.description);
        // The third turret joins after the objective has made its "0 / 2" text; the step that
        // follows lets it start before the first kill.
        ObjectiveLevel.AddTurret(level.World, 5);
        level.Step();
        level.Kill();
        level.Kill();
        // Two kills would have met the goal of 2 known at the start. The goal is now 3, and the
        // first report already reads "1 / 3".
        Assert.False(objective.isCompleted);
        level.Kill();
        Assert.Equal(["1 / 3", "2 / 3", "3 / 3"], reports.Counters);
        Assert.True(objective.isCompleted);
    }

    /// <summary>
    /// Each objective is given one of its two texts, so the pair shows that title and description
    /// are filled in independently of each other.
    /// </summary>
    [Fact]
    public void Designer_texts_stay_and_only_empty_ones_are_made()
    {
        Objective? titled = null, described = null;
        using var level = ObjectiveLevel.Create(2, s =>
        {
            titled = ObjectiveLevel.AddObjective<ObjectiveKillEnemies>(s, "Kill A", title: "Clear the yard").objective;
            described = ObjectiveLevel.AddObjective<ObjectiveKillEnemies>(s, "Kill B", description: "Leave none standing").objective;
        });
        level.Step();
        Assert.Equal(("Clear the yard", "0 / 2"), (titled!.title, titled.description));
        Assert.Equal(("Eliminate all the enemies", "Leave none standing"), (described!.title, described.description));
        Assert.Equal("Leave none standing", level.ObjectiveHud.GetToast(described)!.descriptionTextContent!.Text);
    }

    [Fact]
    public void A_reach_point_ignores_an_enemy_and_completes_once_for_the_player()
    {
        var reports = new Reports();
        Objective? objective = null;
        using var level = ObjectiveLevel.Create(1, s =>
        {
            var (o, _) = ObjectiveLevel.AddObjective<ObjectiveReachPoint>(s, "Exit", title: "Reach the exit");
            o.Transform.Position = new System.Numerics.Vector3(0f, 1f, 10f);
            var trigger = o.SceneObject.Add<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new System.Numerics.Vector3(4f, 2f, 2f);
            // The beacon goes on completion; the trigger stays, so the player can enter it again.
            o.SceneObject.Get<ObjectiveReachPoint>()!.destroyRoot = s.CreateObject("Exit Beacon").Transform;
            objective = o;
            reports.Listen(o);
            // Another objective keeps the level from being won, so the player keeps walking.
            ObjectiveLevel.AddObjective<ObjectiveReachPoint>(s, "Elsewhere", title: "Elsewhere");
        });
        level.Step();
        // An enemy's body passing through it counts for nothing.
        var enemy = level.Enemies.enemies[0].SceneObject;
        level.World.Physics.Teleport(enemy, new System.Numerics.Vector3(0f, 0.5f, 10f));
        // A few frames give the physics time to notice the overlap, so that the empty report list
        // below means the enemy was ignored, not that it was not yet seen.
        level.Step(3);
        Assert.False(objective!.isCompleted);
        Assert.Empty(reports.All);
        // Moves the enemy far off so that it neither stands in the player's way nor stays in the
        // trigger.
        level.World.Physics.Teleport(enemy, new System.Numerics.Vector3(30f, 0f, -100f));

        level.Level.Input.SetAxis("Vertical", 1f);
        // The result of the wait is not checked here; if the player did not arrive within 120
        // frames, the beacon would still exist and the check below would fail.
        level.Level.StepUntil(() => objective.isCompleted, 120);
        level.Step(2);
        Assert.Null(level.World.FindObjectNamed("Exit Beacon"));
        // Back out and in again: still one completion.
        level.Level.Input.SetAxis("Vertical", -1f);
        level.Step(60);
        level.Level.Input.SetAxis("Vertical", 1f);
        level.Step(150);
        // The trigger lies around z = 10, so a position beyond 12 shows that the player really
        // walked on past it and was not stopped short.
        Assert.True(level.Level.Position.Z > 12f, level.Level.Position.ToString());
        Assert.Single(reports.All);
        Assert.Equal("Objective complete : Reach the exit", reports.All[0].notificationText);
        Assert.True(level.Objectives.objectives[0].isCompleted);
    }
}
