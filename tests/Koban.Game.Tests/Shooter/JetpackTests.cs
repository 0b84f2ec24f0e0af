/*
 * Checks the jetpack's gauge and its effect on vertical speed frame by frame. Record attaches a
 * probe that adds one entry per step, and the tests then index that list, so every extra or
 * missing step shifts the frame an assertion looks at. The timings are counted in frames of
 * ShooterLevel.Dt, a sixtieth of a second. Where reaching a state by play would take long, the
 * tests write the gauge or the time of last use through reflection.
 */
using System.Numerics;

namespace Koban.Game.Tests.Shooter;

public class JetpackTests
{
    private const float Dt = ShooterLevel.Dt;

    /// <summary>Each frame's gauge and vertical speed, seen after the controller and the jetpack ran.</summary>
    private static List<(float Fill, float Vy)> Record(ShooterLevel level)
    {
        var record = new List<(float, float)>();
        FrameProbe.Add(level.World, () => record.Add((level.Jetpack.currentFillRatio, level.Controller.characterVelocity.Y)));
        // This step's entry is thrown away, so record[0] belongs to the caller's next step. Input
        // meant to be recorded has to be set after this method returns.
        level.Step();
        record.Clear();
        return record;
    }

    /// <summary>Jumps off the ground and presses jump again a few frames later, holding it.</summary>
    private static void JumpAndArm(ShooterLevel level)
    {
        level.Input.PressButton("Jump");
        level.Step(2);
        level.Input.ReleaseButton("Jump");
        level.Step(3);
        // No step follows the second press. Five frames have run by now, so the next one,
        // record[5], is the first that can thrust.
        level.Input.PressButton("Jump");
    }

    private static void SetFill(Jetpack jetpack, float fill) =>
        typeof(Jetpack).GetProperty(nameof(Jetpack.currentFillRatio))!.SetValue(jetpack, fill);

    [Fact]
    public void The_press_that_leaves_the_ground_never_fires_the_jetpack()
    {
        using var level = ShooterLevel.Create();
        level.Step(10);
        var record = Record(level);
        level.Input.PressButton("Jump");
        level.Step(40);
        Assert.All(record, r => Assert.Equal(1f, r.Fill));
        // Jump stays held throughout. A rise at 9 units/s against a gravity of 20 lasts about 54
        // frames, so all 40 are airborne and each must lose exactly gravity's share.
        for (var i = 1; i < record.Count; i++) Assert.Equal(-20f * Dt, record[i].Vy - record[i - 1].Vy, 4);
    }

    [Fact]
    public void A_second_press_in_the_air_thrusts_until_the_gauge_is_empty()
    {
        using var level = ShooterLevel.Create();
        level.Step(10);
        var record = Record(level);
        JumpAndArm(level);
        level.Step(200);
        // The added one is the frame that takes the gauge to zero or below, which TakeWhile leaves
        // out. Burning for 1.5 s takes 90 frames; rounding may leave a sliver for a 91st.
        var thrust = record.Skip(5).TakeWhile(r => r.Fill > 0f).Count() + 1;
        Assert.InRange(thrust, 90, 91);
        var firstThrust = record[5];
        Assert.Equal(1f - Dt / 1.5f, firstThrust.Fill, 5);
        // Every thrust frame after the first gains the net acceleration of 7 units/s².
        for (var i = 6; i < 5 + thrust; i++) Assert.Equal(7f * Dt, record[i].Vy - record[i - 1].Vy, 3);
        // The frame that empties it reads a little below 0; the next is clamped.
        Assert.True(record[4 + thrust].Fill < 0f);
        Assert.Equal(0f, record[5 + thrust].Fill);
        Assert.Equal(-20f * Dt, record[6 + thrust].Vy - record[5 + thrust].Vy, 4);
    }

    [Fact]
    public void Thrust_while_falling_stops_the_fall_at_once()
    {
        using var level = ShooterLevel.Create();
        level.Step(10);
        level.Player.Transform.Position = new Vector3(0f, 100f, 0f);
        var record = Record(level);
        level.Step(60);
        Assert.True(record[^1].Vy < -15f);
        level.Input.PressButton("Jump");
        level.Step();
        // The fall of more than 15 units/s is gone after a single frame: the speed reads 27/60 =
        // 0.45, as if thrust had started from rest.
        Assert.Equal(27f * Dt, record[^1].Vy, 4);
    }

    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, 5f)]
    public void An_empty_gauge_waits_a_second_then_refills_faster_on_the_ground(bool grounded, float refill)
    {
        using var level = ShooterLevel.Create();
        level.Step(10);
        // The airborne case runs for about six seconds, in which gravity covers some 360 units, so
        // a start at 500 keeps the player off the ground.
        if (!grounded) level.Player.Transform.Position = new Vector3(0f, 500f, 0f);
        level.Step();
        SetFill(level.Jetpack, 0f);
        // The field is looked up by its name as text, so renaming it breaks this test at run time
        // and not at compile time.
        typeof(Jetpack).GetField("m_LastTimeOfUse", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(level.Jetpack, level.World.Clock.Time);
        // Frame k after the last use runs at k/60 s: a full second has passed from frame 60 on.
        var record = Record(level);
        level.Step(58);
        Assert.All(record, r => Assert.Equal(0f, r.Fill));
        level.Step(2);
        Assert.True(record[^1].Fill > 0f);
        // Record's step was frame 1 and 61 have now run. On the ground this ends at frame 178,
        // after 119 of the 120 refill frames, so the gauge is just short of full.
        level.Step((int)(refill * 60f) - 3);
        Assert.True(record[^1].Fill < 1f);
        level.Step(3);
        Assert.Equal(1f, record[^1].Fill);
    }

    [Fact]
    public void A_locked_jetpack_neither_thrusts_nor_refills_until_it_is_unlocked_once()
    {
        using var level = ShooterLevel.Create();
        level.Jetpack.isJetpackUnlockedAtStart = false;
        level.Step(10);
        var unlocks = new List<bool>();
        level.Jetpack.onUnlockJetpack.Add(unlocks.Add);
        SetFill(level.Jetpack, 0.5f);
        var record = Record(level);
        JumpAndArm(level);
        level.Step(240);
        Assert.All(record, r => Assert.Equal(0.5f, r.Fill));
        Assert.True(level.Controller.isGrounded);

        Assert.True(level.Jetpack.TryUnlock());
        Assert.False(level.Jetpack.TryUnlock());
        Assert.Equal([true], unlocks);
        // More than four seconds have gone by without thrust, yet the gauge still waits a full
        // second after the unlock before it refills.
        level.Step(59);
        Assert.Equal(0.5f, record[^1].Fill);
        level.Step(2);
        Assert.True(record[^1].Fill > 0.5f);
    }
}
