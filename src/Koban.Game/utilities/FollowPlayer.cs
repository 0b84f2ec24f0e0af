using System.Numerics;
using Koban.Engine;

namespace Koban.Game;

/// <summary>Keeps its object at the world-space offset from the player it had at the start, without turning it.</summary>
public class FollowPlayer : Component
{
    [RuntimeState]
    private Transform? m_PlayerTransform;
    [RuntimeState]
    private Vector3 m_OriginalOffset;

    protected override void OnStarted()
    {
        var playerCharacterController = World.FindFirst<PlayerCharacterController>();
        DebugUtility.HandleErrorIfNullFindObject(playerCharacterController, this);
        if (playerCharacterController is null) return;
        m_PlayerTransform = playerCharacterController.Transform;
        m_OriginalOffset = Transform.Position - m_PlayerTransform.Position;
    }

    // After the updates, so the object follows where the player got to this frame.
    protected override void OnAfterFrame()
    {
        if (m_PlayerTransform.IsAlive()) Transform.Position = m_PlayerTransform.Position + m_OriginalOffset;
    }
}
