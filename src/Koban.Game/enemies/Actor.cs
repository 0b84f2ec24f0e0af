using Koban.Engine;

namespace Koban.Game;

/// <summary>An object that takes part in combat: its side and the point others look and shoot at.</summary>
public class Actor : Component
{
    /// <summary>Side number: equal numbers are friends, different ones hostile.</summary>
    public int affiliation;

    /// <summary>Where sight rays aim; its object is what an enemy takes as its target.</summary>
    public Transform? aimPoint;

    [RuntimeState]
    private ActorsManager? m_ActorsManager;

    protected override void OnStarted()
    {
        m_ActorsManager = World.FindFirst<ActorsManager>();
        DebugUtility.HandleErrorIfNullFindObject(m_ActorsManager, this);
        if (m_ActorsManager is not null && !m_ActorsManager.actors.Contains(this)) m_ActorsManager.actors.Add(this);
    }

    protected override void OnDestroyed()
    {
        if (m_ActorsManager.IsAlive()) m_ActorsManager.actors.Remove(this);
    }
}
