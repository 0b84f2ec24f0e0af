using Koban.Engine;

namespace Koban.Game;

/// <summary>Drops a copy of the gold coin template every 1 s, the first at once.</summary>
public sealed class kobanFactory : Component
{
    /// <summary>Template to copy; it carries a <see cref="Game.koban"/> and a collider; the paddle's body gets their contact reported.</summary>
    public SceneObject? koban;

    protected override void OnStarted() => InvokeRepeating(nameof(Spawnkoban), 0f, 1f);

    private void Spawnkoban() => ItemSpawning.Spawn(this, koban, -6.4f, 6.4f);
}
