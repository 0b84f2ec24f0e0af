using System.Numerics;
using Koban.Engine.Rendering;
using Koban.Engine.Testing;
using Koban.Engine.UI;

namespace Koban.Engine.Tests.Core;

public class FrameAllocationTests
{
    private sealed class Ticker : Component
    {
        public float elapsed;

        protected internal override void OnFrame() => elapsed += Time.DeltaTime;

        protected internal override void OnAfterFrame() => elapsed -= Time.DeltaTime * 0.5f;
    }

    [Fact]
    public void A_steady_frame_with_components_a_canvas_and_an_idle_pointer_allocates_nothing()
    {
        using var host = new TestHost();
        host.Load("Steady", _ =>
        {
            for (var i = 0; i < 200; i++) host.World.CreateObject($"T{i}").Add<Ticker>();
            var root = host.World.CreateObject("Canvas").Add<UiRoot>();
            var label = host.World.CreateObject("Score", root.Transform).Add<UiLabel>();
            label.Text = "0";
        });
        host.Input.SetPointer(640, 360);
        host.Step(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(host.World.FindObjectNamed("T0")!.Get<Ticker>()!.elapsed > 0f);
    }

    [Fact]
    public void An_animator_with_a_triggered_transition_poses_without_allocating()
    {
        using var host = new TestHost();
        Animator animator = null!;
        host.Load("Animated", _ =>
        {
            var root = host.World.CreateObject("Gun");
            host.World.CreateObject("Model", root.Transform);
            var controller = new AnimatorController("Kick");
            controller.AddParameter("Attack", AnimatorParameterType.Trigger);
            controller.AddState("Idle", static pose => pose.SetLocalPosition("Model", Vector3.Zero));
            controller.AddState("Kick", static pose => pose.SetLocalPosition("Model", new Vector3(0f, 0f, -pose.NormalizedTime)), 0.1f);
            controller.AddAnyStateTransition("Kick").When("Attack", AnimatorConditionMode.If);
            controller.AddTransition("Kick", "Idle", 0f, 1f);
            animator = root.Add<Animator>();
            animator.Controller = controller;
        });
        host.Step(30);
        animator.SetTrigger("Attack");
        host.Step(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Idle", animator.CurrentStateName);
    }
}
