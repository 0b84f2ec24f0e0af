using System.Numerics;
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Engine.Testing;

namespace Koban.Game.Tests.Catch;

/// <summary>Small scenes for the catch game's components, without the real screens around them.</summary>
internal static class CatchFixture
{
    public const float Dt = 1f / 60f;

    /// <summary>The scenes the components load, registered empty so a load can be observed without side effects.</summary>
    public static void RegisterEmptyScreens(World world)
    {
        foreach (var name in new[] { "StartScene", "MainScene", "GameOverScene", "Description", "Ranking" })
            world.Scenes.Register(name, _ => { });
    }

    public static TestHost NewHost(ulong seed = 1)
    {
        var host = new TestHost(seed);
        RegisterEmptyScreens(host.World);
        return host;
    }

    /// <summary>True once the scene named <paramref name="name"/> is loaded and nothing else is.</summary>
    public static bool Showing(World world, string name) =>
        world.Scenes.Loaded.Count == 1 && world.Scenes.Loaded[0].Name == name;

    /// <summary>An item template of kind <typeparamref name="T"/> (no collider: motion only).</summary>
    public static SceneObject ItemTemplate<T>(World world) where T : Component, new()
    {
        var t = world.CreateTemplate(typeof(T).Name);
        t.Add<T>();
        return t;
    }

    /// <summary>A live item of kind <typeparamref name="T"/> at <paramref name="position"/> in the active scene.</summary>
    public static T Item<T>(World world, Vector3 position) where T : Component, new()
    {
        var o = world.CreateObject(typeof(T).Name);
        o.Transform.Position = position;
        return o.Add<T>();
    }

    /// <summary>A paddle tagged "Paddle": a 3 × 1 × 1 box on a kinematic body.</summary>
    public static SceneObject Paddle(Scene scene, Vector3 position, Vector3 scale, string tag = "Paddle")
    {
        var o = scene.CreateObject("Paddle");
        o.Tag = tag;
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.Add<BoxCollider>().Size = new Vector3(3f, 1f, 1f);
        o.Add<KinematicBody>();
        return o;
    }

    /// <summary>Makes <paramref name="obj"/> a solid ball 0.8 across that reports contacts.</summary>
    public static SceneObject Solid(SceneObject obj)
    {
        obj.Add<SphereCollider>().Radius = 0.4f;
        obj.Add<KinematicBody>();
        return obj;
    }

    /// <summary>Every live object carrying a <typeparamref name="T"/>.</summary>
    public static List<T> Live<T>(World world) where T : class => world.FindAll<T>();
}
