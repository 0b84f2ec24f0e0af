/*
 * Checks the player's walking, jumping, falling, landing, dying and crouching by stepping a
 * shooter level at 60 frames per second. Tests build the obstacles they need when creating the
 * level, then set input, or write the player's position and velocity directly to start from an
 * exact state. Results are read from the controller, the body and the health, either after the
 * last step or through Record, which keeps one entry per frame. Many expected values follow from
 * the frame time, so step counts and set-up order matter.
 */
using System.Numerics;
using Koban.Engine;

namespace Koban.Game.Tests.Shooter;

public class MovementTests
{
    /// <summary>
    /// Leaves out the vertical part, so falling or jumping does not count as ground speed.
    /// </summary>
    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// Full diagonal input is no faster than straight input. Crouching halves 10 to 5, but
    /// sprinting from a crouch stands the player up and reaches 20, as the crouched flag in the
    /// last row shows.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, false, 10f, false)]
    [InlineData(1f, 1f, false, false, 10f, false)]
    [InlineData(0f, 1f, true, false, 20f, false)]
    [InlineData(0f, 1f, false, true, 5f, true)]
    [InlineData(0f, 1f, true, true, 20f, false)]
    public void Ground_speeds_settle_at_the_set_speeds(float h, float v, bool sprint, bool crouch, float speed, bool crouched)
    {
        using var level = ShooterLevel.Create();
        level.Step();
        // Crouch gets a frame of its own before sprint is set, so the sprint row starts from a
        // player who is already crouched.
        if (crouch)
        {
            level.Input.PressButton("Crouch");
            level.Step();
        }
        level.Input.SetAxis("Horizontal", h);
        level.Input.SetAxis("Vertical", v);
        level.Input.SetButton("Sprint", sprint);
        // Speed approaches its target gradually; 120 frames bring it close enough for three
        // decimals.
        level.Step(120);
        Assert.True(level.Controller.isGrounded);
        Assert.Equal(speed, Horizontal(level.Controller.characterVelocity), 3);
        Assert.Equal(0f, level.Controller.characterVelocity.Y, 4);
        Assert.Equal(crouched, level.Controller.isCrouching);
        // The body really moved at that speed over the last frame.
        Assert.Equal(speed, Horizontal(level.Body.Velocity), 2);
    }

    [Fact]
    public void Standing_still_keeps_three_quarters_of_the_velocity_per_frame()
    {
        using var level = ShooterLevel.Create();
        level.Step(30);
        level.Controller.characterVelocity = new Vector3(4f, 0f, 0f);
        level.Step();
        // Without input each frame closes a quarter of the gap to zero: 4 becomes 3, and 3 becomes
        // 2.25.
        Assert.Equal(3f, level.Controller.characterVelocity.X, 5);
        level.Step();
        Assert.Equal(2.25f, level.Controller.characterVelocity.X, 5);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(50f, false)]
    public void A_slope_counts_as_ground_only_within_the_limit(float degrees, bool ground)
    {
        using var level = ShooterLevel.Create(s => ShooterLevel.Box(s, "Slope", new Vector3(0f, 40f, 0f), new Vector3(20f, 1f, 60f), new Vector3(-degrees, 0f, 0f)));
        level.Step();
        // The slope's top lies below 41 at this point, so the 30 frames of falling that follow are
        // enough to reach it.
        level.Player.Transform.Position = new Vector3(0f, 42f, 0f);
        level.Step(30);
        Assert.Equal(ground, level.Controller.isGrounded);
        if (!ground)
        {
            // Nothing holds the player on a slope that steep: it slides down it.
            var z = level.Position.Z;
            level.Step(10);
            Assert.True(level.Position.Z < z - 0.1f);
        }
    }

    [Fact]
    public void On_a_slope_within_the_limit_walking_follows_the_slope_both_ways()
    {
        // Turning the box by -30 degrees about x makes it rise towards +Z, so forward input walks
        // uphill and backward input downhill.
        using var level = ShooterLevel.Create(s => ShooterLevel.Box(s, "Slope", new Vector3(0f, 0f, 0f), new Vector3(20f, 1f, 80f), new Vector3(-30f, 0f, 0f)));
        level.Step();
        level.Player.Transform.Position = new Vector3(0f, 2f, 0f);
        level.Step(30);
        var normal = new Vector3(0f, MathF.Cos(30f * MathEx.Deg2Rad), -MathF.Sin(30f * MathEx.Deg2Rad));
        foreach (var direction in new[] { 1f, -1f })
        {
            level.Input.SetAxis("Vertical", direction);
            for (var i = 0; i < 90; i++)
            {
                level.Step();
                // Checked on every frame, because walking downhill could lift the player off the
                // slope for single frames that a check at the end would miss.
                Assert.True(level.Controller.isGrounded, $"airborne after {i} frames walking {direction}");
            }
            var velocity = level.Controller.characterVelocity;
            // A zero dot product means the velocity lies in the slope's surface. Its full length
            // is 10, so the set speed holds along the slope and not along the horizontal.
            Assert.Equal(0f, Vector3.Dot(velocity, normal), 3);
            Assert.Equal(10f, velocity.Length(), 2);
        }
    }

