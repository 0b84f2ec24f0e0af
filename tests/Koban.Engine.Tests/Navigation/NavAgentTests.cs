/*
 * Checks how a single navigation agent finds and walks its path: limits on speed and turning,
 * stopping, warping, ramps and stairs, and what happens when the level is baked again. A test
 * builds a level and an agent with Levels, sets a destination, and steps the host, mostly through
 * Run, which records the agent's state after each step. SetDestination only asks for a path; the
 * search and the movement happen in the steps that follow. Assertions then look at the end state,
 * the recorded frames, or both. The host owns the world, so it is disposed at the end of each
 * test.
 */
using System.Numerics;
using Koban.Engine.Navigation;
using Koban.Engine.Testing;
using Koban.Engine.Tests.Physics;

namespace Koban.Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>What an agent did in each frame.</summary>
    private sealed record Frame(Vector3 Position, Vector3 Velocity, float Yaw, float Remaining);

    /// <summary>
    /// Gives 0° for +z and 90° for +x, in the range −180 to 180, which matches the yaw that
    /// Levels.Agent takes. Differences between two results must go through Wrap180, since the value
    /// jumps at ±180.
    /// </summary>
    private static float Yaw(NavAgent a)
    {
        var f = a.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * MathEx.Rad2Deg;
    }

    /// <summary>
    /// Steps the whole world, so other agents move too, but records only this one. An entry is
    /// taken after its step: frames[0] shows the state after one step and frames[20] after 21. A
    /// part of a frame left over in the given seconds is dropped.
    /// </summary>
    private static List<Frame> Run(TestHost host, NavAgent agent, float seconds)
    {
        var frames = new List<Frame>();
        for (var i = 0; i < (int)(seconds / host.FixedDelta); i++)
        {
            host.Step();
            frames.Add(new Frame(agent.Transform.Position, agent.Velocity, Yaw(agent), agent.RemainingDistance));
        }
        return frames;
    }

    [Fact]
    public void Reaches_a_target_behind_a_wall_without_leaving_walkable_ground()
    {
        var (host, surface) = Levels.Host(w => Levels.Wall(w));
        using var _ = host;
        var wall = host.World.FindObjectNamed("wall")!.Get<Koban.Engine.Physics.BoxCollider>()!;
        var agent = Levels.Agent(host.World, new(-5, 0, 1));
        // The return value only says that the request was taken. Until a step has run the search
        // there is no path to measure, hence the pending flag and the infinite distance.
        Assert.True(agent.SetDestination(new(5, 0, 1)));
        Assert.True(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);

        var frames = Run(host, agent, 8f);
        Assert.False(agent.PathPending);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Shapes.Near(new Vector3(5, 0, 1), agent.Transform.Position, 0.02f);
        Shapes.Near(Vector3.Zero, agent.Velocity, 1e-3f);
        Assert.True(agent.RemainingDistance < 0.02f);
        foreach (var f in frames)
        {
            Assert.True(surface.Grid.IsWalkable(f.Position), $"{f.Position} is off the grid");
            // The agent's centre has to stay about its radius of 0.5 from the wall; the check lets
            // it come 0.13 closer, to 0.37.
            Assert.True(Levels.FlatDistance(wall, f.Position) >= 0.5f - 0.13f, $"{f.Position} is in the wall");
            Shapes.Near(0f, f.Position.Y, 1e-3f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Keeps_to_its_speed_acceleration_and_angular_speed(bool walkWhileTurning)
    {
        var (host, _) = Levels.Host(w => Levels.Wall(w));
        using var __ = host;
        // Facing away from its way (−x), so it has to turn first.
        var agent = Levels.Agent(host.World, new(-5, 0, 1), yaw: -90f);
        agent.Speed = 3f;
        agent.Acceleration = 4f;
        agent.AngularSpeed = 90f;
        agent.WalkWhileTurning = walkWhileTurning;
        agent.SetDestination(new(5, 0, 1));
        var frames = Run(host, agent, 12f);
        var dt = host.FixedDelta;

        Shapes.Near(new Vector3(5, 0, 1), agent.Transform.Position, 0.02f);
        var top = 0f;
        for (var i = 1; i < frames.Count; i++)
        {
            // Compares velocities as vectors, so a change of direction at full speed counts
            // against the acceleration just as a change of speed does.
            var dv = NavBakeSettings.Flat(frames[i].Velocity - frames[i - 1].Velocity).Length();
            Assert.True(dv <= agent.Acceleration * dt + 1e-3f, $"frame {i}: velocity changed by {dv} from {frames[i - 1]} to {frames[i]}");
            // Without wrapping, a turn from 179° to −179° would count as 358° instead of 2°.
            var turn = MathF.Abs(MathEx.Wrap180(frames[i].Yaw - frames[i - 1].Yaw));
            Assert.True(turn <= agent.AngularSpeed * dt + 1e-2f, $"frame {i}: turned {turn}°");
            top = MathF.Max(top, NavBakeSettings.Flat(frames[i].Velocity).Length());
        }
        // The limits above would also hold for an agent that crawls, so this makes sure that it
        // does reach its full speed.
        Shapes.Near(agent.Speed, top, 1e-3f);
        // Its way starts about 126° from where it faces, and it turns at its angular speed either way.
        Shapes.Near(21 * dt * agent.AngularSpeed, MathF.Abs(MathEx.Wrap180(frames[20].Yaw + 90f)), 0.05f);
        if (walkWhileTurning)
        {
            // It sets off at once, speeding up at its acceleration while it turns.
            Shapes.Near(agent.Acceleration * dt, frames[0].Velocity.Length(), 1e-3f);
            // Frame 20 comes after 21 steps. The speed is then still below the limit of 3, which
            // takes 0.75 s to reach at an acceleration of 4, so it still grows in a straight line.
            Shapes.Near(21 * dt * agent.Acceleration, frames[20].Velocity.Length(), 1e-3f);
        }
        else
        {
            // It turns on the spot until the way is less than 90° off (after 0.4 s).
            Assert.True(frames[20].Velocity.Length() < 1e-4f, $"moving at {frames[20].Velocity} while facing away");
            // From 126° down to 90° is 36°, which takes 0.4 s at 90° per second. Frames 20 and 30
            // were picked to lie on either side of that moment.
            Assert.True(frames[30].Velocity.Length() > 0.05f);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(4f)]
    public void Stops_at_the_stopping_distance(float stoppingDistance)
    {
        var (host, _) = Levels.Host();
        using var __ = host;
        var agent = Levels.Agent(host.World, new(-6, 0, 0.1f));
        agent.StoppingDistance = stoppingDistance;
        agent.SetDestination(new(6, 0, 0.1f));
        Run(host, agent, 8f);

        // The agent halts with the stopping distance still ahead of it: with 1.5 it stands at x =
        // 4.5 and has 1.5 remaining.
        Assert.InRange(agent.RemainingDistance, stoppingDistance - 0.02f, stoppingDistance + 0.02f);
        Shapes.Near(6f - stoppingDistance, agent.Transform.Position.X, 0.02f);
        Shapes.Near(Vector3.Zero, agent.Velocity, 1e-3f);
        // Arriving does not drop the path, so HasPath cannot be used to tell that an agent is
        // still walking.
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void An_agent_on_a_ramp_walks_up_to_the_upper_floor()
    {
        var (host, surface) = Levels.Host(w => Levels.RampAndPlatform(w, 30f));
        // The local is not called _ because the out _ further down would then mean that variable
        // instead of a discard, and would not compile.
        using var __ = host;
        var walker = Levels.Agent(host.World, new(-6, 0, 0), name: "floor walker");
        // The second agent starts part way up the ramp.
        var climber = Levels.Agent(host.World, new(3.5f, 1, 0.3f), name: "ramp climber");
        walker.SetDestination(new(-6, 0, 6));
        climber.SetDestination(new(10, 2, 0));
        // The first step puts the agent on the ground. The ramp's foot is at about x = 2.54, so at
        // x = 3.5 its surface is about 0.56 high, not the 1 that was given.
        host.Step();
        var startY = climber.Transform.Position.Y;
        // The lower bound rules out that the agent was put on the floor underneath the ramp, at y
        // = 0.
        Assert.InRange(startY, 0.5f, 1.5f);
        var frames = Run(host, climber, 6f);

        Shapes.Near(new Vector3(10, 2, 0), climber.Transform.Position, 0.02f);
        Shapes.Near(new Vector3(-6, 0, 6), walker.Transform.Position, 0.02f);
        foreach (var f in frames)
        {
            Assert.True(surface.Grid.SamplePosition(f.Position, 0.05f, out _), $"{f.Position} is off the ground");
            // It has to go straight on up from where it stands, not back down to the floor and up
            // again from the foot.
            Assert.True(f.Position.Y >= startY - 1e-3f, $"went down to {f.Position}");
        }
    }

    [Fact]
    public void An_unreachable_destination_leaves_the_agent_at_the_nearest_reachable_point()
    {
        // At 60° the ramp is too steep to walk, so nothing links the floor with the platform; at
        // 30°, as in the test above, it can be climbed.
        var (host, _) = Levels.Host(w => Levels.RampAndPlatform(w, 60f));
        using var __ = host;
        var agent = Levels.Agent(host.World, new(-4, 0, 0));
        agent.SetDestination(new(10, 2, 0));
        Run(host, agent, 9f);

        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // On the floor beside the platform, as near to the destination as the floor gets.
        var p = agent.Transform.Position;
        Assert.True(p.Y < 0.01f, $"ended at {p}");
        // The platform's side is at z = ±2, so an agent of radius 0.5 gets to z = ±2.5. From there
        // to the destination it is 2.5 across and 2 up, about 3.2.
        Assert.InRange(Vector3.Distance(p, new(10, 2, 0)), 3f, 3.4f);
        Shapes.Near(Vector3.Zero, agent.Velocity, 1e-3f);
    }

    /// <summary>An agent two seconds into a 20-unit walk along x on an open floor, at full speed.</summary>
    private static (TestHost Host, NavAgent Agent) Cruising()
    {
        // The host is handed over undisposed, and the caller has to dispose it.
        var (host, _) = Levels.Host();
        var agent = Levels.Agent(host.World, new(-10, 0, 0.1f));
        agent.SetDestination(new(10, 0, 0.1f));
        Run(host, agent, 2f);
        return (host, agent);
    }

    [Fact]
    public void A_copy_of_a_walking_agent_keeps_its_settings_and_starts_without_a_path()
    {
        var (host, agent) = Cruising();
        using var __ = host;
        // Changed before the copy is made, so that the copy has to take the value from this agent
        // as it is now.
        agent.Speed = 2f;
        var copy = host.World.Spawn(agent, new(-10, 0, 5), Quaternion.Identity);

        Assert.Equal(2f, copy.Speed);
        Assert.False(copy.HasPath);
        Assert.False(copy.PathPending);
        Assert.Equal(Vector3.Zero, copy.Velocity);
        // With one path object between them, a search for either agent would change the way of the
        // other.
        Assert.NotSame(agent.Path, copy.Path);
        // The step gives the copy a chance to set off. It must stay where it was spawned while the
        // first agent keeps its path.
        host.Step();
        Assert.True(agent.HasPath);
        Assert.True(Vector3.Distance(new Vector3(-10, 0, 5), copy.Transform.Position) < 0.01f);
        Assert.False(copy.HasPath);
    }

    [Fact]
    public void Stopping_slows_down_at_the_acceleration_and_resuming_goes_on()
    {
        var (host, agent) = Cruising();
        using var __ = host;
        var speed = agent.Velocity.Length();
        Assert.True(speed > agent.Speed - 0.01f);

        agent.IsStopped = true;
        var frames = Run(host, agent, 1f);
        // One step after the stop the speed is down by just one frame's worth of acceleration, so
        // the agent brakes and does not halt at once.
        Shapes.Near(speed - agent.Acceleration * host.FixedDelta, frames[0].Velocity.Length(), 1e-3f);
        Shapes.Near(Vector3.Zero, agent.Velocity, 1e-4f);
        var held = agent.Transform.Position;
        Run(host, agent, 0.5f);
        // Compared exactly: once at rest, a stopped agent may not drift at all.
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);

        // No destination is set again. The path was kept during the stop, and the agent finishes
        // the walk on it.
        agent.IsStopped = false;
        Run(host, agent, 6f);
        Shapes.Near(new Vector3(10, 0, 0.1f), agent.Transform.Position, 0.02f);
    }

    [Fact]
    public void Asking_to_stop_where_it_stands_brakes_without_turning_round()
    {
        var (host, agent) = Cruising();
        using var __ = host;
        var yaw = Yaw(agent);
        var speed = agent.Velocity.Length();
        var from = agent.Transform.Position;
        // As a behaviour holding its ground does: the destination is wherever the agent is, every frame.
        for (var i = 0; i < 90; i++)
        {
            // The agent is still rolling, so every request puts the goal at a new place. None of
            // them may turn it round towards a point it has just passed.
            agent.SetDestination(agent.Transform.Position);
            host.Step();
            Assert.True(MathF.Abs(MathEx.Wrap180(Yaw(agent) - yaw)) < 0.5f, $"frame {i}: turned to {Yaw(agent)}");
        }
        Shapes.Near(Vector3.Zero, agent.Velocity, 1e-3f);
        // Braking evenly from speed v at acceleration a takes v² / 2a. The 20% either way leaves
        // room for moving in whole frames.
        var braking = speed * speed / (2 * agent.Acceleration);
        Assert.InRange(agent.Transform.Position.X - from.X, braking * 0.8f, braking * 1.2f);
    }

    [Fact]
    public void Warp_places_the_agent_on_the_ground_and_drops_its_path()
    {
        var (host, _) = Levels.Host(w => Levels.Wall(w));
        using var __ = host;
        var agent = Levels.Agent(host.World, new(-5, 0.7f, 0));
        // The object was put 0.7 above the floor, and the first step brings it down.
        host.Step();
        Shapes.Near(new Vector3(-5, 0, 0), agent.Transform.Position, 2e-3f);
        agent.SetDestination(new(5, 0, 0));
        Run(host, agent, 0.5f);
        Assert.True(agent.HasPath);

        Assert.True(agent.Warp(new(8, 1, 8)));
        // Checked before any step, so Warp itself moves the agent, from the height of 1 it was
        // given down to the floor.
        Shapes.Near(new Vector3(8, 0, 8), agent.Transform.Position, 2e-3f);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Ten units up there is no ground near enough. The refused warp leaves the agent where it
        // was.
        Assert.False(agent.Warp(new(0, 10, 0.5f)));
        Shapes.Near(new Vector3(8, 0, 8), agent.Transform.Position, 2e-3f);
        // Had the old path to (5, 0, 0) lived on, the agent would walk off during this second.
        Run(host, agent, 1f);
        Shapes.Near(new Vector3(8, 0, 8), agent.Transform.Position, 2e-3f);

        // Moving the object by hand is taken up as well.
        agent.Transform.Position = new Vector3(-8, 0.3f, -8);
        // The new path has to start from the place set by hand, not from where the agent last
        // walked.
        agent.SetDestination(new(-8, 0, -6));
        Run(host, agent, 3f);
        Shapes.Near(new Vector3(-8, 0, -6), agent.Transform.Position, 0.02f);
    }

    [Fact]
    public void Chasing_a_moving_destination_set_every_frame_keeps_up()
    {
        var (host, surface) = Levels.Host(w => Levels.Wall(w));
        using var _ = host;
        var agent = Levels.Agent(host.World, new(-5, 0, -3));
        agent.Speed = 4f;
        var target = new Vector3(5, 0, -3);
        for (var i = 0; i < 300; i++)
        {
            // The target walks past the wall's far end at 2 units per second.
            target = new Vector3(5 - i * host.FixedDelta * 2f, 0, 8.5f);
            // The destination changes in every frame, so an agent that dropped its path at each
            // request and waited for the next one would hardly get anywhere.
            agent.SetDestination(target);
            host.Step();
            Assert.True(surface.Grid.IsWalkable(agent.Transform.Position));
        }
        Assert.True(Vector3.Distance(agent.Transform.Position, target) < 0.3f, $"{agent.Transform.Position} vs {target}");
    }

    [Fact]
    public void Following_a_target_up_a_ramp_down_stairs_and_back_up_them()
    {
        // The usual floor ends at x = 15, only 0.2 beyond the last step, while the target walks on
        // to x = 18. The larger floor lies at the same height and reaches x = 22.
        var (host, surface) = Levels.Host(w =>
        {
            // Room beyond the stairs' foot.
            Levels.Floor(w, 44f);
            Levels.RampAndPlatform(w, 30f);
            Levels.Stairs(w);
        });
        using var __ = host;
        var agent = Levels.Agent(host.World, new(-8, 0, 4));
        agent.Speed = 3f;
        // The target walks at 2 units per second: up the ramp, over the upper floor, down the stairs, and back up
        // them to stand on the upper floor.
        Vector3[] way = [new(-6, 0, 0), new(2.5f, 0, 0), new(6, 2, 0), new(11.5f, 2, 0), new(15.5f, 0, 0), new(18, 0, 0), new(15.5f, 0, 0), new(9, 2, 0)];
        var leg = 0;
        var target = way[0];
        var highest = 0f;
        var wentDown = false;
        for (var frame = 0; frame < 1500; frame++)
        {
            var step = 2f * host.FixedDelta;
            // A frame's step can run past a corner, and the rest is then spent on the next leg:
            // with 0.01 left to the corner and a step of 0.03, the target goes on for 0.02 beyond
            // it.
            while (leg < way.Length - 1 && step > 0f)
            {
                var left = Vector3.Distance(target, way[leg + 1]);
                if (left > step)
                {
                    target += (way[leg + 1] - target) * (step / left);
                    break;
                }
                target = way[++leg];
                step -= left;
            }
            // The legs are straight lines and do not follow the ground. On the last one the target
            // passes x = 12 at a height of about 1.08, where the upper floor is at 2, yet the
            // agent has to stay on the surface.
            agent.SetDestination(target);
            host.Step();
            var p = agent.Transform.Position;
            Assert.True(surface.Grid.SamplePosition(p, 0.05f, out _), $"frame {frame}: {p} is off the ground");
            highest = MathF.Max(highest, p.Y);
            // Stays true once set, and needs the order up first, then down: highest must already
            // have passed 1.9 when the agent is on the floor beyond the stairs.
            wentDown |= highest > 1.9f && p.X > 15f && p.Y < 0.05f;
        }
        Assert.True(wentDown, "never followed down the stairs");
        Shapes.Near(new Vector3(9, 2, 0), agent.Transform.Position, 0.05f);
        Shapes.Near(Vector3.Zero, agent.Velocity, 1e-3f);
    }

    [Fact]
    public void Baking_again_after_the_level_changed_reroutes_the_agent()
    {
        var (host, surface) = Levels.Host();
        using var __ = host;
        var agent = Levels.Agent(host.World, new(-5, 0, 1));
        agent.SetDestination(new(5, 0, 1));
        host.Step();
        // Two corners, the start and the end, mean a straight line, right through where the wall
        // is about to stand.
        Assert.Equal(2, agent.Path.Corners.Count);

        var wall = Levels.Wall(host.World);
        // The destination is not set again after this, so the agent has to take up the new grid by
        // itself.
        surface.Bake();
        var frames = Run(host, agent, 8f);
        Shapes.Near(new Vector3(5, 0, 1), agent.Transform.Position, 0.02f);
        Assert.All(frames, f => Assert.True(Levels.FlatDistance(wall, f.Position) >= 0.5f - 0.13f, $"{f.Position} is in the wall"));
    }

    [Fact]
    public void Runs_repeat_exactly()
    {
        // Builds its own host, level and agents, so the two calls share no world. Being static, it
        // cannot capture anything from the test either.
        static List<Vector3> Trace()
        {
            var (host, _) = Levels.Host(w =>
            {
                Levels.Wall(w);
                Levels.RampAndPlatform(w, 30f);
            });
            using var __ = host;
            var a = Levels.Agent(host.World, new(-5, 0, 1));
            var b = Levels.Agent(host.World, new(-7, 0, -4), yaw: 0f);
            a.SetDestination(new(10, 2, 0));
            b.SetDestination(new(5, 0, 3));
            var trace = new List<Vector3>();
            for (var i = 0; i < 400; i++)
            {
                host.Step();
                trace.Add(a.Transform.Position);
                trace.Add(b.Transform.Position);
            }
            return trace;
        }

        // Compares 800 positions in order and without tolerance, so a difference in the last bit
        // of one coordinate fails the test.
        Assert.Equal(Trace(), Trace());
    }

    [Fact]
    public void Without_a_surface_nothing_moves()
    {
        using var host = new TestHost();
        Levels.Floor(host.World);
        var agent = Levels.Agent(host.World, new(0, 0, 0));
        // Having no surface is an ordinary failure, reported by false, and the agent stays exactly
        // where it was put.
        Assert.False(agent.SetDestination(new(3, 0, 0)));
        Assert.False(agent.Warp(new(1, 0, 0)));
        host.Step(10);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.Speed = -1f);
        // This throws although there is no surface, so the argument is checked before the surface
        // is looked for.
        Assert.Throws<ArgumentException>(() => agent.SetDestination(new(float.NaN, 0, 0)));
    }
}
