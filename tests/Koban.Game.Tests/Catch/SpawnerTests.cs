/*
 * Checks when the item spawners make copies, where they put them and what happens without a
 * template. BuildSpawner creates any spawner from its Kind by reflection, and MarkerTemplate gives
 * it a template whose copies do not move, so they can be counted and measured. Timing is tested by
 * stepping the clock, placement by calling the spawn method directly many times. The last tests
 * use typed spawners side by side, with real items in the final one.
 */
using System.Numerics;
using System.Reflection;
using Koban.Engine;

namespace Koban.Game.Tests.Catch;

[Collection(CatchCollection.Name)]
public class SpawnerTests
{
    /// <summary>Stands in for an item on a spawn template, so copies stay where they were made.</summary>
    private sealed class Marker : Component;

    /// <summary>
    /// The position and turn differ from the defaults, so values taken from the spawner can be
    /// recognised. An x of 1.5 would also push copies out of range if it were added to the random
    /// x.
    /// </summary>
    private static readonly Vector3 s_spawnerAt = new(1.5f, 2f, 30f);
    private static readonly Quaternion s_spawnerTurn = MathEx.Euler(new Vector3(0f, 30f, 0f));

    private static Component BuildSpawner(World world, Kind kind, SceneObject? template)
    {
        Component spawner = null!;
        world.Scenes.LoadWith("Spawn", SceneLoadMode.Replace, scene =>
        {
            var o = scene.CreateObject("Spawner");
            o.Transform.SetPositionAndRotation(s_spawnerAt, s_spawnerTurn);
            spawner = o.Add(kind.Spawner);
            // GetField finds public fields only. The template is set while the scene is being
            // built, before the spawner starts.
            kind.Spawner.GetField(kind.TemplateField)!.SetValue(spawner, template);
        });
        return spawner;
    }

    private static SceneObject MarkerTemplate(World world)
    {
        // The template itself does not turn up in FindAll, so the counts in the tests are copies
        // alone.
        var t = world.CreateTemplate("Item");
        t.Add<Marker>();
        return t;
    }

    [Theory]
    [MemberData(nameof(Kinds.All), MemberType = typeof(Kinds))]
    public void Spawns_first_after_its_delay_then_at_its_interval(string name)
    {
        var kind = Kinds.ByName[name];
        using var host = CatchFixture.NewHost();
        var template = MarkerTemplate(host.World);
        BuildSpawner(host.World, kind, template);

        var spawnTimes = new List<float>();
        host.Step();
        // Delays count from the frame in which the spawner started, so the clock is read after the
        // first step.
        var started = host.World.Clock.Time;
        var seen = 0;
        // Half an interval after the fourth spawn: for a delay of 7 and an interval of 12 they
        // fall at 7, 19, 31 and 43, and the end is 49. A spawn that comes a frame late cannot
        // change the count.
        var end = kind.First + 3.5f * kind.Every;
        while (host.World.Clock.Time - started < end)
        {
            var count = host.World.FindAll<Marker>().Count;
            // Two copies in one frame add two entries, so a double spawn breaks the count of four.
            for (; seen < count; seen++) spawnTimes.Add(host.World.Clock.Time - started);
            host.Step();
        }

        Assert.Equal(4, spawnTimes.Count);
        for (var i = 0; i < spawnTimes.Count; i++)
        {
            var due = kind.First + i * kind.Every;
            // Due calls run in the first frame at or after their time.
            Assert.InRange(spawnTimes[i], due - 1e-4f, due + CatchFixture.Dt + 1e-4f);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds.All), MemberType = typeof(Kinds))]
    public void Copies_stand_at_a_random_x_in_the_closed_range_and_the_spawners_height_depth_and_turn(string name)
    {
        var kind = Kinds.ByName[name];
        using var host = CatchFixture.NewHost(seed: 7);
        var template = MarkerTemplate(host.World);
        var spawner = BuildSpawner(host.World, kind, template);
        host.World.Clock.TimeScale = 0f; // no repeating spawns: the operation is called directly below
        // The flags match a non-public instance method without parameters. If it is renamed or
        // made public the lookup gives null and the Invoke below fails.
        var spawn = kind.Spawner.GetMethod(kind.SpawnOperation, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)!;

        const int draws = 2000;
        for (var i = 0; i < draws; i++) spawn.Invoke(spawner, null);

        var copies = host.World.FindAll<Marker>();
        Assert.Equal(draws, copies.Count);
        var xs = copies.Select(c => c.Transform.Position.X).ToList();
        Assert.All(copies, c =>
        {
            Assert.Null(c.Transform.Parent);
            Assert.Equal(s_spawnerAt.Y, c.Transform.Position.Y, 4);
            Assert.Equal(s_spawnerAt.Z, c.Transform.Position.Z, 4);
            // A dot product of 1 means the same turn; this limit allows about half a degree.
            Assert.True(Quaternion.Dot(s_spawnerTurn, c.Transform.Rotation) > 0.99999f);
        });
        // Both ends are reached closely enough to tell ±6.4 from ±6.3 or ±5 from ±4.9.
        var slack = 0.005f * (kind.MaxX - kind.MinX);
        // For -6.4 to 6.4 the slack is 0.005 * 12.8 = 0.064, less than the 0.1 to be told apart.
        // With 2000 draws the chance of missing one end is about 0.995^2000, or 0.004 percent.
        Assert.InRange(xs.Min(), kind.MinX, kind.MinX + slack);
        Assert.InRange(xs.Max(), kind.MaxX - slack, kind.MaxX);
        // Not bunched: both halves of the range get a fair share.
        Assert.InRange(xs.Count(x => x < (kind.MinX + kind.MaxX) / 2f), draws * 0.4, draws * 0.6);
    }

    [Fact]
    public void A_spawner_without_a_template_spawns_nothing_and_the_others_go_on()
    {
        using var host = CatchFixture.NewHost();
        var template = MarkerTemplate(host.World);
        host.Load("Spawn", scene =>
        {
            scene.CreateObject("Empty").Add<BallFactoryScript>();
            scene.CreateObject("Coins").Add<kobanFactory>().koban = template;
        });

        host.StepSeconds(2.5f);

        // The coin spawner fires at 0, 1 and 2 seconds within the 2.5 stepped.
        Assert.Equal(3, host.World.FindAll<Marker>().Count);
        Assert.Equal(0, host.World.ErrorCount);
    }

    [Fact]
    public void With_ball_and_coin_spawners_one_of_each_appears_in_the_first_frame_then_one_of_each_every_second()
    {
        using var host = CatchFixture.NewHost();
        var world = host.World;
        host.Load("Spawn", scene =>
        {
            var balls = scene.CreateObject("Balls");
            // From z = 60 a coin at 20 units per second falls about 50 units in 2.5 seconds, so
            // nothing reaches the miss line and ends the scene before the count.
            balls.Transform.Position = new Vector3(0f, 0f, 60f);
            balls.Add<BallFactoryScript>().ball = CatchFixture.ItemTemplate<BallScript>(world);
            var coins = scene.CreateObject("Coins");
            coins.Transform.Position = new Vector3(0f, 0f, 60f);
            coins.Add<kobanFactory>().koban = CatchFixture.ItemTemplate<koban>(world);
        });

        host.Step();
        Assert.Single(world.FindAll<BallScript>());
        Assert.Single(world.FindAll<koban>());

        host.StepSeconds(2.5f);
        Assert.Equal(3, world.FindAll<BallScript>().Count);
        Assert.Equal(3, world.FindAll<koban>().Count);
    }
}
