using Koban.Engine;

namespace Koban.Game;

/// <summary>The level's objectives in registration order; the game flow asks it whether every required one is done.</summary>
public class ObjectiveManager : Component
{
    // Entries stay when their objects are destroyed: a completed objective keeps answering as completed.
    [RuntimeState]
    private readonly List<Objective> m_Objectives = [];

    /// <summary>The registered objectives, in registration order.</summary>
    public IReadOnlyList<Objective> objectives => m_Objectives;

    public void RegisterObjective(Objective objective) => m_Objectives.Add(objective);

    /// <summary>False without objectives; otherwise whether every one is optional or completed.</summary>
    public bool AreAllObjectivesCompleted()
    {
        if (m_Objectives.Count == 0) return false;
        foreach (var objective in m_Objectives)
            if (objective.isBlocking()) return false;
        return true;
    }
}
