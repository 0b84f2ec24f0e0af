/*
 * Checks that running frames puts nothing on the managed heap, so that play causes no garbage
 * collections. Each test builds a scene, steps it until one-time work is done, reads the thread's
 * allocation counter, steps again and expects a difference of zero. Where a first use is itself
 * the subject, as with a first blend or a first emission, it is placed inside the measured frames
 * instead. A closing check on state shows that the measured work really took place.
 */
using System.Numerics;
using Koban.Engine.Rendering;
using Koban.Engine.Testing;
using Koban.Engine.UI;
using static Koban.Engine.Tests.Rendering.RenderingFixtures;

namespace Koban.Engine.Tests.Core;

public class FrameAllocationTests
{
    /// <summary>
    /// Adds the frame time and then takes half of it back, so elapsed grows by half a frame time
    /// per frame and stays positive only if frames really run.
    /// </summary>
    private sealed class Ticker : Component
    {
        public float elapsed;

        protected internal override void OnFrame() => elapsed += Time.DeltaTime;

        protected internal override void OnAfterFrame() => elapsed -= Time.DeltaTime * 0.5f;
    }

    /// <summary>Fades a renderer's emission every frame, through one block applied to a slot and to the whole renderer.</summary>
    private sealed class Flasher : Component
    {
        public Renderer target = null!;
        /// <summary>
        /// One block is kept and refilled; making a new one per frame would itself allocate.
        /// </summary>
        private readonly MaterialPropertyBlock _block = new();

        protected internal override void OnFrame()
        {
            // The remainder keeps the red part from 0 up to below 1 while changing it from frame
            // to frame.
            _block.SetColor(ShaderProperty.EmissionColor, new Color(Time.Time % 1f, 0.5f, 0f));
            target.SetPropertyBlock(_block, 0);
            target.SetPropertyBlock(_block);
        }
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
        // These warm-up steps let creation, start and first-use work allocate before counting
        // begins.
        host.Step(30);

