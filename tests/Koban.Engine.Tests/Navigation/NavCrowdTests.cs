/*
 * Checks agents that share a level with other agents, character bodies and obstacles, and the
 * limit on how much path searching one frame may do. The crowd tests send agents to a common
 * point, step the host, and measure ground distances against the sum of the radii. The search
 * tests lower SearchBudget on the world's navigation system, so that requests queue up over
 * several frames and the waiting can be seen. One test covers which colliders are left out when
 * the surface is baked, and the last one measures memory allocated per frame.
 */
using System.Numerics;
using Koban.Engine.Navigation;
using Koban.Engine.Physics;
using Koban.Engine.Testing;
using Koban.Engine.Tests.Physics;

namespace Koban.Engine.Tests.Navigation;

/// <summary>Agents among other agents and obstacles, and agents' searches under the navigation system's budget.</summary>
public class NavCrowdTests
{
    /// <summary>
    /// Measures between two points, such as two agents' centres. Levels.FlatDistance measures from
    /// a point to a collider's surface instead.
    /// </summary>
    private static float FlatDistance(Vector3 a, Vector3 b) => NavBakeSettings.Flat(a - b).Length();

    [Theory]
    [InlineData(0.5f, 0.5f, 50, 50)]
    [InlineData(0.3f, 0.8f, 50, 50)]
    [InlineData(0.5f, 0.5f, 10, 60)]
    public void Two_agents_sent_to_one_point_end_apart_by_their_radii(float radiusA, float radiusB, int priorityA, int priorityB)
    {
        var (host, _) = Levels.Host();
        using var __ = host;
        var a = Levels.Agent(host.World, new(-6, 0, 0.5f), name: "a", radius: radiusA);
        var b = Levels.Agent(host.World, new(6, 0, -0.5f), name: "b", radius: radiusB);
        // The lower number is the more important one. Only the case of 10 against 60 gets to the
        // last check, since with equal priorities either agent may take the point.
        a.AvoidancePriority = priorityA;
        b.AvoidancePriority = priorityB;
        var point = new Vector3(0, 0, 0);
        a.SetDestination(point);
        b.SetDestination(point);
        host.StepSeconds(8f);

        var apart = FlatDistance(a.Transform.Position, b.Transform.Position);
        // Touching means a distance equal to the sum of the radii: with 0.3 and 0.8 the agents
        // must end between 1.098 and 1.35 apart.
        Assert.True(apart >= radiusA + radiusB - 2e-3f, $"{apart} apart");
        // The later one stops on touching the one there (braking a little beyond).
        Assert.True(apart <= radiusA + radiusB + 0.25f, $"{apart} apart: one did not come close");
        Shapes.Near(Vector3.Zero, a.Velocity, 1e-3f);
        Shapes.Near(Vector3.Zero, b.Velocity, 1e-3f);
        // The more important one holds the point.
        if (priorityA < priorityB) Assert.True(FlatDistance(a.Transform.Position, point) < 0.05f, $"a at {a.Transform.Position}");
    }

