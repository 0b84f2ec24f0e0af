/*
 * Checks when contact notifications fire, how often and with what contents, for moving boxes,
 * characters and triggers. A test places colliders with listeners in a TestHost world, then sets
 * positions or calls Move and steps the host; contacts are reported during the step, not when the
 * position is set. Mover builds the moving box together with its Listener. The lists that Listener
 * and Journal fill are what most assertions read, so the order and number of their entries matter.
 */
using System.Numerics;
using Koban.Engine.Physics;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>Counts the contact notifications its object receives.</summary>
    private sealed class Listener : Component
    {
        public readonly List<Collision> collisions = [];
        public readonly List<Collider> entries = [];

        protected internal override void OnCollisionBegin(Collision collision) => collisions.Add(collision);

        protected internal override void OnTriggerEntry(Collider other) => entries.Add(other);
    }

    /// <summary>
    /// The kind "static" matches no case and so gets no body, which makes it the control that must
    /// report no contact.
    /// </summary>
    private static BoxCollider Mover(World w, Vector3 at, string kind)
    {
        var box = Shapes.Box(w, at, Vector3.One, name: "mover");
        switch (kind)
        {
            case "kinematic":
                box.SceneObject.Add<KinematicBody>();
                break;
            case "kinematic trigger":
                box.SceneObject.Add<KinematicBody>();
                box.IsTrigger = true;
                break;
        }
        box.SceneObject.Add<Listener>();
        return box;
    }

    [Theory]
    [InlineData("kinematic", false, "collision")]
    [InlineData("kinematic", true, "trigger")]
    [InlineData("kinematic trigger", false, "trigger")]
    [InlineData("static", false, "none")]
    [InlineData("static", true, "none")]
    public void Each_contact_fires_once_on_both_sides_and_again_after_separating(string moverKind, bool targetIsTrigger, string expected)
    {
        using var host = new TestHost();
        var w = host.World;
        var mover = Mover(w, new(-3, 0, 0), moverKind);
        var target = Shapes.Box(w, Vector3.Zero, Vector3.One, name: "target");
        target.IsTrigger = targetIsTrigger;
        var targetListener = target.SceneObject.Add<Listener>();
        var moverListener = mover.SceneObject.Get<Listener>()!;
        // Lets the components start while the boxes are still apart, so that the first contact
        // comes from the moves below.
        host.Step();

        void MoveTo(float x, int frames)
        {
            mover.Transform.Position = new(x, 0, 0);
            host.Step(frames);
        }

        MoveTo(-0.5f, 5);
        // Unit boxes at the origin and at x overlap while |x| is below 1, so moving from -0.5 to
        // 0.2 stays in the same contact and adds no second call.
        MoveTo(0.2f, 3);
        var once = expected == "none" ? 0 : 1;
        var moverGot = expected == "collision" ? moverListener.collisions.Count : moverListener.entries.Count;
        var targetGot = expected == "collision" ? targetListener.collisions.Count : targetListener.entries.Count;
        Assert.Equal(once, moverGot);
        Assert.Equal(once, targetGot);
        // For "none" the counts above read only the trigger lists, so the mover's collision list
        // is checked here.
        if (expected != "collision") Assert.Empty(moverListener.collisions);
        if (expected == "collision")
        {
            Assert.Same(target, moverListener.collisions[0].Collider);
            Assert.Same(mover, moverListener.collisions[0].OwnCollider);
            Assert.Same(mover, targetListener.collisions[0].Collider);
            // The normal points towards the receiver: the mover stands at negative x and gets -X,
            // the target gets +X.
            Shapes.Near(-Vector3.UnitX, moverListener.collisions[0].Normal);
            Shapes.Near(Vector3.UnitX, targetListener.collisions[0].Normal);
            Assert.Empty(moverListener.entries);
        }
        if (expected == "trigger")
        {
            Assert.Same(target, moverListener.entries[0]);
            Assert.Same(mover, targetListener.entries[0]);
            Assert.Empty(targetListener.collisions);
        }

        MoveTo(-3f, 2);
        MoveTo(0f, 2);
        // Leaving for two frames ends the contact, so coming back counts again: 2 in all, or 0 for
        // static movers.
        Assert.Equal(2 * once, targetListener.collisions.Count + targetListener.entries.Count);
    }

    /// <summary>Writes each call it gets, with the frame, to a journal shared by several objects.</summary>
    private sealed class Journal : Component
    {
        /// <summary>
        /// Replaced by one common list before the first step, so the line order shows the order of
        /// calls across objects.
        /// </summary>
        public List<string> lines = [];

        protected internal override void OnStarted() => lines.Add($"{Time.FrameCount} start");

        protected internal override void OnFrame() => lines.Add($"{Time.FrameCount} frame");

        protected internal override void OnCollisionBegin(Collision collision) => lines.Add($"{Time.FrameCount} contact");

        protected internal override void OnTriggerEntry(Collider other) => lines.Add($"{Time.FrameCount} contact");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Notifications_come_after_starting_and_before_the_frame_updates(bool targetIsTrigger)
    {
        using var host = new TestHost();
        var w = host.World;
        var lines = new List<string>();
        var mover = Mover(w, new(-3, 0, 0), "kinematic");
        var target = Shapes.Box(w, Vector3.Zero, Vector3.One, name: "target");
        target.IsTrigger = targetIsTrigger;
        var other = Shapes.Box(w, new(0.9f, 0, 0), Vector3.One, name: "second");
        mover.SceneObject.Add<Journal>().lines = lines;
        target.SceneObject.Add<Journal>().lines = lines;
        other.SceneObject.Add<Journal>().lines = lines;

        // Frame 1: the second box already overlaps the target, but neither has a body: no contact.
        host.Step();
        // All three objects start before any of them gets a frame update.
        Assert.Equal(["1 start", "1 start", "1 start", "1 frame", "1 frame", "1 frame"], lines);

        // Moved between frames (as by a late update): told in the next frame's physics, before any update.
        lines.Clear();
        mover.Transform.Position = new(-0.5f, 0, 0);
        host.Step();
        // Two lines for one contact, from the mover and the target; the second box is 1.4 away
        // from the mover and takes no part.
        Assert.Equal(["2 contact", "2 contact", "2 frame", "2 frame", "2 frame"], lines);

        // A body that a frame update moves is seen by the following frame's physics.
        lines.Clear();
        // The driver puts the mover at 1.2 during frame 3. That is 0.3 from the second box but 1.2
        // from the target, so frame 4 reports one new pair and the target is left.
        host.World.CreateObject("driver").Add<Driver>().body = mover.Transform;
        host.Step(2);
        Assert.Equal(["3 frame", "3 frame", "3 frame", "4 contact", "4 contact", "4 frame", "4 frame", "4 frame"], lines);
    }

    /// <summary>Moves a body onto the second box in its first frame update.</summary>
    private sealed class Driver : Component
    {
        public Transform body = null!;

        protected internal override void OnFrame()
        {
            // Tied to the frame count of the test, where two frames have already run when the
            // driver is added.
            if (Time.FrameCount == 3) body.Position = new(1.2f, 0, 0);
        }
    }

    [Fact]
    public void Kinematic_bodies_touching_each_other_fire_once_per_pair()
    {
        using var host = new TestHost();
        var w = host.World;
        var a = Mover(w, new(-2, 0, 0), "kinematic");
        var b = Mover(w, new(2, 0, 0), "kinematic");
        host.Step();
        a.Transform.Position = new(-0.45f, 0, 0);
        b.Transform.Position = new(0.45f, 0, 0);
        host.Step(4);
        // The boxes are 0.9 apart and overlap by 0.1. Both have bodies, so the pair could be found
        // from either side, yet it must be told once and counted once.
        Assert.Single(a.SceneObject.Get<Listener>()!.collisions);
        Assert.Single(b.SceneObject.Get<Listener>()!.collisions);
        Assert.Equal(1, w.Physics.TouchingPairCount);
    }

    [Fact]
    public void Relative_velocity_comes_from_the_bodies_movement()
    {
        using var host = new TestHost();
        var w = host.World;
        var mover = Mover(w, new(-1.5f, 0, 0), "kinematic");
        Shapes.Box(w, Vector3.Zero, Vector3.One, name: "wall");
        host.Step();
        // Travels 0.55 in one frame. The mover's face goes from -1 to -0.45 and sinks 0.05 into
        // the wall's face at -0.5, which the tolerance on the contact point allows for.
        mover.Transform.Position = new(-0.95f, 0, 0);
        host.Step();
        var hit = Assert.Single(mover.SceneObject.Get<Listener>()!.collisions);
        Shapes.Near(new Vector3(0.55f / host.FixedDelta, 0, 0), hit.RelativeVelocity, 0.05f);
        Shapes.Near(-0.5f, hit.Point.X, 0.06f);
    }

    [Fact]
    public void A_character_body_that_runs_into_a_wall_begins_one_collision()
    {
        using var host = new TestHost();
        var w = host.World;
        Shapes.Box(w, new(0, -0.5f, 0), new(20, 1, 20), name: "floor");
        var wall = Shapes.Box(w, new(2.5f, 1.5f, 0), new(1, 3, 10), name: "wall");
        var wallListener = wall.SceneObject.Add<Listener>();
        var player = w.CreateObject("player");
        var body = player.Add<CharacterBody>();
        var listener = player.Add<Listener>();
        body.Transform.Position = new(0, 0.05f, 0);
        host.Step();
        // 30 moves of 0.1 ask for 3, but the wall's face is at x = 2, so the body keeps pressing
        // against it for many frames and must still report it once.
        for (var i = 0; i < 30; i++)
        {
            body.Move(new(0.1f, -0.05f, 0));
            host.Step();
        }
        Assert.Equal(["floor", "wall"], listener.collisions.Select(c => c.Collider.Name));
        var fromWall = Assert.Single(wallListener.collisions);
        Assert.Same(body, fromWall.Collider);
        // Relative velocity is the receiver's minus the other's: the wall stands still and the
        // body runs towards +x, so the wall sees a negative value.
        Assert.True(fromWall.RelativeVelocity.X < 0f);
    }

    [Fact]
    public void A_character_entering_a_trigger_fires_trigger_entry_on_both()
    {
        using var host = new TestHost();
        var w = host.World;
        var zone = Shapes.Box(w, new(3, 1, 0), new(1, 2, 2), name: "zone");
        zone.IsTrigger = true;
        var zoneListener = zone.SceneObject.Add<Listener>();
        var body = w.CreateObject("player").Add<CharacterBody>();
        var listener = body.SceneObject.Add<Listener>();
        // The body covers 6 and crosses the zone, x = 2.5 to 3.5, completely; one entry on both
        // sides shows that neither staying inside nor leaving reports another.
        for (var i = 0; i < 60; i++)
        {
            body.Move(new(0.1f, 0, 0));
            host.Step();
        }
        Assert.Equal([body], zoneListener.entries);
        Assert.Equal([zone], listener.entries);
    }

    [Fact]
    public void Layers_kept_apart_and_child_colliders_follow_their_body()
    {
        using var host = new TestHost();
        var w = host.World;
        var root = w.CreateObject("enemy");
        root.Add<KinematicBody>();
        var rootListener = root.Add<Listener>();
        var part = w.CreateObject("hitbox", root.Transform).Add<BoxCollider>();
        var partListener = part.SceneObject.Add<Listener>();
        root.Transform.Position = new(-3, 0, 0);
        var wall = Shapes.Box(w, Vector3.Zero, Vector3.One, name: "wall");
        var ghost = Shapes.Box(w, new(0, 0, 0.2f), Vector3.One, name: "ghost");
        ghost.SceneObject.Layer = 9;
        // The ghost overlaps nearly the same place as the wall; with this pair of layers switched
        // off, Single below fails if the ghost is reported too.
        w.Physics.Layers.SetCollides(0, 9, false);
        host.Step();
        root.Transform.Position = new(-0.5f, 0, 0);
        host.Step(2);
        // The contact reaches both the object with the body and the child with the collider.
        Assert.Same(part, rootListener.collisions.Single().OwnCollider);
        Assert.Same(wall, partListener.collisions.Single().Collider);
        Assert.Same(root.Get<KinematicBody>(), part.Body);
    }
}
