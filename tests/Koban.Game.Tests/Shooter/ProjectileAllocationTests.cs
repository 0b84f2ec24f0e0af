using System.Numerics;
using Koban.Engine;
using Koban.Game.Assets;

namespace Koban.Game.Tests.Shooter;

public class ProjectileAllocationTests
{
    /// <summary>
    /// Bytes a projectile of <paramref name="weapon"/> allocates beyond its copy: shot (by the player or by nobody),
    /// flown a frame high over "Range" and destroyed.
    /// </summary>
    private static (long Copy, long Beyond) Measure(ShooterLevel level, WeaponController gun, ProjectileBase template)
    {
        var beforeCopy = GC.GetAllocatedBytesForCurrentThread();
        var round = level.World.Spawn(template, new Vector3(0f, 60f, 0f), Quaternion.Identity);
        var afterCopy = GC.GetAllocatedBytesForCurrentThread();
        round.Shoot(gun);
        level.World.Step(ShooterLevel.Dt);
        level.World.Destroy(round.SceneObject);
        level.World.Step(ShooterLevel.Dt);
        return (afterCopy - beforeCopy, GC.GetAllocatedBytesForCurrentThread() - afterCopy);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    public void Creating_and_destroying_a_projectile_allocates_only_its_copy(int slot, bool byThePlayer)
    {
        using var level = ShooterLevel.Range();
        level.Step(30);
        var gun = level.World.CreateObject("Gun").Add<WeaponController>();
        gun.owner = byThePlayer ? level.Player : null;
        var template = Arsenal.For(level.World).All[slot].projectilePrefab!;
        for (var i = 0; i < 5; i++) Measure(level, gun, template);
        // The runtime's own tier-up of hot methods can allocate a little on this thread once, at a moment that
        // depends on the machine's load; a round that allocates beyond its copy does so every time.
        var least = long.MaxValue;
        for (var i = 0; i < 3 && least > 0; i++)
        {
            var (copy, beyond) = Measure(level, gun, template);
            Assert.True(copy > 0);
            least = Math.Min(least, beyond);
        }

        Assert.Equal(0, least);
    }
}
