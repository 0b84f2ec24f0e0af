using Koban.Engine;

namespace Koban.Game;

/// <summary>Drops a copy of the knight template every 12 s, the first after 7 s.</summary>
public sealed class kisiFactory : Component
{
    /// <summary>Template to copy; it carries a <see cref="Game.kisi"/> and a collider; the paddle's body gets their contact reported.</summary>
    public SceneObject? kisi;

    protected override void OnStarted() => InvokeRepeating(nameof(Spawnkisi), 7f, 12f);

    private void Spawnkisi() => ItemSpawning.Spawn(this, kisi, -7f, 7f);
}
