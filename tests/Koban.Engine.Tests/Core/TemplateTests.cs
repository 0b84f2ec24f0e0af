/*
 * Checks what Spawn copies, shares, redirects or leaves out. Each test fills a template or a live
 * object, spawns a copy and compares the two, often changing one side to show that they hold
 * separate collections. Weapon covers references and listeners, Tuning plain values and
 * collections of them, and Tracker state marked [RuntimeState]. Further tests check that templates
 * stay out of the running world and that a copy can be placed under a parent.
 */
using System.Numerics;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Core;

public class TemplateTests
{
    [Serializable]
    public sealed class Settings
    {
        public int level;
        public SceneObject? partRef;
    }

    /// <summary>
    /// A struct that holds a reference: copying the array's elements as they stand would leave
    /// first pointing into the template.
    /// </summary>
    public struct Pair
    {
        public SceneObject? first;
        public float weight;
    }

    private sealed class Weapon : Component
    {
        public Transform? muzzle;
        public SceneObject? outside;
        public List<SceneObject?> parts = [];
        public Pair[] pairs = [];
        public Settings settings = new();
        public CallbackList onShoot = new();
        public Action? onHit;
        /// <summary>
        /// Stays -1 until OnCreated runs, then tells whether muzzle was already a child of this
        /// very copy (1) or not (0). A 1 proves that references are redirected before the hook is
        /// called.
        /// </summary>
        public int createdSeenMuzzleChildOfSelf = -1;

        protected internal override void OnCreated() =>
            createdSeenMuzzleChildOfSelf = muzzle is not null && muzzle.IsChildOf(Transform) ? 1 : 0;
    }

    [Fact]
    public void Copies_remap_inner_references_keep_outer_ones_and_copy_collections()
    {
        using var host = new TestHost();
        var outside = host.World.CreateObject("world-thing");
        var template = host.World.CreateTemplate("gun");
        var muzzle = host.World.CreateObject("muzzle", template.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 2);
        var weapon = template.Add<Weapon>();
        weapon.muzzle = muzzle.Transform;
        // Lies outside the template's tree, so the copy must keep pointing at this same object,
        // both here and in the parts list.
        weapon.outside = outside;
        weapon.parts.Add(muzzle);
        weapon.parts.Add(outside);
        weapon.pairs = [new Pair { first = muzzle, weight = 2 }];
        weapon.settings.level = 3;
        weapon.settings.partRef = muzzle;
        weapon.onShoot.Add(() => { });
        weapon.onHit = () => { };

        var copy = host.World.Spawn(template, new Vector3(10, 0, 0), MathEx.Euler(0, 90, 0));
        var w = copy.Get<Weapon>()!;
        var copiedMuzzle = copy.Transform.FindChild("muzzle")!;

        Assert.NotSame(weapon, w);
        Assert.Same(copiedMuzzle, w.muzzle);
        Assert.Same(outside, w.outside);
        Assert.NotSame(weapon.parts, w.parts);
        // One list shows both rules: the inner entry is redirected, the outer one kept, and their
        // order holds.
        Assert.Equal([copiedMuzzle.SceneObject, outside], w.parts);
        Assert.NotSame(weapon.pairs, w.pairs);
        Assert.Same(copiedMuzzle.SceneObject, w.pairs[0].first);
        Assert.Equal(2, w.pairs[0].weight);
        Assert.NotSame(weapon.settings, w.settings);
        Assert.Equal(3, w.settings.level);
        Assert.Same(copiedMuzzle.SceneObject, w.settings.partRef);
        // Listeners and delegates are not carried over, so a copy starts with none even when the
        // template has some.
        Assert.Equal(0, w.onShoot.Count);
        Assert.Null(w.onHit);
        Assert.Equal(1, w.createdSeenMuzzleChildOfSelf);
        // The muzzle is 2 ahead; the copy faces +x, so it sits 2 along +x from the copy.
        Assert.Equal(12, copiedMuzzle.Position.X, 4);
        Assert.Equal(0, copiedMuzzle.Position.Z, 4);
    }

    private enum Mode { Off, Burst }

    /// <summary>Fields a copy takes over as they stand (numbers, enums, strings, plain structs) beside collections of them.</summary>
    private sealed class Tuning : Component
    {
        /// <summary>
        /// Private and read-only, yet it must be copied. The initializer gives 1, so the 2.5 found
        /// in the copy can only have come from the template.
        /// </summary>
        private readonly float _scale = 1f;
        public int count;
        public Mode mode;
        public string label = "";
        public Vector3 offset;
        public Color tint;
        public float? limit;
        public int[] steps = [];
        public Vector3[] points = [];
        public List<float> weights = [];
        /// <summary>
        /// Left empty in the template. The copy still needs a list of its own, or the Add made
        /// through the copy below would show up in the template.
        /// </summary>
        public List<Color> none = [];

        public float Scale => _scale;

        /// <summary>Sets the read-only field as a loader filling a template would.</summary>
        public static void SetScale(Tuning t, float scale) =>
            typeof(Tuning).GetField(nameof(_scale), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(t, scale);
    }

