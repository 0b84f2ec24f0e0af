/*
 * Checks the timing of destruction and of scene changes. Both are requests: the world notes them
 * when called, destroys objects at the end of a frame and applies scene loads and unloads in the
 * next step. The tests therefore make a request, sometimes look at the unchanged state, step the
 * host and look again. Register supplies small named scenes whose root object shows whether the
 * scene is present.
 */
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Core;

public class DestructionAndScenesTests
{
    /// <summary>
    /// Registers a scene that builds one object named after it, such as "A-root" for "A", so a
    /// look-up by name tells whether the scene is loaded. The optional extra action runs on each
    /// build, after the root is made, which lets a test add objects or count builds.
    /// </summary>
    private static void Register(World world, string name, Action<Scene>? extra = null) =>
        world.Scenes.Register(name, scene =>
        {
            scene.CreateObject(name + "-root");
            extra?.Invoke(scene);
        });

    [Fact]
    public void Destroying_takes_effect_at_the_end_of_the_frame()
    {
        using var host = new TestHost();
        var killer = host.Add<DestroyInFrame>("killer");
        var victim = host.World.CreateObject("victim");
        // Only the parent is handed to Destroy; the child and its probe must die with it.
        var child = host.World.CreateObject("child", victim.Transform);
        var probe = child.Add<Probe>();
        killer.target = victim;
        host.Step();

        Assert.True(killer.stillAliveAfterDestroyCall);
        Assert.False(victim.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.Null(host.World.FindObjectNamed("victim"));
        Assert.Null(host.World.FindFirst<Probe>());
    }

    /// <summary>
    /// Destroys its target from inside a frame and records at once whether the target is still
    /// alive and still found by name. Clearing the target afterwards limits this to one call.
    /// </summary>
    private sealed class DestroyInFrame : Component
    {
        public SceneObject? target;
        public bool stillAliveAfterDestroyCall;

        protected internal override void OnFrame()
        {
            if (target is null) return;
            World.Destroy(target);
            stillAliveAfterDestroyCall = target.IsAlive() && World.FindObjectNamed("victim") is not null;
            target = null;
        }
    }

    [Fact]
    public void Delayed_destruction_waits_for_game_time()
    {
        using var host = new TestHost();
        var obj = host.World.CreateObject("x");
        host.World.Destroy(obj, 0.5f);
        // The two checks bracket the moment the 0.5 delay runs out, alive after 29 steps and gone
        // after 31, so rounding of the summed frame times cannot upset the test.
        host.Step(29);
        Assert.True(obj.IsAlive());
        host.Step(2);
        Assert.False(obj.IsAlive());
    }

    [Fact]
    public void A_scene_change_requested_in_one_frame_takes_effect_in_the_next()
    {
        using var host = new TestHost();
        Register(host.World, "A");
        Register(host.World, "B");
        host.Load("A");
        host.Step();

        // This call only queues the change, so A is still active and its root still found until
        // the next step.
        host.World.Scenes.Load("B");
        Assert.Equal("A", host.World.Scenes.Active!.Name);
        Assert.NotNull(host.World.FindObjectNamed("A-root"));
        host.Step();
        Assert.Equal(["B"], host.World.Scenes.Loaded.Select(s => s.Name));
        Assert.Null(host.World.FindObjectNamed("A-root"));
        Assert.NotNull(host.World.FindObjectNamed("B-root"));
    }

    [Fact]
    public void Additive_loads_and_unloading_one_scene()
    {
        using var host = new TestHost();
        Register(host.World, "A");
        Register(host.World, "B");
        host.Load("A");
        // An additive load keeps A and places B after it, so the loaded list follows load order.
        host.World.Scenes.Load("B", SceneLoadMode.Additive);
        host.Step();
        Assert.Equal(["A", "B"], host.World.Scenes.Loaded.Select(s => s.Name));

        host.World.Scenes.Unload("A");
        host.Step();
        Assert.Equal(["B"], host.World.Scenes.Loaded.Select(s => s.Name));
        Assert.Null(host.World.FindObjectNamed("A-root"));
    }

    [Fact]
    public void Objects_kept_across_scenes_survive_a_replacing_load()
    {
        using var host = new TestHost();
        // The keeper is marked while A is being built. It then belongs to a persistent scene, so
        // replacing A with B does not take it along.
        Register(host.World, "A", scene => scene.World.KeepAcrossScenes(scene.CreateObject("keeper")));
        Register(host.World, "B");
        host.Load("A");
        var keeper = host.World.FindObjectNamed("keeper")!;
        host.World.Scenes.Load("B");
        host.Step();
        Assert.True(keeper.IsAlive());
        Assert.Same(keeper, host.World.FindObjectNamed("keeper"));
        Assert.True(keeper.Scene!.IsPersistent);
    }

    [Fact]
    public void Unknown_scene_names_are_refused_with_the_name()
    {
        using var host = new TestHost();
        // The name is checked when Load is called, not when the next frame would apply the
        // request.
        var e = Assert.Throws<ArgumentException>(() => host.World.Scenes.Load("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }

    /// <summary>
    /// In a request, a trailing + means an additive load, a leading - an unload, and a bare name a
    /// replacing load. "A", "B", "A" ends with A alone, built once. In "A+", "-A", "A+" the unload
    /// stands between the two loads, so A is built twice.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A", "A" }, new[] { "A" }, 1)]
    [InlineData(new[] { "A", "B", "A" }, new[] { "A" }, 1)]
    [InlineData(new[] { "A+", "A+", "B+" }, new[] { "A", "B" }, 1)]
    [InlineData(new[] { "A+", "-A", "A+" }, new[] { "A" }, 2)]
    public void A_scene_asked_for_twice_in_a_frame_is_built_once(string[] requests, string[] loaded, int buildsOfA)
    {
        using var host = new TestHost();
        var builds = 0;
        // The counter sits in the scene's builder, so it rises once per actual build, not per
        // request.
        Register(host.World, "A", _ => builds++);
        Register(host.World, "B");
        foreach (var r in requests)
        {
            if (r.StartsWith('-')) host.World.Scenes.Unload(r[1..]);
            else host.World.Scenes.Load(r.TrimEnd('+'), r.EndsWith('+') ? SceneLoadMode.Additive : SceneLoadMode.Replace);
        }

        host.Step();

        Assert.Equal(loaded, host.World.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal(buildsOfA, builds);
    }

    [Theory]
    [InlineData(SceneLoadMode.Replace, 1f)]
    [InlineData(SceneLoadMode.Additive, 0f)]
    public void A_replacing_load_sets_the_time_scale_back_to_1(SceneLoadMode mode, float expected)
    {
        using var host = new TestHost();
        Register(host.World, "Menu");
        host.Load("Game", _ => { });
        // Game time is stopped here, yet the step below must still carry out the load. Replacing
        // resets the scale to 1, while an additive load leaves it at 0.
        host.World.Clock.TimeScale = 0f;

        host.World.Scenes.Load("Menu", mode);
        host.Step();

        Assert.Equal(expected, host.World.Clock.TimeScale);
    }
}
