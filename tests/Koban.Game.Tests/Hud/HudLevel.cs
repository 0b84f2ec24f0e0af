using Koban.Engine;
using Koban.Game.Assets;
using Koban.Game.Scenes;
using Koban.Game.Tests.Enemies;
using Koban.Game.Tests.Shooter;

namespace Koban.Game.Tests.Hud;

/// <summary>A shooter test level with the whole player HUD built over it (after <c>build</c>'s enemies and objects).</summary>
internal static class HudLevel
{
    public static ShooterLevel Create(Action<Scene>? build = null, Func<World, IEnumerable<WeaponController>>? weapons = null)
    {
        var level = EnemyLevel.Create(build, weapons: weapons ?? (w => Arsenal.For(w).All));
        AddHud(level);
        level.Step();
        return level;
    }

    /// <summary>The HUD over a level with the player alone, its preferences in <paramref name="dataDirectory"/>.</summary>
    public static ShooterLevel Bare(string dataDirectory)
    {
        var level = ShooterLevel.Create(dataDirectory: dataDirectory);
        AddHud(level);
        level.Step();
        return level;
    }

    // As a scene builder does: the components' creation hooks run once the whole HUD is wired.
    private static void AddHud(ShooterLevel level) => level.World.Build(() => PlayerHud.Create(level.World.Scenes.Active!));

    public static T Find<T>(this ShooterLevel level) where T : class => level.World.FindFirst<T>(includeInactive: true)!;
}
