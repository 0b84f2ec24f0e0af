using Koban.Engine;

namespace Koban.Game;

/// <summary>
/// What a <see cref="Pickup"/> on the same object does for the player who touches it: when <see cref="Apply"/> takes
/// it, the pickup plays its feedback once and goes; when it refuses, the pickup stays in the level.
/// </summary>
public abstract class PickupEffect : Component
{
    [RuntimeState]
    private Pickup? m_Pickup;

    protected override void OnStarted()
    {
        m_Pickup = SceneObject.Get<Pickup>();
        DebugUtility.HandleErrorIfNullGetComponent(m_Pickup, this, SceneObject);
        m_Pickup?.onPick.Add(OnPicked);
    }

    /// <summary>Gives <paramref name="player"/> what this pickup holds; false when the player cannot take it.</summary>
    protected abstract bool Apply(PlayerCharacterController player);

    private void OnPicked(PlayerCharacterController player)
    {
        if (!Apply(player)) return;
        m_Pickup!.PlayPickupFeedback();
        World.Destroy(SceneObject);
    }
}
