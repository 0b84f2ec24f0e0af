using Koban.Engine;
using Koban.Engine.Physics;

namespace Koban.Game;

/// <summary>Completes its objective when the player walks into its trigger volume, and removes <see cref="destroyRoot"/>.</summary>
public class ObjectiveReachPoint : Component
{
    /// <summary>The object removed on completion; this object when left empty.</summary>
    public Transform? destroyRoot;

    [RuntimeState]
    private Objective? m_Objective;

    protected override void OnCreated()
    {
        m_Objective = SceneObject.Get<Objective>();
        DebugUtility.HandleErrorIfNullGetComponent(m_Objective, this, SceneObject);
        if (!destroyRoot.IsAlive()) destroyRoot = Transform;
    }

    protected override void OnTriggerEntry(Collider other)
    {
        if (m_Objective is not { isCompleted: false } objective) return;
        if (other.SceneObject.Get<PlayerCharacterController>() is null) return;
        objective.CompleteObjective("", "", "Objective complete : " + objective.title);
        World.Destroy(destroyRoot.Alive()?.SceneObject);
    }
}
