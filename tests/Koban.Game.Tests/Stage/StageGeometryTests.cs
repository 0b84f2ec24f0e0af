using System.Numerics;
using Koban.Engine;
using Koban.Engine.Navigation;
using Koban.Engine.Physics;
using Koban.Game.Scenes;

namespace Koban.Game.Tests.Stage;

/// <summary>
/// The level's geometry judged as a player would: every floor reachable from the start (the jetpack ledge by flight
/// alone), every way off the level a fall to the kill height, every turret and the bastion in sight of ground the
/// player can stand on within its range.
/// </summary>
public class StageGeometryTests
{
    private const float Spacing = 1.5f;

    /// <summary>The eye over the feet (the player can answer from where a turret sees it).</summary>
    private const float EyeHeight = 1.62f;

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
            // The level's own walkable surface, baked again at the player's size and climb; cells finer than a stair's
            // tread, so neighbouring cells differ by one step at most.
            var settings = World.FindFirst<NavSurface>()!.Settings with
            {
                AgentRadius = body.Radius,
                AgentHeight = controller.capsuleHeightStanding,
                StepHeight = body.StepOffset,
                MaxSlope = body.SlopeLimit,
                CellSize = 0.2f,
            };
            Grid = NavGrid.Bake(World.Physics, settings);
            foreach (var (_, x0, x1, z0, z1) in StageScene.Areas)
                for (var x = x0 + Spacing * 0.5f; x < x1; x += Spacing)
                    for (var z = z0 + Spacing * 0.5f; z < z1; z += Spacing)
                        // From under the hall's roof and over the ledge: the surface a player stands on (an enemy's top is no floor: it goes when the enemy dies).
                        if (Down(new Vector3(x, 8.5f, z), out var ground, out var on) && on.FindInParents<EnemyController>() is null
                            && Grid.SamplePosition(ground, 0.3f, out var hit))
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

        public bool Down(Vector3 from, out Vector3 ground, float distance = 200f) => Down(from, out ground, out _, distance);