        // The counter covers only the current thread, so tests running on other threads do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        // The difference is taken before the assertions, which may allocate themselves.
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
            // Static lambdas capture nothing, so posing needs no closure object.
            controller.AddState("Idle", static pose => pose.SetLocalPosition("Model", Vector3.Zero));
            controller.AddState("Kick", static pose => pose.SetLocalPosition("Model", new Vector3(0f, 0f, -pose.NormalizedTime)), 0.1f);
            controller.AddAnyStateTransition("Kick").When("Attack", AnimatorConditionMode.If);
            // No condition is attached, so Kick returns to Idle by itself, which the final check
            // on the state name relies on.
            controller.AddTransition("Kick", "Idle", 0f, 1f);
            animator = root.Add<Animator>();
            animator.Controller = controller;
        });
        host.Step(30);
        // The trigger is set 30 steps before the counter is read, so any one-time cost of the
        // transition falls outside the measured window.
        animator.SetTrigger("Attack");
        host.Step(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void An_animators_first_blend_into_a_state_that_poses_a_new_path_allocates_nothing()
    {
        using var host = new TestHost();
        Animator animator = null!;
        host.Load("Animated", _ =>
        {
            var root = host.World.CreateObject("Turret");
            var pivot = host.World.CreateObject("Pivot", root.Transform);
            host.World.CreateObject("Head", pivot.Transform);
            var controller = new AnimatorController("Idle");
            controller.AddParameter("Active", AnimatorParameterType.Bool);
            controller.AddState("Idle", static pose => pose.SetLocalPosition("Pivot", new Vector3(0f, pose.NormalizedTime, 0f)), 1f);
            controller.AddState("Active", static pose =>
            {
                pose.SetLocalPosition("Pivot", Vector3.Zero);
                // Idle never poses this path, so the head is first written during the blend into
                // Active, inside the measured window.
                pose.SetLocalPosition("Pivot/Head", Vector3.UnitY);
            }, 1f);
            controller.AddTransition("Idle", "Active", 0.3f).When("Active", AnimatorConditionMode.If);
            animator = root.Add<Animator>();
            animator.Controller = controller;
        });
        host.Step(30);
        // Unlike the trigger test, no step follows before the counter is read: the first blend
        // must itself be free of allocation.
        animator.SetBool("Active", true);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Active", animator.CurrentStateName);
        Assert.Equal(Vector3.UnitY, host.World.FindObjectNamed("Head")!.Transform.LocalPosition);
    }

    /// <summary>
    /// The cases vary how many particles live at once. Taking rate as particles per second, that is
    /// roughly rate times lifetime when looping, 10 in the first case and 140 in the last. A single
    /// run is also capped by its duration: 400 for 0.08 gives about 32, and 60 for 0.6 about 36.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, 1f, 5f)]
    [InlineData(false, 60f, 0.6f, 5f)]
    [InlineData(false, 400f, 0.4f, 0.08f)]
    [InlineData(true, 400f, 0.35f, 0.15f)]
    public void A_particle_system_emitting_for_the_first_time_frames_after_it_was_made_allocates_nothing(bool looping, float rate, float lifetime, float duration)
    {
        using var host = new TestHost();
        host.Step(5);
        // Each round makes new systems, so each emits for its first time. The runtime's own tier-up of hot methods can
        // allocate a little on this thread once, at a moment that depends on the machine's load; a first emission that
        // allocates does so in every round.
        var least = long.MaxValue;
        // The smallest of up to three rounds counts, and a round with zero ends the loop early.
        for (var round = 0; round < 3 && least > 0; round++)
        {
            // Configured before they are made, as copies of a template are.
            var sparks = Configured(host, "Sparks", looping, rate, lifetime, duration);
            // sparks waits for the Play call below, ten steps into the measurement, while glow
            // keeps its default start setting. Both ways of starting are thus measured.
            sparks.PlayOnStart = false;
            var glow = Configured(host, "Glow", looping, rate, lifetime, duration);
            sparks.SceneObject.SetActive(true);
            glow.SceneObject.SetActive(true);

            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(10);
            sparks.Play();
            var peak = 0;
            for (var i = 0; i < 120; i++)
            {
                host.Step();
                // A peak above zero proves that something was emitted, so the zero result is not
                // that of idle systems.
                peak = Math.Max(peak, sparks.ParticleCount + glow.ParticleCount);
            }
            // The counter is read before the systems are destroyed, so teardown is not counted.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(peak > 0);
            host.World.Destroy(sparks.SceneObject);
            host.World.Destroy(glow.SceneObject);
            host.Step();
        }

        Assert.Equal(0, least);
    }

    /// <summary>
    /// Makes a particle system on an object that is already inactive, so its creation hooks wait
    /// until the caller activates it and the settings are in place by then.
    /// </summary>
    private static ParticleSystem Configured(TestHost host, string name, bool looping, float rate, float lifetime, float duration)
    {
        var obj = host.World.CreateObject(name);
        obj.SetActive(false);
        var p = obj.Add<ParticleSystem>();
        p.Looping = looping;
        p.Duration = duration;
        p.StartLifetime = lifetime;
        p.Emission.RateOverTime = rate;
        return p;
    }

    [Fact]
    public void Setting_a_property_block_colour_on_a_renderer_every_frame_allocates_nothing()
    {
        using var host = new TestHost();
        var material = new Material("Body");
        var box = AddBox(host, "Box", Vector3.Zero, material);
        box.SceneObject.Add<Flasher>().target = box;
        // The first steps apply the block once to the slot and once to the renderer, so storage
        // made on first use is not counted.
        host.Step(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The resolved colour differs from the material's own, which shows that the block took
        // effect.
        Assert.NotEqual(material.EmissionColor, box.ResolveColor(0, ShaderProperty.EmissionColor, material));
    }
}
