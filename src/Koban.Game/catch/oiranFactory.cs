using Koban.Engine;

namespace Koban.Game;

/// <summary>Drops a copy of the courtesan template every 13 s, the first after 8 s.</summary>
public sealed class oiranFactory : Component
{
    /// <summary>Template to copy; it carries a <see cref="Game.oiran"/> and a collider; the paddle's body gets their contact reported.</summary>
    public SceneObject? oiran;

    protected override void OnStarted() => InvokeRepeating(nameof(Spawnoiran), 8f, 13f);

    private void Spawnoiran() => ItemSpawning.Spawn(this, oiran, -7f, 7f);
}
