using System.Numerics;
using Koban.Engine;

namespace Koban.Game;

/// <summary>Spins its object about its own up axis.</summary>
public class ConstantRotation : Component
{
    /// <summary>Degrees per second of game time.</summary>
    public float rotatingSpeed = 360f;

    protected override void OnFrame() =>
        Transform.Rotate(new Vector3(0f, rotatingSpeed * Time.DeltaTime, 0f), Space.Self);
}
