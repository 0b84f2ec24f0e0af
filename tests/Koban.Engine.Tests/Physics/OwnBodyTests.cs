/*
 * Runs casts, overlaps and moves from a character's own position, where its capsule and the box it
 * carries would otherwise be the first things found. Scene builds the floor, the player and the
 * carried box, and Ignore turns a word from the test data into the matching QueryIgnore. The later
 * tests cover a body whose colliders sit on child objects and a capsule resized between moves. The
 * caller of Scene owns the returned host and has to dispose it.
 */
using System.Numerics;
using Koban.Engine.Physics;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Physics;

/// <summary>A character's own capsule and what it carries stay out of its queries; its capsule changes at run time.</summary>
public class OwnBodyTests
{
    /// <summary>A floor with its top at y = 0, a player standing on it with a carried box in front of its chest.</summary>
    private static (TestHost Host, CharacterBody Body, BoxCollider Carried) Scene()
    {
        var host = new TestHost();
        Shapes.Box(host.World, new(0, -0.5f, 0), new(40, 1, 40), name: "floor");
        var player = host.World.CreateObject("player");
        var body = player.Add<CharacterBody>();
        var carried = host.World.CreateObject("weapon", player.Transform).Add<BoxCollider>();
        // The box belongs to a child of the player, so it moves along. It spans z 0.3 to 0.9 and y
        // 1.3 to 1.5 from the player's position.
        carried.Center = new Vector3(0f, 1.4f, 0.6f);
        carried.Size = new Vector3(0.2f, 0.2f, 0.6f);
        // Placed 0.05 above the floor and then moved down by 0.1, so the move ends on the floor
        // instead of in the air.
        body.Transform.Position = new(0, 0.05f, 0);
        body.Move(new(0, -0.1f, 0));
        return (host, body, carried);
    }

    /// <summary>
    /// "object" and "set" must give the same result: one names the player and relies on its child
    /// being covered, the other lists both colliders. Any other word ignores nothing.
    /// </summary>
    private static QueryIgnore Ignore(string how, CharacterBody body, BoxCollider carried) => how switch
    {
        "object" => body.SceneObject,
        "set" => QueryIgnore.Colliders(new List<Collider> { body, carried }),
        _ => QueryIgnore.None,
    };

    /// <summary>
    /// Six casts times three ways to ignore make 18 cases; "none" is the control that shows the
    /// ignore does the work.
    /// </summary>
    public static TheoryData<string, string> CastsAndIgnores()
    {
        var data = new TheoryData<string, string>();
        foreach (var cast in new[] { "ray", "ray all", "sphere", "sphere all", "capsule", "capsule all" })
            foreach (var how in new[] { "object", "set", "none" })
                data.Add(cast, how);
        return data;
    }

    [Theory]
    [MemberData(nameof(CastsAndIgnores))]
    public void A_cast_from_inside_the_own_capsule_skips_it_and_what_it_carries_but_hits_the_floor(string cast, string how)
    {
        var (host, body, carried) = Scene();
        using var _ = host;
        var physics = host.World.Physics;
        var ignore = Ignore(how, body, carried);
        // 0.5 above the player's position is inside its capsule. The floor is about 0.5 below, so
        // a cast of radius 0.3 still has about 0.2 to travel, which the 0.1 limit further down
        // allows for.
        var foot = body.Transform.Position + new Vector3(0f, 0.5f, 0f);
        var down = -Vector3.UnitY;
        var hits = new List<RaycastHit>();
        // Downward from the lower sphere's centre, which also lies inside the carried box's reach for the capsule.
        var first = cast switch
        {
            "ray" => physics.Raycast(foot, down, out var h, 5f, ignore: ignore) ? h : default,
            "sphere" => physics.SphereCast(foot, 0.3f, down, out var h, 5f, ignore: ignore) ? h : default,
            "capsule" => physics.CapsuleCast(foot, foot + new Vector3(0f, 1f, 0f), 0.3f, down, out var h, 5f, ignore: ignore) ? h : default,
            "ray all" => physics.RaycastAll(foot, down, hits, 5f, ignore: ignore) > 0 ? hits[0] : default,
            "sphere all" => physics.SphereCastAll(foot, 0.3f, down, hits, 5f, ignore: ignore) > 0 ? hits[0] : default,
            _ => physics.CapsuleCastAll(foot, foot + new Vector3(0f, 1f, 0f), 0.3f, down, hits, 5f, ignore: ignore) > 0 ? hits[0] : default,
        };

        // Without an ignore the cast starts inside the player's own capsule, which is therefore
        // the first hit, at distance 0.
        if (how == "none")
        {
            Assert.Same(body, first.Collider);
            Assert.Equal(0f, first.Distance);
            return;
        }
        Assert.Equal("floor", first.Collider.Name);
        Assert.True(first.Distance > 0.1f);
        // The single casts leave this list empty, so the check only says something for the "all"
        // casts, whose later entries must be free of own colliders too.
        Assert.DoesNotContain(hits, x => x.Collider == body || x.Collider == carried);
    }

