using Koban.Engine;

namespace Koban.Game;

/// <summary>Completes its objective when the player picks up the item that carries it; the item vanishes with it.</summary>
public class ObjectivePickupItem : Component
{
    [RuntimeState]
    private Objective? m_Objective;
    [RuntimeState]
    private Pickup? m_Pickup;

    protected override void OnCreated()
    {
        m_Objective = SceneObject.Get<Objective>();
        DebugUtility.HandleErrorIfNullGetComponent(m_Objective, this, SceneObject);
        m_Pickup = SceneObject.Get<Pickup>();
        DebugUtility.HandleErrorIfNullGetComponent(m_Pickup, this, SceneObject);
        m_Pickup?.onPick.Add(OnPickup);
    }

    private void OnPickup(PlayerCharacterController player)
    {
        if (m_Objective is not { isCompleted: false } objective) return;
        objective.CompleteObjective("", "", "Objective complete : " + objective.title);
        World.Destroy(objective.SceneObject);
    }
}
