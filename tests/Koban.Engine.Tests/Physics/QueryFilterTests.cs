/*
 * Places a few simple shapes in a new host, mostly along the x axis, and checks which of them the
 * physics queries report. The filters covered are trigger mode, layer mask, ignored collider and
 * enabled or active state. Further tests pin the order of results, when moved or copied colliders
 * become visible, that reused lists cost no allocation, and how bad arguments are answered.
 * Several tests pass one result list to query after query, which works because each query replaces
 * the contents.
 */
using System.Numerics;
using Koban.Engine.Physics;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Physics;

public class QueryFilterTests
{
    /// <summary>A trigger at x = 2 in front of a solid box at x = 5, both on the default layer.</summary>
    private static (TestHost Host, BoxCollider Trigger, BoxCollider Solid) TriggerScene()
    {
        // The boxes span x 1.5 to 2.5 and 4.5 to 5.5, so a cast from the origin along x meets the
        // trigger first and the solid box only if the trigger is passed over.
        var host = new TestHost();
        var trigger = Shapes.Box(host.World, new(2, 0, 0), Vector3.One, name: "trigger");
        trigger.IsTrigger = true;
        var solid = Shapes.Box(host.World, new(5, 0, 0), Vector3.One, name: "solid");
        return (host, trigger, solid);
    }

