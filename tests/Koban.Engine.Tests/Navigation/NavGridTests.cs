/*
 * Checks that navigation grids baked from a physics world give walkable areas, paths, samples and
 * rays that respect walls, slopes, steps, ledges and ceilings. A test fills the world of a fresh
 * TestHost with colliders, bakes it with NavGrid.Bake and only then queries the grid, so geometry
 * must be in place before the bake. FindPath writes its status and corners into a NavPath that the
 * caller passes in and may reuse for the next search. It returns true for partial paths too, so
 * whether the goal was reached is read from Status.
 */
using System.Numerics;
using Koban.Engine.Navigation;
using Koban.Engine.Physics;
using Koban.Engine.Testing;
using Koban.Engine.Tests.Physics;

namespace Koban.Engine.Tests.Navigation;

public class NavGridTests
{
    /// <summary>
    /// Bakes that pass no settings are judged against these values, so the tolerances below hold
    /// only while Bake falls back to the same defaults.
    /// </summary>
    private static readonly NavBakeSettings Defaults = new();

    [Fact]
    public void A_path_goes_around_a_wall_and_keeps_the_agent_radius_from_it()
    {
        using var host = new TestHost();
        Levels.Floor(host.World);
        var wall = Levels.Wall(host.World);
        var grid = NavGrid.Bake(host.World.Physics);
        var path = new NavPath();

        Assert.True(grid.FindPath(new(-5, 0, 1), new(5, 0, 1), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Shapes.Near(new Vector3(-5, 0, 1), path.Corners[0], 0.01f);
        Shapes.Near(new Vector3(5, 0, 1), path.Corners[^1], 0.01f);
        // Round the near end of the wall (z = 6): two corners there, and nothing much longer than that.
        Assert.Contains(path.Corners, c => c.Z > 6f);
        // Within 5 % of the shortest way: out to the wall's end, round it at the agent radius and back.
        var shortest = Vector3.Distance(new(-5, 0, 1), new(-0.5f, 0, 6.5f)) + 1f + Vector3.Distance(new(0.5f, 0, 6.5f), new(5, 0, 1));
        // Each slanted leg is sqrt(4.5² + 5.5²), about 7.11, so shortest is about 15.21 and the
        // accepted lengths run from 15.11 to 15.97.
        Assert.InRange(path.Length, shortest - 0.1f, shortest * 1.05f);
        // Corners alone could keep clear while a segment between them cuts through the margin, so
        // points along the path are tested too.
        foreach (var p in Levels.Along(path.Corners))
        {
            Assert.True(Levels.FlatDistance(wall, p) >= Defaults.AgentRadius - Defaults.CellSize * 0.5f, $"{p} is too close to the wall");
            Assert.True(grid.IsWalkable(p), $"{p} is off the grid");
        }
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    [InlineData(70f, false)]
    public void Ramps_within_the_slope_limit_lead_to_the_upper_floor(float degrees, bool reachable)
    {
        using var host = new TestHost();
        Levels.Floor(host.World);
        Levels.RampAndPlatform(host.World, degrees);
        var grid = NavGrid.Bake(host.World.Physics);
        var path = new NavPath();

        // A search for an unreachable platform still returns true, because it yields a partial
        // path; the 55 and 70 degree cases rely on that.
        Assert.True(grid.FindPath(new(-5, 0, 0), new(10, 2, 0), path));
        if (reachable)
        {
            Assert.Equal(NavPathStatus.Complete, path.Status);
            Shapes.Near(new Vector3(10, 2, 0), path.Corners[^1], 0.01f);
            Assert.Equal(1, grid.RegionCount);
        }
        else
        {
            Assert.Equal(NavPathStatus.Partial, path.Status);
            Assert.True(path.Corners[^1].Y < 0.01f, $"ended at {path.Corners[^1]}");
            // The platform itself was baked, so the partial result comes from the missing
            // connection and not from a missing goal.
            Assert.True(grid.SamplePosition(new(10, 2, 0), 0.5f, out var top));
            // The way down is no more allowed than the way up; either a false return or a partial
            // path satisfies this.
            Assert.False(grid.FindPath(new(10, 2, 0), new(-5, 0, 0), path) && path.Status == NavPathStatus.Complete);
            Shapes.Near(2f, top.Position.Y, 0.01f);
        }
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.35f, true)]
    [InlineData(0.5f, false)]
    [InlineData(0.9f, false)]
    public void Steps_up_to_the_step_height_are_climbed(float height, bool climbs)
    {
        using var host = new TestHost();
        Levels.Floor(host.World);
        // Centring the box at half its height rests it on the floor with its top at exactly
        // height.
        Shapes.Box(host.World, new(5, height / 2, 0), new(6, height, 6), name: "step");
        var grid = NavGrid.Bake(host.World.Physics);
        var path = new NavPath();

        grid.FindPath(new(-4, 0, 0), new(5, height, 0), path);
        Assert.Equal(climbs ? NavPathStatus.Complete : NavPathStatus.Partial, path.Status);
        if (climbs) Shapes.Near(height, path.Corners[^1].Y, 0.01f);
        // Going down is the same step.
        grid.FindPath(new(5, height, 0), new(-4, 0, 0), path);
        Assert.Equal(climbs ? NavPathStatus.Complete : NavPathStatus.Partial, path.Status);
    }

    [Fact]
    public void Ledges_are_not_walked_off_and_the_ground_near_them_is_left_out()
    {
        using var host = new TestHost();
        Levels.Floor(host.World);
        Shapes.Box(host.World, new(0, 0.75f, 0), new(6, 1.5f, 6), name: "block");
        var grid = NavGrid.Bake(host.World.Physics);
        var path = new NavPath();

        grid.FindPath(new(0, 1.5f, 0), new(8, 0, 0), path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.All(path.Corners, c => Shapes.Near(1.5f, c.Y, 0.01f));
        // The top keeps the agent radius from its edge; the floor keeps it from the block's side.
        Assert.True(grid.SamplePosition(new(2.9f, 1.5f, 0), 1f, out var top));
        // The block's edge is at x = 3, so a sample asked for at 2.9 is pulled inwards by the
        // agent radius; the lower bound keeps it from being pulled much further.
        Assert.InRange(top.Position.X, 2.3f, 3f - Defaults.AgentRadius + 1e-3f);
        Assert.False(grid.IsWalkable(new(3.2f, 0, 0)) && grid.SamplePosition(new(3.2f, 0, 0), 0.1f, out _));
        Assert.True(grid.SamplePosition(new(3.8f, 0, 0), 0.1f, out var floor));
        Shapes.Near(0f, floor.Position.Y, 1e-3f);
        // The top of the block and the floor around it are the two regions, with no link between
        // them.
        Assert.Equal(2, grid.RegionCount);
    }

    [Fact]
    public void Low_ceilings_block_and_high_ones_do_not()
    {
        using var host = new TestHost();
        Levels.Floor(host.World);
        // Two beams across the floor: one at head height, one above the agent.
        Shapes.Box(host.World, new(-3, 1.5f, 0), new(1, 0.4f, 30), name: "low beam");
        Shapes.Box(host.World, new(3, 2.6f, 0), new(1, 0.4f, 30), name: "high beam");
        var grid = NavGrid.Bake(host.World.Physics);

        // The low beam's underside is at 1.3. A reach of 0.2 from its centre line stays below the
        // beam, which is 1 wide, so walkable floor beside it cannot answer.
        Assert.False(grid.SamplePosition(new(-3, 0, 0), 0.2f, out _));
        Assert.True(grid.SamplePosition(new(3, 0, 0), 0.01f, out _));
        var path = new NavPath();
        // The beams are 30 long in z and close off the floor's width, so there is no way round the
        // low one.
        grid.FindPath(new(0, 0, 0), new(-6, 0, 0), path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        grid.FindPath(new(0, 0, 0), new(6, 0, 0), path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(2, path.Corners.Count);
    }

    [Fact]
    public void Unreachable_and_off_grid_points_give_partial_or_no_paths()
    {
        using var host = new TestHost();
        Levels.Floor(host.World);
        // A closed pen around (8, 0, 8).
        Shapes.Box(host.World, new(8, 1.5f, 5), new(7, 3, 1), name: "pen south");
        Shapes.Box(host.World, new(8, 1.5f, 11), new(7, 3, 1), name: "pen north");
        Shapes.Box(host.World, new(5, 1.5f, 8), new(1, 3, 7), name: "pen west");
        Shapes.Box(host.World, new(11, 1.5f, 8), new(1, 3, 7), name: "pen east");
        var grid = NavGrid.Bake(host.World.Physics);
        var path = new NavPath();

        Assert.True(grid.FindPath(new(-5, 0, -5), new(8, 0, 8), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        // The end is the reachable point nearest to the pen's centre: just outside a wall.
        Assert.InRange(Vector3.Distance(path.Corners[^1], new(8, 0, 8)), 3.5f, 4.3f);
        // A goal outside the grid is handled like an unreachable one: the path ends near the
        // floor's edge, at x = 15 less the agent radius.
        Assert.True(grid.FindPath(new(-5, 0, -5), new(100, 0, 0), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.InRange(path.Corners[^1].X, 14f - Defaults.AgentRadius - Defaults.CellSize, 15f - Defaults.AgentRadius + 1e-3f);

        // A start with no walkable ground nearby makes the search fail. The path still holds
        // corners from the search before, so Assert.Empty also checks that a failed search clears
        // it.
        Assert.False(grid.FindPath(new(100, 0, 100), new(0, 0, 0), path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Empty(path.Corners);
        // Height counts as well: ten units above the floor is too far to be taken as standing on
        // it.
        Assert.False(grid.FindPath(new(0, 10, 0), new(1, 0, 0), path));
    }

    [Fact]
    public void Sampling_and_grid_rays_find_walkable_points_and_edges()
    {
        using var host = new TestHost();
        Levels.Floor(host.World);
        var wall = Levels.Wall(host.World);
        var grid = NavGrid.Bake(host.World.Physics);

        Assert.True(grid.SamplePosition(new(-5, 1.2f, 2), 2f, out var above));
        Shapes.Near(new Vector3(-5, 0, 2), above.Position, 2e-3f);
        Shapes.Near(1.2f, above.Distance, 2e-3f);
        // The origin is inside the wall. The nearest walkable point is past the wall's half
        // thickness of 0.5 plus the agent radius, about 1 away, so a reach of 2 finds it and one
        // of 0.5 does not.
        Assert.True(grid.SamplePosition(new(0, 0, 0), 2f, out var beside));
        Assert.True(Levels.FlatDistance(wall, beside.Position) >= 0.4f);
        Assert.InRange(beside.Distance, 0.9f, 1.2f);
        Assert.False(grid.SamplePosition(new(0, 0, 0), 0.5f, out _));

        // Raycast returns true when something blocks the way. The hit lies where the walkable area
        // ends, before the wall's face at x = -0.5.
        Assert.True(grid.Raycast(new(-5, 0, 0), new(5, 0, 0), out var blocked));
        Assert.InRange(blocked.Position.X, -1f - Defaults.CellSize, -1f + Defaults.CellSize * 0.5f);
        Shapes.Near(blocked.Position.X + 5f, blocked.Distance, 1e-3f);
        // At z = 8 the ray passes beyond the wall's end at z = 6. The return is false, yet the hit
        // still carries the ray's end and its full length.
        Assert.False(grid.Raycast(new(-5, 0, 8), new(5, 0, 8), out var clear));
        Shapes.Near(new Vector3(5, 0, 8), clear.Position, 1e-3f);
        Shapes.Near(10f, clear.Distance, 1e-3f);
    }

    [Fact]
    public void Bodies_and_triggers_are_not_level_geometry()
    {
        using var host = new TestHost();
        Levels.Floor(host.World);
        var crate = Shapes.Box(host.World, new(3, 0.5f, 0), new(1, 1, 1), name: "crate");
        crate.SceneObject.Add<KinematicBody>();
        Shapes.Box(host.World, new(-3, 0.5f, 0), new(1, 1, 1), name: "zone").IsTrigger = true;
        host.World.CreateObject("player").Add<CharacterBody>();
        var grid = NavGrid.Bake(host.World.Physics);

        // A reach of 0.01 accepts only floor directly at the point, so a body or trigger baked as
        // an obstacle would fail here.
        Assert.True(grid.SamplePosition(new(3, 0, 0), 0.01f, out _));
        Assert.True(grid.SamplePosition(new(-3, 0, 0), 0.01f, out _));
        Assert.True(grid.SamplePosition(new(0, 0, 0), 0.01f, out _));
        Assert.Equal(1, grid.RegionCount);
    }

    [Fact]
    public void Baking_and_paths_repeat_exactly()
    {
        static List<Vector3> Run()
        {
            using var host = new TestHost();
            Levels.Floor(host.World);
            Levels.Wall(host.World);
            Levels.RampAndPlatform(host.World, 30f);
            var grid = NavGrid.Bake(host.World.Physics);
            var path = new NavPath();
            grid.FindPath(new(-7, 0, -3), new(10, 2, 1), path);
            return [.. path.Corners];
        }

        var first = Run();
        // At least one bend is required, so the comparison covers more than the two given end
        // points.
        Assert.True(first.Count >= 3);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void Bad_settings_and_arguments_are_refused()
    {
        using var host = new TestHost();
        Levels.Floor(host.World, 4f);
        var physics = host.World.Physics;
        // Assert.Throws wants the exact exception type, so ArgumentOutOfRangeException here and
        // ArgumentException further down are not interchangeable.
        Assert.Throws<ArgumentOutOfRangeException>(() => NavGrid.Bake(physics, new NavBakeSettings { CellSize = 0f }));
        Assert.Throws<ArgumentOutOfRangeException>(() => NavGrid.Bake(physics, new NavBakeSettings { MaxSlope = 90f }));
        Assert.Throws<ArgumentOutOfRangeException>(() => NavGrid.Bake(physics, new NavBakeSettings { AgentRadius = float.NaN }));
        // Each value is acceptable alone, but together they ask for at least 1000 / 0.01 = 100,000
        // cells a side, or ten billion in all, more than an int can count.
        Assert.Throws<ArgumentException>(() => NavGrid.Bake(physics, new NavBakeSettings
        {
            CellSize = 0.01f,
            Area = new Bounds(Vector3.Zero, new Vector3(1000, 1, 1000)),
        }));
        var grid = NavGrid.Bake(physics);
        Assert.Throws<ArgumentException>(() => grid.FindPath(new(float.NaN, 0, 0), Vector3.Zero, new NavPath()));
        Assert.Throws<ArgumentException>(() => grid.SamplePosition(Vector3.Zero, float.NaN, out _));
        // A negative reach is no error; it just finds nothing.
        Assert.False(grid.SamplePosition(Vector3.Zero, -1f, out _));

        // An empty world bakes an empty grid that finds nothing.
        using var empty = new TestHost();
        var none = NavGrid.Bake(empty.World.Physics);
        Assert.Equal(0, none.NodeCount);
        Assert.False(none.FindPath(Vector3.Zero, Vector3.One, new NavPath()));
    }
}
