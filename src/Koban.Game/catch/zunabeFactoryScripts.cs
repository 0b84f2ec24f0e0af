using Koban.Engine;

namespace Koban.Game;

/// <summary>Drops a copy of the pot template every 1.5 s, the first after 6 s.</summary>
public sealed class zunabeFactoryScripts : Component
{
    /// <summary>Template to copy; it carries a <see cref="Game.zunabeScripts"/> and a collider; the paddle's body gets their contact reported.</summary>
    public SceneObject? zunabe3D;

    protected override void OnStarted() => InvokeRepeating(nameof(Spawnzunabe3D), 6f, 1.5f);

    private void Spawnzunabe3D() => ItemSpawning.Spawn(this, zunabe3D, -7f, 7f);
}
