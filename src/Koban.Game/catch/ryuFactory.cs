using Koban.Engine;

namespace Koban.Game;

/// <summary>Drops a copy of the dragon template every 15 s, the first after 12 s.</summary>
public sealed class ryuFactory : Component
{
    /// <summary>Template to copy; it carries a <see cref="Game.ryu"/> and a collider; the paddle's body gets their contact reported.</summary>
    public SceneObject? ryu;

    protected override void OnStarted() => InvokeRepeating(nameof(Spawnryu), 12f, 15f);

    private void Spawnryu() => ItemSpawning.Spawn(this, ryu, -7f, 7f);
}