    /// <summary>
    /// Default follows the world setting, so it is tried with both values. Ignore and Collide are
    /// each paired with the opposite setting to show that they override it.
    /// </summary>
    [Theory]
    [InlineData(true, TriggerMode.Default, true)]
    [InlineData(false, TriggerMode.Default, false)]
    [InlineData(true, TriggerMode.Ignore, false)]
    [InlineData(false, TriggerMode.Collide, true)]
    public void Trigger_modes_decide_whether_triggers_are_reported(bool worldSetting, TriggerMode mode, bool hitsTrigger)
    {
        var (host, trigger, solid) = TriggerScene();
        using var _ = host;
        var physics = host.World.Physics;
        physics.QueriesHitTriggers = worldSetting;
        var expected = hitsTrigger ? trigger : solid;
        var hits = new List<RaycastHit>();
        var found = new List<Collider>();

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out var ray, 10f, triggers: mode));
        Assert.Same(expected, ray.Collider);
        Assert.True(physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitX, out var sphere, 10f, triggers: mode));
        Assert.Same(expected, sphere.Collider);
        Assert.True(physics.CapsuleCast(new(0, -0.2f, 0), new(0, 0.2f, 0), 0.2f, Vector3.UnitX, out var capsule, 10f, triggers: mode));
        Assert.Same(expected, capsule.Collider);
        // The full list holds both boxes when triggers count, and the solid one alone when they
        // don't.
        Assert.Equal(hitsTrigger ? 2 : 1, physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, 10f, triggers: mode));
        // Both overlap shapes stay around x = 2, out of reach of the solid box, so the trigger is
        // all they could find.
        Assert.Equal(hitsTrigger ? 1 : 0, physics.OverlapSphere(new(2, 0, 0), 0.3f, found, triggers: mode));
        Assert.Equal(hitsTrigger ? 1 : 0, physics.OverlapCapsule(new(2, -1, 0), new(2, 1, 0), 0.3f, found, triggers: mode));
    }

    /// <summary>
    /// A mask has one bit per layer: 1 &lt;&lt; 9 lets only layer 9 through and ~(1 &lt;&lt; 9)
    /// everything but it. Layer 31 uses the sign bit of the int, so a filter that tested for a
    /// positive result would lose it.
    /// </summary>
    [Theory]
    [InlineData(0, LayerMask.DefaultQuery, true)]
    [InlineData(LayerTable.IgnoreRaycast, LayerMask.DefaultQuery, false)]
    [InlineData(LayerTable.IgnoreRaycast, LayerMask.All, true)]
    [InlineData(9, 1 << 9, true)]
    [InlineData(9, ~(1 << 9), false)]
    [InlineData(31, LayerMask.All, true)]
    [InlineData(31, LayerMask.None, false)]
    public void Layer_masks_filter_every_query(int layer, int mask, bool expected)
    {
        using var host = new TestHost();
        var box = Shapes.Box(host.World, new(3, 0, 0), Vector3.One);
        // The layer changes after the collider was made and no step follows, so the queries have
        // to see the new layer straight away.
        box.SceneObject.Layer = layer;
        var physics = host.World.Physics;
        var found = new List<Collider>();
        var hits = new List<RaycastHit>();

        Assert.Equal(expected, physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 10f, mask));
        Assert.Equal(expected, physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitX, out _, 10f, mask));
        Assert.Equal(expected, physics.CapsuleCast(Vector3.Zero, Vector3.UnitY, 0.3f, Vector3.UnitX, out _, 10f, mask));
        Assert.Equal(expected ? 1 : 0, physics.SphereCastAll(Vector3.Zero, 0.3f, Vector3.UnitX, hits, 10f, mask));
        Assert.Equal(expected ? 1 : 0, physics.OverlapSphere(new(3, 0, 0), 1f, found, mask));
        Assert.Equal(expected ? 1 : 0, physics.OverlapCapsule(new(3, 0, 0), new(3, 1, 0), 1f, found, mask));
    }

    [Fact]
    public void All_hits_come_nearest_first_and_the_ignored_collider_is_left_out()
    {
        using var host = new TestHost();
        var w = host.World;
        // Made in the order far, near, mid, so a nearest-first result cannot come from creation
        // order.
        var far = Shapes.Box(w, new(9, 0, 0), Vector3.One, name: "far");
        var near = Shapes.Box(w, new(3, 0, 0), Vector3.One, name: "near");
        var mid = Shapes.Sphere(w, new(6, 0, 0), 0.5f, name: "mid");
        var physics = w.Physics;
        // Starts with a stale entry: a query that appended instead of clearing would fail the
        // comparison of the whole list below.
        var hits = new List<RaycastHit> { default };

        Assert.Equal(3, physics.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, 20f));
        Assert.Equal([near, mid, far], hits.Select(h => h.Collider));
        // Each distance runs to the near surface, half a unit before the centre: 3 - 0.5 = 2.5, 6
        // - 0.5 = 5.5, 9 - 0.5 = 8.5.
        Assert.Equal([2.5f, 5.5f, 8.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Equal(2, physics.SphereCastAll(Vector3.Zero, 0.25f, Vector3.UnitX, hits, 20f, ignore: mid));
        Assert.Equal([near, far], hits.Select(h => h.Collider));
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out var first, 20f, ignore: near));
        Assert.Same(mid, first.Collider);
        var found = new List<Collider>();
        Assert.Equal(3, physics.OverlapCapsule(Vector3.Zero, new(10, 0, 0), 0.1f, found));
        // Overlaps have no distance to sort by; here they come in the order the colliders were
        // made.
        Assert.Equal([far, near, mid], found);
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_colliders_are_not_found()
    {
        using var host = new TestHost();
        var w = host.World;
        var a = Shapes.Box(w, new(2, 0, 0), Vector3.One, name: "a");
        var b = Shapes.Box(w, new(4, 0, 0), Vector3.One, name: "b");
        var c = Shapes.Box(w, new(6, 0, 0), Vector3.One, name: "c");
        var physics = w.Physics;
        // Disabling a collider and deactivating its object both count without a step, so the ray
        // passes a and b and reaches c.
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 20f));
        Assert.Same(c, hit.Collider);
        w.Destroy(c.SceneObject);
        // The destroyed object is checked after a step. With a and b still off, nothing is left to
        // hit.
        host.Step();
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 20f));
        // Enabling works at once as well, and a is found again with no step between.
        a.Enabled = true;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 20f));
        Assert.Same(a, hit.Collider);
    }

    [Fact]
    public void Queries_see_moved_and_resized_colliders()
    {
        using var host = new TestHost();
        var w = host.World;
        var body = Shapes.Box(w, new(3, 0, 0), Vector3.One, name: "body");
        body.SceneObject.Add<KinematicBody>();
        var wall = Shapes.Box(w, new(10, 0, 0), Vector3.One, name: "wall");
        var physics = w.Physics;
        // This step comes before any move, so the changes below are made to colliders the physics
        // world already knows.
        host.Step();

        // A body is seen where code just put it; a static collider after the next step (or a sync).
        body.Transform.Position = new(0, 5, 0);
        // The body is now at y = 5, above the ray, which goes on to the wall.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 20f));
        Assert.Same(wall, hit.Collider);
        wall.Transform.Position = new(5, 0, 0);
        // The wall is static and has just been moved, so it needs this sync to be found at 5 - 0.5
        // = 4.5.
        physics.SyncTransforms();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 20f));
        Shapes.Near(4.5f, hit.Distance);
        // The moved static collider is watched like a body from then on.
        host.Step();
        wall.Transform.Position = new(7, 0, 0);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 20f));
        Shapes.Near(6.5f, hit.Distance);
        // Growing the wall to 3 along x brings its near face from 6.5 to 7 - 1.5 = 5.5, again
        // without a step or sync.
        wall.Size = new(3, 1, 1);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 20f));
        Shapes.Near(5.5f, hit.Distance);
        // Bounds takes the centre and the full size, not half extents.
        Assert.Equal(new Bounds(new(7, 0, 0), new(3, 1, 1)), wall.Bounds);
    }

    [Fact]
    public void Copies_of_live_objects_get_their_own_colliders()
    {
        using var host = new TestHost();
        var w = host.World;
        var original = Shapes.Box(w, new(3, 0, 0), Vector3.One);
        host.Step();
        // The original stays on the x axis and the copy goes on the z axis, so each ray below can
        // meet only one of them.
        var copy = w.Spawn(original.SceneObject, new(0, 0, 3), Quaternion.Identity).Get<BoxCollider>()!;
        var physics = w.Physics;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Same(copy, hit.Collider);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 20f));
        Assert.Same(original, hit.Collider);
        // Two in all: the copy has registered its own collider, and just once.
        Assert.Equal(2, physics.ColliderCount);
    }

    [Fact]
    public void Reused_result_lists_make_queries_allocation_free()
    {
        using var host = new TestHost();
        var w = host.World;
        // Fifty boxes from x = 0 to 98. The lists below have room for 64, so growing them cannot
        // show up as an allocation.
        for (var i = 0; i < 50; i++) Shapes.Box(w, new(i * 2, 0, 0), Vector3.One);
        var physics = w.Physics;
        var hits = new List<RaycastHit>(64);
        var found = new List<Collider>(64);
        // A local function that is called directly and never turned into a delegate, so calling it
        // adds no allocation of its own to the count.
        void RunAll()
        {
            physics.Raycast(Vector3.Zero - Vector3.UnitX, Vector3.UnitX, out _, 200f);
            physics.RaycastAll(-Vector3.UnitX, Vector3.UnitX, hits, 200f);
            physics.SphereCast(-Vector3.UnitX, 0.3f, Vector3.UnitX, out _, 200f);
            physics.CapsuleCastAll(-Vector3.UnitX, new(-1, 1, 0), 0.3f, Vector3.UnitX, hits, 200f);
            physics.OverlapSphere(new(10, 0, 0), 5f, found);
            physics.OverlapCapsule(new(10, 0, 0), new(20, 0, 0), 1f, found);
        }
        // One run before measuring, so that anything set up on first use is not counted.
        RunAll();
        // The runtime's own tier-up of hot methods can allocate a little on this thread once, at a moment that
        // depends on the machine's load; a query that allocates does so in every round.
        var least = long.MaxValue;
        // One round without allocation is enough and ends the loop; the test fails only if all
        // three rounds allocate.
        for (var round = 0; round < 3 && least > 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++) RunAll();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
    }

    [Fact]
    public void Bad_arguments_are_refused_and_zero_directions_find_nothing()
    {
        using var host = new TestHost();
        Shapes.Box(host.World, Vector3.Zero, Vector3.One);
        var physics = host.World.Physics;
        // Assert.Throws wants the exact type, so an ArgumentOutOfRangeException would not pass
        // here, although it derives from ArgumentException.
        Assert.Throws<ArgumentException>(() => physics.Raycast(new(float.NaN, 0, 0), Vector3.UnitX, out _));
        Assert.Throws<ArgumentException>(() => physics.Raycast(Vector3.Zero, new(float.PositiveInfinity, 0, 0), out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.SphereCast(Vector3.Zero, -1f, Vector3.UnitX, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, triggers: (TriggerMode)7));
        // A zero direction or a negative length is an empty query and returns false, unlike the
        // negative radius above, which throws.
        Assert.False(physics.Raycast(new(-5, 0, 0), Vector3.Zero, out _));
        Assert.False(physics.Raycast(new(-5, 0, 0), Vector3.UnitX, out _, -1f));
        // The same origin with a usable direction and the default length does hit, so the two
        // misses above are not due to the scene.
        Assert.True(physics.Raycast(new(-5, 0, 0), Vector3.UnitX, out var hit));
        Shapes.Near(4.5f, hit.Distance);
    }
}
