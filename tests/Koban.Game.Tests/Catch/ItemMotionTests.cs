/*
 * Checks how falling items move and when a missed one ends the game. The theories receive a class
 * name and look up the component type and speed range in Kinds.ByName, so the expected figures
 * come from that table. Tests place items in a scene, step the host by hand and then read
 * positions, the clock or the scene list. A scene change asked for in one step is carried out in
 * the next, so a pending change and the loaded scene are checked at different steps.
 */
using System.Numerics;
using Koban.Engine;

namespace Koban.Game.Tests.Catch;

[Collection(CatchCollection.Name)]
public class ItemMotionTests
{
    [Theory]
    [MemberData(nameof(Kinds.All), MemberType = typeof(Kinds))]
    public void Items_fall_along_minus_z_at_a_constant_speed_drawn_from_their_range(string name)
    {
        var kind = Kinds.ByName[name];
        // The fixed seed makes the thousand speed draws repeatable, so the checks on the lowest
        // and highest speed give the same answer on every run.
        using var host = CatchFixture.NewHost(seed: 3);
        var items = new List<Component>();
        host.Load("Motion", scene =>
        {
            for (var i = 0; i < 1000; i++)
            {
                var o = scene.CreateObject("Item");
                // Starting at z = 200 keeps all items clear of the miss line: the fastest kind, at
                // 65 units per second, covers about 66 units in the 61 frames stepped here.
                o.Transform.Position = new Vector3(i * 0.01f - 5f, 1.25f, 200f);
                items.Add(o.Add(kind.Item));
            }
        });

        host.Step();
        // The baseline is read after one step, so whatever the first frame does stays out of the
        // distances compared.
        var first = items.Select(c => c.Transform.Position).ToList();
        host.Step(30);
        var middle = items.Select(c => c.Transform.Position).ToList();
        host.Step(30);
        var speeds = new List<float>();
        for (var i = 0; i < items.Count; i++)
        {
            var last = items[i].Transform.Position;
            Assert.Equal(first[i].X, last.X);
            Assert.Equal(first[i].Y, last.Y);
            // Constant speed: both halves cover the same distance.
            Assert.Equal(first[i].Z - middle[i].Z, middle[i].Z - last.Z, 3);
            speeds.Add((first[i].Z - last.Z) / (60 * CatchFixture.Dt));
        }

        Assert.All(speeds, s => Assert.InRange(s, kind.MinSpeed - 1e-3f, kind.MaxSpeed + 1e-3f));
        // Drawn per item over the whole range: both ends are reached closely.
        var slack = 0.01f * (kind.MaxSpeed - kind.MinSpeed);
        // For a range of 15 to 20 the slack is 0.05, so the lowest speed must be at most 15.05 and
        // the highest at least 19.95. With 1000 even draws the chance of missing one end is about
        // 0.99^1000, or 0.004 percent.
        Assert.InRange(speeds.Min(), kind.MinSpeed - 1e-3f, kind.MinSpeed + slack);
        Assert.InRange(speeds.Max(), kind.MaxSpeed - slack, kind.MaxSpeed + 1e-3f);
    }

    /// <summary>
    /// The pairs at -13 and -13.0001 pin a strict comparison: an item exactly on the line is not
    /// yet missed.
    /// </summary>
    [Theory]
    [InlineData(nameof(BallScript), -13f, false)]
    [InlineData(nameof(BallScript), -13.0001f, true)]
    [InlineData(nameof(koban), -13f, false)]
    [InlineData(nameof(koban), -13.0001f, true)]
    [InlineData(nameof(koban), -500f, true)]
    [InlineData(nameof(neko), -13.0001f, false)]
    [InlineData(nameof(oiran), -500f, false)]
    [InlineData(nameof(ryu), -500f, false)]
    [InlineData(nameof(kisi), -500f, false)]
    [InlineData(nameof(zunabeScripts), -500f, false)]
    public void Only_balls_and_coins_past_the_miss_line_end_the_game(string name, float z, bool endsGame)
    {
        var kind = Kinds.ByName[name];
        using var host = CatchFixture.NewHost();
        host.Load("MainScene", scene =>
        {
            var o = scene.CreateObject("Item");
            o.Transform.Position = new Vector3(0f, 0f, z);
            o.Add(kind.Item);
        });
        // Frozen time: the item stays exactly where it was put.
        host.World.Clock.TimeScale = 0f;

        host.Step();
        Assert.Equal(z, host.World.FindFirst<Component>()!.Transform.Position.Z);
        Assert.Equal(endsGame, host.World.Scenes.HasPendingChange);
        host.Step();

        Assert.Equal(endsGame ? "GameOverScene" : "MainScene", host.World.Scenes.Loaded.Single().Name);
    }

    [Fact]
    public void A_coin_that_falls_past_the_line_ends_the_game_in_the_frame_after()
    {
        using var host = CatchFixture.NewHost();
        host.Load("MainScene", scene =>
        {
            var o = scene.CreateObject("Coin");
            o.Transform.Position = new Vector3(0f, 0f, 0f);
            o.Add<koban>();
        });

        // 13 units at 15 … 20 units per second take 0.65 … 0.87 s. The line is checked where the frame found the
        // coin, before it falls on: the frame's physics could still have caught it there.
        Assert.True(host.StepUntil(() => host.World.Scenes.HasPendingChange, 60));
        var coin = host.World.FindFirst<koban>()!;
        // The frame that asks for the change found the coin below -13 and then moved it at least
        // 15 * Dt = 0.25 further. One frame earlier it was still at or above -13, so at most two
        // moves of 20 * Dt = 0.33 lie beyond the line.
        Assert.True(coin.Transform.Position.Z < -13f - 15f * CatchFixture.Dt + 1e-3f);
        Assert.True(coin.Transform.Position.Z > -13f - 2 * 20f * CatchFixture.Dt - 1e-3f);
        Assert.InRange(host.World.Clock.Time, 0.65f - 1e-3f, 0.87f + 2 * CatchFixture.Dt);
        host.Step();
        Assert.True(CatchFixture.Showing(host.World, "GameOverScene"));
    }

    [Fact]
    public void Coins_and_balls_missed_in_the_same_frame_build_the_game_over_screen_once()
    {
        // A plain host is used so that GameOverScene can be registered with a builder that counts
        // its runs.
        using var host = new Koban.Engine.Testing.TestHost();
        var builds = 0;
        host.World.Scenes.Register("GameOverScene", _ => builds++);
        host.Load("MainScene", scene =>
        {
            foreach (var x in new[] { -3f, 0f, 3f })
            {
                var o = scene.CreateObject("Missed");
                o.Transform.Position = new Vector3(x, 0f, -14f);
                if (x < 0f) o.Add<BallScript>();
                else o.Add<koban>();
            }
        });

        // One step asks for the change and one carries it out; the third would reveal a second
        // build.
        host.Step(3);

        Assert.Equal(1, builds);
        Assert.True(CatchFixture.Showing(host.World, "GameOverScene"));
    }
}
