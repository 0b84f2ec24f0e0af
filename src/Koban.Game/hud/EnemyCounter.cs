using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>Shows the enemies left over the enemies counted, e.g. "3/5".</summary>
public class EnemyCounter : Component
{
    public UiLabel? enemiesText;

    [RuntimeState]
    private EnemyManager? m_EnemyManager;

    // The text is remade only when a count changes, so a steady frame allocates nothing.
    [RuntimeState]
    private int m_ShownRemaining = -1;
    [RuntimeState]
    private int m_ShownTotal = -1;

    protected override void OnCreated()
    {
        m_EnemyManager = World.FindFirst<EnemyManager>();
        DebugUtility.HandleErrorIfNullFindObject(m_EnemyManager, this);
    }

    protected override void OnFrame()
    {
        if (m_EnemyManager.Alive() is not { } manager || !enemiesText.IsAlive()) return;
        var remaining = manager.numberOfEnemiesRemaining;
        var total = manager.numberOfEnemiesTotal;
        if (remaining == m_ShownRemaining && total == m_ShownTotal) return;
        m_ShownRemaining = remaining;
        m_ShownTotal = total;
        enemiesText.Text = $"{remaining}/{total}";
    }
}
