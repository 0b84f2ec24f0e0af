/*
 * Checks how an enemy follows a patrol path: where it starts, how it advances and wraps, how near
 * counts as reached, and what an empty or broken path gives. Lab builds a level without a player,
 * holding one bare enemy and a path over the given nodes, and steps once so that the path reaches
 * the enemy. The tests then place the enemy by hand and call the path methods directly.
 */
using System.Numerics;
using Koban.Engine;

namespace Koban.Game.Tests.Enemies;

public class PatrolPathTests
{
    private static readonly Vector3[] Nodes = [new(-8f, 0f, 0f), new(8f, 0f, 0f), new(0f, 0f, 10f)];

    private static (Shooter.ShooterLevel Level, EnemyController Enemy, PatrolPath Path) Lab(Vector3 at, params Vector3[] nodes)
    {
        EnemyController enemy = null!;
        PatrolPath path = null!;
        var level = EnemyLevel.Create(s =>
        {
            enemy = EnemyLevel.Bare(s.World, "Walker", at);
            path = s.CreateObject("Path").Add<PatrolPath>();
            foreach (var n in nodes)
            {
                var node = s.CreateObject("Node");
                node.Transform.Position = n;
                path.pathNodes.Add(node.Transform);
            }
            path.enemiesToAssign.Add(enemy);
        }, withPlayer: false);
        level.Step();
        return (level, enemy, path);
    }

    /// <summary>
    /// Maps the destination back to its node number by exact equality; a destination that is no
    /// node gives -1.
    /// </summary>
    private static int Index(EnemyController e, Vector3[] nodes) => Array.IndexOf(nodes, e.GetDestinationOnPath());

    /// <summary>
    /// From (7, 0, -1) node 1 is about 1.4 away, node 2 about 13 and node 0 about 15, so both
    /// orders begin at 1. Forward wraps from 2 to 0, inverse from 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1, 2, 0, 1 })]
    [InlineData(true, new[] { 1, 0, 2, 1 })]
    public void The_path_starts_at_the_nearest_node_and_wraps_around_both_ways(bool inverse, int[] order)
    {
        var (level, enemy, path) = Lab(new Vector3(7f, 0f, -1f), Nodes);
        using var _ = level;
        Assert.Same(path, enemy.patrolPath);
        enemy.SetPathDestinationToClosestNode();
        var visited = new List<int> { Index(enemy, Nodes) };
        for (var i = 1; i < order.Length; i++)
        {
            // The destination advances only when the enemy is within reach of it, so the enemy is
            // put right on the node first.
            enemy.Transform.Position = enemy.GetDestinationOnPath();
            enemy.UpdatePathDestination(inverse);
            visited.Add(Index(enemy, Nodes));
        }
        Assert.Equal(order, visited);
    }

    /// <summary>
    /// The limit is inclusive: at exactly 2 units the path moves on to node 2, at 2.001 it stays
    /// with node 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 2)]
    [InlineData(2.001f, 1)]
    public void A_node_counts_as_reached_within_two_units(float away, int next)
    {
        var (level, enemy, _) = Lab(new Vector3(7f, 0f, -1f), Nodes);
        using var __ = level;
        enemy.SetPathDestinationToClosestNode();
        enemy.Transform.Position = Nodes[1] + new Vector3(0f, 0f, -away);
        enemy.UpdatePathDestination(false);
        Assert.Equal(next, Index(enemy, Nodes));
    }

    [Fact]
    public void Equal_distances_keep_the_lower_node_and_an_empty_path_leads_nowhere()
    {
        // With x = 0, nodes 0 and 1 are both √73, about 8.54, away and node 2 is 13 away, so the
        // tie decides.
        var (level, enemy, path) = Lab(new Vector3(0f, 0f, -3f), Nodes);
        using (level)
        {
            enemy.SetPathDestinationToClosestNode();
            Assert.Equal(0, Index(enemy, Nodes));
            Assert.Equal(-1f, path.GetDistanceToNode(Vector3.Zero, -1));
            Assert.Equal(-1f, path.GetDistanceToNode(Vector3.Zero, 3));
            Assert.Equal(Vector3.Zero, path.GetPositionOfPathNode(3));
            level.World.Destroy(path.pathNodes[2].SceneObject);
            level.Step();
            // Index 2 was valid until its object was destroyed; now it answers like an index out
            // of range.
            Assert.Equal(-1f, path.GetDistanceToNode(Vector3.Zero, 2));
            Assert.Equal(Vector3.Zero, path.GetPositionOfPathNode(2));
        }

        // The walker stands away from the origin so that its own position, the answer for an empty
        // path, can't be mistaken for the zero vector.
        var (empty, walker, _) = Lab(new Vector3(3f, 0f, 4f));
        using (empty)
        {
            walker.SetPathDestinationToClosestNode();
            walker.UpdatePathDestination(false);
            Assert.Equal(walker.Transform.Position, walker.GetDestinationOnPath());
        }
    }
}
