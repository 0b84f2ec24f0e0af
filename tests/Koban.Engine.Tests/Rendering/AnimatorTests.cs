/*
 * Checks how an Animator turns parameters into state changes and poses, where posing falls among
 * the component updates, and how wrong names are reported. Most tests build the same turret with
 * Rig, set parameters, step the host, then read the state name and the local transforms. Setting a
 * parameter changes no state by itself; the next step does, so a step must come between setting
 * and checking. Child names in poses are paths below the Animator's object.
 */
using System.Numerics;
using Koban.Engine.Rendering;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Rendering;

public class AnimatorTests
{
    /// <summary>A turret-like rig: "Head" raised while "IsActive", "Barrel" recoiling after "Attack", speed from "MoveSpeed".</summary>
    private static (Animator Animator, Transform Head, Transform Barrel) Rig(TestHost host, float blend = 0f)
    {
        var root = host.World.CreateObject("Turret");
        var head = host.World.CreateObject("Head", root.Transform);
        var barrel = host.World.CreateObject("Barrel", head.Transform);
        var c = new AnimatorController("Turret")
            .AddParameter("IsActive", AnimatorParameterType.Bool)
            .AddParameter("Attack", AnimatorParameterType.Trigger)
            .AddParameter("OnDamaged", AnimatorParameterType.Trigger)
            .AddParameter("MoveSpeed", AnimatorParameterType.Float);
        // The yaw is state time times "MoveSpeed", so a speed of 30 gives 30 degrees after one
        // second. The position is written as zero too, which is what tests read once the head
        // comes back down from "Active".
        c.AddState("Idle", p =>
        {
            p.SetLocalPosition("Head", Vector3.Zero);
            p.SetLocalEulerAngles("Head", new Vector3(0, p.Time * p.GetFloat("MoveSpeed"), 0));
        });
        c.AddState("Active", p => p.SetLocalPosition("Head", new Vector3(0, 1, 0)));
        c.AddState("Fire", p => p.SetLocalPosition("Head/Barrel", new Vector3(0, 0, -0.5f)), length: 0.5f);
        c.AddTransition("Idle", "Active", blend).When("IsActive", AnimatorConditionMode.If);
        c.AddTransition("Active", "Idle", blend).When("IsActive", AnimatorConditionMode.IfNot);
        c.AddTransition("Active", "Fire").When("Attack", AnimatorConditionMode.If);
        // Has no condition and leaves by exit time alone. Exit time is a share of the state's
        // length, so 1 means 0.5 s after entry.
        c.AddTransition("Fire", "Active", exitTime: 1f);
        var animator = root.Add<Animator>();
        animator.Controller = c;
        return (animator, head.Transform, barrel.Transform);
    }

    [Fact]
    public void A_float_parameter_drives_the_pose_over_time()
    {
        using var host = new TestHost();
        var (animator, head, _) = Rig(host);
        animator.SetFloat("MoveSpeed", 30f);
        host.StepSeconds(1f);
        Assert.Equal("Idle", animator.CurrentStateName);
        // The tolerance of 0.6 degrees is 0.02 s of turning at this speed, which leaves room for
        // where the frames fall.
        Assert.Equal(30f, head.LocalEulerAngles.Y, 0.6f);
        Assert.Equal(30f, animator.GetFloat("MoveSpeed"));
    }

