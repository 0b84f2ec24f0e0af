using Koban.Engine;
using Koban.Engine.Physics;

namespace Koban.Game;

/// <summary>A falling pot. Falls towards the paddle; missing it costs nothing. Catching it scores nothing.</summary>
public sealed class zunabeScripts : Component
{
    /// <summary>Units per second along -z, drawn when the item starts.</summary>
    private float speed;

    protected override void OnStarted() => speed = Random.Range(3f, 15f);

    protected override void OnFrame() => FallingItem.Fall(this, speed);

    protected override void OnCollisionBegin(Collision collision) => FallingItem.Swallow(this, collision);
}
