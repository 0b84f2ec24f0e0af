using Koban.Engine;

namespace Koban.Game;

/// <summary>Drops a copy of the ball template every 1 s, the first at once.</summary>
public sealed class BallFactoryScript : Component
{
    /// <summary>Template to copy; it carries a <see cref="Game.BallScript"/> and a collider; the paddle's body gets their contact reported.</summary>
    public SceneObject? ball;

    protected override void OnStarted() => InvokeRepeating(nameof(SpawnBall), 0f, 1f);

    private void SpawnBall() => ItemSpawning.Spawn(this, ball, -5f, 5f);
}