    [Fact]
    public void Plain_fields_are_copied_as_they_stand_and_collections_of_them_are_the_copys_own()
    {
        using var host = new TestHost();
        var template = host.World.CreateTemplate("tuned");
        var t = template.Add<Tuning>();
        Tuning.SetScale(t, 2.5f);
        t.count = 7;
        t.mode = Mode.Burst;
        t.label = "hot";
        t.offset = new Vector3(1, 2, 3);
        t.tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        t.limit = 9f;
        t.steps = [1, 2, 3];
        t.weights = [0.5f, 0.25f];

        var c = host.World.Spawn(template).Get<Tuning>()!;
        Assert.Equal((2.5f, 7, Mode.Burst, "hot", new Vector3(1, 2, 3), new Color(0.1f, 0.2f, 0.3f, 0.4f), (float?)9f),
            (c.Scale, c.count, c.mode, c.label, c.offset, c.tint, c.limit));
        Assert.Equal([1, 2, 3], c.steps);
        Assert.Equal([0.5f, 0.25f], c.weights);
        Assert.Empty(c.points);
        Assert.Empty(c.none);
        // Changes the copy's collections in place; a shared array or list would carry the change
        // back to the template.
        c.steps[0] = 10;
        c.weights.Add(1f);
        c.none.Add(Color.Red);
        Assert.Equal([1, 2, 3], t.steps);
        Assert.Equal([0.5f, 0.25f], t.weights);
        Assert.Empty(t.none);
    }

    [Fact]
    public void Templates_never_run_and_are_not_found_in_scenes()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var template = host.World.CreateTemplate("t");
        template.Add<Probe>().journal = journal;
        host.Step(3);
        Assert.Empty(journal);
        // Searches must pass over the template even though it holds a Probe, so null is expected
        // until a copy exists.
        Assert.Null(host.World.FindFirst<Probe>());

        var copy = host.World.Spawn(template, Vector3.Zero, Quaternion.Identity);
        host.Step();
        // The copy has its own copy of the journal list.
        Assert.Empty(journal);
        // The three steps before the spawn make this frame 4. The hooks come as created, enabled,
        // started, and then the frame's own two.
        Assert.Equal(["p.created", "p.enabled", "p.started", "p.frame4", "p.after4"], copy.Get<Probe>()!.journal);
        Assert.Same(copy.Get<Probe>(), host.World.FindFirst<Probe>());
    }

    [Fact]
    public void A_copy_can_go_under_a_parent()
    {
        using var host = new TestHost();
        var parent = host.World.CreateObject("parent");
        parent.Transform.Position = new Vector3(0, 5, 0);
        var template = host.World.CreateTemplate("t");
        var copy = host.World.Spawn(template, new Vector3(1, 5, 0), Quaternion.Identity, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // Spawn takes a world position: (1, 5, 0) less the parent's (0, 5, 0) leaves (1, 0, 0) as
        // the local one.
        Assert.Equal(new Vector3(1, 0, 0), copy.Transform.LocalPosition);
    }

    [Serializable]
    public sealed class Cache
    {
        public int hits;
        /// <summary>
        /// The mark also counts inside a nested object: the cache is copied with its hits, while
        /// misses starts at 0.
        /// </summary>
        [RuntimeState] public int misses;
    }

    private sealed class Tracker : Component
    {
        public float range;
        /// <summary>
        /// The initializer differs from the type's default, so the test can tell a field that was
        /// initialized from one merely zeroed.
        /// </summary>
        [RuntimeState] public int visits = -1;
        [RuntimeState] public float heat;
        [RuntimeState] public List<int> seen = [];
        /// <summary>
        /// A property can carry the mark as well, and its value then stays behind.
        /// </summary>
        [RuntimeState] public int Shots { get; set; }
        public Cache cache = new();
    }

    [Fact]
    public void Runtime_state_is_not_copied_and_the_copy_starts_as_a_new_component()
    {
        using var host = new TestHost();
        var original = host.World.CreateObject("tracker").Add<Tracker>();
        original.range = 4f;
        original.visits = 7;
        original.heat = 2.5f;
        original.seen.Add(3);
        original.Shots = 9;
        original.cache.hits = 5;
        original.cache.misses = 6;

        // Spawn accepts a component of a live object, not only a template, and returns the
        // matching component on the copy.
        var copy = host.World.Spawn(original, Vector3.Zero, Quaternion.Identity);

        Assert.Equal(4f, copy.range);
        // Not copied: the initializer's value, else the type's default.
        Assert.Equal(-1, copy.visits);
        Assert.Equal(0f, copy.heat);
        Assert.Empty(copy.seen);
        Assert.NotSame(original.seen, copy.seen);
        Assert.Equal(0, copy.Shots);
        Assert.Equal((5, 0), (copy.cache.hits, copy.cache.misses));
        // Leaving state out of the copy must not reset it in the source.
        Assert.Equal((7, 9, 6), (original.visits, original.Shots, original.cache.misses));
    }
}
