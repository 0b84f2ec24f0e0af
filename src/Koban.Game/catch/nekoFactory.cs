using Koban.Engine;

namespace Koban.Game;

/// <summary>Drops a copy of the cat template every 13 s, the first after 5 s.</summary>
public sealed class nekoFactory : Component
{
    /// <summary>Template to copy; it carries a <see cref="Game.neko"/> and a collider; the paddle's body gets their contact reported.</summary>
    public SceneObject? neko;

    protected override void OnStarted() => InvokeRepeating(nameof(Spawnneko), 5f, 13f);

    private void Spawnneko() => ItemSpawning.Spawn(this, neko, -7f, 7f);
}
