/*
 * Drives a CharacterBody through Move and checks where it ends up, which CollisionFlags come back
 * and whether it counts as grounded. All but one of the tests start from Scene, which returns a
 * body already landed on a flat floor, together with its host; obstacles are added after that.
 * Walk repeats a move with a little downward motion, which keeps the body in contact with the
 * ground. Expected resting positions are a skin width away from the surface that stopped the body.
 */
using System.Numerics;
using Koban.Engine.Physics;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Physics;

public class CharacterBodyTests
{
    /// <summary>A 40 × 40 floor whose top is at y = 0 and a character standing at the origin.</summary>
    private static (TestHost Host, CharacterBody Body) Scene()
    {
        var host = new TestHost();
        Shapes.Box(host.World, new(0, -0.5f, 0), new(40, 1, 40), name: "floor");
        var body = host.World.CreateObject("player").Add<CharacterBody>();
        // Starts 0.05 above the floor and moves down 0.1, so the body meets the floor and is
        // grounded before the test begins.
        body.Transform.Position = new(0, 0.05f, 0);
        body.Move(new(0, -0.1f, 0));
        // The caller takes over the host and must dispose it, which is why the tests bind it to a
        // using variable.
        return (host, body);
    }

    /// <summary>Moves by <paramref name="perFrame"/> plus a little gravity, <paramref name="frames"/> times.</summary>
    private static CollisionFlags Walk(CharacterBody body, Vector3 perFrame, int frames)
    {
        var flags = CollisionFlags.None;
        // Flags are gathered over all frames, so a contact in a single frame still shows in the
        // result.
        for (var i = 0; i < frames; i++) flags |= body.Move(perFrame - new Vector3(0, 0.02f, 0));
        return flags;
    }

    [Fact]
    public void Lands_on_the_floor_and_keeps_its_skin_width()
    {
        var (host, body) = Scene();
        using var _ = host;
        Assert.True(body.IsGrounded);
        Assert.Equal(CollisionFlags.Below, body.CollisionFlags);
        Shapes.Near(body.SkinWidth, body.Transform.Position.Y, 2e-3f);
        // Rising clears the grounded state; the fall of 5 is longer than the height gained, so the
        // floor has to cut it short.
        body.Move(new(0, 1f, 0));
        Assert.False(body.IsGrounded);
        Assert.Equal(CollisionFlags.Below, body.Move(new(0, -5f, 0)));
        Shapes.Near(body.SkinWidth, body.Transform.Position.Y, 2e-3f);
    }