        public bool Down(Vector3 from, out Vector3 ground, out SceneObject on, float distance = 200f)
        {
            var hit = World.Physics.Raycast(from, -Vector3.UnitY, out var h, distance, LayerMask.All, TriggerMode.Ignore, Pilot.Player);
            ground = hit ? h.Point : default;
            on = hit ? h.Collider.SceneObject : null!;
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
        // Walked from the start over the floor as rays find it: a quarter metre at a time, never climbing more than a step.
        const float cell = 0.25f;
        var climb = level.Pilot.Player!.Get<CharacterBody>()!.StepOffset;
        var x0 = StageScene.Areas.Min(a => a.x0);
        var z0 = StageScene.Areas.Min(a => a.z0);
        var width = (int)((StageScene.Areas.Max(a => a.x1) - x0) / cell);
        var depth = (int)((StageScene.Areas.Max(a => a.z1) - z0) / cell);
        var heights = new float[width, depth];
        var reached = new bool[width, depth];
        var open = new Queue<(int, int)>();
        var first = ((int)((StageScene.PlayerStart.X - x0) / cell), (int)((StageScene.PlayerStart.Z - z0) / cell));
        reached[first.Item1, first.Item2] = true;
        heights[first.Item1, first.Item2] = StageScene.PlayerStart.Y;
        open.Enqueue(first);
        while (open.TryDequeue(out var at))
        {
            var (i, k) = at;
            foreach (var (di, dk) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var (ni, nk) = (i + di, k + dk);
                if (ni < 0 || nk < 0 || ni >= width || nk >= depth || reached[ni, nk]) continue;
                var x = x0 + (ni + 0.5f) * cell;
                var z = z0 + (nk + 0.5f) * cell;
                // From head height down, so a lintel or a gallery overhead does not count: up at most a step, down any drop (the fall is another test's).
                if (!InsideAreas(x, z, 0f) || !level.Down(new Vector3(x, heights[i, k] + 1.7f, z), out var ground, 60f) || ground.Y - heights[i, k] > climb) continue;
                heights[ni, nk] = ground.Y;
                reached[ni, nk] = true;
                open.Enqueue((ni, nk));
            }
        }
        bool Walked(Vector3 p)
        {
            var (i, k) = ((int)((p.X - x0) / cell), (int)((p.Z - z0) / cell));
            return reached[i, k] && MathF.Abs(heights[i, k] - p.Y) < 0.3f;
        }
        var walked = level.Floor.Where(Walked).ToList();
        var unwalked = level.Floor.Where(p => !Walked(p)).ToList();
        // A crate's top is a jump up from floor (or a lower crate) beside it, and a drop back down; the ledge is the jetpack's.
        // The surfaces round each such spot (a lower crate beside a stacked one) are stepping stones too.
        var stones = unwalked.SelectMany(p => Enumerable.Range(-5, 11).SelectMany(i => Enumerable.Range(-5, 11).Select(k => p + new Vector3(i * 0.5f, 0f, k * 0.5f))))
            .Select(q => level.Down(q with { Y = 8.5f }, out var g) ? g : (Vector3?)null).OfType<Vector3>().ToList();
        bool JumpedTo(Vector3 p) => walked.Any(q => Vector3.Distance(p with { Y = 0f }, q with { Y = 0f }) <= 2.5f && p.Y - q.Y <= level.JumpApex);
        for (var grew = true; grew;)
        {
            var steps = stones.Where(JumpedTo).ToList();
            walked.AddRange(steps);
            stones.RemoveAll(steps.Contains);
            var jumped = unwalked.Where(JumpedTo).ToList();
            grew = jumped.Count + steps.Count > 0;
            walked.AddRange(jumped);
            unwalked.RemoveAll(jumped.Contains);
        }
        var stuck = unwalked.Where(p => !OnLedge(p)).Select(p => $"{p}").ToList();
        // The ledge is the jetpack's alone: none of it walked or jumped to, all of it under what a full gauge lifts the
        // player from a standstill (the thrust's net climb over its whole duration, the jump's height not counted).
        var jetpack = level.Pilot.Player!.Get<Jetpack>()!;
        var lift = 0.5f * jetpack.jetpackAcceleration * jetpack.consumeDuration * jetpack.consumeDuration;
        Assert.True(level.Floor.Any(OnLedge) && !walked.Any(OnLedge), "The jetpack ledge is walked or jumped to, or has no floor.");
        Assert.True(StageScene.LedgeHeight > level.JumpApex + climb && StageScene.LedgeHeight < lift,
            $"The ledge's top at {StageScene.LedgeHeight} should be above a jump ({level.JumpApex + climb:0.00}) and below a gauge's lift ({lift:0.00}).");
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
    public void Every_turret_and_the_bastion_is_in_sight_of_ground_the_player_stands_on_within_its_range()
    {
        using var level = new Level();
        Assert.Contains(level.World.FindAll<EnemyTurret>(), static t => t.SceneObject.Name == StageScene.ExitBastion);
        foreach (var turret in level.World.FindAll<EnemyTurret>())
        {
            var aim = turret.SceneObject.Get<Actor>()!.aimPoint!.Position;
            var range = turret.SceneObject.Get<DetectionModule>()!.attackRange;
            var seen = level.Floor.Any(p =>
            {
                var eye = p + new Vector3(0f, EyeHeight, 0f);
                var to = aim - eye;
                var distance = to.Length();
                return distance <= range
                    && level.World.Physics.Raycast(eye, to / distance, out var hit, distance + 1f, LayerMask.All, TriggerMode.Ignore, level.Pilot.Player)
                    && hit.Collider.SceneObject.FindInParents<EnemyTurret>() == turret;
            });
            Assert.True(seen, $"{turret.SceneObject.Name} at {turret.Transform.Position} cannot be shot back from any floor within {range}");
        }
    }

    [Fact]
    public void No_wall_beside_a_raised_floor_is_low_enough_to_jump_over()
    {
        using var level = new Level();
        var low = new List<string>();
        foreach (var p in level.Floor.Where(p => p.Y > 1f))
            foreach (var (name, x0, x1, z0, z1) in StageScene.Areas)
            {
                if (p.X < x0 || p.X > x1 || p.Z < z0 || p.Z > z1) continue;
                // The nearest edge of the area this floor is in, and what stands on it.
                var edges = new[] { (new Vector3(x0, 0f, p.Z), p.X - x0), (new Vector3(x1, 0f, p.Z), x1 - p.X), (new Vector3(p.X, 0f, z0), p.Z - z0), (new Vector3(p.X, 0f, z1), z1 - p.Z) };
                foreach (var (edge, distance) in edges)
                {
                    // From the jetpack ledge a running jump carries further: over the gap to the wall beside it.
                    if (distance > (OnLedge(p) ? 5f : 2.5f)) continue;
                    if (level.Down(edge with { Y = 30f }, out var top, 60f) && top.Y > p.Y + level.JumpApex) continue;
                    low.Add($"{name} {p} by {edge}: {(level.Down(edge with { Y = 30f }, out var t, 60f) ? t.Y : float.NaN):0.0}");
                }
            }
        Assert.True(low.Count == 0, $"{low.Count} raised spots a jump carries over the wall: {string.Join(", ", low.Take(12))}");
    }
}
