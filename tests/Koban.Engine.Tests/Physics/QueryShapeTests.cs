/*
 * Runs the same four checks on each collider shape. Build turns a case name into a collider with a
 * known surface point, its outward normal and a direction across it, and the tests place their
 * queries relative to these, so the expected distances are the same for all shapes. The tests
 * cover hits from outside, lengths just too short or just long enough, starts inside the collider,
 * and overlaps just touching or just missing. A new shape needs an arm in Build and its name in
 * Cases.
 */
using System.Numerics;
using Koban.Engine.Physics;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Physics;

/// <summary>Every query against every collider shape, from outside along a known surface normal.</summary>
public class QueryShapeTests
{
    /// <summary>
    /// A collider with a face: outward unit normal <c>Normal</c> at the surface point <c>Surface</c>, and a direction
    /// <c>Across</c> along which that surface stays flat (or the shape's axis) for a short capsule laid across it.
    /// </summary>
    private sealed record Case(Collider Collider, Vector3 Surface, Vector3 Normal, Vector3 Across);

    /// <summary>
    /// Turned about all three axes, so that no face of a tilted box lines up with a world axis.
    /// </summary>
    private static readonly Quaternion Tilted = MathEx.Euler(30f, 45f, 10f);

    /// <summary>
    /// Surface points are worked out by hand from centre, size and scale. "box" has its top at 2 +
    /// 1 = 3; "scaled box" is 1 wide times 4, so its side is at 2; "scaled sphere" takes the
    /// largest scale, 0.5 * 3 = 1.5. A capsule's height includes its caps, so height 3 ends at 1.5
    /// from the centre.
    /// </summary>
    private static Case Build(World w, string name) => name switch
    {
        "box" => new(Shapes.Box(w, new(1, 2, 3), new(2, 2, 2)), new(1, 3, 3), Vector3.UnitY, Vector3.UnitX),
        "box side" => new(Shapes.Box(w, new(1, 2, 3), new(2, 4, 6)), new(2, 2, 3), Vector3.UnitX, Vector3.UnitZ),
        "rotated box" => new(Shapes.Box(w, new(1, 2, 3), new(2, 2, 2), Tilted),
            new Vector3(1, 2, 3) + Vector3.Transform(Vector3.UnitY, Tilted), Vector3.Transform(Vector3.UnitY, Tilted),
            Vector3.Transform(Vector3.UnitX, Tilted)),
        "scaled box" => new(Shapes.Box(w, new(0, 0, 0), new(1, 1, 1), scale: new(4, 2, 1)), new(2, 0, 0), Vector3.UnitX, Vector3.UnitY),
        "center offset box" => new(Box(w), new(0, 3.5f, 0), Vector3.UnitY, Vector3.UnitX),
        "sphere" => new(Shapes.Sphere(w, new(0, 1, 0), 1f), new(0, 1, -1), -Vector3.UnitZ, Vector3.UnitX),
        "scaled sphere" => new(Shapes.Sphere(w, new(0, 0, 0), 0.5f, new(1, 3, 2)), new(0, 1.5f, 0), Vector3.UnitY, Vector3.UnitX),
        "capsule x side" => new(Shapes.Capsule(w, default, 0.5f, 3f, CapsuleAxis.X), new(0, 0.5f, 0), Vector3.UnitY, Vector3.UnitX),
        "capsule x cap" => new(Shapes.Capsule(w, default, 0.5f, 3f, CapsuleAxis.X), new(1.5f, 0, 0), Vector3.UnitX, Vector3.UnitY),
        "capsule y side" => new(Shapes.Capsule(w, default, 0.5f, 3f, CapsuleAxis.Y), new(0, 0, -0.5f), -Vector3.UnitZ, Vector3.UnitY),
        "capsule y cap" => new(Shapes.Capsule(w, default, 0.5f, 3f, CapsuleAxis.Y), new(0, 1.5f, 0), Vector3.UnitY, Vector3.UnitX),
        "capsule z side" => new(Shapes.Capsule(w, default, 0.5f, 3f, CapsuleAxis.Z), new(-0.5f, 0, 0), -Vector3.UnitX, Vector3.UnitZ),
        "capsule z cap" => new(Shapes.Capsule(w, default, 0.5f, 3f, CapsuleAxis.Z), new(0, 0, -1.5f), -Vector3.UnitZ, Vector3.UnitX),
        // Radius follows the larger off-axis scale (x 2 → radius 1), the height the axis scale (y 1).
        "scaled capsule" => new(Shapes.Capsule(w, default, 0.5f, 3f, CapsuleAxis.Y, scale: new(2, 1, 1.5f)), new(1, 0, 0), Vector3.UnitX,
            Vector3.UnitY),
        "rotated capsule" => new(Shapes.Capsule(w, default, 0.5f, 3f, CapsuleAxis.Y, MathEx.Euler(0, 0, 90)), new(0, 0.5f, 0),
            Vector3.UnitY, Vector3.UnitX),
        "character body" => new(Character(w), new(0, 1, -0.5f), -Vector3.UnitZ, Vector3.UnitY),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The collider's own centre adds to the object's position: 1 + 2 = 3, and half the size puts
    /// the top at 3.5.
    /// </summary>
    private static BoxCollider Box(World w)
    {
        var box = Shapes.Box(w, new(0, 1, 0), new(1, 1, 1));
        box.Center = new(0, 2, 0);
        return box;
    }

    /// <summary>
    /// Left at its defaults. The matching case expects the side at z = -0.5 at height 1, so a
    /// change to the default radius or centre shows up there.
    /// </summary>
    private static CharacterBody Character(World w) => w.CreateObject("player").Add<CharacterBody>();

    /// <summary>
    /// Each name must match an arm of Build, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Cases() =>
    [
        "box", "box side", "rotated box", "scaled box", "center offset box", "sphere", "scaled sphere", "capsule x side",
        "capsule x cap", "capsule y side", "capsule y cap", "capsule z side", "capsule z cap", "scaled capsule",
        "rotated capsule", "character body",
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ray_sphere_and_capsule_casts_hit_the_surface_at_the_expected_distance(string name)
    {
        using var host = new TestHost();
        var c = Build(host.World, name);
        var physics = host.World.Physics;
        const float gap = 3f;
        var from = c.Surface + c.Normal * gap;
        var dir = -c.Normal;

        // The direction is 7 long on purpose: the distance must still come out as 3 world units,
        // not as a share of the vector.
        Assert.True(physics.Raycast(from, dir * 7f, out var ray, 10f));
        Assert.Same(c.Collider, ray.Collider);
        Shapes.Near(gap, ray.Distance);
        Shapes.Near(c.Surface, ray.Point);
        Shapes.Near(c.Normal, ray.Normal);

        Assert.True(physics.SphereCast(from, 0.25f, dir, out var sphere, 10f));
        // The distance is how far the sphere's centre travels, so it stops a radius early, at 3 -
        // 0.25 = 2.75, while the point lies on the surface.
        Shapes.Near(gap - 0.25f, sphere.Distance);
        Shapes.Near(c.Surface, sphere.Point);
        Shapes.Near(c.Normal, sphere.Normal);

        var half = c.Across * 0.2f;
        Assert.True(physics.CapsuleCast(from - half, from + half, 0.25f, dir, out var capsule, 10f));
        Shapes.Near(gap - 0.25f, capsule.Distance);
        Shapes.Near(c.Normal, capsule.Normal);
        // A capsule lying along a flat surface may report any point of the contact line, so only
        // the point's height along the normal is compared.
        Shapes.Near(0f, Vector3.Dot(capsule.Point - c.Surface, c.Normal));

        var hits = new List<RaycastHit>();
        // Exactly one entry each: a collider must not be listed twice, for example once for its
        // side and once for its cap.
        Assert.Equal(1, physics.RaycastAll(from, dir, hits, 10f));
        Assert.Equal(1, physics.SphereCastAll(from, 0.25f, dir, hits, 10f));
        Assert.Equal(1, physics.CapsuleCastAll(from - half, from + half, 0.25f, dir, hits, 10f));
        Shapes.Near(gap - 0.25f, hits[0].Distance);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_just_beyond_the_length_is_reported(string name)
    {
        using var host = new TestHost();
        var c = Build(host.World, name);
        var physics = host.World.Physics;
        var from = c.Surface + c.Normal * 2f;
        var dir = -c.Normal;
        var half = c.Across * 0.2f;
        var hits = new List<RaycastHit>();

        // The surface is 2 away, so a ray needs length 2 and a shape of radius 0.5 needs 1.5. Each
        // is tried 0.002 short and 0.002 over.
        Assert.False(physics.Raycast(from, dir, out _, 2f - 2e-3f));
        Assert.True(physics.Raycast(from, dir, out _, 2f + 2e-3f));
        Assert.False(physics.SphereCast(from, 0.5f, dir, out _, 1.5f - 2e-3f));
        Assert.True(physics.SphereCast(from, 0.5f, dir, out _, 1.5f + 2e-3f));
        Assert.False(physics.CapsuleCast(from - half, from + half, 0.5f, dir, out _, 1.5f - 2e-3f));
        Assert.True(physics.CapsuleCast(from - half, from + half, 0.5f, dir, out _, 1.5f + 2e-3f));
        Assert.Equal(0, physics.RaycastAll(from, dir, hits, 2f - 2e-3f));
        Assert.Equal(0, physics.SphereCastAll(from, 0.5f, dir, hits, 1.5f - 2e-3f));
        Assert.Equal(0, physics.CapsuleCastAll(from - half, from + half, 0.5f, dir, hits, 1.5f - 2e-3f));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Casts_that_start_inside_report_distance_zero_at_the_origin(string name)
    {
        using var host = new TestHost();
        var c = Build(host.World, name);
        var physics = host.World.Physics;
        var inside = c.Surface - c.Normal * 0.1f;
        // A slanted direction that is none of the surface normals, so a reported normal of -dir
        // cannot be confused with the surface's own.
        var dir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));

        Assert.True(physics.Raycast(inside, dir, out var ray, 5f));
        Assert.Equal(0f, ray.Distance);
        Assert.Equal(inside, ray.Point);
        Shapes.Near(-dir, ray.Normal, 1e-5f);

        // A sphere just outside the surface but closer than its radius also starts touching.
        var near = c.Surface + c.Normal * 0.2f;
        // The centre is 0.2 outside and the radius 0.3, so the sphere already overlaps by 0.1 and
        // the cast begins touching.
        Assert.True(physics.SphereCast(near, 0.3f, dir, out var sphere, 5f));
        Assert.Equal(0f, sphere.Distance);
        Assert.Equal(near, sphere.Point);
        var half = c.Across * 0.2f;
        Assert.True(physics.CapsuleCast(near - half, near + half, 0.3f, dir, out var capsule, 5f));
        Assert.Equal(0f, capsule.Distance);
        // For a capsule the origin is the middle of its segment; it is compared with a tolerance,
        // unlike the exact points above.
        Shapes.Near(near, capsule.Point, 1e-5f);
        Shapes.Near(-dir, capsule.Normal, 1e-5f);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Overlaps_find_the_collider_only_when_touching(string name)
    {
        using var host = new TestHost();
        var c = Build(host.World, name);
        var physics = host.World.Physics;
        var found = new List<Collider>();
        // The centre is 0.3 off the surface, so a reach of 0.31 touches and 0.29 does not.
        var center = c.Surface + c.Normal * 0.3f;
        var half = c.Across * 0.2f;

        Assert.Equal(1, physics.OverlapSphere(center, 0.31f, found));
        Assert.Same(c.Collider, found[0]);
        Assert.Equal(0, physics.OverlapSphere(center, 0.29f, found));
        // A query that finds nothing still empties the list, so the collider from the first call
        // must be gone.
        Assert.Empty(found);
        Assert.Equal(1, physics.OverlapCapsule(center - half, center + half, 0.31f, found));
        Assert.Equal(0, physics.OverlapCapsule(center - half, center + half, 0.29f, found));
        // A tiny sphere wholly below the surface must count, since colliders are solid and not
        // just shells.
        Assert.True(physics.CheckSphere(c.Surface - c.Normal * 0.05f, 0.01f));
        Assert.False(physics.CheckCapsule(center - half, center + half, 0.29f));
        // The vector holds half extents. The rotation turns one face of the box towards the
        // collider; otherwise a corner, up to 0.29 * 1.73 = 0.5 away, could touch in the tilted
        // cases and spoil the miss below.
        Assert.Equal(1, physics.OverlapBox(center, new Vector3(0.31f), MathEx.LookRotation(c.Normal, c.Across), found));
        Assert.Equal(0, physics.OverlapBox(center, new Vector3(0.29f), MathEx.LookRotation(c.Normal, c.Across), found));
    }
}