    [Fact]
    public void A_crowd_squeezing_past_a_wall_keeps_to_walkable_ground_and_ends_apart()
    {
        // The way from one side of the wall to the other is round its ends; a block narrows the gap at one end.
        var (host, surface) = Levels.Host(w =>
        {
            // The wall ends at z = 6 and the block begins at z = 8. In that gap of 2 an agent of
            // radius 0.5 can only have its centre between 6.5 and 7.5.
            Levels.Wall(w);
            Shapes.Box(w, new(0, 1, 8.5f), new(1, 2, 1), name: "block");
        });
        using var __ = host;
        var agents = new List<NavAgent>();
        // A spacing of 1.2 is more than two radii, so the sixteen agents do not overlap at the
        // start.
        for (var i = 0; i < 4; i++)
            for (var k = 0; k < 4; k++)
                agents.Add(Levels.Agent(host.World, new(-9 + i * 1.2f, 0, -2 + k * 1.2f), name: $"agent {i} {k}"));
        var point = new Vector3(6, 0, 2);
        var grid = surface.Grid;
        for (var frame = 0; frame < 900; frame++)
        {
            foreach (var a in agents) a.SetDestination(point);
            host.Step();
            foreach (var a in agents)
                Assert.True(grid.SamplePosition(a.Transform.Position, 1e-3f, out _), $"frame {frame}: {a.Name} at {a.Transform.Position} is off the ground");
        }
        for (var i = 0; i < agents.Count; i++)
        {
            // Gathered round the point and settled, not pressing on.
            Assert.True(FlatDistance(agents[i].Transform.Position, point) < 4f, $"{agents[i].Name} stayed at {agents[i].Transform.Position}");
            Shapes.Near(Vector3.Zero, agents[i].Velocity, 1e-3f);
            // Starting at i + 1 looks at each pair once and never compares an agent with itself.
            for (var k = i + 1; k < agents.Count; k++)
            {
                var apart = FlatDistance(agents[i].Transform.Position, agents[k].Transform.Position);
                Assert.True(apart >= 1f - 0.02f, $"{agents[i].Name} and {agents[k].Name} {apart} apart");
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_agent_keeps_clear_of_a_character_body_or_an_obstacle(bool characterBody)
    {
        var (host, _) = Levels.Host();
        using var __ = host;
        var player = host.World.CreateObject("player");
        player.Transform.Position = new Vector3(3, 0, 0);
        float radius;
        // The chained assignment also hands the number to the local, so the checks below use the
        // radius that was set on the component.
        if (characterBody) radius = player.Add<CharacterBody>().Radius = 0.4f;
        else radius = player.Add<NavObstacle>().Radius = 0.8f;
        // One walks to the player, one walks through where the player stands.
        var chaser = Levels.Agent(host.World, new(-4, 0, 0), name: "chaser");
        var passer = Levels.Agent(host.World, new(3, 0, -5), name: "passer");
        // The player stands right in the middle of this line, so the agent has to go round and
        // then return to its course.
        passer.SetDestination(new(3, 0, 5));
        var closest = float.PositiveInfinity;
        for (var frame = 0; frame < 480; frame++)
        {
            host.Step();
            closest = MathF.Min(closest, FlatDistance(passer.Transform.Position, player.Transform.Position));
        }
        // Sent off only now, so that the chaser stays out of the way while the passer is measured.
        chaser.SetDestination(player.Transform.Position);
        host.StepSeconds(4f);

        var apart = FlatDistance(chaser.Transform.Position, player.Transform.Position);
        // The agent's own radius is 0.5, so it should stop between 0.898 and 1.15 from the
        // character body, or between 1.298 and 1.55 from the obstacle.
        Assert.InRange(apart, radius + 0.5f - 2e-3f, radius + 0.5f + 0.25f);
        Shapes.Near(Vector3.Zero, chaser.Velocity, 1e-3f);
        Assert.True(closest >= radius + 0.5f - 0.01f, $"passed {closest} from the player");
        Shapes.Near(new Vector3(3, 0, 5), passer.Transform.Position, 0.05f);
    }

    /// <summary>
    /// These strings choose the set-up in the test below and also name the object and fill the
    /// failure message.
    /// </summary>
    public static TheoryData<string> Movers => ["kinematic body", "character body", "agent", "agent's child"];

    [Theory]
    [MemberData(nameof(Movers))]
    public void Objects_that_move_by_themselves_are_not_baked(string kind)
    {
        using var host = new TestHost();
        Levels.Floor(host.World);
        var mover = host.World.CreateObject(kind);
        mover.Transform.Position = new Vector3(0, 1, 0);
        var holder = mover;
        // Here the collider sits on a child while the agent is on its parent, so the bake has to
        // look beyond the collider's own object.
        if (kind == "agent's child")
        {
            holder = host.World.CreateObject("body");
            holder.Transform.SetParent(mover.Transform, keepWorld: false);
        }
        holder.Add<BoxCollider>().Size = new Vector3(1.5f, 2, 1.5f);
        // Both agent kinds share the default branch. A new kind without a case of its own would
        // silently be tested as an agent.
        switch (kind)
        {
            case "kinematic body":
                mover.Add<KinematicBody>();
                break;
            case "character body":
                mover.Add<CharacterBody>();
                break;
            default:
                mover.Add<NavAgent>();
                break;
        }
        Shapes.Box(host.World, new(5, 1, 0), new(1.5f, 2, 1.5f), name: "crate");
        // The surface is made last, when the colliders and the components that move them are in
        // place.
        var grid = Levels.Surface(host.World).Grid;

        Assert.True(grid.SamplePosition(new(0, 0, 0), 0.05f, out _), $"the {kind} was baked");
        // The crate is the counter-check: it has the same size, so a bake that ignored every
        // collider would fail here. The search radius of 0.5 stays within its half width of 0.75.
        Assert.False(grid.SamplePosition(new(5, 0, 0), 0.5f, out _), "a still collider without a body is level geometry");
    }

    [Fact]
    public void Searches_wait_for_the_frame_budget_and_give_the_same_paths()
    {
        var (host, _) = Levels.Host(w => Levels.Wall(w));
        using var __ = host;
        var nav = host.World.Navigation;
        nav.SearchBudget = 150;
        var agents = new List<NavAgent>();
        for (var i = 0; i < 6; i++) agents.Add(Levels.Agent(host.World, new(-8, 0, -5 + i * 2f), name: $"agent {i}"));
        // Placed first, so the paths below start where the searches do.
        host.Step();
        var expected = new List<IReadOnlyList<Vector3>>();
        foreach (var a in agents)
        {
            var path = new NavPath();
            // Searches at once, outside the queue, and into a path of its own, which gives the
            // result to compare with before the agent's own request is made.
            Assert.True(a.CalculatePath(new(8, 0, 1), path));
            expected.Add([.. path.Corners]);
            a.SetDestination(new(8, 0, 1));
        }

        var frames = 0;
        var sawWaiting = false;
        while (agents.Exists(a => a.PathPending))
        {
            host.Step();
            frames++;
            // The budget is a hard limit for the frame, so a long search has to pause and go on in
            // a later one.
            Assert.True(nav.ExpandedThisFrame <= nav.SearchBudget, $"frame {frames}: {nav.ExpandedThisFrame} nodes expanded");
            // Looks for a frame in which one agent is served and another still waits; without it
            // the budget would not have been put to the test.
            sawWaiting |= agents.Exists(a => a.PathPending) && agents.Exists(a => a.HasPath);
            Assert.True(frames < 600, "the searches never ended");
        }
        Assert.True(sawWaiting, "no agent waited while another had its path");
        // More frames than searches means that the work was really spread out and not done at one
        // search or more per frame.
        Assert.True(frames > agents.Count, $"all searches ended within {frames} frames");
        Assert.Equal(0, nav.PendingSearches);
        for (var i = 0; i < agents.Count; i++)
        {
            // Each waited where it stood, so its path is the one it would have had at once.
            Assert.Equal(NavPathStatus.Complete, agents[i].PathStatus);
            Assert.Equal(expected[i].Count, agents[i].Path.Corners.Count);
            // Corner 0, the start, is skipped; the corners after it have to match.
            for (var k = 1; k < expected[i].Count; k++) Shapes.Near(expected[i][k], agents[i].Path.Corners[k], 1e-4f);
        }
        host.StepSeconds(10f);
        // Six agents of radius 0.5 cannot all stand on the goal, so being within 3 units counts as
        // having arrived.
        Assert.All(agents, a => Assert.True(FlatDistance(a.Transform.Position, new(8, 0, 1)) < 3f, $"{a.Name} at {a.Transform.Position}"));
    }

    [Fact]
    public void A_waiting_search_is_dropped_with_the_path_and_the_agent()
    {
        var (host, _) = Levels.Host(w => Levels.Wall(w));
        using var __ = host;
        var nav = host.World.Navigation;
        // Small enough that none of the three searches is finished after one step, which the count
        // of 3 below confirms.
        nav.SearchBudget = 20;
        var a = Levels.Agent(host.World, new(-8, 0, 0), name: "a");
        var b = Levels.Agent(host.World, new(-8, 0, 3), name: "b");
        var c = Levels.Agent(host.World, new(-8, 0, -3), name: "c");
        host.Step();
        a.SetDestination(new(8, 0, 0));
        b.SetDestination(new(8, 0, 3));
        c.SetDestination(new(8, 0, -3));
        host.Step();
        Assert.Equal(3, nav.PendingSearches);

        // Two ways to give up a waiting search: dropping the path and destroying the agent. Only
        // the third agent's search may remain.
        a.ResetPath();
        host.World.Destroy(b.SceneObject);
        host.Step();
        Assert.False(a.PathPending);
        Assert.Equal(1, nav.PendingSearches);
        host.StepUntil(() => !c.PathPending, 400);
        Assert.True(c.HasPath);
        // By now the queue has run empty, so the dropped search was not finished later and handed
        // to its agent after all.
        Assert.False(a.HasPath);
        Assert.Equal(0, nav.PendingSearches);
    }

    [Fact]
    public void A_crowd_chasing_a_moving_point_allocates_nothing_per_frame()
    {
        var (host, _) = Levels.Host(w => Levels.Wall(w));
        using var __ = host;
        var agents = new List<NavAgent>();
        // Five columns by four rows, where i / 5 is an integer division: agent 7 is in column 2
        // and row 1, at x = −7 and z = −6.5.
        for (var i = 0; i < 20; i++) agents.Add(Levels.Agent(host.World, new(-10 + i % 5 * 1.5f, 0, -8 + i / 5 * 1.5f)));
        var player = host.World.CreateObject("player");
        player.Add<CharacterBody>();
        void Chase(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                var t = host.World.Clock.Time;
                player.Transform.Position = new Vector3(MathF.Cos(t * 0.5f) * 9f, 0, MathF.Sin(t * 0.5f) * 9f);
                // The test's own loop runs inside the measured stretch too. Going through a List
                // with foreach uses a struct enumerator and allocates nothing.
                foreach (var a in agents) a.SetDestination(player.Transform.Position);
                host.Step();
            }
        }
        // A warm-up, so that one-time work such as compiling methods and growing buffers is over
        // before the count starts.
        Chase(600);

        // Counts only what this thread allocates, so tests running in parallel on other threads do
        // not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Chase(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
