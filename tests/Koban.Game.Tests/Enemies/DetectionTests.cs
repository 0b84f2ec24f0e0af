/*
 * Builds a small world around one enemy, runs its detection module once a frame and checks which
 * target it knows, whether it sees that target and when it tells of finding or losing one. Each
 * test hands `Lab` a callback that places actors and obstacles; the constructor then steps two
 * frames, so the first passes are over when the assertions begin. A test may go on to move,
 * destroy or add a target and step further. Counters record the notifications, and `Passes` keeps
 * a snapshot of each pass for checks that depend on the exact frame.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Game.Tests.Shooter;

namespace Koban.Game.Tests.Enemies;

public class DetectionTests
{
    /// <summary>Eye height of the lab: everything stands 2 units above the floor, so no sight ray grazes it.</summary>
    private const float Y = 2f;

    /// <summary>An enemy eye at (0, 2, 0) (the module's own object) whose passes run every frame, with its notifications counted.</summary>
    private sealed class Lab : IDisposable
    {
        /// <summary>
        /// The enemy is made before `build` runs, and the actors register in the order in which
        /// `build` creates them, which the tie test relies on.
        /// </summary>
        public Lab(Action<World> build)
        {
            Level = ShooterLevel.Create(scene =>
            {
                var enemy = scene.CreateObject("Enemy");
                enemy.Transform.Position = new Vector3(0f, Y, 0f);
                Self = enemy.Add<Actor>();
                Self.affiliation = 1;
                Self.aimPoint = enemy.Transform;
                enemy.Add<SphereCollider>().Radius = 0.5f;
                Module = enemy.Add<DetectionModule>();
                Module.detectionSourcePoint = enemy.Transform;
                build(scene.World);
            }, withPlayer: false);
            // Both handlers are added before the probe that runs the passes, so the first
            // detection is counted too.
            Module.onDetectedTarget.Add(() => Detected++);
            Module.onLostTarget.Add(() => Lost++);
            FrameProbe.Add(Level.World, () =>
            {
                if (Paused) return;
                Module.HandleTargetDetection(Self, [.. Self.SceneObject.GetAll<Collider>()]);
                // Recorded after the pass, so the counts include whatever that pass announced.
                Passes.Add((Level.World.Clock.Time, Module.knownDetectedTarget, Detected, Lost));
            });
            Level.Step(2);
        }

        public ShooterLevel Level { get; }

        /// <summary>
        /// Set inside the scene callback, which runs before `Create` returns; the constructor uses
        /// `Module` right after that.
        /// </summary>
        public Actor Self { get; private set; } = null!;

        public DetectionModule Module { get; private set; } = null!;

        public int Detected { get; private set; }

        public int Lost { get; private set; }

        /// <summary>
        /// While true, frames go on but no detection pass runs and nothing is added to `Passes`.
        /// </summary>
        public bool Paused { get; set; }

        public List<(float Time, SceneObject? Target, int Detected, int Lost)> Passes { get; } = [];

        /// <summary>
        /// Reads the module's present state, which can change between passes, unlike the entries in
        /// `Passes`.
        /// </summary>
        public SceneObject? Target => Module.knownDetectedTarget;

        public void Dispose() => Level.Dispose();
    }

    /// <summary>
    /// Places the actor's object one unit below eye height, whereas `Flat` gives points at eye
    /// height. Affiliation 0 is hostile to the lab's enemy, which has 1.
    /// </summary>
    private static Actor At(World w, string name, float x, float z, int affiliation = 0) => EnemyLevel.Actor(w, name, new Vector3(x, Y - 1f, z), affiliation);

    private static Vector3 Flat(float x, float z) => new(x, Y, z);

    /// <summary>
    /// "Far" is registered first at 12 units and still loses to "Near" at 8, so order decides only
    /// between equals, such as the two at 6. In the last case the hidden actor at 5 must not become
    /// the distance to beat, or the open one at 15 would be passed over.
    /// </summary>
    [Fact]
    public void The_nearest_seen_hostile_wins_ties_go_to_the_first_registered_and_a_hidden_one_does_not_tighten_the_bound()
    {
        Actor near = null!, far = null!, left = null!, right = null!, hidden = null!, open = null!;
        using (var lab = new Lab(w =>
               {
                   far = At(w, "Far", 0f, 12f);
                   near = At(w, "Near", 8f, 0f);
               }))
        {
            Assert.Same(near.aimPoint!.SceneObject, lab.Target);
            Assert.True(lab.Module.isSeeingTarget);
            // Two passes have run but only one notification came: it is raised when a target is
            // found, not while it stays known.
            Assert.Equal(1, lab.Detected);
        }
        using (var lab = new Lab(w =>
               {
                   left = At(w, "Left", -6f, 0f);
                   right = At(w, "Right", 6f, 0f);
               }))
            Assert.Same(left.aimPoint!.SceneObject, lab.Target);
        using (var lab = new Lab(w =>
               {
                   hidden = At(w, "Hidden", 0f, 5f);
                   ShooterLevel.Box(w.Scenes.Active!, "Wall", Flat(0f, 3f), new Vector3(4f, 6f, 0.5f));
                   open = At(w, "Open", -15f, 0f);
               }))
        {
            Assert.Same(open.aimPoint!.SceneObject, lab.Target);
            Assert.NotSame(hidden.aimPoint!.SceneObject, lab.Target);
        }
    }

    /// <summary>
    /// The range itself is excluded: a target at exactly 20 units is missed, one at 19.9 is seen.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, false)]
    [InlineData(19.9f, 0f, true)]
    // Its object is in range, but its only collider lies beyond the ray's 20 units.
    [InlineData(19.9f, 1.2f, false)]
    public void Sight_reaches_the_detection_range_and_no_further(float distance, float colliderBeyond, bool seen)
    {
        Actor target = null!;
        using var lab = new Lab(w =>
        {
            target = At(w, "Target", 0f, distance);
            var box = target.SceneObject.Transform.FindChild("Hit Box")!;
            // Shifts only the collider; the actor stays at its distance.
            box.Position += new Vector3(0f, 0f, colliderBeyond);
        });
        Assert.Equal(seen, lab.Target == target.aimPoint!.SceneObject);
        Assert.Equal(seen ? 1 : 0, lab.Detected);
    }

    /// <summary>
    /// The first solid collider on the line decides. Another enemy blocks the view just as a wall
    /// does, and so does a crate without an `Actor`; only a trigger lets the ray through.
    /// </summary>
    [Theory]
    [InlineData("trigger", true)]
    [InlineData("enemy", false)]
    [InlineData("prop", false)]
    [InlineData("wall", false)]
    public void What_stands_between_the_eye_and_the_aim_point(string between, bool seen)
    {
        Actor target = null!;
        using var lab = new Lab(w =>
        {
            target = At(w, "Target", 0f, 10f);
            var scene = w.Scenes.Active!;
            switch (between)
            {
                case "trigger":
                    ShooterLevel.Box(scene, "Trigger", Flat(0f, 5f), new Vector3(4f, 6f, 1f)).Get<BoxCollider>()!.IsTrigger = true;
                    break;
                case "enemy":
                    // The larger radius makes sure that the hit box lies across the sight line.
                    At(w, "Other Enemy", 0f, 5f, affiliation: 1).SceneObject.Transform.FindChild("Hit Box")!.SceneObject.Get<SphereCollider>()!.Radius = 1.5f;
                    break;
                case "prop":
                    var crate = w.CreateObject("Crate");
                    crate.Transform.Position = Flat(0f, 5f);
                    crate.Add<SphereCollider>().Radius = 1f;
                    break;
                case "wall":
                    ShooterLevel.Box(scene, "Wall", Flat(0f, 5f), new Vector3(4f, 6f, 0.5f));
                    break;
            }
        });
        // The eye sits inside the enemy's own collider, which never blocks its sight.
        Assert.Equal(seen, lab.Target == target.aimPoint!.SceneObject);
    }

    [Fact]
    public void Actors_of_the_own_side_are_never_targets()
    {
        using var lab = new Lab(w => At(w, "Friend Of The Enemy", 0f, 3f, affiliation: 1));
        Assert.Null(lab.Target);
        Assert.False(lab.Module.isSeeingTarget);
        Assert.Equal(0, lab.Detected);
    }

    [Fact]
    public void A_target_out_of_sight_stays_known_for_the_time_out_and_is_forgotten_in_the_first_pass_after_it()
    {
        Actor target = null!;
        using var lab = new Lab(w => target = At(w, "Target", 0f, 6f));
        Assert.NotNull(lab.Target);
        // Out of range from now on: last seen in the pass just run.
        var lastSeen = lab.Passes[^1].Time;
        target.Transform.Position = new Vector3(0f, Y - 1f, 50f);
        lab.Level.StepUntil(() => lab.Target is null, 400);
        // The first pass without a target. The pass before it must still lie within the time-out,
        // which pins the loss to one exact frame; a pass at exactly the time-out still keeps the
        // target.
        var lostPass = lab.Passes.FindIndex(p => p.Target is null);
        Assert.True(lab.Passes[lostPass].Time - lastSeen > lab.Module.knownTargetTimeout);
        Assert.True(lab.Passes[lostPass - 1].Time - lastSeen <= lab.Module.knownTargetTimeout);
        Assert.Equal(1, lab.Passes[lostPass].Lost);
        Assert.Equal(0, lab.Passes[lostPass - 1].Lost);
        Assert.False(lab.Module.hadKnownTarget);
        Assert.False(lab.Module.isTargetInAttackRange);
    }

    /// <summary>
    /// The attacker has no `Actor` and stands 40 units away, so sight could not have found it.
    /// `OnDamaged` sets the target directly, but the notification waits for the next pass, and the
    /// target counts as known without being seen.
    /// </summary>
    [Fact]
    public void Damage_makes_the_attacker_known_at_once_and_the_next_pass_tells_of_it()
    {
        SceneObject attacker = null!;
        using var lab = new Lab(w =>
        {
            attacker = w.CreateObject("Attacker");
            attacker.Transform.Position = Flat(0f, 40f);
        });
        Assert.Null(lab.Target);
        lab.Module.OnDamaged(attacker);
        Assert.Same(attacker, lab.Target);
        Assert.Equal(0, lab.Detected);
        lab.Level.Step();
        Assert.Equal(1, lab.Detected);
        Assert.Same(attacker, lab.Target);
        Assert.False(lab.Module.isSeeingTarget);
    }

    /// <summary>
    /// Both distances are well inside the detection range, so the target is known either way and
    /// only the attack range differs.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(10.001f, false)]
    public void The_attack_range_is_inclusive(float distance, bool inRange)
    {
        using var lab = new Lab(w => At(w, "Target", 0f, distance));
        Assert.NotNull(lab.Target);
        Assert.Equal(inRange, lab.Module.isTargetInAttackRange);
    }

    [Fact]
    public void A_destroyed_target_is_lost_in_the_next_pass()
    {
        Actor target = null!;
        using var lab = new Lab(w => target = At(w, "Target", 0f, 6f));
        Assert.True(lab.Module.isTargetInAttackRange);
        // Holding the passes back separates two effects: the destroyed target reads as null
        // straight away, while the loss is announced only once a pass runs again.
        lab.Paused = true;
        lab.Level.World.Destroy(target.SceneObject);
        lab.Level.Step();
        Assert.Null(lab.Target);
        Assert.Equal(0, lab.Lost);
        lab.Paused = false;
        lab.Level.Step();
        Assert.Equal(1, lab.Lost);
        Assert.False(lab.Module.isTargetInAttackRange);
    }
}
