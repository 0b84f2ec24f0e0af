/*
 * Checks the firing rules of WeaponController: trigger modes, ammunition, charging, spread and the
 * looping shoot sound. A test configures the weapon through WeaponBench, sets a Trigger that the
 * bench evaluates every frame from the game clock and passes to HandleShootInputs, then steps to a
 * time and reads the recorded shots and the weapon's state. Frames last 0.1 s unless a test asks
 * otherwise, and the frame time given to Hold or Presses must match the bench's, because they
 * place edges to within half a frame. A weapon left at its defaults holds 8 units of ammunition.
 */
using System.Numerics;
using Koban.Engine;

namespace Koban.Game.Tests.Shooter;

public class WeaponControllerTests
{
    [Fact]
    public void Manual_fires_once_per_press_and_drops_presses_that_come_too_early()
    {
        using var bench = new WeaponBench(w => w.delayBetweenShots = 0.5f);
        // The press at 1.3 comes only 0.3 s after the shot at 1.0, inside the delay of 0.5, and is
        // lost, not queued; the one at 1.6 is late enough.
        bench.Trigger = WeaponBench.Presses(0.1f, 1.0f, 1.3f, 1.6f);
        bench.StepTo(1.2f);
        // After 1.65 the trigger reads held without a new press, which must not fire a manual
        // weapon. The var pattern always matches and only names the tuple.
        bench.Trigger = t => WeaponBench.Presses(0.1f, 1.3f, 1.6f)(t) is var p && t > 1.65f ? (false, true, false) : p;
        bench.StepTo(3f);
        Assert.Equal([1.0f, 1.6f], bench.Shots.Select(s => MathF.Round(s.Time, 2)));
        Assert.Equal(6f, bench.Ammo);
    }

    [Fact]
    public void Automatic_fires_on_the_first_frame_strictly_after_the_delay()
    {
        using var bench = new WeaponBench(w =>
        {
            w.shootType = WeaponShootType.Automatic;
            w.delayBetweenShots = 0.1f;
            w.maxAmmo = 100f;
        }, dt: 0.03f);
        // Three frames make 0.09 s, short of the delay, so shots come every fourth frame, 0.12 s
        // apart: 0.30, 0.42 and on to 1.38, ten in all before the release at 1.5.
        bench.Trigger = WeaponBench.Hold(0.3f, 1.5f, 0.03f);
        bench.StepTo(2f);
        // Gaps are counted in whole frames to be free of rounding in the clock; Distinct leaves
        // one value only if the rhythm never varies.
        var gaps = bench.Shots.Zip(bench.Shots.Skip(1), (a, b) => MathF.Round((b.Time - a.Time) / 0.03f)).Distinct();
        Assert.Equal([4f], gaps);
        Assert.Equal(10, bench.Shots.Count);
    }

    /// <summary>
    /// 0.99 is just short of the unit a shot needs, while a single unit is enough for five
    /// projectiles.
    /// </summary>
    [Theory]
    [InlineData(WeaponShootType.Manual, 0.99f, 1, 0)]
    [InlineData(WeaponShootType.Manual, 1f, 5, 5)]
    [InlineData(WeaponShootType.Automatic, 3f, 5, 5)]
    public void A_shot_takes_exactly_one_unit_of_ammunition_whatever_the_projectile_count(WeaponShootType type, float ammo, int bullets, int spawned)
    {
        using var bench = new WeaponBench(w =>
        {
            w.shootType = type;
            w.bulletsPerShot = bullets;
            w.maxAmmo = ammo;
            w.bulletSpreadAngle = 10f;
        });
        bench.Trigger = WeaponBench.Presses(0.1f, 0.2f);
        bench.StepTo(0.5f);
        Assert.Equal(spawned, bench.Shots.Sum(s => s.Projectiles));
        Assert.Equal(spawned > 0 ? ammo - 1f : ammo, bench.Ammo, 5);
    }

    [Fact]
    public void A_new_weapon_is_full_and_can_fire_at_once()
    {
        using var bench = new WeaponBench(w => { });
        bench.Trigger = WeaponBench.Presses(0.1f, 0.1f);
        // The first frame ends at clock time 0.1, which is when the scripted press falls.
        bench.Host.Step();
        Assert.Single(bench.Shots);
        Assert.Equal(7f, bench.Ammo);
        // The ratio still reads 1 with 7 of 8 units left, so in the frame of a shot it lags behind
        // the ammunition.
        Assert.Equal(1f, bench.Weapon.currentAmmoRatio);
        Assert.Equal(1f / 8f, bench.Weapon.GetAmmoNeededToShoot());
    }

