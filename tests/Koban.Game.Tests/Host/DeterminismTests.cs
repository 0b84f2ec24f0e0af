/*
 * Checks that a seed alone decides how a run unfolds, at two levels. NewWorld builds worlds around
 * a scene full of random draws, which are stepped side by side and compared by the hash of their
 * state. The second test runs the program twice through AppRun and compares the dumps as text.
 */
using Koban.Engine;
using Koban.Engine.Hosting;

namespace Koban.Game.Tests.Host;

public sealed class DeterminismTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("koban-det-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Scatters copies of a spinner at random places, each wandering a random step every frame.</summary>
    private sealed class Scatter : Component
    {
        /// <summary>
        /// The order of draws matters: position, speed and lifetime for each bit, then one draw per
        /// Wanderer and frame. An extra draw anywhere would shift the ones after it.
        /// </summary>
        protected override void OnStarted()
        {
            for (var i = 0; i < 20; i++)
            {
                var o = World.CreateObject($"Bit{i}");
                o.Transform.Position = Random.InsideUnitSphere() * 10f;
                o.Add<ConstantRotation>().rotatingSpeed = Random.Range(-180f, 180f);
                o.Add<Wanderer>();
                o.Add<TimedSelfDestruct>().lifeTime = Random.Range(0.2f, 2f);
            }
        }
    }

    private sealed class Wanderer : Component
    {
        protected override void OnFrame() => Transform.Translate(Random.InsideUnitSphere() * Time.DeltaTime);
    }

    private World NewWorld(ulong seed)
    {
        // RethrowErrors lets an exception in a component fail the test instead of leaving worlds
        // that merely match in their failure.
        var world = new World(new WorldOptions { Seed = seed, DataDirectory = _dir, RethrowErrors = true });
        world.Scenes.Register("Random", scene => scene.CreateObject("Scatter").Add<Scatter>());
        world.Scenes.LoadNow("Random");
        return world;
    }

    [Fact]
    public void Two_worlds_with_the_same_seed_reach_the_same_state_and_another_seed_does_not()
    {
        var first = NewWorld(42);
        var second = NewWorld(42);
        var third = NewWorld(43);
        var runners = new[] { first, second, third }.Select(w => new HeadlessRunner(w)).ToArray();
        // Interleaved frame by frame: state shared between worlds would show as a difference.
        for (var frame = 0; frame < 90; frame++)
            foreach (var r in runners) r.Run(1);

        var hash = StateDump.Hash(first);
        Assert.Equal(hash, StateDump.Hash(second));
        // Guards the equality above: a hash that missed the random state would be the same for
        // seed 43 as well.
        Assert.NotEqual(hash, StateDump.Hash(third));
        // Some random lifetimes ran out within the 1.5 s, some did not.
        var bits = first.Objects.Count(o => o.Name.StartsWith("Bit", StringComparison.Ordinal));
        // Lifetimes lie between 0.2 and 2 s, so after 1.5 s roughly 14 of the 20 bits should be
        // gone.
        Assert.InRange(bits, 1, 19);
    }

    [Fact]
    public void The_executable_writes_the_same_dump_for_the_same_run()
    {
        using var app = new AppRun();
        using var a = app.RunAndDump("--scene", "Sandbox", "--frames", "40", "--seed", "9");
        using var b = app.RunAndDump("--scene", "Sandbox", "--frames", "40", "--seed", "9");
        // Raw text is compared, so the order of properties and the form of numbers must match too.
        Assert.Equal(a.RootElement.GetRawText(), b.RootElement.GetRawText());
    }
}
