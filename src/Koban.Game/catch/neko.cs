using Koban.Engine;
using Koban.Engine.Physics;

namespace Koban.Game;

/// <summary>A falling cat. Falls towards the paddle; missing it costs nothing. Catching it scores 50000.</summary>
public sealed class neko : Component
{
    /// <summary>Units per second along -z, drawn when the item starts.</summary>
    private float speed;

    protected override void OnStarted() => speed = Random.Range(25f, 45f);

    protected override void OnFrame() => FallingItem.Fall(this, speed);

    protected override void OnCollisionBegin(Collision collision) => FallingItem.Catch(this, collision, ItemPoints.Neko);
}
