/*
 * Checks when a destroyed object or component stops counting as a reference. A Holder keeps
 * ordinary C# references to probes, the world destroys one, and a step completes the destruction.
 * The variables stay non-null after that, so the liveness helpers and the look-ups have to tell
 * the dead from the living.
 */
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Core;

public class DestroyedReferenceTests
{
    private sealed class Holder : Component
    {
        public Probe? target;
        public List<Probe?> targets = [];
    }

    [Fact]
    public void Destroyed_objects_count_as_no_reference_in_fields_lists_and_look_ups()
    {
        using var host = new TestHost();
        var holder = host.Add<Holder>("holder");
        var a = host.Add<Probe>("a");
        var b = host.Add<Probe>("b");
        holder.target = a;
        holder.targets.AddRange([a, b]);

        host.World.Destroy(a.SceneObject);
        Assert.True(holder.target.IsAlive(), "alive until the end of the frame");
        host.Step();

        Assert.False(holder.target.IsAlive());
        Assert.Null(holder.target.Alive());
        Assert.False(a.Transform.IsAlive());
        // RemoveDead edits the list in place and returns how many entries it took out: a goes, b
        // stays, the result is 1.
        Assert.Equal(1, holder.targets.RemoveDead());
        Assert.Equal([b], holder.targets);
        Assert.Same(b, host.World.FindFirst<Probe>());
        Assert.Equal([b], host.World.FindAll<Probe>());
        Assert.Null(a.SceneObject.Get<Probe>());
    }

    [Fact]
    public void A_destroyed_component_alone_is_no_reference_while_its_object_lives()
    {
        using var host = new TestHost();
        var a = host.Add<Probe>("a");
        // Passing the component rather than its SceneObject destroys only the component.
        host.World.Destroy(a);
        host.Step();
        Assert.False(a.IsAlive());
        Assert.True(a.SceneObject.IsAlive());
        Assert.Null(a.SceneObject.Get<Probe>());
        Assert.Empty(a.SceneObject.Components);
    }

    [Fact]
    public void Null_is_not_alive()
    {
        Probe? none = null;
        // Both helpers accept a null receiver, so a field that was never set can be tested like
        // any other.
        Assert.False(none.IsAlive());
        Assert.Null(none.Alive());
    }
}
