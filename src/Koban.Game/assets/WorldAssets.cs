using Koban.Engine;

namespace Koban.Game.Assets;

/// <summary>Asset sets made once per world and kept in its service registry.</summary>
internal static class WorldAssets
{
    /// <summary>The world's <typeparamref name="T"/>, made by <paramref name="make"/> the first time it is asked for.</summary>
    public static T For<T>(World world, Func<World, T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Services.Find<T>() is { } found) return found;
        var made = make(world);
        world.Services.Add(made);
        return made;
    }
}