    [Fact]
    public void A_bool_moves_between_states_and_back()
    {
        using var host = new TestHost();
        var (animator, head, _) = Rig(host);
        host.Step();
        animator.SetBool("IsActive", true);
        // Rig's default blend is zero, so one step completes the change and the pose can be
        // compared exactly.
        host.Step();
        Assert.Equal("Active", animator.CurrentStateName);
        Assert.Equal(new Vector3(0, 1, 0), head.LocalPosition);
        animator.SetBool("IsActive", false);
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(Vector3.Zero, head.LocalPosition);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up()
    {
        using var host = new TestHost();
        var (animator, _, barrel) = Rig(host);
        animator.SetBool("IsActive", true);
        host.Step();
        animator.SetTrigger("Attack");
        Assert.True(animator.IsTriggerSet("Attack"));
        host.Step();
        Assert.Equal("Fire", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Attack"));
        Assert.Equal(new Vector3(0, 0, -0.5f), barrel.LocalPosition);
        // The state ends after its length (exit time 1) and does not fire again without a new trigger.
        host.StepSeconds(0.6f);
        Assert.Equal("Active", animator.CurrentStateName);
    }

    [Fact]
    public void A_trigger_with_no_transition_from_the_current_state_waits()
    {
        using var host = new TestHost();
        var (animator, _, _) = Rig(host);
        // Only "Active" has a transition on this trigger, so steps spent in "Idle" must leave it
        // set.
        animator.SetTrigger("Attack");
        host.Step(3);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("Attack"));
        animator.SetBool("IsActive", true);
        // Gives room for both changes, "Idle" to "Active" and then to "Fire" on the waiting
        // trigger. "Fire" lasts 0.5 s, so it is still current afterwards.
        host.Step(2);
        Assert.Equal("Fire", animator.CurrentStateName);
    }

    [Fact]
    public void Transitions_blend_the_two_poses()
    {
        // With steps of 0.1 s and a blend of 1 s, each step is a tenth of the blend: five steps
        // put the head halfway between heights 0 and 1.
        using var host = new TestHost(fixedDelta: 0.1f);
        var (animator, head, _) = Rig(host, blend: 1f);
        host.Step();
        animator.SetBool("IsActive", true);
        host.Step(5);
        Assert.True(animator.IsInTransition);
        Assert.Equal(0.5f, head.LocalPosition.Y, 0.001f);
        // Brings the total to 1.1 s, clearly past the end, so the result does not hang on rounding
        // at exactly 1 s.
        host.Step(6);
        Assert.False(animator.IsInTransition);
        Assert.Equal(1f, head.LocalPosition.Y, 0.001f);
    }

    /// <summary>Raises the head from a frame update and aims it afterwards, as a turret does over its animation.</summary>
    private sealed class AimOverPose : Component
    {
        public Animator? Animator;
        public Transform? Head;
        public bool Raise;
        /// <summary>
        /// Starts as NaN so that a check against 0 fails if OnAfterFrame never ran.
        /// </summary>
        public float HeightSeenAfterPose = float.NaN;

        protected internal override void OnFrame()
        {
            if (Raise) Animator!.SetBool("IsActive", true);
        }

        /// <summary>
        /// Reads the height the pose left, then overwrites the yaw. The pose has to be applied
        /// before this runs, or it would replace the aim.
        /// </summary>
        protected internal override void OnAfterFrame()
        {
            HeightSeenAfterPose = Head!.LocalPosition.Y;
            Head.LocalEulerAngles = new Vector3(0, 45, 0);
        }
    }

    [Fact]
    public void Poses_land_between_the_frame_updates_and_the_after_update_step()
    {
        using var host = new TestHost();
        var (animator, head, _) = Rig(host);
        animator.SetFloat("MoveSpeed", 30f);
        var aim = host.Add<AimOverPose>("Aim");
        aim.Animator = animator;
        aim.Head = head;
        host.Step(10);
        // "Idle" turns the head every frame; the aim set after the pose is what the frame ends with.
        Assert.Equal(45f, head.LocalEulerAngles.Y, 0.01f);
        Assert.Equal(0f, aim.HeightSeenAfterPose);
        aim.Raise = true;
        host.Step();
        // A parameter set in this frame's update is already posed when the after-update step runs.
        Assert.Equal("Active", animator.CurrentStateName);
        Assert.Equal(1f, aim.HeightSeenAfterPose);
    }

    [Fact]
    public void Animators_pose_on_game_time_so_a_paused_game_holds_still()
    {
        using var host = new TestHost();
        var (animator, head, _) = Rig(host);
        animator.SetFloat("MoveSpeed", 90f);
        host.StepSeconds(0.5f);
        // Half a second at 90 degrees a second has turned the head by about 45, so either running
        // on or falling back to the start would show as a difference.
        var before = head.LocalRotation;
        host.World.Clock.TimeScale = 0f;
        host.StepSeconds(0.5f);
        Assert.Equal(before, head.LocalRotation);
    }

    [Fact]
    public void Undeclared_parameters_and_missing_children_are_reported_not_thrown()
    {
        using var host = new TestHost();
        var root = host.World.CreateObject("Rig");
        // Declares no parameters, so setting "Attack" below names an unknown one.
        var c = new AnimatorController();
        c.AddState("Only", p => p.SetLocalPosition("Nope", Vector3.One));
        var animator = root.Add<Animator>();
        animator.Controller = c;
        animator.SetTrigger("Attack");
        host.Step(2);
        Assert.Contains(host.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Attack'", StringComparison.Ordinal));
        // The pose runs on both steps, yet exactly one entry may name the missing child: it is
        // reported once, not every frame.
        Assert.Single(host.World.Log.Entries, e => e.Message.Contains("'Nope'", StringComparison.Ordinal));
    }

    [Fact]
    public void Controllers_refuse_transitions_to_unknown_states()
    {
        var c = new AnimatorController();
        c.AddState("A");
        Assert.Throws<ArgumentException>(() => c.AddTransition("A", "B"));
        // A state name can be added only once; "A" is already taken above.
        Assert.Throws<ArgumentException>(() => c.AddState("A"));
    }
}
