/*
 * Prints paths, a region count and sampled points from a few small scenes to the test output; it
 * asserts nothing, so it fails only when a call throws.
 */
using System.Numerics;
using Koban.Engine.Navigation;
using Koban.Engine.Testing;
using Koban.Engine.Tests.Physics;
using Xunit.Abstractions;

namespace Koban.Engine.Tests.Navigation;

public class Scratch(ITestOutputHelper o)
{
    [Fact]
    public void Dump()
    {
        using var host = new TestHost();
        Levels.Floor(host.World);
        Shapes.Box(host.World, new(5, 0.1f, 0), new(6, 0.2f, 6), name: "step");
        var grid = NavGrid.Bake(host.World.Physics);
        var path = new NavPath();
        grid.FindPath(new(-4, 0, 0), new(5, 0.2f, 0), path);
        o.WriteLine($"{path.Status} {string.Join(" ", path.Corners)}");
        Levels.Wall(host.World);
        // The wall went in after the first bake, so the world is baked again before the next
        // search.
        grid = NavGrid.Bake(host.World.Physics);
        grid.FindPath(new(-5, 0, 1), new(5, 0, 1), path);
        o.WriteLine($"{path.Status} {path.Length} {string.Join(" ", path.Corners)}");
        using var h2 = new TestHost();
        Levels.Floor(h2.World);
        Levels.RampAndPlatform(h2.World, 25f);
        grid = NavGrid.Bake(h2.World.Physics);
        o.WriteLine($"regions {grid.RegionCount}");
        for (var x = -1f; x < 12f; x += 0.25f)
        {
            // From y = 3 a reach of 3 just touches the floor at y = 0.
            var ok = grid.SamplePosition(new(x, 3, 0), 3f, out var hit);
            o.WriteLine($"x {x}: {ok} {hit}");
        }
    }
}
