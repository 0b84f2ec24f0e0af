using Koban.Engine;
using Koban.Engine.Physics;

namespace Koban.Game;

/// <summary>A falling courtesan. Falls towards the paddle; missing it costs nothing. Catching it scores 80000.</summary>
public sealed class oiran : Component
{
    /// <summary>Units per second along -z, drawn when the item starts.</summary>
    private float speed;

    protected override void OnStarted() => speed = Random.Range(45f, 65f);

    protected override void OnFrame() => FallingItem.Fall(this, speed);

    protected override void OnCollisionBegin(Collision collision) => FallingItem.Catch(this, collision, ItemPoints.Oiran);
}