    /// <summary>The controller's velocity and flags as seen during each frame's updates, after the controller ran.</summary>
    private static List<(bool Jumped, Vector3 V, bool Grounded, float Time)> Record(ShooterLevel level)
    {
        var record = new List<(bool, Vector3, bool, float)>();
        var c = level.Controller;
        FrameProbe.Add(level.World, () => record.Add((c.hasJumpedThisFrame, c.characterVelocity, c.isGrounded, level.World.Clock.Time)));
        // The entry of this step is dropped, so index 0 is the first frame the caller steps and
        // input has to be set after this call.
        level.Step();
        record.Clear();
        return record;
    }

    /// <summary>
    /// Gravity takes a third of a unit per second each frame: 9, 8.667, 8.333. Under the 2.2
    /// ceiling a head at about 1.8 has some 0.4 to rise; at roughly 0.15 per frame it hits in the
    /// third frame, and the speed drops to 0.
    /// </summary>
    [Theory]
    [InlineData(100f, new[] { 9f, 26f / 3f, 25f / 3f })]
    [InlineData(2.2f, new[] { 9f, 26f / 3f, 0f })]
    public void A_jump_gives_exactly_the_jump_force_and_a_ceiling_ends_the_rise(float ceiling, float[] vy)
    {
        using var level = ShooterLevel.Create(s => ShooterLevel.Box(s, "Ceiling", new Vector3(0f, ceiling + 0.5f, 0f), new Vector3(10f, 1f, 10f)));
        level.Step(30);
        // Leftover downward speed must not weaken the jump: it sets the vertical speed to 9 and
        // does not add 9 to what is there.
        level.Controller.characterVelocity = new Vector3(0f, -3f, 0f);
        var record = Record(level);
        level.Input.PressButton("Jump");
        level.Step(3);
        Assert.Equal([true, false, false], record.Select(r => r.Jumped));
        Assert.Equal(vy, record.Select(r => r.V.Y), (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    [Fact]
    public void After_a_jump_the_ground_counts_only_from_a_fifth_of_a_second_on()
    {
        // A ceiling just over the head: the jump ends at once and the feet are back down within a few frames.
        using var level = ShooterLevel.Create(s => ShooterLevel.Box(s, "Ceiling", new Vector3(0f, 2.4f, 0f), new Vector3(10f, 1f, 10f)));
        level.Step(30);
        var record = Record(level);
        level.Input.PressButton("Jump");
        level.Step(20);
        var jumpTime = record[0].Time;
        var airborne = record.TakeWhile(r => !r.Grounded).ToList();
        Assert.All(airborne, r => Assert.True(r.Time < jumpTime + 0.2f + 1e-4f));
        // The first grounded entry comes right after the airborne ones. If the player never
        // landed, this index would be out of range and the test would fail here.
        Assert.True(record[airborne.Count].Time >= jumpTime + 0.2f - 1e-4f);
        Assert.Equal(0.02f, level.Position.Y, 3);
    }

    /// <summary>
    /// Six frames are 0.1 s, so the jump comes too early even with the two steps that follow;
    /// twelve frames already make up the 0.2 s.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(6, false)]
    [InlineData(12, true)]
    [InlineData(120, true)]
    public void The_ground_counts_from_a_fifth_of_a_second_of_game_time_on_so_a_level_loaded_later_jumps_at_once(int framesBefore, bool jumps)
    {
        // The last jump counts as made at time 0: only a level that is the game's first scene waits out the 0.2 s.
        using var level = ShooterLevel.Create(framesBefore: framesBefore);
        var record = Record(level);
        level.Input.PressButton("Jump");
        level.Step(2);
        Assert.Equal(jumps, record[0].Jumped);
        Assert.Equal(jumps, record[0].V.Y == 9f);
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 20f)]
    public void In_the_air_the_horizontal_speed_is_capped_and_gravity_adds_twenty_per_second(bool sprint, float cap)
    {
        using var level = ShooterLevel.Create();
        level.Step();
        level.Player.Transform.Position = new Vector3(0f, 200f, 0f);
        // Starts well above both caps, so the test also shows that excess speed is cut down and
        // not merely that acceleration stops at the cap.
        level.Controller.characterVelocity = new Vector3(0f, 0f, 30f);
        var record = Record(level);
        level.Input.SetAxis("Vertical", 1f);
        level.Input.SetAxis("Horizontal", 1f);
        level.Input.SetButton("Sprint", sprint);
        // In 90 frames the player falls about 23 of the 200 units, so no landing disturbs the
        // constant gravity step.
        level.Step(90);
        Assert.All(record, r => Assert.True(Horizontal(r.V) <= cap + 1e-3f));
        Assert.Equal(cap, Horizontal(record[^1].V), 3);
        for (var i = 1; i < record.Count; i++) Assert.Equal(-20f / 60f, record[i].V.Y - record[i - 1].V.Y, 4);
        Assert.False(record[^1].Grounded);
    }

    /// <summary>
    /// Damage rises in a straight line from 10 at 10 units/s to 50 at 30 units/s: 10.2 gives 10 +
    /// 0.2 / 20 × 40 = 10.4, and 20 gives 30. Exactly 10 still costs nothing, and anything above 30
    /// stays at 50.
    /// </summary>
    [Theory]
    [InlineData(9.9f, true, 0f)]
    [InlineData(10f, true, 0f)]
    [InlineData(10.2f, true, 10.4f)]
    [InlineData(20f, true, 30f)]
    [InlineData(30f, true, 50f)]
    [InlineData(45f, true, 50f)]
    [InlineData(30f, false, 0f)]
    public void Landing_hurts_by_the_fall_speed_when_fall_damage_is_on(float speed, bool fallDamage, float damage)
    {
        using var level = ShooterLevel.Create();
        level.Controller.recievesFallDamage = fallDamage;
        level.Step(30);
        // A frame in the air comes first, because damage belongs to the change from airborne to
        // grounded; a player who never left the ground would not land.
        level.Player.Transform.Position = new Vector3(0f, 1f, 0f);
        level.Step();
        // Falling at the given speed with the feet just above the floor: the next ground check lands.
        level.Player.Transform.Position = new Vector3(0f, 0.05f, 0f);
        level.Controller.characterVelocity = new Vector3(0f, -speed, 0f);
        level.Step(3);
        Assert.True(level.Controller.isGrounded);
        Assert.Equal(100f - damage, level.Health.currentHealth, 3);
    }

    [Fact]
    public void Below_the_kill_height_the_player_dies_once_even_when_invincible()
    {
        using var level = ShooterLevel.Create();
        level.Step(10);
        level.Health.invincible = true;
        var deaths = 0;
        var damaged = new List<float>();
        level.Health.onDie.Add(() => deaths++);
        level.Health.onDamaged.Add((d, _) => damaged.Add(d));
        // Far to the side of the floor and just above the kill height, so the first frame is
        // survived and the fall over the next 60 crosses it.
        level.Player.Transform.Position = new Vector3(500f, -49.9f, 0f);
        level.Step();
        Assert.False(level.Controller.isDead);
        level.Step(60);
        Assert.True(level.Controller.isDead);
        Assert.Equal(1, deaths);
        // The kill goes through the normal damage event once, with the full 100, although the
        // invincible flag is set.
        Assert.Equal([100f], damaged);
        Assert.Equal(0f, level.Health.currentHealth);
        Assert.Equal(-1, level.Weapons.activeWeaponIndex);
    }

    [Fact]
    public void Under_a_low_ceiling_the_player_stays_crouched_and_can_neither_sprint_nor_jump()
    {
        // The underside is at 1.2, between the crouched height of 0.9 and the standing 1.8, and it
        // covers z from 7 to 13.
        using var level = ShooterLevel.Create(s => ShooterLevel.Box(s, "Low Ceiling", new Vector3(0f, 1.7f, 10f), new Vector3(10f, 1f, 6f)));
        level.Step();
        var stances = new List<(bool Argument, bool Before)>();
        // Listeners run before isCrouching changes: they get the new stance as the argument while
        // the property still holds the old one, hence (true, false).
        level.Controller.onStanceChanged.Add(c => stances.Add((c, level.Controller.isCrouching)));
        level.Input.PressButton("Crouch");
        level.Step();
        level.Input.ReleaseButton("Crouch");
        Assert.Equal([(true, false)], stances);
        // The height eases towards the crouched height.
        Assert.Equal(1.8f + (0.9f - 1.8f) / 6f, level.Body.Height, 4);
        level.Step(60);
        Assert.Equal(0.9f, level.Body.Height, 3);
        level.Input.SetAxis("Vertical", 1f);
        level.StepUntil(() => level.Position.Z > 10f);
        level.Input.SetAxis("Vertical", 0f);
        level.Input.PressButton("Crouch");
        level.Input.PressButton("Jump");
        level.Input.PressButton("Sprint");
        // A tiny push gives sprint something to act on while keeping the player under the ceiling
        // for the 30 frames.
        level.Input.SetAxis("Vertical", 0.01f);
        level.Step(30);
        Assert.True(level.Controller.isCrouching);
        Assert.True(level.Controller.isGrounded);
        // Crouch, jump and sprint were all asked for, and none of them raised a second stance
        // change.
        Assert.Single(stances);
        // Crouch has to be up before the press below, or that press would not be a new one.
        level.Input.ReleaseAll();
        level.Input.SetAxis("Vertical", -1f);
        level.StepUntil(() => level.Position.Z < 5f);
        level.Input.PressButton("Crouch");
        level.Step();
        Assert.False(level.Controller.isCrouching);
        Assert.Equal((false, true), stances[^1]);
        level.Step(60);
        Assert.Equal(1.8f, level.Body.Height, 3);
        // The camera sits at nine tenths of the body's height, here 1.62.
        Assert.Equal(1.8f * 0.9f, level.Controller.playerCamera!.Transform.LocalPosition.Y, 3);
    }
}
