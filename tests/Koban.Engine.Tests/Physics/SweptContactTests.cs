/*
 * Checks that collisions and trigger entries are found along the path between two steps, not only
 * where colliders end up. Make builds a collider with a Listener that counts the callbacks it
 * receives. The tests step once to settle the starting places, set new positions, step again and
 * read the counts. They cover a fast mover, two movers that cross, and jumps that must not be
 * swept.
 */
using System.Numerics;
using Koban.Engine.Physics;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Physics;

/// <summary>Contacts along the way a collider moved in one frame, however far it went.</summary>
public class SweptContactTests
{
    /// <summary>
    /// Counts collisions and trigger entries apart, so a test can also show that the wrong kind did
    /// not arrive. Only the latest collision is kept.
    /// </summary>
    private sealed class Listener : Component
    {
        public int collisions;
        public int entries;
        public Collision? last;

        protected internal override void OnCollisionBegin(Collision collision)
        {
            collisions++;
            last = collision;
        }

        protected internal override void OnTriggerEntry(Collider other) => entries++;
    }

    /// <summary>
    /// A shape name other than "box" or "sphere" gives a capsule. The box is thin along its local z
    /// and turned about y, so sweeps along z meet a slanted face.
    /// </summary>
    private static Collider Make(World w, string shape, Vector3 at, string name)
    {
        Collider c = shape switch
        {
            "box" => Shapes.Box(w, at, new Vector3(1f, 1f, 0.3f), MathEx.Euler(0f, 30f, 0f), name: name),
            "sphere" => Shapes.Sphere(w, at, 0.4f, name: name),
            _ => Shapes.Capsule(w, at, 0.3f, 1.5f, CapsuleAxis.X, name: name),
        };
        c.SceneObject.Add<Listener>();
        return c;
    }

    /// <summary>
    /// Three movers by three trays, each solid and as a trigger, gives 18 cases.
    /// </summary>
    public static TheoryData<string, string, bool> Pairs()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var mover in new[] { "box", "sphere", "capsule" })
            foreach (var tray in new[] { "box", "sphere", "capsule" })
                foreach (var trigger in new[] { false, true })
                    data.Add(mover, tray, trigger);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_collider_that_jumps_past_a_body_in_one_frame_still_touches_it_once(string mover, string tray, bool trigger)
    {
        using var host = new TestHost();
        var w = host.World;
        // The catch game's case: the fast item has no body, the tray has one and stands still.
        var body = Make(w, tray, Vector3.Zero, "tray");
        body.SceneObject.Add<KinematicBody>();
        body.IsTrigger = trigger;
        var item = Make(w, mover, new Vector3(0.2f, 0.1f, 6f), "item");
        host.Step();

        // Jumps 12 units in one frame. At both ends the centres are about 6 apart and the shapes
        // reach only about 1, so a test of the end places alone would find nothing.
        item.Transform.Position = new Vector3(0.2f, 0.1f, -6f);
        host.Step();
        // This second jump leads away from the tray, so the counts must stay at one: the contact
        // already reported is not repeated.
        item.Transform.Position = new Vector3(0.2f, 0.1f, -18f);
        host.Step(2);

        var got = body.SceneObject.Get<Listener>()!;
        var other = item.SceneObject.Get<Listener>()!;
        Assert.Equal(trigger ? (0, 1) : (1, 0), (got.collisions, got.entries));
        Assert.Equal(trigger ? (0, 1) : (1, 0), (other.collisions, other.entries));
        // A trigger entry passes only the other collider, so there is no normal or point to check.
        if (trigger) return;
        // Told where they met, on the side the item came from, not where it ended up.
        Assert.True(other.last!.Normal.Z > 0.5f, $"normal {other.last.Normal}");
        Assert.True(other.last.Point.Z > 0f && other.last.Point.Z < 1f, $"point {other.last.Point}");
    }

    /// <summary>
    /// The paths cross in space in both cases. With offset 1.6 they cross at x = 1.6, which a
    /// reaches after 66% of the frame and b after 50%, so they miss. With 0.2 the times are 52% and
    /// 50%, close enough to touch.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(1.6f, false)]
    public void Both_moving_meet_only_when_their_ways_cross_at_the_same_moment(float offset, bool meet)
    {
        using var host = new TestHost();
        var w = host.World;
        var a = Make(w, "sphere", new Vector3(-5f, 0f, 0f), "a");
        a.SceneObject.Add<KinematicBody>();
        var b = Make(w, "box", new Vector3(offset, 0f, -5f), "b");
        b.SceneObject.Add<KinematicBody>();
        host.Step();

        // Both cross the origin: a along x, b along z, in the same frame; a trails by the offset.
        a.Transform.Position = new Vector3(5f, 0f, 0f);
        b.Transform.Position = new Vector3(offset, 0f, 5f);
        host.Step(2);

        Assert.Equal(meet ? 1 : 0, a.SceneObject.Get<Listener>()!.collisions);
    }

    [Fact]
    public void A_teleport_or_a_collider_moved_while_off_does_not_sweep_the_way_between()
    {
        using var host = new TestHost();
        var w = host.World;
        var wall = Make(w, "box", Vector3.Zero, "wall");
        var jumper = Make(w, "sphere", new Vector3(0f, 0f, 5f), "jumper");
        jumper.SceneObject.Add<KinematicBody>();
        host.Step();

        // The straight line from z = 5 to z = -5 runs through the wall, yet a teleport gives
        // neither a contact nor a velocity.
        w.Physics.Teleport(jumper.SceneObject, new Vector3(0f, 0f, -5f));
        host.Step(2);
        Assert.Equal(0, wall.SceneObject.Get<Listener>()!.collisions);
        Assert.Equal(Vector3.Zero, jumper.SceneObject.Get<KinematicBody>()!.Velocity);

        jumper.Enabled = false;
        host.Step();
        // Crosses the wall while the collider is off. Enabling it only afterwards means that the
        // next step finds it at z = 5 with no path behind it.
        jumper.Transform.Position = new Vector3(0f, 0f, 5f);
        jumper.Enabled = true;
        host.Step(2);
        Assert.Equal(0, wall.SceneObject.Get<Listener>()!.collisions);

        // Set through the transform, the same jump is a move through the wall.
        jumper.Transform.Position = new Vector3(0f, 0f, -5f);
        host.Step(2);
        // Going from 0 to 1 here also shows that the wall can report a hit, which gives the zeros
        // above their meaning.
        Assert.Equal(1, wall.SceneObject.Get<Listener>()!.collisions);
    }
}
