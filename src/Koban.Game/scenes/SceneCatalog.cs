using System.Reflection;
using Koban.Engine;

namespace Koban.Game.Scenes;

/// <summary>Finds every <see cref="IGameScene"/> in the game by reflection and registers it with a world.</summary>
public static class SceneCatalog
{
    private static readonly Lazy<IReadOnlyList<Type>> s_types = new(() =>
        [.. typeof(SceneCatalog).Assembly.GetTypes()
            .Where(t => typeof(IGameScene).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .OrderBy(t => t.FullName, StringComparer.Ordinal)]);

    /// <summary>The name of the scene the application opens first.</summary>
    public const string FirstScene = "StartScene";

    /// <summary>Registers every game scene with <paramref name="world"/>'s scene manager.</summary>
    public static void RegisterAll(World world)
    {
        foreach (var t in s_types.Value)
        {
            var scene = (IGameScene)Activator.CreateInstance(t)!;
            world.Scenes.Register(scene.Name, scene.Build);
        }
    }

    public static IEnumerable<string> Names(World world) => world.Scenes.RegisteredNames.Order(StringComparer.Ordinal);
}
