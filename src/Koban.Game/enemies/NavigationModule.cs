using Koban.Engine;

namespace Koban.Game;

/// <summary>The motion settings an enemy's <see cref="EnemyController"/> gives its navigation agent when it starts.</summary>
public class NavigationModule : Component
{
    /// <summary>Top speed, units per second.</summary>
    public float moveSpeed;

    /// <summary>Fastest turn, degrees per second.</summary>
    public float angularSpeed;

    /// <summary>Largest change of velocity, units per second per second.</summary>
    public float acceleration;
}
