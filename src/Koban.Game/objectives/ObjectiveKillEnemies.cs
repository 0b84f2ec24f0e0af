using System.Globalization;
using Koban.Engine;

namespace Koban.Game;

/// <summary>Completes its objective when enough enemies have died (a number, or every enemy the registry ever counted), with a countdown near the end.</summary>
public class ObjectiveKillEnemies : Component
{
    /// <summary>The goal is every enemy registered, including those that start later.</summary>
    public bool mustKillAllEnemies = true;

    /// <summary>Kills needed when not all must die; replaced by the registry's total when they must.</summary>
    public int killsToCompleteObjective = 5;

    /// <summary>Remaining counts at or below this are announced.</summary>
    public int notificationEnemiesRemainingThreshold = 3;

    [RuntimeState]
    private EnemyManager? m_EnemyManager;
    [RuntimeState]
    private Objective? m_Objective;
    [RuntimeState]
    private int m_KillTotal;
    [RuntimeState]
    private bool m_Begun;

    protected override void OnStarted() => Begin();

    /// <summary>Subscribes to the registry and fills the objective's empty texts; runs once, when this or the objective starts.</summary>
    internal void Begin()
    {
        if (m_Begun) return;
        m_Begun = true;
        m_Objective = SceneObject.Get<Objective>();
        DebugUtility.HandleErrorIfNullGetComponent(m_Objective, this, SceneObject);
        m_EnemyManager = World.FindFirst<EnemyManager>();
        DebugUtility.HandleErrorIfNullFindObject(m_EnemyManager, this);
        if (m_Objective is null || m_EnemyManager is null) return;

        m_EnemyManager.onRemoveEnemy.Add(OnKillEnemy);
        if (mustKillAllEnemies) killsToCompleteObjective = m_EnemyManager.numberOfEnemiesTotal;
        if (string.IsNullOrEmpty(m_Objective.title))
            m_Objective.title = "Eliminate " + (mustKillAllEnemies ? "all the" : killsToCompleteObjective.ToString(CultureInfo.InvariantCulture)) + " enemies";
        if (string.IsNullOrEmpty(m_Objective.description)) m_Objective.description = GetUpdatedCounterAmount();
    }

    /// <summary>Kills so far over kills needed, e.g. "3 / 8".</summary>
    public string GetUpdatedCounterAmount() =>
        m_KillTotal.ToString(CultureInfo.InvariantCulture) + " / " + killsToCompleteObjective.ToString(CultureInfo.InvariantCulture);

    private void OnKillEnemy(EnemyController enemy, int remaining)
    {
        var objective = m_Objective;
        var manager = m_EnemyManager;
        if (objective is null || manager is null || objective.isCompleted) return;

        if (mustKillAllEnemies) killsToCompleteObjective = manager.numberOfEnemiesTotal;
        m_KillTotal = manager.numberOfEnemiesTotal - remaining;
        var targetRemaining = mustKillAllEnemies ? remaining : killsToCompleteObjective - m_KillTotal;

        if (targetRemaining == 0)
        {
            objective.CompleteObjective("", GetUpdatedCounterAmount(), "Objective complete : " + objective.title);
        }
        else if (targetRemaining == 1)
        {
            var notificationText = notificationEnemiesRemainingThreshold >= 1 ? "One enemy left" : "";
            objective.UpdateObjective("", GetUpdatedCounterAmount(), notificationText);
        }
        else if (targetRemaining > 1)
        {
            var notificationText = notificationEnemiesRemainingThreshold >= targetRemaining
                ? targetRemaining.ToString(CultureInfo.InvariantCulture) + " enemies to kill left"
                : "";
            objective.UpdateObjective("", GetUpdatedCounterAmount(), notificationText);
        }
    }
}
