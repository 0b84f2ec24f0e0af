using System.Numerics;
using Koban.Engine.Navigation;
using Koban.Engine.Physics;
using Koban.Engine.Testing;
using Koban.Engine.Tests.Physics;

namespace Koban.Engine.Tests.Navigation;

/// <summary>Small levels for navigation tests: a 30 × 30 floor whose top is y = 0, plus what each test adds.</summary>
internal static class Levels
{
    public static void Floor(World w, float size = 30f) => Shapes.Box(w, new(0, -0.5f, 0), new(size, 1, size), name: "floor");

    /// <summary>A wall along z at x = 0 from z = −6 to 6, one unit thick and three high.</summary>
    public static BoxCollider Wall(World w) => Shapes.Box(w, new(0, 1.5f, 0), new(1, 3, 12), name: "wall");

    /// <summary>
    /// An upper floor (top y = 2) over x 6..12, z −2..2, reached by a ramp of <paramref name="degrees"/> that
    /// rises towards +x from the floor and meets its edge at x = 6.
    /// </summary>
    public static void RampAndPlatform(World w, float degrees)
    {
        Shapes.Box(w, new(9, 1, 0), new(6, 2, 4), name: "platform");
        var rad = degrees * MathEx.Deg2Rad;
        var length = 2f / MathF.Sin(rad);
        var foot = new Vector3(6f - 2f / MathF.Tan(rad), 0, 0);
        var rot = MathEx.Euler(0, 0, degrees);
        var along = Vector3.Transform(Vector3.UnitX, rot);
        var normal = Vector3.Transform(Vector3.UnitY, rot);
        Shapes.Box(w, foot + along * (length / 2f) - normal * 0.1f, new(length, 0.2f, 4), rot, name: "ramp");
    }

    /// <summary>
    /// Seven steps, 0.25 high and 0.4 deep, down from the +x edge of the upper floor of <see cref="RampAndPlatform"/>
    /// (x = 12, top y = 2) to the floor at x = 14.8.
    /// </summary>
    public static void Stairs(World w)
    {
        for (var k = 1; k <= 7; k++)
        {
            var top = 2f - 0.25f * k;
            Shapes.Box(w, new(12 + 0.4f * (k - 0.5f), top / 2f, 0), new(0.4f, top, 4), name: $"step {k}");
        }
    }

    /// <summary>A test host with the 30 × 30 floor, what <paramref name="build"/> adds, and a navigation surface.</summary>
    public static (TestHost Host, NavSurface Surface) Host(Action<World>? build = null)
    {
        var host = new TestHost();
        Floor(host.World);
        build?.Invoke(host.World);
        return (host, Surface(host.World));
    }

    /// <summary>An agent on a new object at <paramref name="at"/>, facing <paramref name="yaw"/> degrees.</summary>
    public static NavAgent Agent(World w, Vector3 at, float yaw = 90f, string name = "agent", float radius = 0.5f)
    {
        var obj = w.CreateObject(name);
        obj.Transform.Position = at;
        obj.Transform.Rotation = MathEx.Euler(0, yaw, 0);
        var agent = obj.Add<NavAgent>();
        agent.Radius = radius;
        return agent;
    }

    public static NavSurface Surface(World w, NavBakeSettings? settings = null)
    {
        var surface = w.CreateObject("navigation").Add<NavSurface>();
        if (settings is not null) surface.Settings = settings;
        return surface;
    }

    /// <summary>A point sampled every <paramref name="spacing"/> along the path's corners.</summary>
    public static IEnumerable<Vector3> Along(IReadOnlyList<Vector3> corners, float spacing = 0.05f)
    {
        for (var i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            var n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / spacing));
            for (var k = 0; k <= n; k++) yield return Vector3.Lerp(a, b, k / (float)n);
        }
    }

    /// <summary>Ground-plan distance from a point to the collider.</summary>
    public static float FlatDistance(Collider c, Vector3 p)
    {
        var q = c.ClosestPoint(new Vector3(p.X, c.Bounds.Center.Y, p.Z));
        return MathF.Sqrt((q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z));
    }
}
