using System.Numerics;
using Koban.Engine;

namespace Koban.Game;

/// <summary>A closed loop of nodes, visited in list order, that hands itself to the enemies listed on it when it starts.</summary>
public class PatrolPath : Component
{
    public List<EnemyController> enemiesToAssign = [];
    public List<Transform> pathNodes = [];

    protected override void OnStarted()
    {
        foreach (var enemy in enemiesToAssign)
            if (enemy.IsAlive()) enemy.patrolPath = this;
    }

    /// <summary>Distance from <paramref name="origin"/> to node <paramref name="destinationNodeIndex"/>; −1 for no such node.</summary>
    public float GetDistanceToNode(Vector3 origin, int destinationNodeIndex) =>
        NodeAt(destinationNodeIndex) is { } node ? Vector3.Distance(node.Position, origin) : -1f;

    /// <summary>Position of node <paramref name="NodeIndex"/>; the origin for no such node.</summary>
    public Vector3 GetPositionOfPathNode(int NodeIndex) => NodeAt(NodeIndex)?.Position ?? Vector3.Zero;

    private Transform? NodeAt(int index) => index >= 0 && index < pathNodes.Count ? pathNodes[index].Alive() : null;
}