    [Fact]
    public void Ammunition_regenerates_after_the_delay_at_the_reload_rate()
    {
        using var bench = new WeaponBench(w => w.ammoReloadRate = 1f);
        bench.Trigger = WeaponBench.Presses(0.1f, 10f);
        bench.StepTo(12f);
        // Two seconds after the shot at 10 nothing has come back yet; the first gain, 1 × 0.1,
        // arrives in the next frame.
        Assert.Equal(7f, bench.Ammo);
        Assert.False(bench.Weapon.isCooling);
        bench.StepTo(12.1f);
        Assert.Equal(7.1f, bench.Ammo, 4);
        Assert.True(bench.Weapon.isCooling);
        bench.StepTo(13.1f);
        // Ten more steps of 0.1 would make 8.1, so this also checks the cap at the maximum.
        Assert.Equal(8f, bench.Ammo, 4);
        bench.StepTo(14f);
        Assert.Equal(8f, bench.Ammo);
        Assert.False(bench.Weapon.isCooling);
    }

    /// <summary>
    /// Starting costs 1 of the 8 units, and a full charge costs 1 more. Held for 3 s the charge
    /// stops at 1: four projectiles, 6 left. Held for 0.6 s it reaches 0.6 ÷ 2 = 0.3: 4 × 0.3 = 1.2
    /// projectiles, rounded up to 2, and 6.7 left.
    /// </summary>
    [Theory]
    [InlineData(3.0f, 4, 6f)]
    [InlineData(0.6f, 2, 6.7f)]
    public void A_charge_costs_its_start_and_its_growth_and_the_release_fires_by_the_charge(float holdSeconds, int projectiles, float ammoLeft)
    {
        using var bench = new WeaponBench(w =>
        {
            w.shootType = WeaponShootType.Charge;
            w.bulletsPerShot = 4;
            w.maxChargeDuration = 2f;
        });
        bench.Trigger = WeaponBench.Hold(1f, 1f + holdSeconds, 0.1f);
        bench.StepTo(1f);
        Assert.True(bench.Weapon.isCharging);
        Assert.Equal(7f, bench.Ammo);
        Assert.Equal(1f, bench.Weapon.LastChargeTriggerTimestamp, 4);
        bench.StepTo(1f + holdSeconds + 0.1f);
        Assert.Equal([projectiles], bench.Shots.Select(s => s.Projectiles));
        Assert.Equal(ammoLeft, bench.Ammo, 4);
        Assert.False(bench.Weapon.isCharging);
        Assert.Equal(0f, bench.Weapon.currentCharge);
    }

    [Fact]
    public void A_charge_needs_ammunition_for_at_least_one_projectile_beyond_its_start()
    {
        using var bench = new WeaponBench(w =>
        {
            w.shootType = WeaponShootType.Charge;
            // This would pay the start cost of 1 but leave only 0.2, so no charge begins and
            // nothing is deducted.
            w.maxAmmo = 1.2f;
        });
        bench.Trigger = WeaponBench.Hold(0.2f, 2f, 0.1f);
        bench.StepTo(2.5f);
        Assert.Empty(bench.Shots);
        Assert.Equal(1.2f, bench.Ammo);
    }

    [Fact]
    public void A_release_before_any_charge_step_spawns_nothing_but_still_shows_the_shot()
    {
        using var bench = new WeaponBench(w => w.shootType = WeaponShootType.Charge);
        var events = 0;
        bench.Weapon.OnShootProcessed += () => events++;
        // Pressed and released in the same frame: the charge begins and ends before the weapon's next update.
        bench.Trigger = t => MathF.Abs(t - 0.5f) < 0.05f ? (true, true, true) : (false, false, false);
        bench.StepTo(0.6f);
        // One entry with zero projectiles: onShoot was raised although the charge was still 0.
        Assert.Equal([0], bench.Shots.Select(s => s.Projectiles));
        Assert.Equal(1, events);
        Assert.Single(bench.Host.World.Objects, o => o.Name == "Flash");
        Assert.True(bench.Animator.IsTriggerSet("Attack"));
    }

    [Fact]
    public void Automatic_release_fires_once_charged_while_still_held_and_waits_the_delay_to_charge_again()
    {
        using var bench = new WeaponBench(w =>
        {
            w.shootType = WeaponShootType.Charge;
            w.automaticReleaseOnCharged = true;
            w.maxChargeDuration = 0.5f;
            w.delayBetweenShots = 0.5f;
            w.maxAmmo = 100f;
        });
        // The trigger is held well past the end of the test, so no release edge occurs and the
        // shots can only come from the automatic release.
        bench.Trigger = WeaponBench.Hold(1f, 10f, 0.1f);
        bench.StepTo(3f);
        // Begin at 1.0, full after five charge steps, fired in that frame's input call; the next begins strictly after the delay, at 2.1.
        Assert.Equal([1.5f, 2.6f], bench.Shots.Select(s => MathF.Round(s.Time, 2)).Take(2));
    }