    [Theory]
    [InlineData(false, "object")]
    [InlineData(false, "set")]
    [InlineData(true, "object")]
    [InlineData(true, "set")]
    public void A_standing_up_overlap_reports_only_what_is_above_and_never_the_own_capsule(bool lowCeiling, string how)
    {
        var (host, body, carried) = Scene();
        using var _ = host;
        // The underside is at 2.2 - 0.2 = 2.0, the height a standing capsule needs.
        if (lowCeiling) Shapes.Box(host.World, new(0, 2.2f, 0), new(4, 0.4f, 4), name: "ceiling");
        var physics = host.World.Physics;
        var found = new List<Collider>();
        // Crouched, the capsule is 1 high; standing needs the room up to 2, kept off the floor by the skin.
        body.Height = 1f;
        // The centre is half the height, which keeps the feet at the object's position while the
        // top comes down.
        body.Center = new Vector3(0f, 0.5f, 0f);
        // The two sphere centres lie a radius inside the ends, so the tested capsule spans 0.03 to
        // 2 above the position. Without the 0.03 it could report the floor.
        var bottom = body.Transform.Position + new Vector3(0f, body.Radius + 0.03f, 0f);
        var top = body.Transform.Position + new Vector3(0f, 2f - body.Radius, 0f);

        var count = physics.OverlapCapsule(bottom, top, body.Radius, found, triggers: TriggerMode.Ignore, ignore: Ignore(how, body, carried));

        Assert.Equal(lowCeiling ? ["ceiling"] : Array.Empty<string>(), found.Select(c => c.Name));
        Assert.Equal(count, found.Count);
        Assert.Equal(lowCeiling, physics.CheckCapsule(bottom, top, body.Radius, ignore: Ignore(how, body, carried)));
        // The upper sphere alone must give the same answer, so the hit comes from the ceiling and
        // not from something near the feet.
        Assert.Equal(lowCeiling ? 1 : 0, physics.OverlapSphere(top, body.Radius, found, ignore: Ignore(how, body, carried)));
    }

    [Fact]
    public void A_body_ignore_leaves_out_every_collider_the_body_moves()
    {
        using var host = new TestHost();
        var enemy = host.World.CreateObject("enemy");
        var kinematic = enemy.Add<KinematicBody>();
        Shapes.Box(host.World, new(0, 0, 0), Vector3.One, name: "torso").Transform.SetParent(enemy.Transform);
        Shapes.Box(host.World, new(0, 1, 0), Vector3.One, name: "head").Transform.SetParent(enemy.Transform);
        Shapes.Box(host.World, new(0, -3, 0), Vector3.One, name: "ground");

        // The ray goes down through head and torso, which are only children of the ignored body,
        // and reaches the ground's top at -2.5 after 5.5 units.
        Assert.True(host.World.Physics.Raycast(new(0, 3, 0), -Vector3.UnitY, out var hit, 10f, ignore: kinematic));
        Assert.Equal("ground", hit.Collider.Name);
        // This sphere overlaps both torso and head, so 0 means that neither was reported.
        Assert.Equal(0, host.World.Physics.OverlapSphere(new(0, 0.5f, 0), 0.6f, new List<Collider>(), ignore: kinematic));
    }

    [Fact]
    public void A_crouch_changes_what_a_move_runs_into_and_what_queries_see_at_once()
    {
        var (host, body, _) = Scene();
        using var __ = host;
        var physics = host.World.Physics;
        // With this off, the raycast after the crouch cannot lean on a sync made by the query: the
        // resize itself has to reach the physics world.
        physics.SyncBeforeQueries = false;
        // A beam across the way whose underside is at 1.6: a standing capsule (2 high) cannot pass under it, a
        // crouched one (1.2) can.
        Shapes.Box(host.World, new(0, 2.1f, 2f), new(10, 1f, 0.5f), name: "beam");

        body.Move(new(0, 0, 3f));
        // The beam's near face is at 2 - 0.25 = 1.75, and the capsule's front must stop there,
        // with 0.01 to spare.
        Assert.True(body.Transform.Position.Z < 2f - 0.25f - body.Radius + 0.01f, $"standing passed to {body.Transform.Position}");
        // Masked to sides and above, because contact with the floor alone would prove nothing
        // about the beam.
        Assert.NotEqual(CollisionFlags.None, body.CollisionFlags & (CollisionFlags.Sides | CollisionFlags.Above));

        body.Height = 1.2f;
        body.Center = new Vector3(0f, 0.6f, 0f);
        // Seen at once, without waiting for a physics step: the capsule's top is now at 1.2.
        Assert.True(physics.Raycast(body.Transform.Position + new Vector3(0, 3f, 0), -Vector3.UnitY, out var top, 5f, layerMask: LayerMask.All));
        Assert.Same(body, top.Collider);
        // The ray comes down in front of the beam, so the first thing below it is the capsule's
        // lowered top.
        Shapes.Near(body.Transform.Position.Y + 1.2f, top.Point.Y, 2e-3f);

        body.Move(new(0, 0, 3f));
        // The beam ends at z = 2.25, so a position beyond 3 means the capsule went under it and
        // came out.
        Assert.True(body.Transform.Position.Z > 3f, $"crouched stopped at {body.Transform.Position}");
    }
}
