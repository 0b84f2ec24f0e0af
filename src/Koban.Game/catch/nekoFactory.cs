using Koban.Engine;

namespace Koban.Game;

/// <summary>Drops a copy of the cat template every 13 s, the first after 5 s.</summary>
public sealed class nekoFactory : Component
{
    /// <summary>Template to copy; it carries a <see cref="Game.neko"/>, a collider and a kinematic body.</summary>
    public SceneObject? neko;

    protected override void OnStarted() => InvokeRepeating(nameof(Spawnneko), 5f, 13f);

    private void Spawnneko() => ItemSpawning.Spawn(this, neko, -7f, 7f);
}
