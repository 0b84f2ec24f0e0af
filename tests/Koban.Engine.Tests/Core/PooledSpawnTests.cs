/*
 * Checks that a copy spawned from a pool cannot be told from a freshly cloned one, even though it
 * is an old instance brought back. Template builds a small object tree with references into
 * itself, Started puts it in a world with a loaded scene, and State turns a copy into text so that
 * a pooled and a fresh copy can be compared. A destroyed copy reaches the pool only through a
 * later host.Step, so the tests step before they read PoolOf or spawn again. In the PoolOf pair
 * the first number falls and rises with the copies waiting, the second with the copies made.
 */
using System.Collections;
using System.Numerics;
using Koban.Engine.Hosting;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Core;

public class PooledSpawnTests
{
    [Serializable]
    public sealed class Tuning
    {
        public int level = 1;
        public Transform? aim;
    }

    /// <summary>Configuration of every kind the cloner copies, and runtime state it changes while it lives.</summary>
    private sealed class Gadget : Component
    {
        public int charges = 3;
        public Transform? muzzle;
        public List<int> steps = [1, 2];
        public Transform?[] marks = [];
        public Tuning tuning = new();
        public CallbackList onFire = new();
        /// <summary>
        /// The two counters carry no [RuntimeState], so a copy takes them from the template, where
        /// the hooks have not run and both are 0. A brought-back copy must therefore show 1 after
        /// OnCreated, as a fresh one does, and not 2.
        /// </summary>
        public int created;
        public int started;

        /// <summary>
        /// Fields marked [RuntimeState] are not taken from the template: a copy begins with their
        /// initial values, and one brought back must return to them.
        /// </summary>
        [RuntimeState] public int fired;
        [RuntimeState] public Vector3 lastAt;
        /// <summary>
        /// Has room for two entries and gains one per frame, so it outgrows its first array in the
        /// third frame.
        /// </summary>
        [RuntimeState] public readonly List<int> seen = new(2);
        [RuntimeState] public int[] buffer = [];
        [RuntimeState] public bool ranRoutine;

        protected internal override void OnCreated() => created++;

        protected internal override void OnStarted()
        {
            started++;
            // Leaves a wait pending for half a second, so a copy that dies sooner still has a
            // routine that must not resume in its next life.
            StartRoutine(Later());
        }

        private IEnumerator Later()
        {
            yield return Wait.Seconds(0.5f);
            ranRoutine = true;
        }

        protected internal override void OnFrame()
        {
            fired++;
            lastAt = Transform.Position;
            seen.Add(fired);
            // The empty array is replaced in the first frame only. State compares the sum and not
            // the length, so an empty array and eight zeros count as the same state.
            if (buffer.Length < 8) buffer = new int[8];
            // Works as a ring: after 40 frames the slots hold 33 to 40, with 40 in slot 0, and sum
            // to 292. A value left from an earlier life would change that sum.
            buffer[fired % 8] = fired;
        }
    }

    private static SceneObject Template(World world)
    {
        var t = world.CreateTemplate("Gadget");
        var tip = world.CreateObject("Tip", t.Transform);
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        tip.Add<Probe>();
        var g = t.Add<Gadget>();
        // These references point inside the template, so a correct copy must have them redirected
        // to its own Tip and its own root. State checks this for muzzle, marks and tuning.aim.
        g.muzzle = tip.Transform;
        g.marks = [tip.Transform, t.Transform];
        g.tuning.aim = tip.Transform;
        return t;
    }

    /// <summary>A world with a loaded scene and the gadget template.</summary>
    private static TestHost Started(out SceneObject template)
    {
        var host = new TestHost();
        host.Load("Main", _ => { });
        template = Template(host.World);
        return host;
    }

    /// <summary>What a copy holds that a player or another component could see, as text.</summary>
    private static string State(SceneObject copy)
    {
        var g = copy.Get<Gadget>()!;
        var tip = copy.Transform.FindChild("Tip");
        // References are written as the result of a comparison with the copy's own parts, which
        // lets two different copies give equal text. The id is left out because it differs between
        // copies. marks must hold at least two entries here, or the indexing throws.
        return string.Join("|", copy.Name, copy.Tag, copy.Layer, copy.ActiveSelf, copy.Transform.Position, copy.Transform.LocalScale, copy.Transform.ChildCount,
            tip?.SceneObject.Name, tip?.LocalPosition, tip?.SceneObject.Components.Count, ReferenceEquals(g.muzzle, tip), ReferenceEquals(g.tuning.aim, tip),
            g.marks.Length, ReferenceEquals(g.marks[0], tip), ReferenceEquals(g.marks[1], copy.Transform), g.charges, string.Join(",", g.steps), g.tuning.level,
            g.onFire.Count, g.fired, g.lastAt, g.seen.Count, g.buffer.Sum(), g.ranRoutine, g.created, g.started, g.Enabled, copy.Components.Count);
    }

