/*
 * Plays the "Range" scene in process and checks that its course is laid out as RangeScene's
 * constants say and that each obstacle allows or refuses what it should. A test opens its own
 * ShooterLevel, steps it so the scene settles, usually teleports the player next to one obstacle,
 * then sets input and steps on at 1/60 s until a position or state is reached. Input stays as set
 * until it is changed, so the order of presses, releases and steps matters. Values that must hold
 * over many frames are collected through a FrameProbe and checked afterwards.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;
using Koban.Game.Scenes;
using Xunit.Abstractions;

namespace Koban.Game.Tests.Shooter;

public class RangeTests(ITestOutputHelper output)
{
    /// <summary>Whether a ray straight down from high above (<paramref name="x"/>, <paramref name="z"/>) first meets the floor's top at y = 0.</summary>
    private static bool OpenFloor(World world, float x, float z) =>
        world.Physics.Raycast(new Vector3(x, 50f, z), -Vector3.UnitY, out var hit, 100f, LayerMask.All, TriggerMode.Ignore, world.FindObjectsTagged("Player")[0])
        && MathF.Abs(hit.Point.Y) < 1e-3f && hit.Collider.SceneObject.Name == "Floor";

    [Fact]
    public void The_range_holds_the_player_the_managers_a_lit_sky_and_the_course()
    {
        using var level = ShooterLevel.Range();
        level.Step();
        var w = level.World;
        // Standing on the floor at y = 0, the player's origin rests at 0.02; the step and ledge
        // tests add the same gap to a surface's height.
        Assert.Equal(new Vector3(0f, 0.02f, 0f), level.Position);
        Assert.Equal(Vector3.UnitZ, level.Player.Transform.Forward);
        Assert.Equal(100f, level.Health.maxHealth);
        Assert.True(level.Jetpack.isJetpackUnlocked);
        Assert.True(level.Controller.recievesFallDamage);
        Assert.Equal(4, level.Weapons.startingWeapons.Count);
        Assert.NotNull(w.FindFirst<GameFlowManager>());
        Assert.NotNull(w.FindFirst<ActorsManager>());
        Assert.Contains(level.Player.Get<Actor>(), w.FindFirst<ActorsManager>()!.actors);
        Assert.NotNull(w.FindFirst<AudioManager>());
        Assert.Equal(LightShadows.Soft, w.FindFirst<Light>()!.Shadows);
        Assert.NotNull(w.Rendering.MainCamera);

        // 60 units ahead and 10 to each side, and the strip to the edge, are open floor; beyond x = −25 is the void.
        for (var z = 0f; z <= 60f; z += 2f)
            for (var x = -10f; x <= 10f; x += 2f)
                Assert.True(OpenFloor(w, x, z), $"({x}, {z}) is not open floor");
        for (var x = -24.9f; x <= 0f; x += 1f)
            foreach (var z in new[] { -3f, 0f, 3f })
                Assert.True(OpenFloor(w, x, z), $"({x}, {z}) is not open floor");
        // From y = 50 this ray reaches down to y = −950, so a floor far below the edge would be
        // noticed too.
        Assert.False(w.Physics.Raycast(new Vector3(-25.1f, 50f, 0f), -Vector3.UnitY, out _, 1000f));

        // Cast upwards from inside the tunnel, because a ray from above would meet the roof's
        // upper side and not the ceiling.
        Assert.True(w.Physics.Raycast(RangeScene.TunnelCentre + new Vector3(0f, 0.5f, 0f), Vector3.UnitY, out var ceiling, 10f));
        Assert.Equal(RangeScene.TunnelCeiling, ceiling.Point.Y, 3);
        Assert.True(w.Physics.Raycast(RangeScene.TowerTop + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var top, 10f));
        Assert.Equal(15f, top.Point.Y, 3);
        // The targets stand at negative z, behind a player who starts out facing +z.
        foreach (var (name, z) in new[] { (RangeScene.Target10, -10f), (RangeScene.Target25, -25f), (RangeScene.Target50, -50f) })
        {
            var target = w.FindObjectNamed(name)!;
            Assert.Equal(z, target.Transform.Position.Z);
            Assert.NotNull(target.Get<Destructable>());
            Assert.Equal(RangeScene.TargetHealth, target.Get<Health>()!.maxHealth);
        }
        Assert.Equal(2f, w.FindObjectNamed(RangeScene.Dummy)!.Transform.FindChild("Head")!.SceneObject.Get<Damageable>()!.damageMultiplier);
        Assert.Equal(3, w.FindAll<Destructable>().Count(d => d.Name.StartsWith(RangeScene.CratePrefix, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(50f, false)]
    public void The_gentle_ramp_is_walked_up_and_the_steep_one_is_no_ground(float degrees, bool ground)
    {
        using var level = ShooterLevel.Range();
        level.Step(15);
        var foot = degrees == 30f ? RangeScene.Ramp30Foot : RangeScene.Ramp50Foot;
        // The player is set down 1 unit before the foot and given 15 frames to settle, so that the
        // landing is over before the walk begins.
        level.World.Physics.Teleport(level.Player, foot + new Vector3(0f, 0.05f, -1f));
        level.Step(15);
        level.Input.SetAxis("Vertical", 1f);
        // Half-way up the ramp's run: grounded every frame on the gentle one, never on the steep one.
        var onRamp = new List<bool>();
        // The ramp's length along its slope times the cosine gives its run over the ground: 10 ×
        // cos 30° ≈ 8.66 and 7 × cos 50° ≈ 4.50.
        var run = (degrees == 30f ? 10f : 7f) * MathF.Cos(degrees * MathEx.Deg2Rad);
        FrameProbe.Add(level.World, () =>
        {
            // Samples begin 0.5 units past the foot, clear of the change from floor to slope, and
            // end half-way, at about 4.33 or 2.25 units.
            if (level.Position.Z > foot.Z + 0.5f && level.Position.Z < foot.Z + run * 0.5f) onRamp.Add(level.Controller.isGrounded);
        });
        level.Step(90);
        // Assert.All passes on an empty list, so this makes sure that the player did get onto the
        // ramp.
        Assert.NotEmpty(onRamp);
        Assert.All(onRamp, g => Assert.Equal(ground, g));
    }

    [Theory]
    [InlineData(0.3f, 1f, true)]
    [InlineData(0.3f, 0.5f, true)]
    [InlineData(0.3f, 0.2f, true)]
    [InlineData(0.3f, 0.1f, true)]
    [InlineData(0.6f, 1f, false)]
    [InlineData(0.6f, 0.2f, false)]
    public void The_low_step_is_walked_up_at_any_speed_and_the_high_one_needs_a_jump(float height, float stick, bool walks)
    {
        using var level = ShooterLevel.Range();
        level.Step();
        var step = height < 0.5f ? RangeScene.LowStep : RangeScene.HighStep;
        level.World.Physics.Teleport(level.Player, new Vector3(step.X, 0.02f, step.Z - 3.5f));
        level.Step(15);
        // The step's front is 2 units ahead and it is 3 deep: walk until the player would stand over its middle.
        var grounded = new List<bool>();
        FrameProbe.Add(level.World, () => grounded.Add(level.Controller.isGrounded));
        level.Input.SetAxis("Vertical", stick);
        // The limit is the time for 3.5 units at full speed plus 30 frames for getting up to it:
        // at stick 0.2 that is 3.5 ÷ 2 × 60 = 105, so 135 frames. The position test ends the walk
        // early once the step's middle is reached; against the high step the frames run out.
        for (var frames = (int)MathF.Ceiling(3.5f / (10f * stick) * 60f) + 30; frames > 0 && level.Position.Z < step.Z; frames--) level.Step();
        output.WriteLine($"at {level.Position} after walking at {10f * stick} units/s");
        // Both halves are needed: height alone would also accept a player in the air, and being
        // grounded alone one still standing in front of the step.
        Assert.Equal(walks, level.Position.Y > height - 0.05f && level.Controller.isGrounded);
        // Walking up the low step never leaves the ground, whatever the speed.
        Assert.All(grounded, Assert.True);
        if (walks) return;
        // The step's front lies 1.5 units before its centre, so the player has been stopped by it.
        // The probe keeps adding frames during the jump below, but its list has already been
        // checked.
        Assert.True(level.Position.Z < step.Z - 1.5f);
        level.World.Physics.Teleport(level.Player, new Vector3(step.X, 0.02f, step.Z - 2.5f));
        level.Input.SetAxis("Vertical", 0.3f);
        level.Input.Press(Key.Space);
        // StepUntil tests its condition before it steps, so without these frames the ground the
        // jump starts from could be taken for the landing.
        level.Step(10);
        level.StepUntil(() => level.Controller.isGrounded, 120);
        Assert.Equal(height + 0.02f, level.Position.Y, 2);
    }

    [Fact]
    public void The_stairs_lead_to_the_tower_top_and_the_jump_down_hurts()
    {
        using var level = ShooterLevel.Range();
        level.Step();
        level.World.Physics.Teleport(level.Player, RangeScene.StairsFoot + new Vector3(0f, 0.02f, -2f));
        level.Step(5);
        level.Input.SetAxis("Vertical", 1f);
        // Forward stays set after this, so the player walks on over the top and off the tower
        // without further input.
        level.StepUntil(() => level.Position.Y > 14.9f && level.Controller.isGrounded, 600);
        output.WriteLine($"tower top reached at {level.Position}, health {level.Health.currentHealth}");
        Assert.Equal(100f, level.Health.currentHealth);
        var landings = new List<float>();
        // Subscribed only once the top is reached, so the list holds nothing but damage from the
        // way down.
        level.Health.onDamaged.Add((d, _) => landings.Add(d));
        level.StepUntil(() => level.Position.Y < 0.1f && level.Controller.isGrounded, 600);
        // About 24.5 units/s after 15 units: 10 + 40 × (24.5 − 10) ÷ 20.
        var damage = Assert.Single(landings);
        output.WriteLine($"fall damage from the tower: {damage}");
        // The formula gives 39; the bounds of 37 and 41 stand for landing speeds of 23.5 and 25.5
        // units/s.
        Assert.InRange(damage, 37f, 41f);
    }

    [Fact]
    public void Only_the_jetpack_reaches_the_high_ledge()
    {
        using var level = ShooterLevel.Range();
        level.Step();
        var beside = new Vector3(RangeScene.LedgeTop.X, 0.02f, RangeScene.LedgeTop.Z - 5f);
        level.World.Physics.Teleport(level.Player, beside);
        level.Step(15);
        level.Input.SetAxis("Vertical", 1f);
        level.Input.Press(Key.Space);
        // Space is held from the ground for the whole two seconds, and the player still ends up
        // low: keeping the jump key down does not start the jetpack.
        level.Step(120);
        Assert.True(level.Position.Y < 1f);
        level.Input.ReleaseAll();
        level.World.Physics.Teleport(level.Player, beside);
        level.Step(15);
        // The second try jumps, lets go of Space and presses it again in the air; that fresh press
        // is what lifts the player to the ledge. Space must be up before each press, hence the
        // ReleaseAll above.
        level.Input.Press(Key.Space);
        level.Step(5);
        level.Input.Release(Key.Space);
        level.Step(5);
        level.Input.Press(Key.Space);
        level.Input.SetAxis("Vertical", 1f);
        level.StepUntil(() => level.Position.Y > RangeScene.LedgeTop.Y + 0.5f, 120);
        output.WriteLine($"above the ledge's height at {level.Position}");
        level.Input.Release(Key.Space);
        level.StepUntil(() => level.Position.Z > RangeScene.LedgeTop.Z - 2f, 120);
        output.WriteLine($"over the ledge at {level.Position}");
        // Air control brakes the 10 units/s forward in 0.4 s.
        level.Input.SetAxis("Vertical", -1f);
        level.Step(24);
        // The 24 frames are the 0.4 s of braking; held any longer, the stick would push the player
        // backwards off the ledge.
        level.Input.SetAxis("Vertical", 0f);
        level.StepUntil(() => level.Controller.isGrounded, 300);
        Assert.Equal(RangeScene.LedgeTop.Y + 0.02f, level.Position.Y, 2);
    }

    [Fact]
    public void The_tunnel_is_crouched_through_and_blocks_standing_up_inside()
    {
        using var level = ShooterLevel.Range();
        level.Step();
        level.World.Physics.Teleport(level.Player, RangeScene.TunnelCentre + new Vector3(0f, 0.02f, -9f));
        level.Step(5);
        // One frame's press is enough to stay crouched for the whole walk, as C toggles the
        // crouch. StepUntil fails the test if the player gets stuck before the tunnel's centre.
        level.Input.Press(Key.C);
        level.Step();
        level.Input.Release(Key.C);
        level.Input.SetAxis("Vertical", 1f);
        level.StepUntil(() => level.Position.Z > RangeScene.TunnelCentre.Z, 400);
        level.Input.SetAxis("Vertical", 0f);
        // This second press asks to stand up; with the ceiling overhead the player has to remain
        // crouched.
        level.Input.Press(Key.C);
        level.Step(3);
        Assert.True(level.Controller.isCrouching);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_full_charge_breaks_all_three_crates(bool sturdy)
    {
        using var level = ShooterLevel.Range();
        var damage = new Dictionary<string, float>();
        level.Step();
        foreach (var crate in level.World.FindAll<Health>().Where(h => h.Name.StartsWith(RangeScene.CratePrefix, StringComparison.Ordinal)))
        {
            // Sturdy crates show the whole damage each one is dealt, not only the 40 hit points it has.
            if (sturdy) crate.maxHealth = crate.currentHealth = 1000f;
            // Damage is summed by crate name, so a crate that is never hit has no entry and the
            // count of three below proves that all were reached.
            crate.onDamaged.Add((d, _) => damage[crate.Name] = damage.GetValueOrDefault(crate.Name) + d);
        }
        level.Input.MoveMouse(101.3f, -1.5f);
        level.Step(28);
        level.Input.Press(Key.Digit4);
        level.Step();
        level.Input.Release(Key.Digit4);
        level.Step(40);
        level.Input.SetMouseButton(MouseButton.Left, true);
        level.Step(91);
        // Compared exactly, since the charge stops at 1 however much longer the button is held.
        Assert.Equal(1f, level.Weapons.GetActiveWeapon()!.currentCharge);
        level.Input.SetMouseButton(MouseButton.Left, false);
        // Gives the shot a second to fly and burst after the release.
        level.Step(60);
        output.WriteLine(string.Join(", ", damage.OrderBy(p => p.Key).Select(p => $"{p.Key}: {p.Value:0.0}")));
        Assert.Equal(3, damage.Count);
        if (sturdy)
        {
            // 90 at full charge, scaled by the distance from the burst: 1 at its centre, 0.3 at 5 units.
            Assert.All(damage.Values, d => Assert.InRange(d, 63f, 90f));
            return;
        }
        // The reported damage is cut to the health that was left, so a hit worth 63 or more shows
        // up as exactly the crate's 40.
        Assert.All(damage.Values, d => Assert.Equal(RangeScene.CrateHealth, d));
        Assert.DoesNotContain(level.World.FindAll<Destructable>(), d => d.Name.StartsWith(RangeScene.CratePrefix, StringComparison.Ordinal));
    }
}
