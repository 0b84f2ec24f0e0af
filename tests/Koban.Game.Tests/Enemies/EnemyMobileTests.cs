/*
 * Follows the mobile enemy through its patrol, follow and attack states, with the hum, sparks and
 * alert effects that go with them. Tests place a Hoverbot by EnemyLevel, give it a PatrolPath or a
 * player to find, and run the world for a set number of steps or until a condition holds. Where
 * the end state would not prove enough, a FrameProbe callback samples the bot every frame and the
 * assertions run over the collected samples. Starting positions are chosen so that distances
 * decide the expected state.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Navigation;
using Koban.Game.Tests.Shooter;

namespace Koban.Game.Tests.Enemies;

public class EnemyMobileTests
{
    [Fact]
    public void A_patrol_walks_its_three_nodes_in_order_from_the_nearest_one()
    {
        Vector3[] nodes = [new(-8f, 0f, 0f), new(8f, 0f, 0f), new(0f, 0f, 10f)];
        EnemyController bot = null!;
        using var level = EnemyLevel.Create(s =>
        {
            // The path starts first and hands itself to the bot before the bot looks for its nearest node.
            var path = s.CreateObject("Path").Add<PatrolPath>();
            foreach (var n in nodes)
            {
                var node = s.CreateObject("Node");
                node.Transform.Position = n;
                path.pathNodes.Add(node.Transform);
            }
            // The nearest node is number 1, about 2.8 units away, against 14.1 for node 0 and 13.4
            // for node 2, so the walk must begin there and not at the start of the list.
            bot = EnemyLevel.Hoverbot(s.World, new Vector3(6f, 0f, -2f));
            path.enemiesToAssign.Add(bot);
        }, withPlayer: false);
        var visited = new List<int>();
        var nearest = new List<float>();
        FrameProbe.Add(level.World, () =>
        {
            // Finds the node by exact position. A destination that is no node gives -1, and
            // indexing nodes with it below then fails the test.
            var i = Array.IndexOf(nodes, bot.GetDestinationOnPath());
            if (visited.Count == 0 || visited[^1] != i)
            {
                visited.Add(i);
                nearest.Add(float.PositiveInfinity);
            }
            // Keeps the closest approach to a node while it is the destination, one entry for each
            // visit rather than each node.
            nearest[^1] = MathF.Min(nearest[^1], Vector3.Distance(bot.Transform.Position, nodes[i]));
        });
        // Stops as the fifth visit begins, so its closest approach is unfinished and only the
        // first four are checked below.
        level.StepUntil(() => visited.Count == 5, 60 * 40);
        Assert.Equal([1, 2, 0, 1, 2], visited);
        Assert.Equal(EnemyMobile.AIState.Patrol, bot.SceneObject.Get<EnemyMobile>()!.aiState);
        // Each node was left once the bot came within the reach radius.
        foreach (var d in nearest.Take(4)) Assert.True(d <= bot.pathReachingRadius + 0.1f, $"left a node {d} away");
    }

    /// <summary>
    /// The cases straddle a limit between 4.9 and 5.05 units, measured from the bot's eye to the
    /// player's aim point and not between their centres.
    /// </summary>
    [Theory]
    [InlineData(6f, true)]
    [InlineData(5.05f, true)]
    [InlineData(4.9f, false)]
    public void While_attacking_the_bot_closes_in_down_to_half_its_attack_range(float distance, bool walks)
    {
        EnemyController bot = null!;
        // The player's aim point is 0.92 up; the bot's eye 1.42 up and 0.62 ahead of its centre.
        var z = 0.62f + MathF.Sqrt(distance * distance - 0.25f);
        // The eye is 0.5 above the aim point, so the horizontal gap is the root of distance² -
        // 0.25, and the centre lies 0.62 further back. For distance 6 that gives 5.98 + 0.62, so z
        // is about 6.60.
        using var level = EnemyLevel.Create(s => bot = EnemyLevel.Hoverbot(s.World, new Vector3(0f, 0f, z), 180f));
        var mobile = bot.SceneObject.Get<EnemyMobile>()!;
        level.StepUntil(() => mobile.aiState == EnemyMobile.AIState.Attack, 30);
        var target = bot.knownDetectedTarget!.Transform.Position;
        var d = Vector3.Distance(target, bot.m_DetectionModule!.detectionSourcePoint!.Position);
        // Confirms that the bot has not drifted across the limit before its destination is judged.
        Assert.InRange(d, distance - 0.05f, distance + 0.05f);
        var agent = bot.m_NavMeshAgent!;
        // Holding position shows as a destination equal to the bot's own place, not as a missing
        // destination.
        Assert.True(Vector3.Distance(walks ? target : bot.Transform.Position, agent.Destination) < 0.05f);
    }

    [Fact]
    public void The_movement_hum_rises_from_its_rest_pitch_to_its_full_speed_pitch()
    {
        EnemyController bot = null!;
        using var level = EnemyLevel.Create(s =>
        {
            var path = s.CreateObject("Path").Add<PatrolPath>();
            var node = s.CreateObject("Far Node");
            // Thirty units away, so in the two seconds sampled the bot speeds up and never has to
            // slow for the node.
            node.Transform.Position = new Vector3(20f, 0f, 0f);
            path.pathNodes.Add(node.Transform);
            bot = EnemyLevel.Hoverbot(s.World, new Vector3(-10f, 0f, 0f), 90f);
            path.enemiesToAssign.Add(bot);
        }, withPlayer: false);
        var mobile = bot.SceneObject.Get<EnemyMobile>()!;
        mobile.PitchDistortionMovementSpeed = new MinMaxFloat { min = 0.8f, max = 1.2f };
        var hum = bot.SceneObject.Get<AudioSource>()!;
        var agent = bot.SceneObject.Get<NavAgent>()!;
        var samples = new List<(float Ratio, float Pitch)>();
        // The behaviour reads the speed the agent moved at in the frame before.
        var lastSpeed = 0f;
        FrameProbe.Add(level.World, () =>
        {
            samples.Add((lastSpeed / agent.Speed, hum.Pitch));
            lastSpeed = agent.Velocity.Length();
        });
        level.Step(120);
        Assert.True(hum.IsPlaying);
        Assert.Same(mobile.MovementSound, hum.Clip);
        Assert.Equal(0.8f, samples[0].Pitch, 4);
        // Pitch is linear in the speed ratio: half speed gives 0.8 + 0.4 × 0.5 = 1.0.
        foreach (var (ratio, pitch) in samples) Assert.Equal(0.8f + 0.4f * MathEx.Clamp01(ratio), pitch, 3);
        // Requires a sample from the middle of the acceleration; otherwise a pitch that jumped
        // from minimum to maximum could pass.
        Assert.Contains(samples, s => s.Ratio is > 0.4f and < 0.6f && s.Pitch is > 0.96f and < 1.04f);
        Assert.Equal(1.2f, samples[^1].Pitch, 2);
    }

    [Fact]
    public void Hits_play_one_of_the_sparks_but_the_last_and_a_single_spark_always()
    {
        EnemyController bot = null!;
        using var level = EnemyLevel.Create(s => bot = EnemyLevel.Hoverbot(s.World, new Vector3(0f, 0f, 40f), 180f));
        bot.SceneObject.Get<Health>()!.maxHealth = 10_000f;
        level.Step(2);
        var mobile = bot.SceneObject.Get<EnemyMobile>()!;
        var sparks = mobile.randomHitSparks;
        Assert.Equal(3, sparks.Length);
        var played = new int[3];
        for (var i = 0; i < 40; i++)
        {
            // Clearing every spark before the hit means that IsPlaying afterwards points only to
            // the one this hit started.
            foreach (var s in sparks) s.Stop(clear: true);
            EnemyLevel.Hit(bot, 1f, level.Player);
            for (var k = 0; k < 3; k++)
                if (sparks[k].IsPlaying) played[k]++;
            // The sum is cumulative, so after hit i it must be i + 1; anything else means a hit
            // played no spark or several.
            Assert.Equal(1, played.Sum() - i);
        }
        Assert.True(played[0] > 0 && played[1] > 0);
        Assert.Equal(0, played[2]);

        // With a single entry the last spark is also the only one, so the rule that leaves out the
        // last must not apply.
        mobile.randomHitSparks = [sparks[2]];
        sparks[2].Stop(clear: true);
        EnemyLevel.Hit(bot, 1f, level.Player);
        Assert.True(sparks[2].IsPlaying);
    }

    [Fact]
    public void Detection_alerts_the_bot_and_losing_the_target_sends_it_back_to_its_patrol()
    {
        EnemyController bot = null!;
        using var level = EnemyLevel.Create(s => bot = EnemyLevel.Hoverbot(s.World, new Vector3(0f, 0f, 15f), 180f));
        var mobile = bot.SceneObject.Get<EnemyMobile>()!;
        var animator = mobile.animator!;
        level.Step(2);
        // At 15 units the bot sees the player but is beyond attack range, so it follows first and
        // attacks only once it has walked closer.
        Assert.Equal(EnemyMobile.AIState.Follow, mobile.aiState);
        Assert.True(animator.GetBool("Alerted"));
        Assert.True(mobile.onDetectVFX[0].IsPlaying);
        Assert.Contains(level.World.FindAll<AudioSource>(), s => s.Clip == mobile.onDetectSFX);
        level.StepUntil(() => mobile.aiState == EnemyMobile.AIState.Attack, 240);
        level.StepUntil(() => level.World.FindAll<ProjectileBase>().Count > 0, 120);

        // Out of sight behind a wall but still in range: it keeps attacking the last known place until the time-out.
        level.World.Physics.Teleport(level.Player, bot.Transform.Position + new Vector3(0f, 0f, -8f));
        // Stands half-way along the 8 units between them, wide and high enough to cut the line of
        // sight without changing the distance.
        ShooterLevel.Box(level.World.Scenes.Active!, "Wall", bot.Transform.Position + new Vector3(0f, 2f, -4f), new Vector3(6f, 4f, 0.5f));
        level.Step(2);
        Assert.False(bot.isSeeingTarget);
        Assert.Equal(EnemyMobile.AIState.Attack, mobile.aiState);
        // Distance alone does not end the chase at once: the bot forgets its target after a
        // time-out, so up to six seconds are allowed. It returns to Patrol even though no path was
        // assigned.
        level.World.Physics.Teleport(level.Player, new Vector3(0f, 0.02f, -40f));
        level.StepUntil(() => mobile.aiState == EnemyMobile.AIState.Patrol, 60 * 6);
        Assert.False(animator.GetBool("Alerted"));
        // Checks emission rather than playback, as particles already released may outlive the
        // stop.
        Assert.False(mobile.onDetectVFX[0].IsEmitting);
        Assert.Equal(bot.defaultEyeColor, EnemyLevel.Emission(bot, bot.eyeColorMaterial!));
    }
}
