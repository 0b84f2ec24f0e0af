/*
 * Drives a turret enemy through stepped frames and checks its aiming, its fire delay, its return
 * to idle and its reaction to a hit. Each test builds a level with EnemyLevel.Create, whose
 * callback spawns the enemies, and then steps it. Probes run with the frames and either collect
 * samples for later assertions or assert on the spot. Creation order matters: a probe added before
 * the turret sees the pivot ahead of the turret's own step, one added afterwards sees the final
 * pose.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Game.Assets;
using Koban.Game.Tests.Shooter;

namespace Koban.Game.Tests.Enemies;

public class EnemyTurretTests
{
    private static float Angle(Quaternion a, Quaternion b) => MathEx.Angle(a, b);

    [Fact]
    public void A_turret_turns_slowly_until_the_fire_delay_and_fires_from_the_first_frame_after_it_turning_faster()
    {
        EnemyController turret = null!;
        using var level = EnemyLevel.Create(s => turret = EnemyLevel.Turret(s.World, new Vector3(0f, 0f, 15f), 180f));
        var behaviour = turret.SceneObject.Get<EnemyTurret>()!;
        var pivot = behaviour.turretPivot!;
        // NaN marks "not detected yet". Comparisons with NaN are false, so every sample would
        // count as before the delay if the event never fired; the IsNaN assertion below rules that
        // out.
        float detectedAt = float.NaN;
        turret.onDetectedTarget.Add(() => detectedAt = level.World.Clock.Time);
        var shots = new List<float>();
        turret.GetCurrentWeapon()!.onShoot.Add(() => shots.Add(level.World.Clock.Time));
        var aims = new List<(float Time, Quaternion Pivot, Quaternion Wanted)>();
        FrameProbe.AddAfter(level.World, () =>
        {
            if (behaviour.aiState != EnemyTurret.AIState.Attack) return;
            // The wanted pivot rotation is rebuilt here independently: look from the aim point to
            // the target, then apply the turret's private offset between weapon forward and pivot.
            // Without the offset the two rotations would differ even when the weapon points
            // straight at the target.
            var offset = EnemyLevel.Field<EnemyTurret, Quaternion>(behaviour, "m_RotationWeaponForwardToPivot");
            var wanted = MathEx.LookRotation(turret.knownDetectedTarget!.Transform.Position - behaviour.turretAimPoint!.Position) * offset;
            aims.Add((level.World.Clock.Time, pivot.Rotation, wanted));
        });
        level.Step(150);

        Assert.NotEmpty(aims);
        Assert.False(float.IsNaN(detectedAt));
        var dt = 1f / 60f;
        // Compares neighbouring frames, and stops once the previous pivot is within 0.5° of the
        // wanted aim, where too little angle is left to tell the two turning speeds apart.
        for (var i = 1; i < aims.Count && Angle(aims[i - 1].Pivot, aims[i].Wanted) > 0.5f; i++)
        {
            var pastDelay = aims[i].Time > detectedAt + behaviour.detectionFireDelay;
            var k = pastDelay ? behaviour.aimRotationSharpness : behaviour.lookAtRotationSharpness;
            // A step of k * dt towards the goal leaves 1 - k * dt of the angle. With a sharpness
            // of 6, for example, a frame closes a tenth, so a gap of 90° shrinks to 81°. The
            // sharpness changes only in frames strictly later than the delay.
            var expected = (1f - k * dt) * Angle(aims[i - 1].Pivot, aims[i].Wanted);
            Assert.Equal(expected, Angle(aims[i].Pivot, aims[i].Wanted), 0.05f);
        }
        // Nothing leaves the barrels during the delay; the first shot comes in the first frame after it.
        Assert.NotEmpty(shots);
        Assert.True(shots[0] > detectedAt + behaviour.detectionFireDelay);
        // The shot may come at most one frame after the delay ends; 1e-4 absorbs float rounding in
        // the clock.
        Assert.True(shots[0] <= detectedAt + behaviour.detectionFireDelay + dt + 1e-4f);
        Assert.True(shots.Count > 5);
    }

    [Fact]
    public void After_losing_its_target_the_pivot_holds_its_last_aim_and_blends_to_the_animated_pose_within_the_blend_time()
    {
        EnemyController turret = null!;
        var animated = new List<Quaternion>();
        using var level = EnemyLevel.Create(s =>
        {
            // Made before the turret: it sees the pivot as the animation posed it, before the turret's own step.
            FrameProbe.AddAfter(s.World, () => animated.Add(turret.SceneObject.Get<EnemyTurret>()!.turretPivot!.Rotation));
            turret = EnemyLevel.Turret(s.World, new Vector3(0f, 0f, 15f), 180f);
        });
        var behaviour = turret.SceneObject.Get<EnemyTurret>()!;
        // A short timeout makes the turret give up its target within the 60 frames allowed below.
        turret.SceneObject.Get<DetectionModule>()!.knownTargetTimeout = 0.2f;
        var final = new List<(float Time, Quaternion Pivot, EnemyTurret.AIState State)>();
        FrameProbe.AddAfter(level.World, () => final.Add((level.World.Clock.Time, behaviour.turretPivot!.Rotation, behaviour.aiState)));
        level.Step(120);
        Assert.Equal(EnemyTurret.AIState.Attack, behaviour.aiState);
        level.World.Physics.Teleport(level.Player, new Vector3(0f, 0.02f, -40f));
        level.StepUntil(() => behaviour.aiState == EnemyTurret.AIState.Idle, 60);
        level.Step(90);

        // Takes the first Idle sample, so the turret must be attacking from the first sampled
        // frame on; otherwise the index would point before the detection instead of at the loss.
        var lost = final.FindIndex(f => f.State == EnemyTurret.AIState.Idle);
        var lostAt = final[lost].Time;
        // The frame that switches to Idle must not jump: the pivot stays within 0.1° of its last
        // aim.
        Assert.True(Angle(final[lost - 1].Pivot, final[lost].Pivot) < 0.1f);
        // The idle sweep takes it well away from where it last aimed.
        Assert.True(Angle(final[lost].Pivot, final[^1].Pivot) > 5f);
        for (var i = lost + 1; i < final.Count; i++)
        {
            // Index i must mean the same frame in both lists, which holds because each probe adds
            // one sample a frame. The gap is between the turret's final pivot and the pose the
            // animation gave it in that frame.
            var gap = Angle(final[i].Pivot, animated[i]);
            if (final[i].Time - lostAt >= behaviour.aimingTransitionBlendTime) Assert.True(gap < 0.1f, $"{gap}° off the pose at {final[i].Time - lostAt} s");
            else Assert.True(gap > 0.1f || final[i].Time - lostAt > 0.9f);
        }
    }

    [Fact]
    public void Before_any_detection_the_pivot_and_muzzle_stay_valid_rotations()
    {
        EnemyController turret = null!;
        using var level = EnemyLevel.Create(s => turret = EnemyLevel.Turret(s.World, new Vector3(0f, 0f, 15f), 180f), withPlayer: false);
        // The level opens paused: game time stands at 0, where the idle blend starts from the stored aim alone.
        level.World.Clock.TimeScale = 0f;
        FrameProbe.Add(level.World, () =>
        {
            // Unscaled time keeps running while the game is paused, so it can end the pause: about
            // 30 of the 90 frames pass at time 0 and the rest at normal speed.
            if (level.World.Clock.UnscaledTime > 0.5f) level.World.Clock.TimeScale = 1f;
        });
        var behaviour = turret.SceneObject.Get<EnemyTurret>()!;
        var muzzle = turret.GetCurrentWeapon()!.weaponMuzzle!;
        var checks = 0;
        FrameProbe.AddAfter(level.World, () =>
        {
            var q = behaviour.turretPivot!.Rotation;
            // A NaN or a quaternion that lost its unit length fails here, to three decimals.
            Assert.Equal(1f, q.Length(), 3);
            Assert.True(muzzle.Forward.IsFinite());
            Assert.Equal(1f, muzzle.Forward.Length(), 3);
            Assert.Equal(1f, muzzle.LossyScale.X, 3);
            checks++;
        });
        level.Step(90);
        // Shows that the probe ran in each frame; without it the test would pass with no check
        // made.
        Assert.Equal(90, checks);
        Assert.Equal(EnemyTurret.AIState.Idle, behaviour.aiState);
    }

    [Fact]
    public void A_turret_hit_by_another_enemy_sparks_and_flinches_while_its_controller_stays_unaware()
    {
        EnemyController turret = null!, bot = null!;
        using var level = EnemyLevel.Create(s =>
        {
            turret = EnemyLevel.Turret(s.World, new Vector3(0f, 0f, 40f), 180f);
            bot = EnemyLevel.Hoverbot(s.World, new Vector3(10f, 0f, 40f), 180f);
        });
        level.Step(2);
        var behaviour = turret.SceneObject.Get<EnemyTurret>()!;
        EnemyLevel.Hit(turret, 5f, bot.SceneObject);
        // Trigger and sparks are read before the next step, so they must come from the hit call
        // itself.
        Assert.True(behaviour.animator!.IsTriggerSet("OnDamaged"));
        Assert.True(behaviour.randomHitSparks[0].IsPlaying);
        Assert.False(behaviour.randomHitSparks[1].IsPlaying);
        level.Step();
        Assert.Null(turret.knownDetectedTarget);
        Assert.Equal(EnemyTurret.AIState.Idle, behaviour.aiState);
        // Confirms the premise that the attacker is on the enemy side, which sets this case apart
        // from a hit by the player.
        Assert.Equal(Bestiary.EnemyAffiliation, bot.SceneObject.Get<Actor>()!.affiliation);
    }
}
