using Koban.Engine;

namespace Koban.Game;

/// <summary>A level tool: on <see cref="activateKey"/> the player jumps onto this object, facing its way, with full health.</summary>
public class TeleportPlayer : Component
{
    public Key activateKey = Key.F12;

    [RuntimeState]
    private PlayerCharacterController? m_PlayerCharacterController;

    protected override void OnCreated()
    {
        m_PlayerCharacterController = World.FindFirst<PlayerCharacterController>();
        DebugUtility.HandleErrorIfNullFindObject(m_PlayerCharacterController, this);
    }

    protected override void OnFrame()
    {
        if (!World.Input.GetKeyDown(activateKey) || m_PlayerCharacterController.Alive() is not { } player) return;
        // A jump, not a walk: the body is placed without sweeping through the level on its way.
        World.Physics.Teleport(player.SceneObject, Transform.Position, Transform.Rotation);
        player.SceneObject.Get<Health>()?.Heal(999f);
    }
}
