using Koban.Engine;

namespace Koban.Game;

/// <summary>Removes its object when the <see cref="Health"/> on the same object dies.</summary>
public class Destructable : Component
{
    [RuntimeState]
    private Health? m_Health;

    protected override void OnStarted()
    {
        m_Health = SceneObject.Get<Health>();
        DebugUtility.HandleErrorIfNullGetComponent(m_Health, this, SceneObject);
        if (m_Health is null) return;
        m_Health.onDie.Add(OnDie);
        m_Health.onDamaged.Add(OnDamaged);
    }

    private void OnDamaged(float damage, SceneObject? damageSource)
    {
        // Nothing to do: a hit alone leaves the object standing.
    }

    private void OnDie() => World.Destroy(SceneObject);
}