    [Fact]
    public void A_charge_step_that_costs_more_than_is_left_holds_the_charge()
    {
        using var bench = new WeaponBench(w =>
        {
            w.shootType = WeaponShootType.Charge;
            w.maxAmmo = 2.5f;
            w.bulletsPerShot = 4;
            w.ammoUsageRateWhileCharging = 4f;
            w.maxChargeDuration = 1f;
        });
        bench.Trigger = WeaponBench.Hold(1f, 3f, 0.1f);
        bench.StepTo(2.5f);
        // 1.5 left after the start; 0.4 per step of 0.1 charge: three steps, then 0.3 left is too little for the next.
        Assert.Equal(0.3f, bench.Weapon.currentCharge, 4);
        // This 0.3 is ammunition, 1.5 − 3 × 0.4, and equals the charge above only by the choice of
        // numbers.
        Assert.Equal(0.3f, bench.Ammo, 4);
        bench.StepTo(3.5f);
        // The held charge of 0.3 gives 4 × 0.3 = 1.2 projectiles, rounded up to 2.
        Assert.Equal([2], bench.Shots.Select(s => s.Projectiles));
    }

    [Fact]
    public void Unlimited_ammunition_reads_a_full_ratio()
    {
        using var bench = new WeaponBench(w => w.maxAmmo = float.PositiveInfinity);
        bench.Trigger = WeaponBench.Presses(0.1f, 0.5f, 1.5f);
        bench.StepTo(2f);
        Assert.Equal(2, bench.Shots.Count);
        // Infinity divided by infinity is NaN, so a plain division could not give this 1.
        Assert.Equal(1f, bench.Weapon.currentAmmoRatio);
    }

    [Fact]
    public void Projectiles_record_the_shot_and_the_muzzle_velocity()
    {
        using var bench = new WeaponBench(w => { });
        bench.Host.Step(2);
        bench.Trigger = WeaponBench.Presses(0.1f, 0.5f);
        var projectiles = new List<ProjectileBase>();
        bench.Weapon.onShoot.Add(() => projectiles.AddRange(bench.Host.World.FindAll<ProjectileBase>()));
        var owner = bench.Host.World.CreateObject("Owner");
        bench.Weapon.owner = owner;
        // The weapon moves 0.5 units along +x per frame of 0.1 s: 5 units per second.
        FrameProbe.Add(bench.Host.World, () => bench.Weapon.Transform.Position += new Vector3(0.5f, 0f, 0f));
        bench.StepTo(0.6f);
        var p = Assert.Single(projectiles);
        Assert.Same(owner, p.owner);
        Assert.Equal(0f, p.initialCharge);
        Assert.Equal(new Vector3(0f, 0f, 1f), p.initialDirection);
        Assert.Equal(5f, p.inheritedMuzzleVelocity.X, 3);
        // Only y and z are compared with the bench's starting position, since x changes as the
        // weapon moves.
        Assert.Equal(2f, p.initialPosition.Y);
        Assert.Equal(3f, p.initialPosition.Z);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(180f, 180f)]
    public void Spread_turns_shots_at_most_the_spread_angle_off_the_muzzle(float spread, float maxAngle)
    {
        using var bench = new WeaponBench(w => w.bulletSpreadAngle = spread);
        bench.Host.Step();
        // The directions are random, so 300 are drawn: each must keep within the limit, and the
        // widest must pass half of it, 15° for a spread of 30°, to show that the spread is really
        // used.
        var angles = Enumerable.Range(0, 300).Select(_ => MathEx.Angle(bench.Weapon.GetShotDirectionWithinSpread(bench.Weapon.weaponMuzzle!), Vector3.UnitZ)).ToList();
        Assert.All(angles, a => Assert.True(a <= maxAngle + 1e-3f));
        if (spread > 0f) Assert.True(angles.Max() > maxAngle * 0.5f);
    }

    [Fact]
    public void The_continuous_shoot_sound_loops_while_firing_with_ammunition()
    {
        using var bench = new WeaponBench(w =>
        {
            w.shootType = WeaponShootType.Automatic;
            w.useContinuousShootSound = true;
            w.continuousShootLoopSFX = Koban.Engine.Audio.Synth.Render("loop", 0.5, _ => 0.1f);
            w.maxAmmo = 5f;
            w.delayBetweenShots = 0.05f;
        });
        // Index 0 is the source the bench adds; the second one belongs to the weapon's loop.
        var loop = bench.Weapon.SceneObject.GetAll<Koban.Engine.Audio.AudioSource>()[1];
        Assert.True(loop.Loop);
        Assert.Equal("WeaponShoot", loop.Output!.Name);
        bench.Trigger = WeaponBench.Hold(0.5f, 3f, 0.1f);
        bench.StepTo(0.7f);
        Assert.True(loop.IsPlaying);
        bench.StepTo(1.2f);
        // The delay is shorter than a frame, so one shot goes off per frame from 0.5 to 0.9 and
        // uses up the 5 units. The trigger is held until 3, so it is the empty weapon, not a
        // release, that ends the sound.
        Assert.Equal(5, bench.Shots.Count);
        bench.StepTo(1.4f);
        Assert.False(loop.IsPlaying);
    }
}
