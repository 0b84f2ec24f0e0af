/*
 * Checks that ray queries report colliders at their current transforms without waiting for a world
 * step, and that catching up costs work only for what moved. Two of the tests share the row of
 * boxes from Scene, which steps once before returning, so their moves start from a simulated
 * state; the third builds a single crate without a body. They probe with Below, a vertical ray,
 * and one also reads the SlotsChecked counter around its queries.
 */
using System.Numerics;
using Koban.Engine.Physics;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Physics;

/// <summary>Queries see moving colliders where code just put them, and look only at the ones that moved.</summary>
public class QuerySyncTests
{
    /// <summary>
    /// The tests index this row up to 12, so it must hold at least 13.
    /// </summary>
    private const int Count = 40;

    /// <summary>A row of kinematic bodies along x (one unit apart, at z = 0), each under a mount, with a box on a child.</summary>
    private static (TestHost Host, SceneObject[] Mounts, SceneObject[] Bodies, BoxCollider[] Boxes) Scene()
    {
        var host = new TestHost();
        var mounts = new SceneObject[Count];
        var bodies = new SceneObject[Count];
        var boxes = new BoxCollider[Count];
        for (var i = 0; i < Count; i++)
        {
            mounts[i] = host.World.CreateObject($"mount {i}");
            mounts[i].Transform.Position = new Vector3(i, 0f, 0f);
            bodies[i] = host.World.CreateObject($"body {i}", mounts[i].Transform);
            bodies[i].Add<KinematicBody>();
            boxes[i] = host.World.CreateObject($"box {i}", bodies[i].Transform).Add<BoxCollider>();
            // Half a unit wide at one unit apart leaves gaps: box 7 covers x from 6.75 to 7.25, so
            // a ray at a whole x can meet only its own box.
            boxes[i].Size = new Vector3(0.5f);
        }
        host.World.Step(1f / 60f);
        return (host, mounts, bodies, boxes);
    }

    /// <summary>What a downward ray at (x, 10, z) hits first, or null.</summary>
    private static Collider? Below(PhysicsWorld physics, float x, float z) =>
        physics.Raycast(new Vector3(x, 10f, z), -Vector3.UnitY, out var hit, 20f) ? hit.Collider : null;

    [Theory]
    [InlineData("collider")]
    [InlineData("body")]
    [InlineData("mount")]
    [InlineData("reparent")]
    public void A_query_after_a_move_sees_the_new_place_and_a_second_move_in_the_same_frame(string moved)
    {
        var (host, mounts, bodies, boxes) = Scene();
        using var _ = host;
        var physics = host.World.Physics;
        var box = boxes[7];
        Assert.Same(box, Below(physics, 7f, 0f));

        // Moves the box to p by changing a different level of the mount, body, box chain. The
        // levels below the changed one sit at local zero, so p is where the box itself ends up.
        void MoveTo(Vector3 p)
        {
            switch (moved)
            {
                case "collider": box.Transform.Position = p; break;
                case "body": bodies[7].Transform.Position = p; break;
                case "mount": mounts[7].Transform.Position = p; break;
                default:
                    var carrier = host.World.CreateObject("carrier");
                    carrier.Transform.Position = p;
                    // With keepWorld false the body keeps its local pose and so lands on the
                    // carrier. Keeping the world pose would leave the box at its old place and
                    // nothing would have moved.
                    bodies[7].Transform.SetParent(carrier.Transform, keepWorld: false);
                    break;
            }
        }

        MoveTo(new Vector3(7f, 0f, 5f));
        Assert.Null(Below(physics, 7f, 0f));
        Assert.Same(box, Below(physics, 7f, 5f));
        // No step runs between the two moves, so the query above must not leave the box marked as
        // up to date for the rest of the frame.
        MoveTo(new Vector3(7f, 0f, -5f));
        Assert.Null(Below(physics, 7f, 5f));
        Assert.Same(box, Below(physics, 7f, -5f));
        // The neighbours stay where they were.
        Assert.Same(boxes[6], Below(physics, 6f, 0f));
        Assert.Same(boxes[8], Below(physics, 8f, 0f));
    }

    [Fact]
    public void Repeated_queries_with_nothing_moved_check_no_collider_and_a_move_checks_only_the_moved_one()
    {
        var (host, _, bodies, boxes) = Scene();
        using var __ = host;
        var physics = host.World.Physics;
        // Takes in whatever the step left to check, so that the counter read next is a settled
        // baseline.
        Below(physics, 3f, 0f);
        var before = physics.SlotsChecked;
        for (var i = 0; i < 100; i++) Assert.Same(boxes[3], Below(physics, 3f, 0f));
        Assert.Equal(before, physics.SlotsChecked);

        bodies[12].Transform.Position += new Vector3(0f, 0f, 3f);
        Assert.Same(boxes[12], Below(physics, 12f, 3f));
        // The body moved, but the one check is for the box under it; the other 39 boxes add
        // nothing.
        Assert.Equal(before + 1, physics.SlotsChecked);
        for (var i = 0; i < 100; i++) Below(physics, 12f, 3f);
        Assert.Equal(before + 1, physics.SlotsChecked);
    }

    [Fact]
    public void A_collider_without_a_body_that_started_moving_is_seen_at_once_by_later_queries()
    {
        using var host = new TestHost();
        var physics = host.World.Physics;
        var crate = Shapes.Box(host.World, new Vector3(0f, 0f, 0f), Vector3.One, name: "crate");
        host.World.Step(1f / 60f);
        crate.Transform.Position = new Vector3(4f, 0f, 0f);
        host.World.Step(1f / 60f);
        // Now a moving collider: each further move is seen before the next step.
        for (var x = 5; x < 10; x++)
        {
            crate.Transform.Position = new Vector3(x, 0f, 0f);
            Assert.Same(crate, Below(physics, x, 0f));
            // The crate is one unit wide: at x = 5 it covers 4.5 to 5.5, so a ray at its previous
            // place, 4, must miss.
            Assert.Null(Below(physics, x - 1, 0f));
        }
    }
}