    [Fact]
    public void A_copy_brought_back_is_the_old_instance_in_the_state_of_a_fresh_copy_and_lives_like_one()
    {
        using var host = Started(out var template);
        var first = host.World.SpawnPooled(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        // At 1/60 s a step, 40 steps cover about 0.67 s, enough for the 0.5 s routine to finish in
        // this life.
        host.Step(40);
        // A life that changes everything: configuration, runtime state, name, tag, parts destroyed or added, a listener, a timed end.
        var g = first.Get<Gadget>()!;
        g.charges = 0;
        g.steps.Add(9);
        g.tuning.level = 7;
        g.marks[0] = null;
        g.onFire.Add(() => { });
        first.Name = "Renamed";
        first.Tag = "Odd";
        first.Transform.LocalScale = new Vector3(2f);
        host.World.CreateObject("Extra", first.Transform);
        first.Add<Probe>();
        // A destroyed child does not rule the copy out: the same instance is expected back with a
        // Tip of the right name, position and component count.
        host.World.Destroy(first.Transform.FindChild("Tip")!.SceneObject);
        host.Step();
        host.World.Destroy(first, 0.2f);
        // The delay of 0.2 s is 12 steps, so 20 leave room to spare.
        host.Step(20);
        Assert.False(first.IsAlive());
        Assert.Equal((1, 1), host.World.PoolOf(template));

        // The destruction timed in the last life must not end the next one; nor may its routine run on.
        host.World.Destroy(host.World.Spawn(template), 5f);
        var again = host.World.SpawnPooled(template, new Vector3(50f, 0f, 0f), Quaternion.Identity);
        var fresh = host.World.Spawn(template, new Vector3(50f, 0f, 0f), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.Equal(State(fresh), State(again));
        // The fresh copy is made right after this one, so an id within 10 of it shows that the id
        // was drawn at about the same time. Ids must still differ.
        Assert.True(again.Id > fresh.Id - 10 && again.Id != fresh.Id);
        host.Step(40);
        Assert.True(again.IsAlive());
        Assert.Equal(State(fresh), State(again));
        // Counts this life alone; frames carried over from the first life would push it past 40.
        Assert.Equal(40, again.Get<Gadget>()!.fired);
    }

    [Fact]
    public void A_pooled_copy_reruns_its_hooks_in_the_order_of_a_new_one_and_keeps_no_listener()
    {
        using var host = new TestHost();
        host.Load("Main", _ => { });
        var template = host.World.CreateTemplate("Probe");
        // The template needs a list here, since a copy of a null journal would record nothing.
        template.Add<Probe>().journal = [];
        var copy = host.World.SpawnPooled(template, Vector3.Zero, Quaternion.Identity);
        // Each copy keeps its own journal (a list), which the copy brought back empties first.
        var journal = copy.Get<Probe>()!.journal!;
        host.Step();
        host.World.Destroy(copy);
        host.Step();
        // A snapshot is needed because the second life empties and refills the same list.
        var firstLife = journal.ToList();
        Assert.Same(copy, host.World.SpawnPooled(template, Vector3.Zero, Quaternion.Identity));
        host.Step();
        host.World.Destroy(copy);
        host.Step();
        Assert.Equal(firstLife.Select(Hook), journal.Select(Hook));
        Assert.Equal(["created", "enabled", "started"], firstLife.Take(3).Select(Hook));
        Assert.Equal(["disabled", "destroyed"], firstLife.TakeLast(2).Select(Hook));

        // Drops the label and the frame number, so "p.frame12" becomes "frame". Without this the
        // two lives could not match, as they run in different frames.
        static string Hook(string entry) => entry.Split('.')[1].TrimEnd("0123456789".ToCharArray());
    }

    [Fact]
    public void A_copy_destroyed_twice_goes_back_once_and_the_pool_grows_while_every_copy_lives()
    {
        using var host = Started(out var template);
        var a = host.World.SpawnPooled(template, Vector3.Zero, Quaternion.Identity);
        var b = host.World.SpawnPooled(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        host.World.Destroy(a);
        host.World.Destroy(a);
        // Asks for the end of a component whose object is already due to go; together with the
        // repeated calls around it, this must not put the copy in the pool again.
        host.World.Destroy(a.Get<Gadget>());
        host.Step();
        host.World.Destroy(a);
        host.Step();
        // One copy waits (a) and two were made (a and b). Had a gone in twice, c and d below would
        // be the same object.
        Assert.Equal((1, 2), host.World.PoolOf(template));
        var c = host.World.SpawnPooled(template, Vector3.Zero, Quaternion.Identity);
        var d = host.World.SpawnPooled(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(a, c);
        Assert.NotSame(c, d);
        Assert.NotSame(b, d);
        Assert.Equal((0, 3), host.World.PoolOf(template));
        Assert.Equal(3, host.World.FindAll<Gadget>().Count);
    }

    [Fact]
    public void Copies_of_an_unloaded_scene_wait_in_the_pool_and_come_back_in_the_next_scene()
    {
        using var host = new TestHost();
        // The template is made before a scene is loaded and belongs to the world, so its pool
        // outlasts both scenes.
        var template = Template(host.World);
        SceneObject? made = null;
        host.Load("First", _ => made = host.World.SpawnPooled(template, Vector3.Zero, Quaternion.Identity));
        host.Step(5);
        host.Load("Second", _ => { });
        host.Step();
        Assert.False(made!.IsAlive());
        Assert.Equal((1, 1), host.World.PoolOf(template));
        var back = host.World.SpawnPooled(template, Vector3.One, Quaternion.Identity);
        Assert.Same(made, back);
        Assert.Equal("Second", back.Scene!.Name);
        // Exactly one root may be the copy: none would mean it was left out of the new scene, two
        // that it was entered twice.
        Assert.Single(host.World.Scenes.Active!.Roots, r => ReferenceEquals(r, back));
        host.Step();
        // The copy ran in the first scene too, so 1 shows that its count began again.
        Assert.Equal(1, back.Get<Gadget>()!.fired);
    }

    [Fact]
    public void A_child_moved_out_of_a_pooled_copy_keeps_living_and_the_copy_is_not_brought_back()
    {
        using var host = Started(out var template);
        var copy = host.World.SpawnPooled(template, Vector3.Zero, Quaternion.Identity);
        var tip = copy.Transform.FindChild("Tip")!;
        // Takes Tip out of the copy's tree, so destroying the copy no longer reaches it. Reusing
        // the copy would mean either pulling back a living object or lacking a part, so a new one
        // is made.
        tip.SetParent(null);
        host.World.Destroy(copy);
        host.Step();
        var next = host.World.SpawnPooled(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(copy, next);
        Assert.True(tip.SceneObject.IsAlive());
        // Nothing waits, yet the copy that was not taken back still counts among the two made.
        Assert.Equal((0, 2), host.World.PoolOf(template));
    }

    [Fact]
    public void Same_seed_runs_with_pooled_copies_end_in_the_same_state_as_with_fresh_ones()
    {
        Assert.Equal(Run(pooled: false), Run(pooled: true));

        static string Run(bool pooled)
        {
            using var host = new TestHost(seed: 3);
            host.Load("Main", _ => { });
            var template = Template(host.World);
            for (var f = 0; f < 90; f++)
            {
                // Both runs draw a position and then a delay per frame from the world's generator.
                // A spawn that drew from it as well would shift the later values and change the
                // hash.
                var at = new Vector3(host.World.Random.Range(-5f, 5f), 0f, f);
                var copy = pooled ? host.World.SpawnPooled(template, at, Quaternion.Identity) : host.World.Spawn(template, at, Quaternion.Identity);
                // Delays reach about 24 frames at 1/60 s, so lives overlap and, over 90 frames,
                // copies are taken from the pool while others still live.
                host.World.Destroy(copy, host.World.Random.Range(0.01f, 0.4f));
                host.Step();
            }
            return StateDump.Hash(host.World);
        }
    }

    [Fact]
    public void A_template_given_a_new_part_after_it_was_pooled_comes_back_with_it()
    {
        using var host = Started(out var template);
        var old = host.World.SpawnPooled(template, Vector3.Zero, Quaternion.Identity);
        host.World.Destroy(old);
        host.Step();
        // Changes the template while a copy of its earlier shape waits in the pool; that copy has
        // no Fin and must not be handed out.
        host.World.CreateObject("Fin", template.Transform);
        var copy = host.World.SpawnPooled(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(old, copy);
        Assert.NotNull(copy.Transform.FindChild("Fin"));
        // The count begins again with the changed template: only the new copy is in it.
        Assert.Equal((0, 1), host.World.PoolOf(template));
    }
}
