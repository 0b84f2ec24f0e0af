using System.Numerics;
using Koban.Engine;
using Koban.Engine.Navigation;
using Koban.Engine.Physics;

namespace Koban.Bench.Navigation;

/// <summary>
/// The benchmark level: a 100 × 100 m floor with 160 random walls (2–10 m long, 3 m high, turned at random) and
/// four 2 m high platforms, each with a 25° ramp up to its −x edge.
/// </summary>
internal static class NavLevel
{
    public static void Build(World world, Random rng)
    {
        Box(world, new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), Quaternion.Identity);
        for (var i = 0; i < 160; i++)
        {
            var at = new Vector3(rng.NextSingle() * 90 - 45, 1.5f, rng.NextSingle() * 90 - 45);
            Box(world, at, new Vector3(2 + rng.NextSingle() * 8, 3, 1), MathEx.Euler(0, rng.NextSingle() * 180, 0));
        }
        foreach (var (x, z) in new[] { (-30f, -30f), (30f, -30f), (-30f, 30f), (30f, 30f) })
        {
            Box(world, new Vector3(x, 1, z), new Vector3(8, 2, 8), Quaternion.Identity);
            var rot = MathEx.Euler(0, 0, 25);
            var length = 2f / MathF.Sin(25 * MathEx.Deg2Rad);
            var foot = new Vector3(x - 4 - 2f / MathF.Tan(25 * MathEx.Deg2Rad), 0, z);
            Box(world, foot + Vector3.Transform(Vector3.UnitX, rot) * (length / 2) - Vector3.Transform(Vector3.UnitY, rot) * 0.1f,
                new Vector3(length, 0.2f, 3), rot);
        }
    }

    /// <summary>A random walkable point of the level.</summary>
    public static Vector3 RandomPoint(NavGrid grid, Random rng)
    {
        while (true)
        {
            var p = new Vector3(rng.NextSingle() * 96 - 48, 0, rng.NextSingle() * 96 - 48);
            if (grid.SamplePosition(p, 0.1f, out var hit)) return hit.Position;
        }
    }

    private static void Box(World world, Vector3 at, Vector3 size, Quaternion rotation)
    {
        var obj = world.CreateObject("box");
        obj.Transform.Position = at;
        obj.Transform.Rotation = rotation;
        obj.Add<BoxCollider>().Size = size;
    }
}
