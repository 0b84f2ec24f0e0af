/*
 * Checks that a world which keeps creating and destroying objects stays consistent. Each round
 * adds objects, destroys random ones and steps the host; the log shared by the tickers is then
 * compared with a plain list kept by the test. A second test watches the GUI list become empty
 * once its one member is destroyed.
 */
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Core;

/// <summary>Many objects destroyed a few at a time over many frames: the rest keep running in creation order.</summary>
public class DestroyChurnTests
{
    private sealed class Ticker : Component
    {
        public List<int>? log;
        public int id;

        protected internal override void OnFrame() => log!.Add(id);
    }

    private sealed class Label : Component
    {
        protected internal override void OnGui() { }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(300)]
    public void Survivors_run_in_creation_order_and_the_destroyed_never_run_or_show(int perFrame)
    {
        using var host = new TestHost();
        var log = new List<int>();
        var live = new List<SceneObject>();
        var next = 0;
        // The fixed seed picks the same victims on each run, so a failure can be repeated.
        var rng = new Random(5);
        for (var frame = 0; frame < 60; frame++)
        {
            // New objects join at the end; random ones anywhere in the list go.
            for (var i = 0; i < perFrame + 3; i++)
            {
                var o = host.World.CreateObject($"o{next}");
                var t = o.Add<Ticker>();
                t.log = log;
                t.id = next++;
                live.Add(o);
            }
            // Each round makes three more objects than it destroys, so 180 are live after 60
            // rounds, whatever perFrame is.
            for (var i = 0; i < perFrame && live.Count > 0; i++)
            {
                var k = rng.Next(live.Count);
                host.World.Destroy(live[k]);
                live.RemoveAt(k);
            }
            // Two steps let creations and removals settle; clearing the log then leaves it with
            // the ids of the third step alone.
            host.Step();
            host.Step();
            log.Clear();
            host.Step();
            var expected = live.Select(o => o.Get<Ticker>()!.id).ToList();
            Assert.Equal(expected, log);
            Assert.Equal(live, host.World.Objects.Where(o => o.Name.StartsWith('o')).ToList());
            Assert.Equal(live.Count, host.World.FindAll<Ticker>().Count);
        }
    }

    [Fact]
    public void Destroying_the_last_gui_component_empties_the_gui_list_at_the_end_of_the_frame()
    {
        using var host = new TestHost();
        // The fillers need a log because Ticker.OnFrame adds to it without a null check.
        for (var i = 0; i < 10; i++) host.World.CreateObject($"filler {i}").Add<Ticker>().log = [];
        var label = host.Add<Label>("label");
        host.Step();
        Assert.Single(host.World.GuiComponents);
        host.World.Destroy(label.SceneObject);
        host.Step();
        Assert.Empty(host.World.GuiComponents);
    }
}
