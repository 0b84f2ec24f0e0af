using System.Numerics;
using Koban.Engine;
using Koban.Engine.Navigation;
using Koban.Engine.Physics;
using Koban.Game.Scenes;

namespace Koban.Game.Tests.Stage;

/// <summary>
/// The level's geometry judged as a player would: every floor reachable from the start, every way off the level a fall
/// to the kill height, every turret in sight of ground the player can stand on within its range.
/// </summary>
public class StageGeometryTests
{
    private const float Spacing = 1.5f;

    /// <summary>The eye over the feet and the turret's range (the player can answer from where it is seen).</summary>
    private const float EyeHeight = 1.62f;

    private const float TurretRange = 24f;

    private sealed class Level : IDisposable
    {
        public readonly StagePilot Pilot = new();
        public readonly NavGrid Grid;
        public readonly List<Vector3> Floor = [];

        public Level()
        {
            Pilot.Step();
            var player = Pilot.Player!;
            var body = player.Get<CharacterBody>()!;
            var controller = player.Get<PlayerCharacterController>()!;
            // The level's own walkable surface, baked again at the player's size.
            var settings = World.FindFirst<NavSurface>()!.Settings with
            {
                AgentRadius = body.Radius,
                AgentHeight = controller.capsuleHeightStanding,
            };
            Grid = NavGrid.Bake(World.Physics, settings);
            foreach (var (_, x0, x1, z0, z1) in StageScene.Areas)
                for (var x = x0 + Spacing * 0.5f; x < x1; x += Spacing)
                    for (var z = z0 + Spacing * 0.5f; z < z1; z += Spacing)
                        // From under the hall's roof and over the ledge: the surface a player stands on.
                        if (Down(new Vector3(x, 8.5f, z), out var ground) && Grid.SamplePosition(ground, 0.3f, out var hit))
                            Floor.Add(hit.Position);
        }

        public World World => Pilot.World;

        public float JumpApex
        {
            get
            {
                var c = Pilot.Player!.Get<PlayerCharacterController>()!;
                return c.jumpForce * c.jumpForce / (2f * c.gravityDownForce);
            }
        }

        public bool Down(Vector3 from, out Vector3 ground, float distance = 200f)
        {
            var hit = World.Physics.Raycast(from, -Vector3.UnitY, out var h, distance, LayerMask.All, TriggerMode.Ignore, Pilot.Player);
            ground = hit ? h.Point : default;
            return hit;
        }

        public void Dispose() => Pilot.Dispose();
    }

    private static bool InsideAreas(float x, float z, float margin) =>
        StageScene.Areas.Any(a => x >= a.x0 - margin && x <= a.x1 + margin && z >= a.z0 - margin && z <= a.z1 + margin);

    private static bool OnLedge(Vector3 p) =>
        MathF.Abs(p.X - StageScene.LedgeTop.X) <= 5.5f && MathF.Abs(p.Z - StageScene.LedgeTop.Z) <= 5.5f && p.Y > StageScene.LedgeHeight - 0.5f;

    [Fact]
    public void Every_floor_a_player_can_stand_on_is_walked_to_from_the_start_or_is_a_top_a_jump_or_the_jetpack_reaches()
    {
        using var level = new Level();
        Assert.True(level.Floor.Count > 1500, $"only {level.Floor.Count} walkable samples over the areas");
        var path = new NavPath();
        var stuck = new List<string>();
        foreach (var p in level.Floor)
        {
            if (level.Grid.FindPath(StageScene.PlayerStart, p, path) && path.Status == NavPathStatus.Complete
                && Vector3.Distance(path.Corners[^1], p) < 0.5f)
                continue;
            // A crate's top is a jump up and a drop down; the ledge is the jetpack's.
            if (OnLedge(p)) continue;
            if (level.Down(p + new Vector3(0f, -0.05f, 0f), out var below) && p.Y - below.Y <= level.JumpApex) continue;
            stuck.Add($"{p}");
        }
        Assert.True(stuck.Count == 0, $"{stuck.Count} spots the player can stand on but not walk to from the start: {string.Join(", ", stuck.Take(20))}");
    }

