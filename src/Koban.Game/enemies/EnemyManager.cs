using Koban.Engine;

namespace Koban.Game;

/// <summary>The scene's registry of enemies: every one that started, the ones still alive, and a notice of each removal.</summary>
public class EnemyManager : Component
{
    /// <summary>Raised with the enemy leaving the list and the number that will remain once it has left.</summary>
    public CallbackList<EnemyController, int> onRemoveEnemy = new();

    [RuntimeState]
    public List<EnemyController> enemies { get; private set; } = [];

    /// <summary>Every registration so far; never falls.</summary>
    [RuntimeState]
    public int numberOfEnemiesTotal { get; private set; }

    public int numberOfEnemiesRemaining => enemies.Count;

    public void RegisterEnemy(EnemyController enemy)
    {
        enemies.Add(enemy);
        numberOfEnemiesTotal++;
    }

    /// <summary>Tells the listeners first (while the list still holds the enemy), then removes it.</summary>
    public void UnregisterEnemy(EnemyController enemyKilled)
    {
        var enemiesRemainingNotification = numberOfEnemiesRemaining - 1;
        onRemoveEnemy.Raise(enemyKilled, enemiesRemainingNotification);
        enemies.Remove(enemyKilled);
    }
}
