using Koban.Engine;
using Koban.Engine.Physics;

namespace Koban.Game;

/// <summary>A falling ball. Falls towards the paddle; missing it ends the game. Catching it scores 200.</summary>
public sealed class BallScript : Component
{
    /// <summary>Units per second along -z, drawn when the item starts.</summary>
    private float speed;

    protected override void OnStarted() => speed = Random.Range(1f, 1.3f);

    protected override void OnFrame() => FallingItem.FallOrEndGame(this, speed);

    protected override void OnCollisionBegin(Collision collision) => FallingItem.Catch(this, collision, ItemPoints.Ball);
}
