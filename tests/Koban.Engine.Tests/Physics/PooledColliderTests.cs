using System.Numerics;
using Koban.Engine.Physics;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Physics;

/// <summary>A collider of a pooled copy brought back starts where it comes back, as a new copy's would.</summary>
public class PooledColliderTests
{
    private sealed class Listener : Component
    {
        public int contacts;

        protected internal override void OnCollisionBegin(Collision collision) => contacts++;

        protected internal override void OnTriggerEntry(Collider other) => contacts++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_brought_back_far_away_does_not_sweep_through_what_lies_between(bool trigger)
    {
        using var host = new TestHost();
        host.Load("Main", _ => { });
        var w = host.World;
        var tray = Shapes.Box(w, Vector3.Zero, new Vector3(4f, 4f, 0.3f), name: "tray");
        tray.SceneObject.Add<KinematicBody>();
        tray.IsTrigger = trigger;
        var listener = tray.SceneObject.Add<Listener>();
        var template = w.CreateTemplate("item");
        template.Add<SphereCollider>().Radius = 0.3f;
        template.Add<Listener>();

        var item = w.SpawnPooled(template, new Vector3(0f, 0f, 6f), Quaternion.Identity);
        host.Step(2);
        w.Destroy(item);
        host.Step();
        var back = w.SpawnPooled(template, new Vector3(0f, 0f, -6f), Quaternion.Identity);
        host.Step(2);
        Assert.Same(item, back);
        Assert.Equal(0, listener.contacts);
        Assert.Equal(0, back.Get<Listener>()!.contacts);

        // The same jump made by a live collider does touch the tray: the test would see a sweep.
        back.Transform.Position = new Vector3(0f, 0f, 6f);
        host.Step();
        Assert.Equal(1, listener.contacts);
    }

    [Fact]
    public void A_collider_brought_back_touching_a_body_begins_one_new_contact_with_it()
    {
        using var host = new TestHost();
        host.Load("Main", _ => { });
        var w = host.World;
        var tray = Shapes.Box(w, Vector3.Zero, new Vector3(4f, 4f, 0.3f), name: "tray");
        tray.SceneObject.Add<KinematicBody>();
        var listener = tray.SceneObject.Add<Listener>();
        var template = w.CreateTemplate("item");
        template.Add<SphereCollider>().Radius = 0.3f;

        var item = w.SpawnPooled(template, Vector3.Zero, Quaternion.Identity);
        host.Step(2);
        Assert.Equal(1, listener.contacts);
        w.Destroy(item);
        host.Step();
        Assert.Equal(1, w.Physics.ColliderCount);
        Assert.Same(item, w.SpawnPooled(template, Vector3.Zero, Quaternion.Identity));
        host.Step(2);
        Assert.Equal(2, listener.contacts);
        Assert.Equal(2, w.Physics.ColliderCount);
        // Its slot goes with it each time: nothing is left registered for a copy waiting in the pool.
        w.Destroy(item);
        host.Step();
        Assert.Equal(1, w.Physics.ColliderCount);
    }
}
