using System.Numerics;
using Koban.Engine;

namespace Koban.Game;

/// <summary>Moves its object up and down between its start height and <see cref="bobbingAmount"/> above it.</summary>
public class PositionBobbing : Component
{
    /// <summary>Radians per second of game time.</summary>
    public float verticalBobFrequency = 1f;

    /// <summary>World units.</summary>
    public float bobbingAmount = 0.5f;

    [RuntimeState]
    private Vector3 m_StartPosition;

    protected override void OnStarted() => m_StartPosition = Transform.Position;

    protected override void OnFrame()
    {
        var bobbingAnimationPhase = MathF.Sin(Time.Time * verticalBobFrequency) * 0.5f + 0.5f;
        Transform.Position = m_StartPosition + Vector3.UnitY * bobbingAnimationPhase * bobbingAmount;
    }
}