    [Theory]
    [InlineData(0.25f, 0.3f, true)]
    [InlineData(0.1f, 0.3f, true)]
    [InlineData(0.45f, 0.3f, false)]
    [InlineData(0.25f, 0f, false)]
    public void Climbs_steps_up_to_the_step_offset(float stepHeight, float stepOffset, bool climbs)
    {
        var (host, body) = Scene();
        using var _ = host;
        body.StepOffset = stepOffset;
        Shapes.Box(host.World, new(3, stepHeight / 2, 0), new(2, stepHeight, 4), name: "step");
        // 60 moves of 0.05 make 3, the middle of a step that spans x = 2 to 4. Ending near 3 shows
        // that climbing costs no forward motion.
        Walk(body, new(0.05f, 0, 0), 60);
        var p = body.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.X, 2.9f, 3.1f);
            Shapes.Near(stepHeight + body.SkinWidth, p.Y, 3e-3f);
            Assert.True(body.IsGrounded);
        }
        else
        {
            // Stopped against the riser or, for a low step, against its top edge.
            Assert.InRange(p.X, 2f - body.Radius - body.SkinWidth - 3e-3f, 1.7f);
            Assert.True(p.Y < 0.05f, $"lifted to {p.Y}");
        }
    }

    [Theory]
    [InlineData(0.35f, 1.8f)]
    [InlineData(0.5f, 1.8f)]
    [InlineData(0.3f, 0.9f)]
    [InlineData(0.35f, 2f)]
    [InlineData(0.45f, 1.7f)]
    public void Walks_and_lifts_off_when_placed_exactly_touching_the_floor(float radius, float height)
    {
        // Depending on the sizes, the foot of a capsule placed at y = 0 lies a rounding error above, on or below the floor.
        using var host = new TestHost();
        Shapes.Box(host.World, new(0, -0.5f, 0), new(40, 1, 40), name: "floor");
        var body = host.World.CreateObject("player").Add<CharacterBody>();
        body.Radius = radius;
        body.Height = height;
        body.Center = new Vector3(0f, height / 2f, 0f);
        body.Move(new(0.1f, -0.02f, 0));
        Shapes.Near(0.1f, body.Transform.Position.X, 1e-4f);
        Assert.True(body.IsGrounded);
        // It settles a skin width above the floor, as after a fall.
        Shapes.Near(body.SkinWidth, body.Transform.Position.Y, 1e-4f);
        Walk(body, new(0.1f, 0, 0.05f), 20);
        Shapes.Near(new Vector3(2.1f, body.SkinWidth, 1f), body.Transform.Position, 3e-3f);

        // Back to exact contact, this time lifting: the rise has to be the full 0.5, neither
        // blocked by the floor nor increased by the skin width.
        body.Transform.Position = new(0, 0, 0);
        body.Move(new(0, 0.5f, 0));
        Shapes.Near(0.5f, body.Transform.Position.Y, 1e-4f);
    }

    [Theory]
    [InlineData(0.35f, 0.3f, 1f / 60f)]
    [InlineData(0.35f, 0.3f, 2f / 60f)]
    [InlineData(0.35f, 0.3f, 10f / 60f)]
    [InlineData(0.5f, 0.25f, 0.5f / 60f)]
    [InlineData(0.35f, 0.15f, 1f / 60f)]
    public void Climbs_a_step_at_any_speed_never_resting_on_its_edge_too_steeply(float radius, float stepHeight, float perFrame)
    {
        var (host, body) = Scene();
        using var _ = host;
        body.Radius = radius;
        body.Height = 1.8f;
        body.Center = new Vector3(0f, 0.9f, 0f);
        Shapes.Box(host.World, new(3, stepHeight / 2, 0), new(2, stepHeight, 4), name: "step");
        // Enough frames to get past the riser at x = 2. At 10/60 a frame, 2.2 / 0.1667 is 13.2, so
        // 14 frames cover about 2.33.
        var frames = (int)MathF.Ceiling(2.2f / perFrame);
        for (var i = 0; i < frames; i++)
        {
            body.Move(new Vector3(perFrame, -0.02f, 0));
            var p = body.Transform.Position;
            // Checked in every frame, because a bad foothold on the edge may last for one frame
            // and be gone by the end.
            Assert.True(body.IsGrounded, $"frame {i}: not grounded at {p}");
            // What a ground probe finds under the foot is something to stand on: the floor, the step, or its edge at a
            // walkable slant, never the edge at a slant that would slide the foot back off.
            Assert.True(host.World.Physics.CapsuleCast(p + new Vector3(0, radius, 0), p + new Vector3(0, 1.8f - radius, 0), radius,
                -Vector3.UnitY, out var hit, body.SkinWidth + 0.05f, ignore: body), $"frame {i}: nothing under {p}");
            Assert.True(body.IsWalkable(hit.Normal), $"frame {i}: standing on a slant of {hit.Normal} at {p}");
        }
        Assert.True(body.Transform.Position.X > 2.2f, $"stopped at {body.Transform.Position}");
        Shapes.Near(stepHeight + body.SkinWidth, body.Transform.Position.Y, 2e-3f);
    }

    [Fact]
    public void Slides_along_a_wall_keeping_the_motion_along_it()
    {
        var (host, body) = Scene();
        using var _ = host;
        Shapes.Box(host.World, new(2.5f, 1.5f, 0), new(1, 3, 40), name: "wall");
        var flags = Walk(body, new(0.1f, 0, 0.1f), 40);
        var p = body.Transform.Position;
        // The wall's face is at x = 2. Only the motion into it is lost: z still gets the full 40 ×
        // 0.1 = 4.
        Shapes.Near(2f - body.Radius - body.SkinWidth, p.X, 3e-3f);
        Shapes.Near(4f, p.Z, 0.02f);
        Assert.True(flags.HasFlag(CollisionFlags.Sides));
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void Follows_the_crease_of_a_corner()
    {
        var (host, body) = Scene();
        using var _ = host;
        Shapes.Box(host.World, new(2.5f, 1.5f, 0), new(1, 3, 40), name: "wall x");
        Shapes.Box(host.World, new(0, 1.5f, 2.5f), new(40, 3, 1), name: "wall z");
        Walk(body, new(0.1f, 0, 0.1f), 40);
        var p = body.Transform.Position;
        // Both walls have their inner face at 2 and the walk asks for 4 on both axes, so the body
        // has to stop against both.
        Shapes.Near(2f - body.Radius - body.SkinWidth, p.X, 3e-3f);
        Shapes.Near(2f - body.Radius - body.SkinWidth, p.Z, 3e-3f);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    [InlineData(70f, false)]
    public void Walks_up_slopes_within_the_limit_and_refuses_steeper_ones(float degrees, bool climbs)
    {
        var (host, body) = Scene();
        using var _ = host;
        // A ramp whose top face starts at x = 2 on the floor and rises towards +x.
        var rot = MathEx.Euler(0, 0, degrees);
        var normal = Vector3.Transform(Vector3.UnitY, rot);
        var along = Vector3.Transform(Vector3.UnitX, rot);
        // Starting at the ramp's foot, half the thickness down along the normal and half the
        // length up the slope give the box's centre. At 0 degrees that would be (7, -0.5, 0), with
        // the top face from x = 2 to 12 at y = 0.
        Shapes.Box(host.World, new Vector3(2, 0, 0) - normal * 0.5f + along * 5f, new(10, 1, 6), rot, name: "ramp");
        Walk(body, new(0.05f, 0, 0), 80);
        var p = body.Transform.Position;
        if (climbs)
        {
            // Standing on the ramp: its foot touches the surface plane.
            Assert.True(p.X > 3f, $"stuck at {p}");
            var surfaceY = (p.X - 2f) * MathF.Tan(degrees * MathEx.Deg2Rad);
            // The round foot touches the slope uphill of its lowest point, so the body stands
            // above the surface at its own x by radius × (1 / cos - 1), about 0.31 of the radius
            // at 40 degrees.
            Assert.InRange(p.Y, surfaceY - 0.05f, surfaceY + body.Radius);
            Assert.True(body.IsGrounded);
        }
        else
        {
            Assert.True(p.X < 2f, $"went up to {p}");
            Assert.True(p.Y < 0.1f, $"lifted to {p.Y}");
        }
    }

    [Fact]
    public void Stops_under_a_ceiling()
    {
        var (host, body) = Scene();
        using var _ = host;
        Shapes.Box(host.World, new(0, 3.5f, 0), new(4, 1, 4), name: "ceiling");
        var flags = body.Move(new(0, 2f, 0));
        // The flags belong to this move alone, so the Below from landing in Scene must not remain.
        Assert.Equal(CollisionFlags.Above, flags);
        Shapes.Near(3f - body.Height - body.SkinWidth, body.Transform.Position.Y, 2e-3f);
    }

    [Theory]
    [InlineData(1.2f, 0.9f, true)]
    [InlineData(1.2f, 1.3f, false)]
    [InlineData(2.1f, 2f, true)]
    public void Walks_under_a_ceiling_lower_than_its_height_plus_the_step(float ceiling, float height, bool passes)
    {
        var (host, body) = Scene();
        using var _ = host;
        body.Height = height;
        body.Radius = 0.35f;
        body.Center = new Vector3(0f, height * 0.5f, 0f);
        // Settles the resized capsule on the floor before the ceiling is added.
        Walk(body, Vector3.Zero, 2);
        Shapes.Box(host.World, new(0, ceiling + 0.5f, 6f), new(6, 1, 6), name: "ceiling");
        // The ceiling covers z = 3 to 9 and the walk asks for 8, so a body beyond 7 is well under
        // it. With a ceiling of 2.1 and a height of 2 only 0.1 is free overhead, so the walk must
        // not depend on room for a full step up.
        Walk(body, new Vector3(0f, 0f, 0.1f), 80);
        Assert.Equal(passes, body.Transform.Position.Z > 7f);
        Assert.True(body.IsGrounded);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Overlap_recovery_pushes_the_capsule_out(bool recovery)
    {
        var (host, body) = Scene();
        using var _ = host;
        body.EnableOverlapRecovery = recovery;
        var box = Shapes.Box(host.World, new(0.6f, 1, 0), new(1, 2, 2), name: "crate");
        // The crate's near face is at x = 0.1, inside the capsule standing at the origin. A zero
        // move is enough to trigger the recovery.
        body.Move(Vector3.Zero);
        var p = body.Transform.Position;
        // The probe is 1 mm thinner than a capsule of radius 0.5, so mere touching does not count
        // as overlap.
        var overlapping = host.World.Physics.CheckCapsule(p + new Vector3(0, 0.5f, 0), p + new Vector3(0, 1.5f, 0), 0.5f - 1e-3f,
            ignore: body);
        if (recovery)
        {
            Assert.False(overlapping);
            Shapes.Near(0.1f - body.Radius - body.SkinWidth, p.X, 3e-3f);
        }
        else
        {
            Assert.True(overlapping);
            Assert.Equal(0f, p.X);
            // Moving out of the overlap is allowed, moving deeper is not.
            body.Move(new(-0.2f, 0, 0));
            Shapes.Near(-0.2f, body.Transform.Position.X, 1e-4f);
            // At x = -0.2 a radius of 0.5 still reaches 0.2 into the crate, so this move towards
            // it has to be refused entirely.
            body.Move(new(0.5f, 0, 0));
            Shapes.Near(-0.2f, body.Transform.Position.X, 1e-4f);
        }
        Assert.NotNull(box);
    }

    [Fact]
    public void Triggers_and_other_layers_do_not_block()
    {
        var (host, body) = Scene();
        using var _ = host;
        var trigger = Shapes.Box(host.World, new(2, 1, 0), new(1, 2, 4), name: "trigger");
        trigger.IsTrigger = true;
        var ghost = Shapes.Box(host.World, new(4, 1, 0), new(1, 2, 4), name: "ghost");
        ghost.SceneObject.Layer = 9;
        host.World.Physics.Layers.SetCollides(0, 9, false);
        // The walk of 6 leads through the trigger at x = 1.5 to 2.5 and the ghost at 3.5 to 4.5;
        // arriving at 6 shows that neither slowed it.
        Walk(body, new(0.1f, 0, 0), 60);
        Shapes.Near(6f, body.Transform.Position.X, 1e-3f);
    }

    [Fact]
    public void Velocity_is_the_distance_moved_over_the_frame_time()
    {
        var (host, body) = Scene();
        using var _ = host;
        host.Step();
        Shapes.Box(host.World, new(2.5f, 1.5f, 0), new(1, 3, 40), name: "wall");
        body.Move(new(0.1f, 0, 0));
        Shapes.Near(new Vector3(0.1f / host.FixedDelta, 0, 0), body.Velocity, 1e-2f);
        // Puts the body at its stopping distance from the wall, so the next move gets nowhere.
        // Velocity must follow the distance covered, not the motion asked for.
        body.Transform.Position = new(2f - body.Radius - body.SkinWidth, body.Transform.Position.Y, 0);
        body.Move(new(0.1f, 0, 0));
        Shapes.Near(Vector3.Zero, body.Velocity, 1e-2f);
    }
}