    [Fact]
    public void Off_the_level_there_is_nothing_to_land_on_so_every_fall_out_ends_at_the_kill_height()
    {
        using var level = new Level();
        var kill = level.Pilot.Player!.Get<PlayerCharacterController>()!.killHeight;
        var landings = new List<string>();
        const float pad = 20f;
        var x0 = StageScene.Areas.Min(a => a.x0) - pad;
        var x1 = StageScene.Areas.Max(a => a.x1) + pad;
        var z0 = StageScene.Areas.Min(a => a.z0) - pad;
        var z1 = StageScene.Areas.Max(a => a.z1) + pad;
        for (var x = x0; x <= x1; x += 1f)
            for (var z = z0; z <= z1; z += 1f)
            {
                // The walls' tops stand on the areas' edges; anything beyond them is a floor outside the level.
                if (InsideAreas(x, z, 0.5f)) continue;
                if (level.Down(new Vector3(x, 40f, z), out var ground, 40f - kill)) landings.Add($"({x}, {z}) at {ground.Y:0.0}");
            }
        Assert.True(landings.Count == 0, $"{landings.Count} places off the level a fall lands on: {string.Join(", ", landings.Take(20))}");
        // And the void in the courtyard drops all the way.
        Assert.False(level.Down(new Vector3(StageScene.VoidEdgeX - 3f, 1f, 45f), out _, 1f - kill));
    }

    [Fact]
    public void Every_turret_is_in_sight_of_ground_the_player_stands_on_within_its_range()
    {
        using var level = new Level();
        foreach (var turret in level.World.FindAll<EnemyTurret>())
        {
            var aim = turret.SceneObject.Get<Actor>()!.aimPoint!.Position;
            var seen = level.Floor.Any(p =>
            {
                var eye = p + new Vector3(0f, EyeHeight, 0f);
                var to = aim - eye;
                var distance = to.Length();
                return distance <= TurretRange
                    && level.World.Physics.Raycast(eye, to / distance, out var hit, distance + 1f, LayerMask.All, TriggerMode.Ignore, level.Pilot.Player)
                    && hit.Collider.SceneObject.FindInParents<EnemyTurret>() == turret;
            });
            Assert.True(seen, $"{turret.SceneObject.Name} at {turret.Transform.Position} cannot be shot back from any floor within {TurretRange}");
        }
    }

    [Fact]
    public void No_wall_beside_a_raised_floor_is_low_enough_to_jump_over()
    {
        using var level = new Level();
        var low = new List<string>();
        foreach (var p in level.Floor.Where(p => p.Y > 1f && !OnLedge(p)))
            foreach (var (name, x0, x1, z0, z1) in StageScene.Areas)
            {
                if (p.X < x0 || p.X > x1 || p.Z < z0 || p.Z > z1) continue;
                // The nearest edge of the area this floor is in, and what stands on it.
                var edges = new[] { (new Vector3(x0, 0f, p.Z), p.X - x0), (new Vector3(x1, 0f, p.Z), x1 - p.X), (new Vector3(p.X, 0f, z0), p.Z - z0), (new Vector3(p.X, 0f, z1), z1 - p.Z) };
                foreach (var (edge, distance) in edges)
                {
                    if (distance > 2.5f) continue;
                    if (level.Down(edge with { Y = 30f }, out var top, 60f) && top.Y > p.Y + level.JumpApex) continue;
                    low.Add($"{name} {p} by {edge}: {(level.Down(edge with { Y = 30f }, out var t, 60f) ? t.Y : float.NaN):0.0}");
                }
            }
        Assert.True(low.Count == 0, $"{low.Count} raised spots a jump carries over the wall: {string.Join(", ", low.Take(12))}");
    }
}
