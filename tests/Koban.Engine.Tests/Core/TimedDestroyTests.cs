using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Core;

/// <summary>Destructions asked for with a delay, many at once: each comes in the frame its time is reached, in the order they always came.</summary>
public class TimedDestroyTests
{
    private sealed class Victim : Component
    {
        public List<(int Id, long Frame)>? log;
        public int id;

        protected internal override void OnDestroyed() => log!.Add((id, World.Clock.FrameCount));
    }

    /// <summary>The list the world kept before: walked from its end, every entry due taken out where it stands.</summary>
    private static List<(EngineObject Target, int Life)> ListModel(List<(double Due, EngineObject Target, int Life)> waiting, double now)
    {
        var taken = new List<(EngineObject, int)>();
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            if (waiting[i].Due > now) continue;
            taken.Add((waiting[i].Target, waiting[i].Life));
            waiting.RemoveAt(i);
        }
        return taken;
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 40)]
    [InlineData(3, 400)]
    public void Due_destructions_come_out_as_the_list_gave_them(int seed, int perStep)
    {
        using var host = new TestHost();
        var targets = Enumerable.Range(0, 64).Select(i => (EngineObject)host.World.CreateObject($"t{i}")).ToArray();
        var rng = new Random(seed);
        var queue = new TimedDestroys();
        var model = new List<(double, EngineObject, int)>();
        var now = 0.0;
        for (var step = 0; step < 200; step++)
        {
            for (var i = 0; i < rng.Next(perStep + 1); i++)
            {
                // Quantised delays put many entries on the same time, and some are due at once.
                var when = now + rng.Next(0, 40) * 0.025;
                var target = targets[rng.Next(targets.Length)];
                var life = rng.Next(3);
                queue.Add(when, target, life);
                model.Add((when, target, life));
            }
            now += rng.Next(0, 3) * 0.0125 + 0.005;
            var taken = new List<(EngineObject, int)>();
            foreach (var (_, target, life) in queue.TakeDue(now)) taken.Add((target, life));
            Assert.Equal(ListModel(model, now), taken);
            Assert.Equal(model.Count, queue.Count);
        }
    }

    [Fact]
    public void Many_delayed_destructions_each_come_in_their_frame_latest_asked_first()
    {
        using var host = new TestHost();
        var log = new List<(int Id, long Frame)>();
        var expected = new List<(int Id, long Frame, int Asked)>();
        var rng = new Random(9);
        var next = 0;
        for (var frame = 0; frame < 30; frame++)
        {
            for (var i = 0; i < 50; i++)
            {
                var o = host.World.CreateObject($"o{next}");
                var v = o.Add<Victim>();
                v.log = log;
                v.id = next;
                // Whole frames of delay (the step is 1/60 s), so the frame it goes in is known; a little over, to sit clear of rounding.
                var frames = rng.Next(1, 40);
                host.World.Destroy(o, frames / 60f + 0.001f);
                expected.Add((next++, host.World.Clock.FrameCount + frames + 1, next));
            }
            host.Step();
        }
        host.Step(60);
        Assert.Equal(next, log.Count);
        Assert.Equal(expected.OrderBy(e => e.Frame).ThenByDescending(e => e.Asked).Select(e => (e.Id, e.Frame)), log);
    }
}
