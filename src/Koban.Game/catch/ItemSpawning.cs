using System.Numerics;
using Koban.Engine;

namespace Koban.Game;

/// <summary>The spawn step every item spawner shares; kinds differ only in their x range.</summary>
internal static class ItemSpawning
{
    /// <summary>
    /// Copies <paramref name="template"/> at a random x in [<paramref name="minX"/>, <paramref name="maxX"/>], the
    /// spawner's own height and depth, and the spawner's rotation, as a root object of the scene.
    /// An empty or destroyed template spawns nothing.
    /// </summary>
    public static void Spawn(Component spawner, SceneObject? template, float minX, float maxX)
    {
        if (!template.IsAlive()) return;
        var x = spawner.Random.Range(minX, maxX);
        var own = spawner.Transform;
        var at = own.Position;
        spawner.World.SpawnPooled(template, new Vector3(x, at.Y, at.Z), own.Rotation);
    }
}
